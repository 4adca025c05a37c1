#!/bin/sh
# Adds HarvestRace to the desktop's application menu for this user, pointing at the program in this folder.
# Run it again after moving the folder; remove ~/.local/share/applications/harvestrace.desktop to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
for icon in "$here"/icons/hicolor/*/apps/harvestrace.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/harvestrace.png"
done
mkdir -p "$data/applications"
case "$here" in
  *[\\\"\`\$%\|\&]*) echo "The folder's path holds a character a desktop entry cannot carry plainly; move it, then run this again." >&2; exit 1 ;;
esac
sed "s|@EXEC@|\"$here/HarvestRace.Desktop\"|" "$here/harvestrace.desktop" > "$data/applications/harvestrace.desktop"
echo "HarvestRace is in the application menu ($data/applications/harvestrace.desktop)."
