#!/bin/sh
# Adds the game that sits beside this script to the current user's desktop menu, with its icon.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$share/applications" "$share/icons/hicolor/scalable/apps"
cp "$here/rodovia.svg" "$share/icons/hicolor/scalable/apps/rodovia.svg"
sed -e "s|^Exec=.*|Exec=\"$here/rodovia\"|" -e "/^Exec=/a TryExec=$here/rodovia" "$here/rodovia.desktop" > "$share/applications/rodovia.desktop"
echo "Rodovia is in the menu: $share/applications/rodovia.desktop"
