#!/usr/bin/env bash
# A headless bot run on one parameter document, from a fresh install, against a standalone backend
# that hands out only that document.
#
#   scripts/bot-variant.sh [--second-set] [--days N] [--seed N] [--timeout S] CONFIG OUT [game flags...]
#
# CONFIG is def, test_1, test_2 or test_3. OUT is the run's data folder (made; must not exist yet): it
# ends with the game's balance_report.md/.csv and mowlark.log, server.log beside them. --second-set serves
# the document with day_map_type 1, so the days that have a second-set layout are played from it.
# --days N stops the game (SIGTERM: it saves and quits) once N days are cleared (default 12);
# --seed N seeds the game (default 1; other seeds show the run-to-run spread);
# --timeout S stops it after S wall-clock seconds whatever it reached (default 3600). The game runs
# nice'd. MOWLARK_BIN may point at another build's mowlark.dll, MOWLARK_SERVER_BIN at another
# Mowlark.Server.dll; without them this tree's Release builds are made first.
set -euo pipefail
cd "$(dirname "$0")/.."
second=0; days=12; seed=1; limit=3600
while [ $# -gt 0 ]; do
  case "$1" in
    --second-set) second=1; shift ;;
    --days) days="$2"; shift 2 ;;
    --seed) seed="$2"; shift 2 ;;
    --timeout) limit="$2"; shift 2 ;;
    *) break ;;
  esac
done
if [ $# -lt 2 ]; then echo "usage: $0 [--second-set] [--days N] [--seed N] [--timeout S] CONFIG OUT [game flags...]" >&2; exit 2; fi
config="$1"; out="$2"; shift 2
doc="src/Mowlark.Server/content/data_v10_mowlark_$config.json"
[ -f "$doc" ] || { echo "no document $doc" >&2; exit 2; }
[ -e "$out" ] && { echo "$out exists: a run starts from a fresh install" >&2; exit 2; }

. scripts/game-bin.sh
server="${MOWLARK_SERVER_BIN:-}"
if [ -z "$server" ]; then
  dotnet build src/Mowlark.Server -c Release --nologo -v quiet >/dev/null
  server=src/Mowlark.Server/bin/Release/net10.0/Mowlark.Server.dll
fi

mkdir -p "$out"
# Marks the folder for scripts/compare-bot-runs.py, which then counts blades from the second-set layouts.
[ "$second" = 1 ] && touch "$out/second-set"
work="$(mktemp -d)"
cleanup() {
  [ -n "${game:-}" ] && kill -TERM "$game" 2>/dev/null || true
  [ -n "${srv:-}" ] && kill -TERM "$srv" 2>/dev/null || true
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# The server reads every document of its content folder; only the one handed out is changed.
mkdir "$work/content"
cp src/Mowlark.Server/content/*.json "$work/content/"
if [ "$second" = 1 ]; then
  sed -i 's/"day_map_type": "0"/"day_map_type": "1"/' "$work/content/data_v10_mowlark_$config.json"
  grep -q '"day_map_type": "1"' "$work/content/data_v10_mowlark_$config.json" || { echo "day_map_type not found in $doc" >&2; exit 1; }
fi

weights=()
for name in def test_1 test_2 test_3; do
  weights+=("--VariantWeights:$name" "$([ "$name" = "$config" ] && echo 1 || echo 0)")
done
port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
url="http://127.0.0.1:$port"
# Game and server share a throwaway store-server key pair, as an outside backend needs.
export MOWLARK_Korvex__AppKey="bot-$RANDOM$RANDOM" MOWLARK_Korvex__AppSecret="$(head -c 24 /dev/urandom | base64)"
ASPNETCORE_ENVIRONMENT=Development nice -n 10 dotnet "$server" --Url "$url" --DatabasePath "$work/server.db" \
  --ContentPath "$work/content" "${weights[@]}" >"$out/server.log" 2>&1 &
srv=$!
for _ in $(seq 1 60); do
  curl -fs "$url/health" >/dev/null 2>&1 && break
  kill -0 "$srv" 2>/dev/null || { echo "server did not start:" >&2; tail -n 20 "$out/server.log" >&2; exit 1; }
  sleep 0.5
done

nice -n 10 dotnet "$bin" --data-dir "$out" --server "$url" --headless --bot --seed "$seed" "$@" >"$out/console.log" 2>&1 &
game=$!
end=$((SECONDS + limit))
rows=0
while kill -0 "$game" 2>/dev/null; do
  # The report also holds the day in progress: count the cleared ones.
  [ -f "$out/balance_report.csv" ] && rows="$(awk -F, 'NR > 1 && $2 == 1' "$out/balance_report.csv" | wc -l)"
  [ "$rows" -ge "$days" ] && break
  [ "$SECONDS" -ge "$end" ] && { echo "time-out after $limit s at $rows days" >&2; break; }
  sleep 2
done
kill -TERM "$game" 2>/dev/null || true
wait "$game" 2>/dev/null || true
game=
served="$(grep -o 'config_name:[a-z_0-9]*' "$out/mowlark.log" | head -n 1 | cut -d: -f2)"
[ "$served" = "$config" ] || { echo "the game played \"$served\", not \"$config\"" >&2; exit 1; }
echo "$config$([ "$second" = 1 ] && echo ' (second set)'): $rows days cleared, $out/balance_report.md"
