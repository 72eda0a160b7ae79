#!/usr/bin/env bash
# Builds and runs every test project. Needs only the .NET SDK (the tests draw nothing).
# The server suite runs twice: on SQLite, then on the PostgreSQL named by MOWLARK_TEST_PG.
set -uo pipefail
cd "$(dirname "$0")/.."
log="$(mktemp)"
# The whole solution first: some tests start the desktop executable, which no test project references.
dotnet build Mowlark.sln -c Release || exit 1
dotnet test Mowlark.sln -c Release --no-build --logger "console;verbosity=minimal" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
# The server suite once more on PostgreSQL (MOWLARK_TEST_PG, a connection string); without one it reports skipped.
# Minimal, as the first run: a failure prints its message.
if [ -z "${MOWLARK_TEST_PG:-}" ]; then
  echo "server suite on PostgreSQL: skipped, MOWLARK_TEST_PG is not set (.ci/run starts a PostgreSQL)"
fi
MOWLARK_TEST_STORAGE=postgres dotnet test tests/Mowlark.Server.Tests -c Release --no-build --logger "console;verbosity=minimal" 2>&1 | tee -a "$log"
pg_status=${PIPESTATUS[0]}
[ "$pg_status" -ne 0 ] && status=$pg_status
# One closing line over all test assemblies.
awk '/(Passed|Failed|Skipped)!/ {
  for (i = 1; i <= NF; i++) {
    if ($i == "Failed:") f += $(i+1) + 0
    if ($i == "Passed:") p += $(i+1) + 0
    if ($i == "Skipped:") s += $(i+1) + 0
  }
} END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
exit "$status"
