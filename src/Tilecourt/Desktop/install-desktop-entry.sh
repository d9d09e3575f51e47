#!/bin/sh
# Adds Tilecourt to the desktop's application menu for this user: copies the icon and writes a desktop entry that
# starts the Tilecourt beside this script. Run it again after moving the folder. To take the entry away, delete
# the two files it names.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$share/applications
icons=$share/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/tilecourt.png" "$icons/tilecourt.png"
sed -e "s|^Exec=.*|Exec=\"$here/Tilecourt\"|" -e "s|^TryExec=.*|TryExec=$here/Tilecourt|" \
  "$here/tilecourt.desktop" >"$apps/tilecourt.desktop"
echo "added $apps/tilecourt.desktop and $icons/tilecourt.png"
