#!/bin/sh
# Adds Korvath to the desktop's application menu for this user, pointing at this unpacked folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/korvath.png" "$icons/korvath.png"
sed "s|^Exec=.*|Exec=\"$here/korvath\"|" "$here/korvath.desktop" > "$apps/korvath.desktop"
echo "Korvath added to the application menu ($apps/korvath.desktop)"
