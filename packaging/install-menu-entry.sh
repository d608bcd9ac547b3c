#!/bin/sh
# Adds Emberstaff from this folder to the desktop's application menu (for this user only).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
case $here in
  *'
'*)
    echo "This folder's path holds a line break, which a menu entry cannot name; move the folder and run this again." >&2
    exit 1
    ;;
esac
# a relative XDG_DATA_HOME is to be ignored
case ${XDG_DATA_HOME:-} in
  /*) data=$XDG_DATA_HOME ;;
  *) data=$HOME/.local/share ;;
esac
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/emberstaff.png" "$icons/emberstaff.png"
# the menu entry's own escapes: inside the quoted argument " ` $ \ take a backslash, then every backslash of the
# value is doubled, and % (a field code) is written %%
exec_path=$(printf '%s\n' "$here/Emberstaff" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
entry=$apps/emberstaff.desktop
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/emberstaff.desktop" >"$entry.tmp"
mv "$entry.tmp" "$entry"
echo "Emberstaff is in the application menu ($entry)."
