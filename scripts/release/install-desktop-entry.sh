#!/bin/sh
# Adds Drawfall to the desktop's application menu, pointing at this folder (run it again after moving the folder).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/drawfall\"|" -e "s|^Icon=.*|Icon=$here/drawfall.png|" \
  "$here/drawfall.desktop" > "$apps/drawfall.desktop"
echo "Drawfall added to the application menu ($apps/drawfall.desktop)."
