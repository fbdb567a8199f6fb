#!/bin/sh
# Takes Timberhex out of the desktop's menu: the entry and the icons ./install.sh put there. The saved game
# stays (~/.local/share/timberhex); delete that folder too to forget it.
set -eu
data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
apps=$data/applications
icons=$data/icons/hicolor

removed=0
if [ -f "$apps/timberhex.desktop" ]; then rm -f "$apps/timberhex.desktop"; removed=1; fi
for icon in "$icons"/*/apps/timberhex.png; do
  if [ -f "$icon" ]; then rm -f "$icon"; removed=1; fi
done

if command -v update-desktop-database >/dev/null 2>&1 && [ -d "$apps" ]; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f "$icons" 2>/dev/null || true
fi

if [ "$removed" = 1 ]; then printf '%s\n' "Timberhex is out of the menu. The saved game is still in $data/timberhex."
else printf '%s\n' "Timberhex was not in the menu (nothing found under $data)."; fi
