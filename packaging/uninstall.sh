#!/bin/sh
# Removes what install.sh put under ~/.local. Your progress and settings stay in
# $XDG_DATA_HOME/orchard (default ~/.local/share/orchard); delete that folder to forget them.
set -eu
id=com.korvan.Orchard
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac

rm -rf "$HOME/.local/lib/orchard"
# Only our own link: a different program of the same name stays.
link=$HOME/.local/bin/orchard
[ -L "$link" ] && [ "$(readlink "$link")" = "$HOME/.local/lib/orchard/Orchard" ] && rm -f "$link"
rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
rm -f "$data"/icons/hicolor/*/apps/$id.png

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Orchard is removed; your progress is still in $data/orchard"
