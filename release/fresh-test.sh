#!/usr/bin/env bash
# The released Linux archives on a machine as a player's or an administrator's is: no .NET to be
# found (the SDK's folder hidden where the system allows it, no dotnet on PATH, DOTNET_ROOT
# pointing nowhere), an empty home folder, a virtual display.
#
#   release/fresh-test.sh OUT        OUT as release/build.sh left it (out/release-VERSION)
#
# The unpacked game reaches its menu, plays level 1 by a script to its win and exits 0; the
# same for the copy install.sh puts in the home folder, started by its desktop entry's Exec line;
# uninstall.sh removes the program and keeps the player's files; the server's archive makes its
# keys, answers /health and stops cleanly on SIGTERM. The screenshots stay in OUT/fresh-test/.
set -euo pipefail
out=$(cd "${1:?usage: release/fresh-test.sh OUT}" && pwd)
game=$(ls "$out"/torvex-*-linux-x64.tar.gz | grep -v torvex-server | head -n 1)
server=$(ls "$out"/torvex-server-*-linux-x64.tar.gz | head -n 1)
version=$(basename "$game" -linux-x64.tar.gz); version=${version#torvex-}
shots=$out/fresh-test
rm -rf "$shots"; mkdir -p "$shots"
work=$(mktemp -d)
server_pid=""
cleanup() {
  if [ -n "$server_pid" ]; then kill "$server_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

fail() { echo "fresh-test: FAILED: $*" >&2; exit 1; }
ok() { echo "fresh-test: ok: $*"; }
command -v xvfb-run >/dev/null || fail "xvfb-run is needed (apt-get install xvfb xauth)"

# The SDK's folder, hidden from the game in a mount namespace of its own when the system lets us.
dotnet_root=""
if command -v dotnet >/dev/null; then dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")"); fi
hide=""
if [ -n "$dotnet_root" ] && unshare --mount --propagation private true 2>/dev/null; then hide=$dotnet_root; fi
# PATH as it was, but a folder that holds a dotnet is replaced by a copy of its links without it.
bare_path=""
IFS=: read -ra dirs <<<"$PATH"
for d in "${dirs[@]}"; do
  if [ -e "$d/dotnet" ]; then
    shadow=$work/path$(echo "$d" | tr / _)
    mkdir -p "$shadow"
    for f in "$d"/*; do [ "${f##*/}" = dotnet ] || ln -s "$f" "$shadow/"; done
    d=$shadow
  fi
  bare_path=${bare_path:+$bare_path:}$d
done

# bare HOME COMMAND...: runs COMMAND as on a machine without .NET, in the home folder HOME.
cat >"$work/bare" <<BARE
#!/usr/bin/env bash
set -e
home=\$1; shift
run=(env -i HOME="\$home" PATH="$bare_path" LANG=C.UTF-8 DISPLAY="\${DISPLAY:-}" XAUTHORITY="\${XAUTHORITY:-}" \\
     DOTNET_ROOT=/nonexistent DOTNET_ROOT_X64=/nonexistent "\$@")
if [ -n "$hide" ]; then
  exec unshare --mount --propagation private bash -c 'mount -t tmpfs none "\$0" && exec "\$@"' "$hide" "\${run[@]}"
fi
exec "\${run[@]}"
BARE
chmod +x "$work/bare"
[ -n "$hide" ] && ok "the SDK at $hide is hidden from the game" || ok "no mount namespace here: .NET only kept off PATH and DOTNET_ROOT"
[ -z "$hide" ] || "$work/bare" "$work" bash -c "[ ! -e '$hide/dotnet' ]" || fail "the SDK is still visible"
"$work/bare" "$work" bash -c '! command -v dotnet' >/dev/null || fail "a dotnet is still on PATH"

display() { xvfb-run -a -s "-screen 0 1280x768x24" "$@"; }

# Level 1 is one quarter turn from solved; once the intro is over, Shift+R makes it.
cat >"$work/level1.txt" <<'SCRIPT'
480 hold SHIFT 6
482 key R
SCRIPT
level1() { # HOME SHOT COMMAND...: level 1 played to its win; its record must be stored
  local home=$1 shot=$2; shift 2
  cp "$work/level1.txt" "$work/play.txt"
  printf '700 screenshot %s\n720 quit\n' "$shot" >>"$work/play.txt"
  display "$work/bare" "$home" "$@" --scene try_level_1 --real-profile --script "$work/play.txt" >"$work/run.log" 2>&1 \
    || { cat "$work/run.log" >&2; fail "level 1 did not end with exit 0"; }
  [ -s "$shot" ] || fail "no screenshot of the win at $shot"
  grep -q '"sg3_0_1"' "$home/.local/share/torvex/preferences.json" 2>/dev/null \
    || { cat "$work/run.log" >&2; fail "level 1's win was not recorded (no best time in the preferences)"; }
}

# 1. Unpacked into an empty folder and started from there.
mkdir "$work/unpacked" "$work/home"
tar -C "$work/unpacked" -xzf "$game"
prog=$work/unpacked/torvex-$version-linux-x64/Torvex
[ -x "$prog" ] || fail "no executable Torvex at the archive's top"
said=$("$work/bare" "$work/home" "$prog" --version) || fail "--version failed"
[ "$said" = "Torvex $version" ] || fail "--version says '$said', the archive's name '$version'"
ok "--version: $said"

display "$work/bare" "$work/home" "$prog" --screenshot "$shots/menu.png" --frames 420 >"$work/run.log" 2>&1 \
  || { cat "$work/run.log" >&2; fail "the game did not reach its menu and exit 0"; }
[ -s "$shots/menu.png" ] || fail "no screenshot of the menu"
log=$work/home/.local/share/torvex/torvex.log
head -n 1 "$log" | grep -q "Torvex $version (" || fail "the log's first line does not give the version: $(head -n 1 "$log")"
grep -q "The game's own server runs in a process of its own" "$log" || fail "the game's own server did not run in a process of its own: $(cat "$log")"
grep -q "The game's own server is up" "$log" || fail "the game's own server did not come up: $(cat "$log")"
# Its server ends with the game: the game waits for it at its exit.
! pgrep -f -- "$prog --game-server" >/dev/null || fail "the game's server process outlived the game"
ok "menu reached, screenshot $shots/menu.png; log opens with: $(head -n 1 "$log" | cut -d' ' -f3-)"

level1 "$work/home" "$shots/level1-unpacked.png" "$prog"
ok "level 1 played to its win from the unpacked folder ($shots/level1-unpacked.png)"

# 2. Installed into a home folder (with a space in its name, as some are) and started the way
# the desktop starts it: by the entry's Exec line.
home="$work/player home"
mkdir "$home"
"$work/bare" "$home" sh "$work/unpacked/torvex-$version-linux-x64/install.sh" >"$work/install.log" 2>&1 \
  || { cat "$work/install.log" >&2; fail "install.sh failed"; }
entry="$home/.local/share/applications/net.torvex.Torvex.desktop"
[ -f "$entry" ] || fail "install.sh made no desktop entry"
if command -v desktop-file-validate >/dev/null; then
  desktop-file-validate "$entry" || fail "desktop-file-validate refuses the installed entry"
  ok "desktop-file-validate accepts the installed entry"
else echo "fresh-test: desktop-file-validate not installed: the entry is not validated"; fi
metainfo="$home/.local/share/metainfo/net.torvex.Torvex.metainfo.xml"
if command -v appstreamcli >/dev/null; then
  appstreamcli validate --no-net "$metainfo" >"$work/as.log" 2>&1 || { cat "$work/as.log" >&2; fail "appstreamcli refuses the metadata"; }
  ok "appstreamcli validate accepts the AppStream metadata"
else echo "fresh-test: appstreamcli not installed: the metadata is not validated"; fi
for size in 16 24 32 48 64 128 256 512; do
  [ -s "$home/.local/share/icons/hicolor/${size}x${size}/apps/net.torvex.Torvex.png" ] || fail "no ${size}x${size} icon installed"
done
said=$("$work/bare" "$home" "$home/.local/bin/torvex" --version) || fail "the torvex command failed"
[ "$said" = "Torvex $version" ] || fail "the installed torvex says '$said'"

# The Exec line as the desktop reads it: the string's own escapes, then its quoting, no field codes.
exec_line=$(sed -n 's/^Exec=//p' "$entry")
exec_line=${exec_line//\\\\/\\}
eval "exec_args=($exec_line)"
[ -x "${exec_args[0]}" ] || fail "the entry's Exec names ${exec_args[0]}, which is not an installed program"
level1 "$home" "$shots/level1-installed.png" "${exec_args[@]}"
ok "the installed copy, started by its Exec line (${exec_line}), played level 1 to its win"

# 3. Uninstalled: the program goes, the player's files stay, and it says where they are.
"$work/bare" "$home" sh "$home/.local/lib/torvex/uninstall.sh" >"$work/uninstall.log" 2>&1 \
  || { cat "$work/uninstall.log" >&2; fail "uninstall.sh failed"; }
for gone in "$home/.local/lib/torvex" "$home/.local/bin/torvex" "$entry" "$metainfo" \
            "$home/.local/share/icons/hicolor/48x48/apps/net.torvex.Torvex.png"; do
  [ ! -e "$gone" ] || fail "uninstall.sh left $gone"
done
for kept in "$home/.local/share/torvex/preferences.json" "$home/.config/torvex/installation.json"; do
  [ -s "$kept" ] || fail "uninstall.sh took the player's $kept"
  grep -qF "$(dirname "$kept")" "$work/uninstall.log" || fail "uninstall.sh does not say that $(dirname "$kept") stays"
done
ok "uninstall.sh removed the program and kept the settings, records and keys"

# 4. The server's archive: its keys, its health, its stop.
mkdir "$work/server" "$work/server-home"
tar -C "$work/server" -xzf "$server"
sdir=$(echo "$work"/server/torvex-server-*)
"$work/bare" "$work/server-home" "$sdir/Torvex.Keygen" "$work/server-keys" >/dev/null || fail "the server's Torvex.Keygen failed"
"$work/bare" "$work/server-home" "$sdir/Torvex.Server" --Urls=http://127.0.0.1:0 --DataFolder="$work/server-data" \
  --KeysFile="$work/server-keys/server-settings.json" >"$work/server.log" 2>&1 &
server_pid=$!
address=""
for _ in $(seq 100); do
  address=$(sed -n 's/^listening on \(http[^ ]*\).*/\1/p' "$work/server.log" | head -n 1)
  [ -n "$address" ] && break
  kill -0 "$server_pid" 2>/dev/null || break
  sleep 0.2
done
[ -n "$address" ] || { cat "$work/server.log" >&2; fail "the server did not start"; }
health=$(curl -fsS --max-time 10 "${address%/}/health") || fail "GET /health failed"
[ "$health" = ok ] || fail "GET /health answered '$health'"
kill -TERM "$server_pid"
status=0; wait "$server_pid" || status=$?
server_pid=""
[ "$status" = 0 ] || { cat "$work/server.log" >&2; fail "the server ended with $status on SIGTERM"; }
ok "the server made its keys, answered /health with ok at $address and stopped cleanly"
echo "fresh-test: all passed ($version)"
