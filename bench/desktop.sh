#!/usr/bin/env bash
# The desktop window under a private Xvfb, beside a bare Raylib-cs loop drawing the same boxes:
# CPU while animating and while idle, start-up to the first frame, and peak memory.
#
#   bench/desktop.sh                 # measure 10 s after 3 s of warm-up
#   MEASURE=20 EXTRA=--msaa bench/desktop.sh
#
# CPU is read from /proc/<pid>/stat (user + system time) over the measured window; peak memory
# is VmHWM from /proc/<pid>/status just before the program ends; start-up is the program's own
# "first-frame-ms" (process start to the first frame on screen), the median of three runs.
set -euo pipefail
cd "$(dirname "$0")/.."

WARMUP=${WARMUP:-3}
MEASURE=${MEASURE:-10}
EXTRA=${EXTRA:-}            # extra options for both programs, e.g. --msaa

command -v Xvfb >/dev/null || { echo "Xvfb is needed: apt-get install xvfb" >&2; exit 2; }
dotnet build -c Release -nologo -v q src/Torvex.Desktop >/dev/null
dotnet build -c Release -nologo -v q bench/Torvex.Bench.BareRaylib >/dev/null
game=src/Torvex.Desktop/bin/Release/net10.0/Torvex.dll
bare=bench/Torvex.Bench.BareRaylib/bin/Release/net10.0/Torvex.Bench.BareRaylib.dll

scratch=$(mktemp -d)
export XDG_DATA_HOME=$scratch/data XDG_CONFIG_HOME=$scratch/config
xpid=""
cleanup() {
  if [ -n "$xpid" ]; then kill "$xpid" 2>/dev/null || true; wait "$xpid" 2>/dev/null || true; fi
  rm -rf "$scratch"
}
trap cleanup EXIT

# A display of our own, so nothing else drawing on it skews the figures.
for n in $(seq 90 160); do
  [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
  Xvfb ":$n" -screen 0 1280x768x24 -nolisten tcp >/dev/null 2>&1 &
  xpid=$!
  display=":$n"
  break
done
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done

hz=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
now() { date +%s.%N; }
field() { tr ' ' '\n' <"$1" | awk -F= -v k="$2" '$1 == k { print $2 }' | tail -1; }

# measure NAME PROGRAM ARGS... : prints one table row
measure() {
  local name=$1; shift
  local out=$scratch/out.txt
  DISPLAY=$display "$@" >"$out" 2>&1 &
  local pid=$!
  sleep "$WARMUP"
  local t0 x0 s0 t1 x1 s1 hwm
  t0=$(ticks "$pid"); x0=$(ticks "$xpid"); s0=$(now)
  sleep "$MEASURE"
  t1=$(ticks "$pid"); x1=$(ticks "$xpid"); s1=$(now)
  hwm=$(awk '/VmHWM/ { print $2 }' "/proc/$pid/status")
  wait "$pid"
  local secs drawn
  secs=$(field "$out" seconds); drawn=$(field "$out" drawn)
  awk -v n="$name" -v t="$((t1 - t0))" -v x="$((x1 - x0))" -v hz="$hz" -v s0="$s0" -v s1="$s1" \
      -v drawn="$drawn" -v secs="$secs" -v hwm="$hwm" 'BEGIN {
    wall = s1 - s0; cpu = t / hz
    rate = drawn / secs
    per = rate > 0 ? cpu * 1000 / (rate * wall) : 0
    printf "| %-34s | %6.1f %% | %8.2f | %6.1f | %9.2f | %6.1f %% | %7.0f |\n", n, 100 * cpu / wall, per, rate, cpu * 1000 / (60 * wall), 100 * x / hz / wall, hwm / 1024
  }'
}

startup() {
  local runs=() out=$scratch/start.txt
  for _ in 1 2 3; do
    DISPLAY=$display "$@" >"$out" 2>&1
    runs+=("$(field "$out" first-frame-ms)")
  done
  printf '%s\n' "${runs[@]}" | sort -n | sed -n 2p
}

total=$((WARMUP + MEASURE + 1))
echo "Xvfb 1280x768x24, warm-up ${WARMUP} s, measured ${MEASURE} s, $(nproc) cores, options: ${EXTRA:-none}"
echo
echo "| program | CPU | CPU ms / drawn frame | drawn frames/s | CPU ms / 1/60 s tick | Xvfb CPU | peak MiB |"
echo "|---|---|---|---|---|---|---|"
# shellcheck disable=SC2086
measure "Torvex, Sample (animating)" dotnet "$game" --scene Sample --bench-seconds "$total" $EXTRA
# shellcheck disable=SC2086
measure "Torvex, SampleStill (idle)" dotnet "$game" --scene SampleStill --bench-seconds "$total" $EXTRA
# shellcheck disable=SC2086
measure "bare Raylib loop, same boxes" dotnet "$bare" --seconds "$total" $EXTRA
echo
# shellcheck disable=SC2086
echo "start-up to first frame (median of 3): Torvex $(startup dotnet "$game" --scene Sample --bench-seconds 0.5 $EXTRA) ms," \
     "bare Raylib loop $(startup dotnet "$bare" --seconds 0.5 $EXTRA) ms"
