#!/bin/sh
# Adds Fourfold to the desktop's application menu for this user: a desktop entry that starts the game from
# this folder, its icon and its AppStream description under ${XDG_DATA_HOME:-~/.local/share}. Run it again
# after moving the folder; ./install.sh --remove takes the entries away (the game's progress stays).
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
id=org.fourfold.Fourfold
if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/$id.desktop" "$data/icons/hicolor/256x256/apps/$id.png" "$data/metainfo/$id.metainfo.xml"
  echo "Fourfold removed from the menu (progress kept in $data/fourfold)"
  exit 0
fi
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps" "$data/metainfo"
# Exec= takes the path quoted so that a folder with spaces works.
exec_line=$(printf '"%s/fourfold"' "$here" | sed 's/[\\$`]/\\&/g')
sed "s|@EXEC@|$exec_line|" "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
cp "$here/share/icons/hicolor/256x256/apps/$id.png" "$data/icons/hicolor/256x256/apps/$id.png"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Fourfold added to the menu; it starts $here/fourfold"
