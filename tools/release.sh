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

# The Linux build is compiled to native code, which links with the system's C compiler: clang, or the newest
# clang-N where only that is installed. The Windows build (made here, on Linux) is compiled ahead of time.
native_args() {
  case $1 in
    linux-*)
      local cc
      cc=$(command -v clang || ls /usr/bin/clang-[0-9]* 2>/dev/null | sort -V | tail -1 || true)
      if [ -z "$cc" ]; then echo "release: $1 needs clang (apt-get install clang)" >&2; exit 1; fi
      echo "-p:PublishAot=true -p:CppCompilerAndLinker=$cc -p:StripSymbols=true"
      ;;
  esac
}

for rid in "${rids[@]}"; do
  dir="$out/bato-arena-$rid"
  rm -rf "$dir"
  extra=$(native_args "$rid")
  # shellcheck disable=SC2086
  dotnet publish src/BatoArena.Desktop -c Release -r "$rid" --self-contained true -nologo -v quiet \
    -p:DebugType=none $extra -o "$dir"
  case $rid in
    linux-*)
      # The native code's symbols are kept out of what players download.
      rm -f "$dir"/*.dbg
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
