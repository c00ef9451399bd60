#!/usr/bin/env bash
# Game server measurements on the loopback, every figure in one run with the same load tools:
#   GetRanking through the real server beside the yardstick (the same endpoint doing one RSA-1024
#   decryption and nothing else), both under wrk; durable SetSaveGameOnlie results per second on
#   SQLite and on PostgreSQL with 64 players at once; resident memory over a soak.
# Needs wrk (apt-get install -y wrk); PostgreSQL figures need BENCH_PG, a connection string whose
# role may create databases (the run makes and drops its own).
#   DURATION=15 CONNECTIONS=64 SOAK=600 SOAK_RATE=0 bench/server/run.sh     (SOAK_RATE 0: half the yardstick)
# Then the board at scale: SCALE_PLAYERS registered players (SCALE_TIMED of them with a time this
# period) put straight into the database, checked through the server, and loaded with GetRanking
# and saves on SQLite (one process) and PostgreSQL (one and four processes); the board's memory;
# the reply times of every kind of refused call (ORACLE_CALLS). SCALE_PLAYERS=0 skips it all.
#   SCALE_PLAYERS=1000000 SCALE_TIMED=200000 ORACLE_CALLS=45000 bench/server/run.sh
# Saves at scale come from each number of clients in SAVE_CLIENTS ("64 256"), after SAVE_WARMUP
# seconds not counted (SAVE_CLIENTS="" skips them); each scale process runs on PIN cores of its own
# (PIN=0: anywhere). SCALE_STORES picks the scale runs ("sqlite pg1 pg4", all by default).
set -euo pipefail
cd "$(dirname "$0")/../.."
DURATION=${DURATION:-15}
CONNECTIONS=${CONNECTIONS:-64}
THREADS=${THREADS:-4}
SOAK=${SOAK:-600}
SOAK_RATE=${SOAK_RATE:-0}
USERS=${USERS:-2000}
SCALE_PLAYERS=${SCALE_PLAYERS:-1000000}
SCALE_TIMED=${SCALE_TIMED:-200000}
ORACLE_CALLS=${ORACLE_CALLS:-45000}
SAVE_CLIENTS=${SAVE_CLIENTS-64 256}
SAVE_WARMUP=${SAVE_WARMUP:-5}
SCALE_STORES=${SCALE_STORES:-sqlite pg1 pg4}
# Cores each server process is held to (taskset), so that one and four processes, and the
# yardstick, are compared on the same cores per process however busy the rest of the machine is;
# 0 leaves them free.
PIN=${PIN:-3}
# The first of those cores: runs side by side on one machine each take cores of their own.
PIN_FROM=${PIN_FROM:-0}
# Rate budgets kept in the database for every process (the servers' default), or each process's own:
# the load comes from one address, so with several processes every call updates the same window.
SHARED_LIMITS=${SHARED_LIMITS:-true}
# The load client posts bare times (no move lists), so the servers here count them as an older
# game's would be; what checking the moves costs a save is measured by bench/server/verify.sh.
# Every load client connects from the loopback, so the servers take more connections from one
# address than they would from a player.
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

# pinned N: taskset for the Nth process's own PIN cores (nothing when PIN is 0)
pinned() { [ "$PIN" -gt 0 ] && echo taskset -c "$(( PIN_FROM + $1 * PIN ))-$(( PIN_FROM + ($1 + 1) * PIN - 1 ))"; true; }
start bare $(pinned 0) dotnet "$bench" bare http://127.0.0.1:5301 "$work/keys/server-settings.json"
bare_pid=$started
start sqlite $(pinned 0) dotnet "$server" --Urls=http://127.0.0.1:5302 --KeysFile="$work/keys/server-settings.json" --RequireVerified=false --MaxConnectionsPerAddress=100000 --SharedLimits=$SHARED_LIMITS \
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
load() { # load NAME PORT BODIES PID [CONNECTIONS]
  local conns=${5:-$CONNECTIONS} warmup=${6:-5}
  wrk -t"$THREADS" -c"$conns" -d"${warmup}s" -s bench/server/bodies.lua "http://127.0.0.1:$2$endpoint" -- "$3" >/dev/null
  echo "== $1: wrk -t$THREADS -c$conns -d${DURATION}s"
  local before; before=$(cpu "$4")
  wrk -t"$THREADS" -c"$conns" -d"${DURATION}s" --latency -s bench/server/bodies.lua "http://127.0.0.1:$2$endpoint" -- "$3" \
    > "$work/$1.wrk"
  grep -E "Requests/sec|^ +(50|75|90|99)%|Non-2xx|Socket errors|error replies" "$work/$1.wrk"
  per_request "$4" "$before" "$(awk '/requests in/ { print $1 }' "$work/$1.wrk")"
}
load yardstick 5301 "$work/bare.txt" "$bare_pid" | tee "$work/yardstick.out"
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
  start postgres dotnet "$server" --Urls=http://127.0.0.1:5303 --KeysFile="$work/keys/server-settings.json" --RequireVerified=false --MaxConnectionsPerAddress=100000 --SharedLimits=$SHARED_LIMITS \
    --DataFolder="$work/pg" --Postgres="$pg" "${open_limits[@]}"
  pg_pid=$started
  echo "== SetSaveGameOnlie on PostgreSQL (the database's own processes not counted)"
  saves 5303 "$pg_pid"
  kill "$pg_pid"; wait "$pg_pid" 2>/dev/null || true
  psql -qc "DROP DATABASE $db WITH (FORCE)" >/dev/null
fi

if [ "$SCALE_PLAYERS" -gt 0 ]; then
  rss() { awk '/VmRSS/ { print $2 }' "/proc/$1/status"; }
  rps() { awk '/Requests\/sec/ { printf "%d", $2 }' "$1"; }
  p99() { awk '$1 == "99%" { print $2 }' "$1"; }
  table=()
  # scale NAME KIND WHERE PORTS...: the server processes on PORTS share one filled database
  scale() {
    local name=$1 kind=$2 where=$3; shift 3
    local ports=("$@") spids=() urls=""
    for port in "${ports[@]}"; do
      local folder="$work/$name-$port"; mkdir -p "$folder"; echo 100 > "$folder/online-levels.txt"
      local store_args=(--DataFolder="$folder")
      [ "$kind" = sqlite ] && store_args=(--DataFolder="$where") && echo 100 > "$where/online-levels.txt"
      [ "$kind" = postgres ] && store_args+=(--Postgres="$where")
      start "$name-$port" $(pinned ${#spids[@]}) dotnet "$server" --Urls="http://127.0.0.1:$port" --KeysFile="$work/keys/server-settings.json" --RequireVerified=false --MaxConnectionsPerAddress=100000 --SharedLimits=$SHARED_LIMITS \
        "${store_args[@]}" --PeriodMinutes=10080 "${open_limits[@]}"
      spids+=("$started"); urls+="${urls:+,}http://127.0.0.1:$port/"
    done
    # The first process made the schema; the players go in before any process reads its board.
    if [ "$kind" = postgres ]; then dotnet "$bench" fill "$kind" "$where" "$SCALE_PLAYERS" "$SCALE_TIMED"; fi
    local before; before=$(rss "${spids[0]}")
    for port in "${ports[@]}"; do dotnet "$bench" check "http://127.0.0.1:$port/" "$work/keys/game.json" "$kind" "$where" "$SCALE_PLAYERS" 100; done
    echo "board read: resident memory of the first process $before kB before, $(rss "${spids[0]}") kB after"
    local conns=$(( CONNECTIONS / ${#ports[@]} )) n=0 loads=()
    for port in "${ports[@]}"; do
      # Longer warm-up: 20,000 players to meet once each, and the code's second compilation.
      load "$name-GetRanking-$port" "$port" "$work/scale-bodies.txt" "${spids[$n]}" "$conns" 15 > "$work/$name-$port.out" &
      loads+=($!); n=$((n + 1))
    done
    wait "${loads[@]}"
    cat "$work/$name-"*.out
    local total=0 worst=0 cpu_ranking
    for port in "${ports[@]}"; do
      total=$(( total + $(rps "$work/$name-GetRanking-$port.wrk") ))
      worst=$(printf '%s\n%s\n' "$worst" "$(p99 "$work/$name-GetRanking-$port.wrk")" | sort -h | tail -n 1)
    done
    cpu_ranking=$(cat "$work/$name-"*.out | awk '/server CPU per request/ { s += $5; n++ } END { printf "%.0f", s / n }')
    local saves_cells="" cpu_saves=""
    for clients in $SAVE_CLIENTS; do
      echo "== saves on $name, $clients clients"
      # The CPU is counted from the end of the warm-up, as the saves are.
      dotnet "$bench" scalesaves "$urls" "$work/keys/game.json" "$clients" "$DURATION" "$SCALE_PLAYERS" "$SAVE_WARMUP" > "$work/$name.saves" &
      local sp=$! ticks=0 after=0
      sleep "$SAVE_WARMUP"
      for p in "${spids[@]}"; do ticks=$(( ticks + $(cpu "$p") )); done
      wait "$sp"
      for p in "${spids[@]}"; do after=$(( after + $(cpu "$p") )); done
      cat "$work/$name.saves"
      saves_cells+="${saves_cells:+ / }$(grep -o '[0-9]* results/s' "$work/$name.saves" | cut -d' ' -f1)"
      cpu_saves+="${cpu_saves:+ / }$(awk -v a="$ticks" -v b="$after" -v n="$(grep -o '[0-9]* acknowledged' "$work/$name.saves" | cut -d' ' -f1)" -v hz="$(getconf CLK_TCK)" \
        'BEGIN { printf "%.0f", (b - a) * 1e6 / hz / n }')"
    done
    # After the writes every process still answers what the database counts.
    for port in "${ports[@]}"; do dotnet "$bench" check "http://127.0.0.1:$port/" "$work/keys/game.json" "$kind" "$where" "$SCALE_PLAYERS" 100; done
    local yard yard_cpu; yard=$(rps "$work/yardstick.wrk"); yard_cpu=$(awk '/server CPU per request/ { print $5; exit }' "$work/yardstick.out")
    [ "${#ports[@]}" -eq 1 ] && [ "$kind" = postgres ] && one_process=$total
    [ "${#ports[@]}" -eq 4 ] && total_four=$total
    # Against the yardstick per process: each process has the yardstick's cores.
    table+=("$(printf '| %-26s | %8d req/s | %5.2f× | %9s | %6s us |    %5.2f× | %15s/s | %13s us |' "$name" "$total" "$(awk -v a="$total" -v b="$yard" -v n="${#ports[@]}" 'BEGIN { print a / b / n }')" "$worst" \
      "$cpu_ranking" "$(awk -v a="$cpu_ranking" -v b="$yard_cpu" 'BEGIN { print b / a }')" "$saves_cells" "$cpu_saves")")
    for p in "${spids[@]}"; do kill "$p"; wait "$p" 2>/dev/null || true; done
  }

  echo "== the board at scale: $SCALE_PLAYERS players, $SCALE_TIMED with a time this period"
  dotnet "$bench" memory | tee "$work/memory.txt"
  dotnet "$bench" scalebodies "$work/keys/game.json" "$SCALE_PLAYERS" 20000 "$work/scale-bodies.txt"
  mkdir -p "$work/scale-sqlite"
  # The schema first, then the players, then the server that serves them.
  start scale-schema dotnet "$server" --Urls=http://127.0.0.1:5310 --KeysFile="$work/keys/server-settings.json" --RequireVerified=false --MaxConnectionsPerAddress=100000 --SharedLimits=$SHARED_LIMITS --DataFolder="$work/scale-sqlite"
  kill "$started"; wait "$started" 2>/dev/null || true
  dotnet "$bench" fill sqlite "$work/scale-sqlite" "$SCALE_PLAYERS" "$SCALE_TIMED"
  [[ " $SCALE_STORES " == *" sqlite "* ]] && scale "SQLite, 1 process" sqlite "$work/scale-sqlite" 5311
  if [ "$ORACLE_CALLS" -gt 0 ]; then
    start oracle dotnet "$server" --Urls=http://127.0.0.1:5312 --KeysFile="$work/keys/server-settings.json" --RequireVerified=false --MaxConnectionsPerAddress=100000 --SharedLimits=$SHARED_LIMITS \
      --DataFolder="$work/scale-sqlite" --PeriodMinutes=10080 "${open_limits[@]}"
    echo "== refused calls, by kind"
    dotnet "$bench" oracle http://127.0.0.1:5312/ "$work/keys/game.json" "$ORACLE_CALLS" "$SCALE_PLAYERS"
    kill "$started"; wait "$started" 2>/dev/null || true
  fi
  if [ -n "${BENCH_PG:-}" ]; then
    for procs in 1 4; do
      [[ " $SCALE_STORES " == *" pg$procs "* ]] || continue
      sdb="torvex_scale_${procs}_$$"
      psql -qc "CREATE DATABASE $sdb" >/dev/null
      ports=(); for n in $(seq "$procs"); do ports+=($((5320 + n))); done
      scale "PostgreSQL, $procs process(es)" postgres "${BENCH_PG%%;Database=*};Database=$sdb" "${ports[@]}"
      psql -qc "DROP DATABASE $sdb WITH (FORCE)" >/dev/null
    done
  fi
  echo
  echo "== scale table: $SCALE_PLAYERS registered players, $SCALE_TIMED with a time this period; yardstick $(rps "$work/yardstick.wrk") req/s, p99 $(p99 "$work/yardstick.wrk"), $(awk '/server CPU per request/ { print $5; exit }' "$work/yardstick.out") us CPU"
  echo "(CPU: the server processes' own CPU time per request, the figure a machine shared with other work does not change;"
  echo " × RSA: requests a second per process over the yardstick's; CPU × RSA: the yardstick's CPU per request over the ranking's;"
  echo " saves: with $SAVE_CLIENTS clients at once; every server process and the yardstick on ${PIN} cores of its own, 0: anywhere)"
  echo "| store                      | GetRanking     | × RSA  | p99       | CPU       | CPU × RSA | saves             | CPU             |"
  echo "|----------------------------|----------------|--------|-----------|-----------|-----------|-------------------|-----------------|"
  printf '%s\n' "${table[@]}"
  [ -n "${one_process:-}" ] && [ -n "${total_four:-}" ] && echo "reads with four processes on one database: $(awk -v a="$total_four" -v b="$one_process" 'BEGIN { printf "%.2f", a / b }')× of one"
  grep "per 100,000" "$work/memory.txt"
  echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
fi

if [ "$SOAK" -gt 0 ]; then
  rate=$SOAK_RATE
  if [ "$rate" -eq 0 ]; then
    rate=$(awk '/Requests\/sec/ { printf "%d", $2 / 2 }' "$work/yardstick.wrk")
  fi
  echo "== soak on SQLite: ${SOAK}s at ${rate}/s (nine GetRanking to one SetSaveGameOnlie)"
  dotnet "$bench" soak http://127.0.0.1:5302/ "$work/keys/game.json" "$rate" "$SOAK" "$sqlite_pid"
fi
