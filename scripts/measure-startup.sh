#!/usr/bin/env bash
# Seconds from process start to the first drawn frame of the field, in a window under a virtual X display.
#
#   scripts/measure-startup.sh [later runs] [extra game flags...]
#
# Runs the game on one fresh data folder: a first run (nothing saved yet), then [later runs] more (default 5) on
# the same folder, each until its first field frame is drawn. Prints the first run, the median and the fastest
# of the later runs, and as the reference measured beside them the bare start of the same executable
# (`--help`: the .NET runtime and the game's assemblies loaded, nothing else). The milestones of the last run
# (app created, window open, "main" done, tables ready, field set up) follow. MOWLARK_BIN may point at another
# build's mowlark.dll to compare builds in one run.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"; [ $# -gt 0 ] && shift
. scripts/game-bin.sh
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

now() { date +%s.%N; }

# One windowed run until the first field frame is logged; prints its seconds.
run() {
  local log="$data/run.log"
  setsid xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "$bin" --data-dir "$data/save" --seed 1 --window 720x1280 "$@" \
    >"$log" 2>&1 &
  local pid=$! deadline=$((SECONDS + 120))
  until grep -aq 'first field frame drawn at' "$log" 2>/dev/null; do
    kill -0 "$pid" 2>/dev/null || { echo "the game ended before its first field frame:" >&2; tail -n 20 "$log" >&2; exit 1; }
    [ "$SECONDS" -gt "$deadline" ] && { echo "no field frame in time:" >&2; tail -n 20 "$log" >&2; kill -- -"$pid"; exit 1; }
    sleep 0.2
  done
  # SIGTERM to the game alone quits it as closing the window would (it saves); xvfb-run ends with it. The next run
  # needs the folder, which the game holds until it has gone.
  local game until=$((SECONDS + 30))
  game="$(pgrep -f -- "^dotnet .*--data-dir $data/save" | head -n 1 || true)"
  [ -n "$game" ] && kill -TERM "$game" 2>/dev/null
  while kill -0 "$pid" 2>/dev/null || { [ -n "$game" ] && kill -0 "$game" 2>/dev/null; }; do
    if [ "$SECONDS" -gt "$until" ]; then
      kill -KILL -- -"$pid" 2>/dev/null || true
      [ -n "$game" ] && kill -KILL "$game" 2>/dev/null
      break
    fi
    sleep 0.2
  done
  wait "$pid" 2>/dev/null || true
  grep -ao 'first field frame drawn at [0-9.]*' "$log" | awk '{print $NF}'
}

bare=()
for _ in 1 2 3; do
  t0="$(now)"; dotnet "$bin" --help >/dev/null; t1="$(now)"
  bare+=("$(echo "$t1 - $t0" | bc)")
done
first="$(run "$@")"
later=()
for _ in $(seq "$runs"); do later+=("$(run "$@")"); done
printf '%s\n' "${later[@]}" | sort -n | awk -v first="$first" -v bare="$(printf '%s\n' "${bare[@]}" | sort -n | head -1)" '
  { v[NR] = $1 }
  END {
    med = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    printf "first field frame: first run %.3f s; later runs median %.3f s, fastest %.3f s (%d runs); bare process start (--help) %.3f s\n", first, med, v[1], NR, bare
  }'
grep -ao 'start-up: .*' "$data/save/mowlark.log" | grep -v 'start-up: frame ' | sed 's/^/  /'
