#!/bin/sh
# Adds Emberstaff from this folder to the desktop's application menu (for this user only).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/emberstaff.png" "$icons/emberstaff.png"
sed "s|^Exec=.*|Exec=\"$here/Emberstaff\"|" "$here/emberstaff.desktop" > "$apps/emberstaff.desktop"
echo "Emberstaff is in the application menu ($apps/emberstaff.desktop)."
