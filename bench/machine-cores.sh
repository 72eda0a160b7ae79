#!/usr/bin/env bash
# How many cores' worth of work this machine gives when all its cores are asked at once: the reference for
# the "cores busy" figure of frame-cost.sh. A virtual machine can show more cores than it can run at full
# speed together (shared physical cores); the software rasteriser then cannot go faster than this figure.
#
#   bench/machine-cores.sh [workers]   (default: every core)
#
# Times one fixed CPU-bound job alone (the fastest of five), then the same job on [workers] processes at once, and prints the
# sum over the workers of (time alone / time together).
set -euo pipefail
workers="${1:-$(nproc)}"
job() { local t0 t1; t0=$(date +%s.%N); awk 'BEGIN { for (i = 0; i < 2e7; i++) x += i * i }'; t1=$(date +%s.%N); echo "$t0 $t1" | awk '{ print $2 - $1 }'; }
# The fastest of five runs alone: a single run is as noisy as the machine.
alone="$(for _ in 1 2 3 4 5; do job; done | sort -n | head -n 1)"
out="$(mktemp)"
trap 'rm -f "$out"' EXIT
for _ in $(seq "$workers"); do job >>"$out" & done
wait
awk -v alone="$alone" -v n="$workers" '{ s += alone / $1; if ($1 > worst) worst = $1 } END {
  printf "%d workers: %.1f cores of work (one job alone %.2f s, slowest together %.2f s)\n", n, s, alone, worst }' "$out"
