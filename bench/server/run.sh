#!/usr/bin/env bash
# Game server measurements on the loopback, every figure in one run with the same load tools:
#   GetRanking through the real server beside the yardstick (the same endpoint doing one RSA-1024
#   decryption and nothing else), both under wrk; durable SetSaveGameOnlie results per second on
#   SQLite and on PostgreSQL with 64 players at once; resident memory over a soak.
# Needs wrk (apt-get install -y wrk); PostgreSQL figures need BENCH_PG, a connection string whose
# role may create databases (the run makes and drops its own).
#   DURATION=15 CONNECTIONS=64 SOAK=600 SOAK_RATE=0 bench/server/run.sh     (SOAK_RATE 0: half the yardstick)
set -euo pipefail
cd "$(dirname "$0")/../.."
DURATION=${DURATION:-15}
CONNECTIONS=${CONNECTIONS:-64}
THREADS=${THREADS:-4}
SOAK=${SOAK:-600}
SOAK_RATE=${SOAK_RATE:-0}
USERS=${USERS:-2000}
work=$(mktemp -d /tmp/torvex-bench.XXXXXX)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

dotnet build -c Release -v q bench/Torvex.Bench.Server >/dev/null
dotnet build -c Release -v q src/Torvex.Server >/dev/null
bench=bench/Torvex.Bench.Server/bin/Release/net10.0/Torvex.Bench.Server.dll
server=src/Torvex.Server/bin/Release/net10.0/Torvex.Server.dll
dotnet "$bench" keys "$work/keys"

# start NAME ARGS...: a process that prints "listening on" when it is ready; its pid goes to $started
start() {
  local name=$1; shift
  "$@" >"$work/$name.log" 2>&1 &
  started=$!
  pids+=("$started")
  for _ in $(seq 120); do grep -q "listening on" "$work/$name.log" && return; sleep 0.5; done
  echo "$name did not start:" >&2; cat "$work/$name.log" >&2; exit 1
}
open_limits=(--AddressPerSecond=0 --UserPerSecond=0 --NewUsersPerMinute=0)

start bare dotnet "$bench" bare http://127.0.0.1:5301 "$work/keys/server-settings.json"
bare_pid=$started
start sqlite dotnet "$server" --Urls=http://127.0.0.1:5302 --KeysFile="$work/keys/server-settings.json" \
  --DataFolder="$work/sqlite" "${open_limits[@]}"
sqlite_pid=$started
dotnet "$bench" bodies http://127.0.0.1:5301/ "$work/keys/game.json" "$USERS" "$work/bare.txt" bare
dotnet "$bench" bodies http://127.0.0.1:5302/ "$work/keys/game.json" "$USERS" "$work/ranking.txt"

endpoint=/http_server/serverTorvex_v2.php
# CPU time a process has used, in clock ticks: on a machine shared with other work the server's
# own CPU per request is the figure that does not depend on what else runs.
cpu() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
per_request() { # per_request PID TICKS_BEFORE REQUESTS
  awk -v a="$2" -v b="$(cpu "$1")" -v n="$3" -v hz="$(getconf CLK_TCK)" \
    'BEGIN { printf "server CPU per request: %.0f us\n", (b - a) * 1e6 / hz / n }'
}
load() { # load NAME PORT BODIES PID
  wrk -t"$THREADS" -c"$CONNECTIONS" -d5s -s bench/server/bodies.lua "http://127.0.0.1:$2$endpoint" -- "$3" >/dev/null
  echo "== $1: wrk -t$THREADS -c$CONNECTIONS -d${DURATION}s"
  local before; before=$(cpu "$4")
  wrk -t"$THREADS" -c"$CONNECTIONS" -d"${DURATION}s" --latency -s bench/server/bodies.lua "http://127.0.0.1:$2$endpoint" -- "$3" \
    > "$work/$1.wrk"
  grep -E "Requests/sec|^ +(50|75|90|99)%|Non-2xx|Socket errors|error replies" "$work/$1.wrk"
  per_request "$4" "$before" "$(awk '/requests in/ { print $1 }' "$work/$1.wrk")"
}
load yardstick 5301 "$work/bare.txt" "$bare_pid"
load GetRanking 5302 "$work/ranking.txt" "$sqlite_pid"
# A reply that is an error text would still count as a request: check one by hand.
curl -s --data "$(head -n 1 "$work/ranking.txt")" "http://127.0.0.1:5302$endpoint" | cut -c1-60; echo

saves() { # saves PORT PID
  local before; before=$(cpu "$2")
  dotnet "$bench" saves "http://127.0.0.1:$1/" "$work/keys/game.json" 64 "$DURATION" | tee "$work/saves.txt"
  per_request "$2" "$before" "$(grep -o '[0-9]* acknowledged' "$work/saves.txt" | cut -d' ' -f1)"
}
echo "== SetSaveGameOnlie on SQLite"
saves 5302 "$sqlite_pid"

if [ -n "${BENCH_PG:-}" ]; then
  # psql is told the same server through its own variables.
  pgval() { tr ';' '\n' <<<"$BENCH_PG" | grep -i "^$1=" | cut -d= -f2- || true; }
  export PGHOST=$(pgval Host) PGUSER=$(pgval Username) PGPASSWORD=$(pgval Password) PGDATABASE=$(pgval Database)
  export PGPORT=$(pgval Port); [ -n "$PGPORT" ] || export PGPORT=5432
  db="torvex_bench_$$"
  psql -qc "CREATE DATABASE $db" >/dev/null
  pg="${BENCH_PG%%;Database=*};Database=$db"
  start postgres dotnet "$server" --Urls=http://127.0.0.1:5303 --KeysFile="$work/keys/server-settings.json" \
    --DataFolder="$work/pg" --Postgres="$pg" "${open_limits[@]}"
  pg_pid=$started
  echo "== SetSaveGameOnlie on PostgreSQL (the database's own processes not counted)"
  saves 5303 "$pg_pid"
  kill "$pg_pid"; wait "$pg_pid" 2>/dev/null || true
  psql -qc "DROP DATABASE $db WITH (FORCE)" >/dev/null
fi

if [ "$SOAK" -gt 0 ]; then
  rate=$SOAK_RATE
  if [ "$rate" -eq 0 ]; then
    rate=$(awk '/Requests\/sec/ { printf "%d", $2 / 2 }' "$work/yardstick.wrk")
  fi
  echo "== soak on SQLite: ${SOAK}s at ${rate}/s (nine GetRanking to one SetSaveGameOnlie)"
  dotnet "$bench" soak http://127.0.0.1:5302/ "$work/keys/game.json" "$rate" "$SOAK" "$sqlite_pid"
fi
