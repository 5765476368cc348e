#!/bin/sh
# Adds Marksman to the desktop's application menu, pointing at this folder. Run it again after
# moving the folder; remove ~/.local/share/applications/marksman.desktop to take it away.
set -e
folder=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed "s|@FOLDER@|$folder|g" "$folder/marksman.desktop" > "$apps/marksman.desktop"
chmod +x "$folder/Marksman"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Marksman is in the application menu ($apps/marksman.desktop)"
