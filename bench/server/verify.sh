#!/usr/bin/env bash
# What verifying online solves costs a save: the verifier alone against one RSA-1024 decryption,
# then durable saves on SQLite through the real endpoint with moves (verified, replay kept) and
# without (verification not required), twice each, from the same clients.
#   bench/server/verify.sh [CLIENTS] [SECONDS] [EXTRA_TURN_PAIRS]
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build -c Release bench/Torvex.Bench.Verify -v q -nologo >/dev/null
dotnet bench/Torvex.Bench.Verify/bin/Release/net10.0/Torvex.Bench.Verify.dll "${1:-32}" "${2:-10}" "${3:-0}"
