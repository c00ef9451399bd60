#!/usr/bin/env bash
# The window through start, a level, a turn and exit, many times over, several at once, each on a
# private Xvfb; counts the runs that did not exit cleanly and keeps their output.
#
#   bench/exit-soak.sh                 # 500 runs, 6 at a time
#   RUNS=100 JOBS=4 CHECK=1 bench/exit-soak.sh   # under glibc's heap checks (MALLOC_CHECK_=3, MALLOC_PERTURB_)
#   SCENE=Start bench/exit-soak.sh     # the menu instead of a level
#   PROFILE=1 bench/exit-soak.sh       # with the pass profiler on (TORVEX_PROFILE=1)
#   NATIVE=/tmp/aot/Torvex bench/exit-soak.sh   # the native (ahead-of-time compiled) build, as released for Linux
set -uo pipefail
cd "$(dirname "$0")/.."
RUNS=${RUNS:-500}
JOBS=${JOBS:-6}
FRAMES=${FRAMES:-520}
SCENE=${SCENE:-try_level_27}
NATIVE=${NATIVE:-}
out=${OUT:-$(mktemp -d)}
mkdir -p "$out"
# A copy of the build, so that building again while the runs go on changes nothing under them.
if [ -n "$NATIVE" ]; then
  cp -r "$(dirname "$NATIVE")" "$out/game"
  run_game=("$out/game/$(basename "$NATIVE")")
else
  dotnet build -c Release -nologo -v q src/Torvex.Desktop >/dev/null || { echo "the game does not build" >&2; exit 1; }
  cp -r src/Torvex.Desktop/bin/Release/net10.0 "$out/game"
  run_game=(dotnet "$out/game/Torvex.dll")
fi
# Two drags on the right side's middle column once the intro is over: a turn up and back down.
printf '400 drag 770 470 770 330 1\n440 drag 770 470 770 610 1\n' >"$out/turn.txt"
check=()
if [ -n "${CHECK:-}" ]; then
  debug=$(ls /lib/*/libc_malloc_debug.so.0 /usr/lib/*/libc_malloc_debug.so.0 2>/dev/null | head -1)
  check=(MALLOC_CHECK_=3 MALLOC_PERTURB_=165 ${debug:+LD_PRELOAD=$debug})
fi

one() {
  local i=$1 dir=$out/run-$1
  mkdir -p "$dir"
  env "${check[@]}" ${PROFILE:+TORVEX_PROFILE=1} XDG_DATA_HOME="$dir/data" XDG_CONFIG_HOME="$dir/config" LP_NUM_THREADS=1 \
    xvfb-run -a -s "-screen 0 1280x768x24 -nolisten tcp" \
    $game --scene "$SCENE" --script "$out/turn.txt" --frames "$FRAMES" >"$dir/out.txt" 2>&1
  local rc=$?
  if [ "$rc" -eq 0 ]; then rm -rf "$dir"; echo ok; else echo "rc=$rc" >>"$dir/out.txt"; echo "run $i rc=$rc"; fi
}
export -f one
game="${run_game[*]}"
export out game SCENE FRAMES PROFILE
export check_env="${check[*]}"
results=$(seq "$RUNS" | xargs -P "$JOBS" -I{} bash -c 'check=($check_env); one {}')
bad=$(grep -c '^run' <<<"$results" || true)
echo "$RUNS runs of $SCENE${NATIVE:+ (native build)}, $JOBS at a time${CHECK:+, heap checks on}: $((RUNS - bad)) clean, $bad not (output kept in $out)"
grep '^run' <<<"$results" || true
