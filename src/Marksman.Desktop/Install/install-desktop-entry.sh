#!/bin/sh
# Adds Marksman to the desktop's application menu, pointing at this folder. Run it again after
# moving the folder; remove ~/.local/share/applications/marksman.desktop to take it away.
set -e
folder=$(cd "$(dirname "$0")" && pwd)
case "$folder" in
  *"
"*) echo "The folder's name holds a line break, which a desktop entry cannot name: $folder" >&2; exit 1 ;;
esac
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"

# A desktop entry's values escape backslashes; Exec also quotes its program, escapes \ " ` $ inside
# the quotes and doubles a literal %, so any folder name (spaces, quotes, dollars) survives.
plain=$(printf '%s' "$folder" | sed 's/\\/\\\\/g')
quoted=$(printf '%s' "$folder/Marksman" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')
EXEC="\"$quoted\"" FOLDER="$plain" awk '
  function put(line, key, value,   i) {
    while ((i = index(line, key)) > 0) line = substr(line, 1, i - 1) value substr(line, i + length(key))
    return line
  }
  { print put(put($0, "@EXEC@", ENVIRON["EXEC"]), "@FOLDER@", ENVIRON["FOLDER"]) }
' "$folder/marksman.desktop" > "$apps/marksman.desktop"
chmod +x "$folder/Marksman"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Marksman is in the application menu ($apps/marksman.desktop)"
