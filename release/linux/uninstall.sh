#!/bin/sh
# Removes the Torvex that install.sh put in your own folders: the program, its command, its menu
# entry, icons and AppStream file. Your settings, records and keys stay where they are; the end
# of this script says where, for when you want them gone too.
set -eu

share=${XDG_DATA_HOME:-$HOME/.local/share}
case $share in /*) ;; *) share=$HOME/.local/share ;; esac
config=${XDG_CONFIG_HOME:-$HOME/.config}
case $config in /*) ;; *) config=$HOME/.config ;; esac
cache=${XDG_CACHE_HOME:-$HOME/.cache}
case $cache in /*) ;; *) cache=$HOME/.cache ;; esac
lib=$HOME/.local/lib/torvex
launcher=$HOME/.local/bin/torvex
id=net.torvex.Torvex

removed=0
gone() { if [ -e "$1" ] || [ -L "$1" ]; then rm -rf "$1"; removed=1; fi; }

# Only a command that install.sh wrote: a torvex of another origin is not ours to remove.
if [ -f "$launcher" ] && grep -q "made by its install.sh" "$launcher" 2>/dev/null; then gone "$launcher"; fi
gone "$share/applications/$id.desktop"
gone "$share/metainfo/$id.metainfo.xml"
for icon in "$share"/icons/hicolor/*/apps/$id.png; do gone "$icon"; done
gone "$lib"
gone "$lib.new"
gone "$lib.old"
# The cache holds only what the game makes again at its next start.
gone "$cache/torvex"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -d "$share/icons/hicolor" ] && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

if [ "$removed" = 1 ]; then echo "Torvex is removed."; else echo "Torvex was not installed here; nothing removed."; fi
cat <<KEPT
Your own files are kept; a new install finds them again:
  $share/torvex/    settings, records, the log and the local game server's data
  $config/torvex/   this installation's keys (installation.json, server-settings.json) and keys.txt
The keys are what your settings and records are enciphered with: without them the records
cannot be read. To remove every trace of the game, delete those two folders yourself.
KEPT
