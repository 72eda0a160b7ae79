#!/usr/bin/env bash
# Frame rate of one day in play view, in a window under a virtual X display.
#
#   scripts/measure-fps.sh DAY WIDTHxHEIGHT [seconds] [extra game flags...]
#
# Opens day DAY (1 to 32) on a fresh data folder, waits until the field is in play, then reads the
# once-a-second fps lines of --verbose for [seconds] (default 20) and prints their median and 5th
# percentile. The frame cap is the game's own 60. MOWLARK_BIN may point at another build's mowlark.dll
# (to compare builds in one run). The new-skin window a jump from day 3 on opens is closed first (see
# play-view.sh), so the figures are of the field in play. Needs xvfb-run and xdotool; on a software
# renderer the figures depend on the free cores, so compare builds in the same run.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ $# -lt 2 ]; then echo "usage: $0 DAY WIDTHxHEIGHT [seconds] [game flags...]" >&2; exit 2; fi
day="$1"; size="$2"; seconds="${3:-20}"; shift 2; [ $# -gt 0 ] && shift
. scripts/game-bin.sh
. scripts/play-view.sh
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
log="$data/run.log"
# Start-up and travel take a few seconds; the run ends by itself once enough figures are in.
start_play_view "$log" "$day" "$size" "$@"
deadline=$((SECONDS + seconds + 120))
while kill -0 "$pid" 2>/dev/null; do
  n="$(sed -n '/day jump: in play/,$p' "$log" | grep -c ' fps [0-9]' || true)"
  # The first two seconds after the day opens still hold the curtain and the window: two figures more,
  # dropped below.
  [ "$n" -gt $((seconds + 1)) ] && break
  [ "$SECONDS" -gt "$deadline" ] && { echo "no figures in time (see the log below)" >&2; tail -n 20 "$log" >&2; kill -- -"$pid"; exit 1; }
  sleep 1
done
kill -- -"$pid" 2>/dev/null || true
wait "$pid" 2>/dev/null || true
sed -n '/day jump: in play/,$p' "$log" | grep -o ' fps [0-9.]*' | awk '{print $2}' | tail -n +3 | sort -n | awk -v day="$day" -v size="$size" '
  { v[NR] = $1 }
  END {
    if (NR == 0) { print "no fps figures"; exit 1 }
    med = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    p5 = v[int(0.05 * (NR - 1)) + 1]
    printf "day %s %s: median %.1f fps, 5th percentile %.1f fps (%d seconds, min %.1f max %.1f)\n", day, size, med, p5, NR, v[1], v[NR]
  }'
