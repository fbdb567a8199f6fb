#!/bin/sh
# Puts Timberhex into the desktop's menu, for this user only: a menu entry that starts the game from this
# folder, and its icon at the usual sizes (XDG folders under ~/.local/share, or $XDG_DATA_HOME).
# Run it again after moving this folder; ./uninstall.sh takes both out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
apps=$data/applications
icons=$data/icons/hicolor

[ -x "$here/timberhex" ] || { printf '%s\n' "install: no program at $here/timberhex" >&2; exit 1; }
case $here in *'
'*) echo "install: this folder's name holds a line break, which a menu entry cannot name; move it first" >&2; exit 1 ;; esac

# The menu entry's Exec is one quoted argument: ", `, $ and \ get a backslash; then, as any value of the file,
# every backslash is doubled, and % (the entry's field codes) is doubled too.
quoted=$(printf '%s' "$here/timberhex" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
folder=$(printf '%s' "$here" | sed -e 's/\\/\\\\/g')

mkdir -p "$apps"
for icon in "$here"/desktop/icons/hicolor/*/apps/timberhex.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$icons/$size/apps"
  cp "$icon" "$icons/$size/apps/timberhex.png.new"
  mv -f "$icons/$size/apps/timberhex.png.new" "$icons/$size/apps/timberhex.png"
done

entry=$apps/timberhex.desktop
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\nPath=%s\n' "$quoted" "$folder" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/desktop/timberhex.desktop" > "$entry.new"
chmod 644 "$entry.new"
mv -f "$entry.new" "$entry"

# Menus read these caches where they exist; a cache is never made where there was none (a stale one would hide
# other programs' icons).
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f "$icons" 2>/dev/null || true
fi
touch "$icons" 2>/dev/null || true

printf '%s\n' "Timberhex is in the menu: $entry (icons in $icons)."
printf '%s\n' "It starts the game in $here; run ./install.sh again if you move that folder, ./uninstall.sh to take it out."
