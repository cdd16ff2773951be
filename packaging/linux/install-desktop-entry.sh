#!/bin/sh
# Puts Bato Arena in the desktop's application menu, pointing at this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/BatoArena.Desktop\"|" \
    -e "s|^Icon=.*|Icon=$here/Assets/Icon/bato-arena.png|" \
    "$here/bato-arena.desktop" > "$apps/bato-arena.desktop"
chmod +x "$apps/bato-arena.desktop"
echo "Bato Arena is in the application menu ($apps/bato-arena.desktop)."
