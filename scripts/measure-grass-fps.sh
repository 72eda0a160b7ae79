#!/usr/bin/env bash
# Frame rate of the desktop renderer on the grass test rig, under a virtual X display.
#
#   scripts/measure-grass-fps.sh [frames]
#
# Runs the "grassrig" scene (one patch of 30,000 blades) and "grassrig3" (three such patches side by
# side, the fullest day) with tile culling on and off (MOWLARK_GRASS_CULLING=0), each for [frames]
# frames (default 600) in the default 540x960 window with 4x multisampling, and prints the last
# frame-rate line the rig logged, with the blades drawn per frame. The mower sweeps the patches the
# whole time, so cutting, flying blades and the per-frame vertex upload are all in the figures.
# Needs xvfb-run. On a software renderer (Mesa llvmpipe) the figures depend on the free cores: run it
# on an idle machine.
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-600}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet build src/Mowlark.Desktop -c Release --nologo -v quiet >/dev/null
for msaa in on off; do
  for scene in grassrig grassrig3; do
    for culling in on off; do
      log="$out/$scene-$culling-$msaa.log"
      flags=()
      [ "$msaa" = off ] && flags+=(--no-msaa)
      MOWLARK_GRASS_CULLING=$([ "$culling" = on ] && echo 1 || echo 0) xvfb-run -a -s "-screen 0 1280x1024x24" \
        dotnet run --project src/Mowlark.Desktop -c Release --no-build -- \
        --scene "$scene" --frames "$frames" --data-dir "$out/data" "${flags[@]}" >"$log" 2>&1 || true
      fps="$(grep -o 'grassrig: .*' "$log" | tail -n 1)"
      drawn="$(grep -o 'grass: drew [0-9]* of [0-9]* blades in [0-9]* ranges' "$log" | tail -n 1)"
      printf 'msaa %-3s %-10s culling %-3s %s | %s\n' "$msaa" "$scene" "$culling" "${fps:-no figure (see $log)}" "${drawn:-}"
    done
  done
done
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
