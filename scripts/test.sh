#!/usr/bin/env bash
# Builds and runs every test project. Needs only the .NET SDK; the end-to-end tests that draw
# start their own virtual display when one is installed.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet test Mowlark.sln -c Release --logger "console;verbosity=minimal"
