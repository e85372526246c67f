#!/bin/sh
# Adds Flagfall to the desktop's application menu for the current user: the entry points at the game in this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/flagfall.png" "$icons/flagfall.png"
sed -e "s|^Exec=.*|Exec=\"$here/Flagfall\"|" -e "s|^Icon=.*|Icon=$icons/flagfall.png|" "$here/flagfall.desktop" > "$apps/flagfall.desktop"
chmod +x "$apps/flagfall.desktop"
echo "Flagfall added to the application menu ($apps/flagfall.desktop)"
