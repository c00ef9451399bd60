#!/bin/sh
# Installs Torvex for you alone, in your own folders; no administrator rights needed:
#   the program    ~/.local/lib/torvex/          (with uninstall.sh)
#   the command    ~/.local/bin/torvex
#   the menu entry ~/.local/share/applications/, its icons ~/.local/share/icons/hicolor/
#   its AppStream  ~/.local/share/metainfo/      (software centres read the description there)
# Run it again from a newer download to update: the program is replaced, your settings, records
# and keys are never touched.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
case $share in /*) ;; *) share=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/torvex
bin=$HOME/.local/bin
id=net.torvex.Torvex

[ -x "$here/Torvex" ] || { echo "install.sh: run it from the unpacked Torvex folder (no Torvex program beside it)" >&2; exit 1; }
[ "$here" != "$lib" ] || { echo "install.sh: this copy is the installed one already" >&2; exit 1; }

# A path as one argument of a desktop entry's Exec line: quoted, with the characters the format
# reserves escaped, whenever it holds anything beyond plain path characters.
exec_arg() {
  case $1 in
    *[!A-Za-z0-9/._+-]*)
      printf '"%s"' "$(printf '%s' "$1" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')" ;;
    *) printf '%s' "$1" ;;
  esac
}

# A path as one word of a shell command.
sh_quote() { printf "'%s'" "$(printf '%s' "$1" | sed "s/'/'\\\\''/g")"; }

# The new copy is made beside the old one and swapped in whole, so a failed copy leaves the
# installed game as it was.
mkdir -p "$(dirname "$lib")" "$bin" "$share/applications" "$share/metainfo"
rm -rf "$lib.new"
mkdir "$lib.new"
cp -R "$here/." "$lib.new/"
rm -rf "$lib.new/share" "$lib.new/install.sh"
if [ -e "$lib" ]; then rm -rf "$lib.old"; mv "$lib" "$lib.old"; fi
mv "$lib.new" "$lib"
rm -rf "$lib.old"

launcher=$bin/torvex
cat >"$launcher" <<LAUNCHER
#!/bin/sh
# Torvex's command, made by its install.sh; its uninstall.sh removes it.
exec $(sh_quote "$lib/Torvex") "\$@"
LAUNCHER
chmod 755 "$launcher"

entry=$share/applications/$id.desktop
exec_line=$(exec_arg "$lib/Torvex")
while IFS= read -r line; do
  case $line in
    Exec=@EXEC@) printf 'Exec=%s\n' "$exec_line" ;;
    TryExec=@TRYEXEC@) printf 'TryExec=%s\n' "$lib/Torvex" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/share/applications/$id.desktop" >"$entry.new"
mv "$entry.new" "$entry"
cp "$here/share/metainfo/$id.metainfo.xml" "$share/metainfo/"
(cd "$here/share/icons" && find hicolor -type f) | while IFS= read -r icon; do
  mkdir -p "$share/icons/$(dirname "$icon")"
  cp "$here/share/icons/$icon" "$share/icons/$icon"
done

# Menus pick the new entry and icons up sooner when their caches are told.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "$("$lib/Torvex" --version 2>/dev/null || echo Torvex) is installed in $lib."
echo "Start it from your desktop's menu (Games), or run: $launcher"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; the menu entry works without it.)" ;; esac
echo "To remove it later: $lib/uninstall.sh"
