#!/usr/bin/env bash
# Builds a release of the game and its server from this checkout:
#
#   release/build.sh VERSION [OUT]      e.g. release/build.sh 1.2.0  (default OUT: out/release-VERSION;
#                                       an empty VERSION takes the one in Directory.Build.props)
#   PLATFORMS="linux-x64" release/build.sh 1.2.0   only some of linux-x64 win-x64 osx-arm64
#   NATIVE_PLATFORMS="" release/build.sh 1.2.0     every platform as ReadyToRun, none native
#
# OUT gets one archive per platform, each with the version in its name, the server's archive,
# RELEASE-NOTES.md (the commits since the last tag) and SHA256SUMS. Every build is self-contained:
# a player needs no .NET. Each archive is checked for completeness before it is packed: the
# program, its runtime, the platform's own native Raylib and SQLite, the whole content folder,
# and nothing of the tests, benchmarks or tools.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

props_version() { sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1; }
version=${1:-$(props_version)}
out=${2:-out/release-$version}
platforms=${PLATFORMS:-linux-x64 win-x64 osx-arm64}
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "build.sh: '$version' is not a version like 1.2.0 or 1.2.0-rc.1" >&2
  exit 2
fi
numeric=${version%%-*}
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

# The game's own assemblies compiled ahead of time beside their IL (ReadyToRun; the runtime's are
# already): the game's first frame comes about 50 ms sooner, and the JIT still takes whatever the
# precompiled code does not cover, so nothing the game finds by reflection can go missing as it
# would in a trimmed Native AOT build.
desktop_options=(-p:PublishReadyToRun=true)
# Linux gets the native build instead: the whole game compiled ahead of time into one program, no
# JIT, no assemblies to map (a smaller peak of memory and a sooner menu than ReadyToRun, see
# bench/desktop.sh NATIVE=...). It needs the target's own C toolchain, so only the platform the
# build runs on can be native.
native_platforms=${NATIVE_PLATFORMS-linux-x64}
is_native() { [[ " $native_platforms " == *" $1 "* ]]; }

# The commit's own time stamps every file, so two builds of one commit pack alike.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
day=$(date -u -d "@$stamp" +%F)

step() { echo "== $*"; }
fail() { echo "build.sh: $*" >&2; exit 1; }

publish() { # project rid folder [more publish options]
  dotnet publish "$1" -c Release -r "$2" --self-contained -nologo -v q \
    -p:Version="$version" -p:GenerateDocumentationFile=false -o "$3" "${@:4}" >"$stage/publish.log" 2>&1 \
    || { cat "$stage/publish.log" >&2; fail "publishing $1 for $2 failed"; }
}

# The first bytes of a native library say which system and processor it is for.
native_kind() {
  local magic
  magic=$(od -An -tx1 -N20 "$1" | tr -d ' \n')
  case $magic in
    7f454c46*) [ "${magic:36:4}" = 3e00 ] && echo elf-x64 || echo elf-other ;;
    4d5a*)
      local at
      at=$(od -An -tu4 -j60 -N4 "$1" | tr -d ' ')
      [ "$(od -An -tx1 -j$((at + 4)) -N2 "$1" | tr -d ' \n')" = 6486 ] && echo pe-x64 || echo pe-other ;;
    cffaedfe0c000001*) echo macho-arm64 ;;
    cafebabe*) echo macho-universal ;;
    *) echo unknown ;;
  esac
}

# check RID FOLDER: the program folder is whole and holds nothing that is not the game's.
check() {
  local rid=$1 dir=$2 exe raylib sqlite hostfxr want runtime_files
  case $rid in
    linux-x64) exe=Torvex raylib=libraylib.so sqlite=libe_sqlite3.so hostfxr=libhostfxr.so want=elf-x64 ;;
    win-x64) exe=Torvex.exe raylib=raylib.dll sqlite=e_sqlite3.dll hostfxr=hostfxr.dll want=pe-x64 ;;
    osx-arm64) exe=Torvex raylib=libraylib.dylib sqlite=libe_sqlite3.dylib hostfxr=libhostfxr.dylib want=macho ;;
    *) fail "no completeness rules for $rid" ;;
  esac
  local f
  # A native program carries the runtime and the game's assemblies inside itself.
  runtime_files="Torvex.dll Torvex.deps.json Torvex.runtimeconfig.json Torvex.Game.dll Torvex.Engine.dll Torvex.Server.dll Raylib-cs.dll $hostfxr"
  if is_native "$rid"; then
    for f in $runtime_files; do [ ! -e "$dir/$f" ] || fail "$rid: $f in a native build"; done
    runtime_files=""
  fi
  for f in "$exe" $runtime_files "$raylib" "$sqlite"; do
    [ -f "$dir/$f" ] || fail "$rid: $f is missing"
  done
  [ "$rid" = win-x64 ] || [ -x "$dir/$exe" ] || fail "$rid: $exe is not executable"
  local kind
  for f in "$raylib" "$sqlite"; do
    kind=$(native_kind "$dir/$f")
    [[ $kind == "$want"* ]] || fail "$rid: $f is $kind, not a $want library"
  done
  # Every content file the game ships, byte for byte.
  diff -r "src/Torvex.Game/content" "$dir/content" >"$stage/content.diff" \
    || { head -20 "$stage/content.diff" >&2; fail "$rid: the content folder differs from src/Torvex.Game/content"; }
  # Nothing of the tests, the benchmarks or the tools, and no other platform's natives.
  local stray
  stray=$(cd "$dir" && find . -path ./content -prune -o -type f \( -iname '*test*' -o -iname '*bench*' -o -iname 'xunit*' \
      -o -iname 'SkiaSharp*' -o -iname '*Selenium*' -o -iname 'Torvex.AssetGen*' -o -iname 'Torvex.Keygen*' \
      -o -iname 'Torvex.LevelBuilder*' -o -iname 'Torvex.Notation*' -o -iname 'Torvex.Server' -o -iname 'Torvex.Server.exe' \
      -o -iname 'Torvex.Server.runtimeconfig.json' -o -iname '*.xml' \) -print)
  case $rid in
    linux-x64) stray+=$(cd "$dir" && find . -name '*.dylib' -o -name 'raylib.dll' -o -name 'e_sqlite3.dll') ;;
    win-x64) stray+=$(cd "$dir" && find . -name '*.so' -o -name '*.dylib') ;;
    osx-arm64) stray+=$(cd "$dir" && find . -name '*.so' -o -name 'raylib.dll' -o -name 'e_sqlite3.dll') ;;
  esac
  [ -z "$stray" ] || fail "$rid: files that do not belong in a player's copy: $(echo $stray)"
  [ ! -d "$dir/runtimes" ] || fail "$rid: a runtimes/ folder means natives of several platforms were copied"
}

notes() {
  local previous range
  previous=$(git describe --tags --abbrev=0 --exclude "v$version" --exclude "$version" HEAD 2>/dev/null || true)
  {
    echo "# Torvex $version ($day)"
    echo
    if [ -n "$previous" ]; then echo "Changes since $previous:"; range="$previous..HEAD"
    else echo "The first release. Everything that went into it:"; range=HEAD; fi
    echo
    git log --no-merges --reverse --format='- %s' $range 2>/dev/null || echo "- (no history in this checkout)"
  } >"$1"
}

step "icons"
dotnet run --project tools/Torvex.AssetGen -c Release -- --icons "$stage/icons" >/dev/null \
  || fail "the icons could not be drawn"
notes "$stage/RELEASE-NOTES.md"

for rid in $platforms; do
  name=torvex-$version-$rid
  step "$name"
  case $rid in
    osx-arm64)
      app=$stage/$name/Torvex.app
      publish src/Torvex.Desktop "$rid" "$app/Contents/MacOS" "${desktop_options[@]}"
      mkdir -p "$app/Contents/Resources"
      cp "$stage/icons/net.torvex.Torvex.icns" "$app/Contents/Resources/"
      sed "s/@NUMVERSION@/$numeric/g" release/macos/Info.plist >"$app/Contents/Info.plist"
      dir=$app/Contents/MacOS ;;
    *)
      dir=$stage/$name
      if is_native "$rid"; then
        publish src/Torvex.Desktop "$rid" "$dir" -p:TorvexNative=true
        # The symbols stay beside the archives, for reading a player's crash report, not in them.
        mv "$dir/Torvex.dbg" "$out/$name.dbg"
        rm -f "$dir"/*.pdb
      else
        publish src/Torvex.Desktop "$rid" "$dir" "${desktop_options[@]}"
      fi ;;
  esac
  # The server comes in as the game's library; its own start-up files are for its own archive.
  rm -f "$dir/Torvex.Server" "$dir/Torvex.Server.exe" "$dir/Torvex.Server.runtimeconfig.json" "$dir/Torvex.Server.deps.json"
  check "$rid" "$dir"
  cp "$stage/RELEASE-NOTES.md" "$stage/$name/"
  cp release/player-README.txt "$stage/$name/README.txt"
  case $rid in
    linux-x64)
      cp release/linux/install.sh release/linux/uninstall.sh "$dir/"
      mkdir -p "$dir/share/applications" "$dir/share/metainfo" "$dir/share/icons"
      cp release/linux/net.torvex.Torvex.desktop "$dir/share/applications/"
      sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$day/" release/linux/net.torvex.Torvex.metainfo.xml \
        >"$dir/share/metainfo/net.torvex.Torvex.metainfo.xml"
      cp -R "$stage/icons/hicolor" "$dir/share/icons/" ;;
  esac
  find "$stage/$name" -exec touch -h -d "@$stamp" {} +
  case $rid in
    win-x64) rm -f "$out/$name.zip"; (cd "$stage" && zip -qrX "$out/$name.zip" "$name") ;;
    *) tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -czf "$out/$name.tar.gz" "$name" ;;
  esac
done

name=torvex-server-$version-linux-x64
step "$name"
publish src/Torvex.Server linux-x64 "$stage/$name"
# Its keys are made on the server itself, by the same tool the game's first run uses.
publish tools/Torvex.Keygen linux-x64 "$stage/$name"
for f in Torvex.Server Torvex.Keygen libe_sqlite3.so libhostfxr.so content/levels/online/online-levels.txt; do
  [ -f "$stage/$name/$f" ] || fail "$name: $f is missing"
done
cp release/server/torvex-server.service release/server/nginx-torvex.conf release/server/README.txt "$stage/$name/"
cp "$stage/RELEASE-NOTES.md" "$stage/$name/"
find "$stage/$name" -exec touch -h -d "@$stamp" {} +
tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -czf "$out/$name.tar.gz" "$name"

cp "$stage/RELEASE-NOTES.md" "$out/"
(cd "$out" && rm -f SHA256SUMS && sha256sum -- torvex-*"$version"-*.tar.gz torvex-*"$version"-*.zip 2>/dev/null >SHA256SUMS || true)
[ -s "$out/SHA256SUMS" ] || fail "no archives to sum"
(cd "$out" && sha256sum -c --quiet SHA256SUMS) || fail "SHA256SUMS does not match the archives"
step "done: $out"
(cd "$out" && ls -l --block-size=K torvex-* SHA256SUMS RELEASE-NOTES.md | awk '{ print "   " $5 "  " $9 }')
