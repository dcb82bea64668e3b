#!/bin/sh
# Puts the game in this user's desktop menu, started from this folder (run it again after moving the folder):
#   ./install.sh           add the menu entry and the icons
#   ./install.sh --remove  take them away again (the game's data stays)
set -eu
here=$(dirname "$(readlink -f "$0")")
id=com.chromamerge.game
share=${XDG_DATA_HOME:-$HOME/.local/share}
case "${1:-}" in
  --remove)
    rm -f "$share/applications/$id.desktop"
    for icon in "$share"/icons/hicolor/*/apps/$id.png; do rm -f "$icon"; done
    echo "Chroma Merge is no longer in the menu."
    exit 0;;
  "") ;;
  *) echo "usage: $0 [--remove]" >&2; exit 2;;
esac
mkdir -p "$share/applications"
sed "s|^Exec=.*|Exec=\"$here/chroma-merge\"|" "$here/share/applications/$id.desktop" >"$share/applications/$id.desktop"
for folder in "$here"/share/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$folder")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$folder/$id.png" "$share/icons/hicolor/$size/apps/$id.png"
done
echo "Chroma Merge is in the menu now (started from $here)."
