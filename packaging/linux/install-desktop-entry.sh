#!/bin/sh
# Adds Museum Night to the desktop's menu for this user, with its icon, pointing at this folder:
#   ./install-desktop-entry.sh           add (again after moving the folder)
#   ./install-desktop-entry.sh --remove  take it away
set -eu
HERE=$(cd "$(dirname "$0")" && pwd)
DATA=${XDG_DATA_HOME:-${HOME:?HOME is not set}/.local/share}
ID=example.museum_night.MuseumNight
SIZES="16 24 32 48 64 128 256 512"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$DATA/applications" || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$DATA/icons/hicolor" || true
}

if [ "${1:-}" = "--remove" ]; then
  rm -f "$DATA/applications/$ID.desktop" "$DATA/metainfo/$ID.metainfo.xml"
  for s in $SIZES; do rm -f "$DATA/icons/hicolor/${s}x${s}/apps/museum-night.png"; done
  refresh
  echo "Museum Night is no longer in the menu (the game's folder and saves are left as they are)."
  exit 0
fi

mkdir -p "$DATA/applications" "$DATA/metainfo"
for s in $SIZES; do
  mkdir -p "$DATA/icons/hicolor/${s}x${s}/apps"
  cp "$HERE/share/icons/hicolor/${s}x${s}/apps/museum-night.png" "$DATA/icons/hicolor/${s}x${s}/apps/"
done
cp "$HERE/share/metainfo/$ID.metainfo.xml" "$DATA/metainfo/"
# Exec takes the path in double quotes with \ " ` $ escaped by a backslash, doubled as the file's strings need.
EXEC=$(printf '%s' "$HERE/MuseumNight" | sed 's/[\\"`$]/\\\\&/g')
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$EXEC" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$HERE/share/applications/$ID.desktop" > "$DATA/applications/$ID.desktop"
refresh
echo "Museum Night is in the menu (Games). Run this again after moving the folder."
