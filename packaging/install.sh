#!/bin/sh
# Installs this build for the current user under ~/.local, without root:
# the program in ~/.local/lib/orchard, a link in ~/.local/bin, the menu entry, the icons
# and the metainfo under $XDG_DATA_HOME (default ~/.local/share). Run it again to update.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=com.korvan.Orchard
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/orchard
bin=$HOME/.local/bin

[ -x "$here/Orchard" ] || { echo "install.sh: no Orchard program next to this script" >&2; exit 1; }

rm -rf "$lib"
mkdir -p "$lib" "$bin" "$data/applications" "$data/metainfo"
# Copy the program, not the desktop files, so the folder holds only what runs.
for f in "$here"/*; do
  case $(basename "$f") in share|install.sh) ;; *) cp -R "$f" "$lib/" ;; esac
done
ln -sfn "$lib/Orchard" "$bin/orchard"

# The entry starts the program by its full path, quoted and escaped after the desktop entry's Exec rules.
exec_path=$(printf '%s' "$lib/Orchard" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
for png in "$here"/share/icons/hicolor/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$png")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$png" "$data/icons/hicolor/$size/apps/"
done

# Menus pick the entry up by themselves; these only make it quicker where they exist.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Orchard is installed: find it in the applications menu, or run $bin/orchard"
