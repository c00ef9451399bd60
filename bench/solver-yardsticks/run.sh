#!/bin/sh
# The solver benchmark against the npm yardsticks, over the same random cubes in one run:
#   bench/solver-yardsticks/run.sh [count] [seed]
set -e
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
count=${1:-1000}
seed=${2:-16}
scrambles=$(mktemp /tmp/torvex-solver-scrambles.XXXXXX)
[ -d "$here/node_modules" ] || (cd "$here" && npm ci --no-audit --no-fund)
dotnet run -c Release --project "$root/bench/Torvex.Bench.Solver" -- --count "$count" --seed "$seed" --scrambles "$scrambles"
node "$here/yardsticks.mjs" "$scrambles"
rm -f "$scrambles"
