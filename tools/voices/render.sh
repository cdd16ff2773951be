#!/usr/bin/env bash
# Renders the fighters' voice lines into the game's assets: espeak-ng speaks each line in its fighter's
# voice, sox gives it the fighter's colour, and the result is a small mono Ogg Vorbis file the game ships.
# Needs espeak-ng and sox (with Vorbis support); the players' machines need neither.
#   tools/voices/render.sh            render every clip
#   tools/voices/render.sh golem2     render only the clips named
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${VOICES_OUT:-$here/../../src/BatoArena.Desktop/Assets/Voices}"
mkdir -p "$out"
for tool in espeak-ng sox; do
  command -v "$tool" >/dev/null || { echo "render.sh: $tool is not installed" >&2; exit 1; }
done
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

declare -A voice pitch speed colour
while IFS=$'\t' read -r key v p s fx; do
  [[ -z "$key" || "$key" == \#* ]] && continue
  voice[$key]=$v; pitch[$key]=$p; speed[$key]=$s; colour[$key]=$fx
done < "$here/voices.tsv"

wanted=" $* "
count=0
while IFS=$'\t' read -r clip text; do
  [[ -z "$clip" || "$clip" == \#* ]] && continue
  [[ $# -gt 0 && "$wanted" != *" $clip "* ]] && continue
  key="${clip%[123]}"
  [[ -n "${voice[$key]:-}" ]] || { echo "render.sh: no voice for $clip" >&2; exit 1; }
  espeak-ng -v "${voice[$key]}" -p "${pitch[$key]}" -s "${speed[$key]}" -w "$tmp/said.wav" -- "$text"
  # The fighter's colour, then: no leading silence, a short fade at both ends, a little room for the
  # reverb's tail, peaks at -3 dBFS, mono at 22050 Hz.
  # shellcheck disable=SC2086
  sox "$tmp/said.wav" -e floating-point "$tmp/coloured.wav" gain -10 ${colour[$key]}
  sox "$tmp/coloured.wav" -r 22050 -c 1 "$tmp/done.wav" silence 1 0.01 0.5% \
    reverse silence 1 0.01 0.5% fade t 0.08 reverse fade t 0.01 pad 0 0.15 norm -3
  sox "$tmp/done.wav" -C 0 "$out/$clip.ogg"
  count=$((count + 1))
  printf '%-9s %6d bytes  %s\n' "$clip" "$(stat -c %s "$out/$clip.ogg")" "$text"
done < "$here/lines.tsv"
echo "render.sh: $count clips in $out"
