#!/usr/bin/env bash
# Self-contained builds a player runs without .NET installed: one folder per system, with the font, the
# voices and the icon, and an archive of each.
#   tools/release.sh [OUT_DIR] [RID...]      (default: dist, linux-x64 and win-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mkdir -p "${1:-dist}" && cd "${1:-dist}" && pwd)
shift || true
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64)

for rid in "${rids[@]}"; do
  dir="$out/bato-arena-$rid"
  rm -rf "$dir"
  dotnet publish src/BatoArena.Desktop -c Release -r "$rid" --self-contained true -nologo -v quiet \
    -p:DebugType=none -o "$dir"
  case $rid in
    linux-*)
      install -m 755 packaging/linux/bato-arena.desktop "$dir/bato-arena.desktop"
      install -m 755 packaging/linux/install-desktop-entry.sh "$dir/install-desktop-entry.sh"
      chmod +x "$dir/BatoArena.Desktop"
      tar -C "$out" -czf "$out/bato-arena-$rid.tar.gz" "bato-arena-$rid"
      ;;
    win-*)
      if command -v zip >/dev/null; then (cd "$out" && rm -f "bato-arena-$rid.zip" && zip -qr "bato-arena-$rid.zip" "bato-arena-$rid"); fi
      ;;
  esac
  echo "release: $dir"
done
