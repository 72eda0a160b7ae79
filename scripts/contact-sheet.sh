#!/usr/bin/env bash
# One image of the 32 days' opening views, to see at a glance that they are different places.
#
#   scripts/contact-sheet.sh [OUT.png] [WIDTHxHEIGHT] [parallel runs]
#
# Opens each day with --day on a fresh data folder in a window under a virtual X display, keeps the
# frame taken MOWLARK_AFTER frames (default 90: the curtain is open, the day's banner still up) after
# play began, and tiles the 32 shots with ImageMagick's montage, eight to a row. From day 3 on, the
# jump unlocks a skin whose window covers the view: a second after play begins the script presses
# Escape (xdotool) to close it. Needs xvfb-run, xdotool and montage. MOWLARK_BIN may point at another
# build's mowlark.dll.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-contact-sheet.png}"; size="${2:-960x600}"; jobs="${3:-4}"
after="${MOWLARK_AFTER:-90}"
. scripts/game-bin.sh
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
shoot() {
  local day="$1" dir="$work/d$1"
  mkdir -p "$dir"
  # Numbered shots every 10 frames; the one taken $after frames after play began is kept.
  setsid xvfb-run -a -s "-screen 0 2048x2048x24" bash -c '
    dotnet "$0" --data-dir "$1/save" --seed 1 --day "$2" --frames 5000 --no-msaa --window "$3" --shot-every 10 \
      --screenshot "$1/shot.png" >"$1/run.log" 2>&1 &
    game=$!
    if [ "$2" -ge 3 ]; then
      until grep -q "day jump: in play" "$1/run.log" 2>/dev/null || ! kill -0 $game 2>/dev/null; do sleep 0.2; done
      sleep 1; xdotool mousemove 4 4 key Escape
    fi
    wait $game' "$bin" "$dir" "$day" "$size" &
  local pid=$! deadline=$((SECONDS + 900)) shot=""
  while kill -0 "$pid" 2>/dev/null && [ "$SECONDS" -lt "$deadline" ]; do
    if [ -z "$shot" ]; then
      local at; at="$(grep -so 'day jump: in play at frame [0-9]*' "$dir/run.log" | grep -o '[0-9]*$' || true)"
      [ -n "$at" ] && shot="$dir/shot-$(printf %06d $(( (at + after + 9) / 10 * 10 ))).png"
    elif [ -f "$shot" ]; then
      sleep 1; break
    fi
    sleep 1
  done
  kill -- -"$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  if [ -n "$shot" ] && [ -f "$shot" ]; then cp "$shot" "$work/day$(printf %02d "$day").png"
  else echo "day $day: no shot after play began (see below)" >&2; tail -n 20 "$dir/run.log" >&2; return 1; fi
}
export -f shoot
export bin work after size
seq 1 32 | xargs -P "$jobs" -I{} bash -c 'shoot {}'
args=()
for day in $(seq 1 32); do args+=(-label "Day $day" "$work/day$(printf %02d "$day").png"); done
montage "${args[@]}" -tile 8x4 -geometry 320x200+4+4 -pointsize 16 "$out"
echo "wrote $out"
