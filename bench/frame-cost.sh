#!/usr/bin/env bash
# What a windowed frame of one day costs in CPU time, split between the game's main thread and the
# software rasteriser's threads, under a virtual X display.
#
#   bench/frame-cost.sh DAY WIDTHxHEIGHT [seconds] [extra game flags...]
#
# Opens day DAY in play view (as scripts/measure-fps.sh does, closing the new-skin window), lets it settle
# for 3 seconds, then reads the CPU time of every thread of the game before and after [seconds] (default 10)
# and the frames drawn in between (from the once-a-second fps lines). Prints milliseconds of CPU a frame:
# main thread, the llvmpipe threads, everything, and the cores the game kept busy. CPU time a frame moves
# less than frames a second when other programs load the machine, but not nothing (cores shared with a
# busy neighbour run slower): compare two builds in pairs run one after the other. MOWLARK_BIN may point
# at another build's mowlark.dll. Runs from any folder.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ $# -lt 2 ]; then echo "usage: $0 DAY WIDTHxHEIGHT [seconds] [game flags...]" >&2; exit 2; fi
day="$1"; size="$2"; seconds="${3:-10}"; shift 2; [ $# -gt 0 ] && shift
. scripts/game-bin.sh
. scripts/play-view.sh
data="$(mktemp -d)"
log="$data/run.log"
start_play_view "$log" "$day" "$size" "$@"
trap 'kill -- -"$pid" 2>/dev/null || true; rm -rf "$data"' EXIT

# Sums utime+stime (clock ticks) of the game's threads: "main" (the thread the game runs on), "raster" (llvmpipe-N), "all".
cpu() {
  local game="$1"
  awk -v main="$game" '
    { line = $0; sub(/^[0-9]+ \(/, "", line); comm = substr(line, 1, index(line, ")") - 1)
      rest = substr(line, index(line, ")") + 2); split(rest, f, " ")
      t = f[12] + f[13]; all += t
      if (FILENAME ~ "/task/" main "/stat$") m += t
      if (comm ~ /^llvmpipe/) r += t }
    END { printf "%d %d %d\n", m, r, all }' /proc/"$game"/task/*/stat 2>/dev/null
}

deadline=$((SECONDS + 180))
until grep -q 'day jump: in play' "$log" 2>/dev/null; do
  [ "$SECONDS" -gt "$deadline" ] && { echo "the day did not open in time" >&2; tail -n 20 "$log" >&2; exit 1; }
  kill -0 "$pid" 2>/dev/null || { echo "the game ended early" >&2; tail -n 20 "$log" >&2; exit 1; }
  sleep 0.2
done
sleep 3
game="$(pgrep -f -- "--data-dir $data/save" | while read -r p; do [ "$(cat /proc/"$p"/comm 2>/dev/null)" = dotnet ] && echo "$p"; done | head -n 1)"
[ -n "$game" ] || { echo "no game process" >&2; exit 1; }
lines0="$(grep -c ' fps [0-9]' "$log" || true)"
read -r m0 r0 a0 < <(cpu "$game")
sleep "$seconds"
read -r m1 r1 a1 < <(cpu "$game")
lines1="$(grep -c ' fps [0-9]' "$log" || true)"
ticks="$(getconf CLK_TCK)"
grep ' fps [0-9]' "$log" | sed -n "$((lines0 + 1)),${lines1}p" | grep -o ' fps [0-9.]*' | awk '{s += $2} END {print s}' >"$data/frames"
frames="$(cat "$data/frames")"
awk -v f="$frames" -v t="$ticks" -v s="$seconds" -v m=$((m1 - m0)) -v r=$((r1 - r0)) -v a=$((a1 - a0)) -v day="$day" -v size="$size" -v load="$(cut -d' ' -f1 /proc/loadavg)" '
  BEGIN {
    if (f <= 0) { print "no frames counted"; exit 1 }
    k = 1000 / t / f
    # Cores busy: CPU seconds a second. When it stays put while frames a second change, the frame rate is
    # bounded by what the machine gives, not by the order of the work in a frame.
    printf "day %s %s: %.0f frames, CPU a frame: main %.2f ms, raster %.2f ms, all %.2f ms, %.1f cores busy (load %s)\n", day, size, f, m * k, r * k, a * k, a / t / s, load
  }'
