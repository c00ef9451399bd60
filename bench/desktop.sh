#!/usr/bin/env bash
# The desktop window under a private Xvfb, beside a bare Raylib-cs loop drawing the same boxes:
# CPU while a level's layer turns, while it stands, while it is paused, on the main menu, and the
# bare loop; start-up to the first frame and to the menu in plain view; peak memory.
#
#   bench/desktop.sh                          # one round, 10 s measured after the warm-up
#   ROUNDS=5 MEASURE=19 bench/desktop.sh      # five interleaved rounds, as the issue figures were taken
#   EXTRA=--msaa ONLY="turning bare" bench/desktop.sh
#   BEFORE=/elsewhere/bin/Release/net10.0/Torvex.dll bench/desktop.sh   # an older build's rows beside
#   BEFORE=~/.local/lib/torvex/Torvex ONLY="menu-before menu" bench/desktop.sh   # an installed release beside
#   NATIVE=/tmp/aot/Torvex bench/desktop.sh   # the native (ahead-of-time compiled) build's rows beside,
#                                             # from: dotnet publish src/Torvex.Desktop -c Release -r linux-x64 --self-contained -p:TorvexNative=true -o /tmp/aot
#
# Rows (ONLY picks some): turning, idle, paused (level LEVEL), menu, sample, still (the Sample
# scenes), bare (the bare loop with a 3x3x3 cube of boxes); ROW-msaa runs a row with 4x multisampling
# and takes its ratios to bare-msaa's; ROW-native runs it on the NATIVE build (turning-msaa-before:
# both, on the BEFORE build). After the table, the
# hints of every level start (headless, by node count; HINTS=0 leaves them out). Every round runs every row once, so a
# change in the machine's load falls on all rows alike; the table gives the mean of the rounds
# (the largest gap and the peak memory: the largest of them).
#
# CPU is read from /proc/<pid>/stat (user + system time) over the measured window; peak memory is
# VmHWM from /proc/<pid>/status just before the program ends, and beside it the same of the game's
# own server, which runs in a process of its own (the game's child), and the two together (an
# upper bound: the program's file pages that both map are counted twice); frames, drawn frames and the longest
# gap between two drawn frames are the program's own count over the measured window; start-up is
# the program's "first-frame-ms" (process start to the first frame on screen: the start-up cover,
# which the window shows as soon as it is open), "engine-frame-ms" (to the game's own first frame)
# and "clear-ms" (to the first frame without the start-up cover), the median of three runs, plus a
# first run on a fresh installation. Each row's CPU and peak memory are also given as a ratio to the
# bare loop's of the same run.
set -euo pipefail
cd "$(dirname "$0")/.."

WARMUP=${WARMUP:-3}               # before measuring the menu, the sample scenes and the bare loop
LEVEL_WARMUP=${LEVEL_WARMUP:-9}   # a level: the director's start, the fade, the intro
MENU_WARMUP=${MENU_WARMUP:-16}    # the menu comes to rest 8 s after the last input, plus its ease-out and last turn
MEASURE=${MEASURE:-10}
ROUNDS=${ROUNDS:-1}
LEVEL=${LEVEL:-27}
BEFORE=${BEFORE:-}                # an older build of the game, measured beside this one
NATIVE=${NATIVE:-}                # the native build of the game, measured beside this one
HINTS=${HINTS:-1}
if [ -n "$BEFORE" ]; then ONLY=${ONLY:-turning-before turning idle-before idle paused-before paused menu-before menu bare}
elif [ -n "$NATIVE" ]; then ONLY=${ONLY:-turning turning-native idle idle-native paused paused-native menu menu-native turning-msaa bare-msaa bare}
else ONLY=${ONLY:-turning idle paused menu turning-msaa bare-msaa bare}; fi
EXTRA=${EXTRA:-}                  # extra options for both programs, e.g. --msaa

command -v Xvfb >/dev/null || { echo "Xvfb is needed: apt-get install xvfb" >&2; exit 2; }
dotnet build -c Release -nologo -v q src/Torvex.Desktop >/dev/null || { echo "the game does not build" >&2; exit 1; }
dotnet build -c Release -nologo -v q bench/Torvex.Bench.BareRaylib >/dev/null || { echo "the bare loop does not build" >&2; exit 1; }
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

# Scripts of the level rows. Turning: the right side's middle sticker dragged up, then down, a
# new drag as soon as the turn before has ended (a quarter turn takes a little under 20 frames),
# once the intro is over; paused: the pause key once the intro is over.
first_input=$((LEVEL_WARMUP * 60 - 120))
last_frame=$(((LEVEL_WARMUP + MEASURE + 2) * 60))
{
  f=$first_input
  while [ "$f" -lt "$last_frame" ]; do
    echo "$f drag 770 470 770 330 1"
    echo "$((f + 20)) drag 770 470 770 610 1"
    f=$((f + 40))
  done
} >"$scratch/turning.txt"
echo "$first_input key P" >"$scratch/paused.txt"

# How a build is started: a .dll through dotnet, a released copy's own executable as it is.
launch() { case $1 in *.dll) echo "dotnet $1" ;; *) echo "$1" ;; esac; }

# the row a variant runs: turning-msaa, turning-native, turning-before are turning's
base_row() { echo "$1" | sed -e 's/-before//' -e 's/-native//' -e 's/-msaa//'; }

# command line of a row, without the run time; ROW-before runs the same row on the BEFORE build,
# ROW-native on the NATIVE one, ROW-msaa with multisampling
row_cmd() {
  local game=$game
  game=$(launch "$game")
  case $1 in *-before*) game=$(launch "$BEFORE") ;; *-native*) game=$(launch "$NATIVE") ;; esac
  local msaa=""
  case $1 in *-msaa*) msaa=" --msaa" ;; esac
  echo "$(row_cmd_of "$(base_row "$1")" "$game")$msaa"
}
row_cmd_of() {
  local game=$2
  case $1 in
    turning) echo "$game --scene try_level_$LEVEL --script $scratch/turning.txt" ;;
    idle)    echo "$game --scene try_level_$LEVEL" ;;
    paused)  echo "$game --scene try_level_$LEVEL --script $scratch/paused.txt" ;;
    menu)    echo "$game --scene Start" ;;
    sample)  echo "$game --scene Sample" ;;
    still)   echo "$game --scene SampleStill" ;;
    bare)    echo "dotnet $bare --boxes 27" ;;
    *) echo "unknown row $1" >&2; exit 2 ;;
  esac
}
row_name() {
  case $1 in *-before*) echo "$(row_name "${1/-before/}") (before)"; return ;; esac
  case $1 in *-native*) echo "$(row_name "${1/-native/}") (native)"; return ;; esac
  case $1 in *-msaa*) echo "$(row_name "${1/-msaa/}"), 4x MSAA"; return ;; esac
  case $1 in
    turning) echo "level $LEVEL while a layer turns" ;;
    idle)    echo "level $LEVEL, nothing turning" ;;
    paused)  echo "level $LEVEL, paused" ;;
    menu)    echo "main menu" ;;
    sample)  echo "Sample (animating)" ;;
    still)   echo "SampleStill (idle)" ;;
    bare)    echo "bare Raylib loop, 27 boxes" ;;
  esac
}
row_warmup() { case $(base_row "$1") in turning|idle|paused) echo "$LEVEL_WARMUP" ;; menu) echo "$MENU_WARMUP" ;; *) echo "$WARMUP" ;; esac; }

# measure ROW : appends one line of raw figures to $scratch/ROW.txt
measure() {
  local row=$1 warm total out=$scratch/out.txt
  warm=$(row_warmup "$row")
  total=$((warm + MEASURE + 1))
  local cmd
  cmd=$(row_cmd "$row")
  local is_bare=""
  [ "$(base_row "$row")" = bare ] && is_bare=1
  if [ -n "$is_bare" ]; then cmd="$cmd --seconds $total"; else cmd="$cmd --bench-seconds $total"; fi
  # shellcheck disable=SC2086
  DISPLAY=$display TORVEX_BENCH_WARMUP=$warm $cmd $EXTRA >"$out" 2>&1 &
  local pid=$!
  sleep "$warm"
  local t0 x0 s0 t1 x1 s1 hwm
  t0=$(ticks "$pid"); x0=$(ticks "$xpid"); s0=$(now)
  sleep "$MEASURE"
  t1=$(ticks "$pid"); x1=$(ticks "$xpid"); s1=$(now)
  hwm=$(awk '/VmHWM/ { print $2 }' "/proc/$pid/status")
  # The game's own server runs in a process of its own, the game's child: its peak counts too.
  local server_hwm=0 child
  for child in $(pgrep -P "$pid" || true); do
    if tr '\0' ' ' <"/proc/$child/cmdline" 2>/dev/null | grep -q -- '--game-server'; then
      server_hwm=$(awk '/VmHWM/ { print $2 }' "/proc/$child/status" 2>/dev/null || echo 0)
    fi
  done
  wait "$pid" || { echo "$row failed:" >&2; cat "$out" >&2; exit 1; }
  local frames drawn secs gap
  if [ -n "$is_bare" ]; then
    secs=$(field "$out" seconds); frames=$(field "$out" frames); drawn=$(field "$out" drawn); gap=$(field "$out" longest-gap-ms)
    # The bare loop's counts cover its whole run.
  else
    secs=$(field "$out" measured-seconds); frames=$(field "$out" measured-frames); drawn=$(field "$out" measured-drawn); gap=$(field "$out" longest-gap-ms)
  fi
  echo "$((t1 - t0)) $((x1 - x0)) $s0 $s1 $hwm ${secs:-0} ${frames:-0} ${drawn:-0} ${gap:-0} ${server_hwm:-0}" >>"$scratch/res-$row.txt"
  if [ -n "${KEEP:-}" ]; then mkdir -p "$KEEP"; cp "$out" "$KEEP/$row-$(wc -l <"$scratch/res-$row.txt").txt"; fi
}

startup() {
  local runs=() clears=() engines=() usables=() out=$scratch/start.txt
  for _ in 1 2 3; do
    # shellcheck disable=SC2086
    DISPLAY=$display "$@" >"$out" 2>&1
    runs+=("$(field "$out" first-frame-ms)")
    clears+=("$(field "$out" clear-ms)")
    usables+=("$(field "$out" usable-ms)")
    engines+=("$(field "$out" engine-frame-ms)")
  done
  # An older build that does not print the engine's first frame: its first frame is the engine's.
  echo "$(printf '%s\n' "${runs[@]}" | sort -n | sed -n 2p) $(printf '%s\n' "${clears[@]}" | sort -n | sed -n 2p)" \
       "$(printf '%s\n' "${engines[@]}" | sort -n | sed -n 2p) $(printf '%s\n' "${usables[@]}" | sort -n | sed -n 2p)"
}

echo "Xvfb 1280x768x24, $ROUNDS interleaved round(s), warm-up ${WARMUP} s (levels ${LEVEL_WARMUP} s, menu ${MENU_WARMUP} s), measured ${MEASURE} s," \
     "$(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg), options: ${EXTRA:-none}"
echo

# Start-up first, on a fresh installation (its first run makes the installation's keys).
# shellcheck disable=SC2086
read -r first_run first_clear < <(DISPLAY=$display dotnet "$game" --scene Start --bench-seconds 6 $EXTRA >"$scratch/first.txt" 2>&1; \
  echo "$(field "$scratch/first.txt" first-frame-ms) $(field "$scratch/first.txt" clear-ms)")
# shellcheck disable=SC2086
read -r game_start game_clear game_engine game_usable < <(startup dotnet "$game" --scene Start --bench-seconds 6 $EXTRA)
# shellcheck disable=SC2086
read -r bare_start _ < <(startup dotnet "$bare" --boxes 27 --seconds 0.5 $EXTRA)
if [ -n "$BEFORE" ]; then
  # shellcheck disable=SC2086
  read -r before_start before_clear before_engine before_usable < <(startup $(launch "$BEFORE") --scene Start --bench-seconds 6 $EXTRA)
fi
if [ -n "$NATIVE" ]; then
  # shellcheck disable=SC2086
  read -r native_start native_clear native_engine native_usable < <(startup "$NATIVE" --scene Start --bench-seconds 6 $EXTRA)
fi

for round in $(seq "$ROUNDS"); do
  for row in $ONLY; do measure "$row"; done
  echo "round $round of $ROUNDS done" >&2
done

# The bare loop's CPU, drawn frames and peak of the same run, for each row's ratios to it (none
# without its row): a multisampled row's to the multisampled bare loop's.
bare_of() {
  if [ -f "$scratch/res-$1.txt" ]; then
    awk -v hz="$hz" '{ w = $4 - $3; cpu += $1 / hz / w; if ($6 > 0) rate += $8 / $6; if ($5 > hwm) hwm = $5; k++ } END { print cpu / k, rate / k, hwm }' "$scratch/res-$1.txt"
  else echo "0 0 0"; fi
}
read -r bare_cpu bare_rate bare_hwm < <(bare_of bare)
read -r msaa_cpu msaa_rate msaa_hwm < <(bare_of bare-msaa)
echo "| program | CPU | CPU ms / 1/60 s update | × bare CPU | CPU ms / drawn frame | × bare per drawn frame | drawn frames/s | frames redrawn | longest gap ms | Xvfb CPU | peak MiB | × bare peak | server peak MiB | game + server MiB | × bare |"
echo "|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|"
for row in $ONLY; do
  b_cpu=$bare_cpu b_rate=$bare_rate b_hwm=$bare_hwm
  case $row in *-msaa*) b_cpu=$msaa_cpu b_rate=$msaa_rate b_hwm=$msaa_hwm ;; esac
  awk -v n="$(row_name "$row")" -v hz="$hz" -v bcpu="$b_cpu" -v brate="$b_rate" -v bhwm="$b_hwm" '{
      wall = $4 - $3; cpu += $1 / hz / wall; xcpu += $2 / hz / wall
      if ($5 > hwm) hwm = $5
      if ($10 > shwm) shwm = $10
      if ($6 > 0) { rate += $8 / $6; red += ($7 > 0 ? $8 / $7 : 0) }
      if ($9 > gap) gap = $9
      k++
    } END {
      cpu /= k; xcpu /= k; rate /= k; red /= k
      rc = bcpu > 0 ? sprintf("%5.2f", cpu / bcpu) : "  -  "; rh = bhwm > 0 ? sprintf("%5.2f", hwm / bhwm) : "  -  "
      perdrawn = rate > 0 ? sprintf("%6.1f", cpu * 1000 / rate) : "   -  "
      rd = (rate > 0 && bcpu > 0 && brate > 0) ? sprintf("%5.2f", (cpu / rate) / (bcpu / brate)) : "  -  "
      rt = bhwm > 0 ? sprintf("%5.2f", (hwm + shwm) / bhwm) : "  -  "
      printf "| %-34s | %6.1f %% | %7.2f | %s | %s | %s | %5.1f | %5.1f %% | %6.0f | %5.1f %% | %5.0f | %s | %5.0f | %5.0f | %s |\n", n, 100 * cpu, cpu * 1000 / 60, rc, perdrawn, rd, rate, 100 * red, gap, 100 * xcpu, hwm / 1024, rh, shwm / 1024, (hwm + shwm) / 1024, rt
    }' "$scratch/res-$row.txt"
done
echo
echo "start-up to the first frame (median of 3): Torvex $game_start ms (first run on a fresh installation $first_run ms)," \
     "bare Raylib loop $bare_start ms"
echo "start-up to the menu without the start-up cover (median of 3): Torvex $game_clear ms (first run $first_clear ms)," \
     "$(awk -v a="$game_clear" -v b="$bare_start" 'BEGIN { if (b > 0) printf "%.2f", a / b; else printf "-" }')× the bare loop's first frame"
echo "start-up to a usable menu (the lifting cover under half there, clicks go to the menu; median of 3): Torvex ${game_usable:--} ms," \
     "$(awk -v a="${game_usable:-0}" -v b="$bare_start" 'BEGIN { if (a > 0 && b > 0) printf "%.2f", a / b; else printf "-" }')× the bare loop's first frame"
echo "start-up to the game's own first frame (the start-up cover drawn by the window comes before it): Torvex ${game_engine:-$game_start} ms"
if [ -n "$NATIVE" ]; then echo "native build: start-up to the first frame $native_start ms, to the game's own first frame ${native_engine:-$native_start} ms, to the menu without the cover $native_clear ms" \
  "($(awk -v a="$native_clear" -v b="$bare_start" 'BEGIN { if (b > 0) printf "%.2f", a / b; else printf "-" }')× the bare loop's first frame)," \
  "to a usable menu ${native_usable:--} ms ($(awk -v a="${native_usable:-0}" -v b="$bare_start" 'BEGIN { if (a > 0 && b > 0) printf "%.2f", a / b; else printf "-" }')×)"; fi
if [ -n "$BEFORE" ]; then echo "before: start-up to the first frame $before_start ms, to the game's own first frame ${before_engine:-$before_start} ms, to the menu without the cover $before_clear ms"; fi
if [ "$HINTS" != 0 ]; then
  # The hint of every level and challenge start, the search as the game runs it, tables ready.
  echo
  echo "hints (every level start, headless, by node count):"
  dotnet run -c Release --project bench/Torvex.Bench.Solver -- --hints --rounds 3 2>&1 | grep -A4 '^hints' | sed 's/^/  /'
fi
