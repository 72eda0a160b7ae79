#!/usr/bin/env bash
# Builds and runs every test project. Needs only the .NET SDK (the tests draw nothing).
set -uo pipefail
cd "$(dirname "$0")/.."
log="$(mktemp)"
dotnet test Mowlark.sln -c Release --logger "console;verbosity=minimal" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
# One closing line over all test assemblies.
awk '/(Passed|Failed)!/ {
  for (i = 1; i <= NF; i++) {
    if ($i == "Failed:") f += $(i+1) + 0
    if ($i == "Passed:") p += $(i+1) + 0
    if ($i == "Skipped:") s += $(i+1) + 0
  }
} END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
exit "$status"
