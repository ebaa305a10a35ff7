#!/bin/sh
# Puts Flagfall in this user's application menu, started from the folder this script is in.
set -e
here=$(cd "$(dirname "$0")" && pwd)
share="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$share/applications" "$share/icons/hicolor/256x256/apps"
cp "$here/flagfall.png" "$share/icons/hicolor/256x256/apps/flagfall.png"
sed "s|^Exec=.*|Exec=\"$here/Flagfall\"|" "$here/flagfall.desktop" > "$share/applications/flagfall.desktop"
echo "Flagfall is in the application menu: $share/applications/flagfall.desktop"
