#!/usr/bin/env bash
# One image of the 32 days' opening views, to see at a glance that they are different places.
#
#   scripts/contact-sheet.sh [OUT.png] [WIDTHxHEIGHT] [parallel runs]
#
# Opens each day with --day on a fresh data folder in a window under a virtual X display, keeps the
# last frame (the day is in play by then, its name banner still up), and tiles the 32 shots with
# ImageMagick's montage, eight to a row. Needs xvfb-run and montage. MOWLARK_BIN may point at another
# build's mowlark.dll; MOWLARK_FRAMES changes how long each day runs before its shot (default 70).
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-contact-sheet.png}"; size="${2:-960x600}"; jobs="${3:-4}"
frames="${MOWLARK_FRAMES:-70}"
bin="${MOWLARK_BIN:-}"
if [ -z "$bin" ]; then
  dotnet build src/Mowlark.Desktop -c Release --nologo -v quiet >/dev/null
  bin=src/Mowlark.Desktop/bin/Release/net10.0/mowlark.dll
fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
shoot() {
  local day="$1"
  xvfb-run -a -s "-screen 0 2048x2048x24" dotnet "$bin" --data-dir "$work/save$day" --seed 1 --day "$day" \
    --frames "$frames" --no-msaa --window "$size" --screenshot "$work/day$(printf %02d "$day").png" >"$work/day$day.log" 2>&1 \
    || { echo "day $day failed (see below)" >&2; tail -n 20 "$work/day$day.log" >&2; return 1; }
  grep -q "day jump: in play" "$work/day$day.log" || echo "day $day: shot taken before play began; raise MOWLARK_FRAMES" >&2
}
export -f shoot
export bin work frames size
seq 1 32 | xargs -P "$jobs" -I{} bash -c 'shoot {}'
args=()
for day in $(seq 1 32); do args+=(-label "Day $day" "$work/day$(printf %02d "$day").png"); done
montage "${args[@]}" -tile 8x4 -geometry 320x200+4+4 -pointsize 16 "$out"
echo "wrote $out"
