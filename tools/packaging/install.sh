#!/bin/sh
# Installs Fusion Tubes for this user alone, into ~/.local (or the XDG folders the environment names):
# the game in ~/.local/lib/fusion-tubes, the command fusion-tubes in ~/.local/bin, and its menu entry,
# icons and metadata under ~/.local/share. Run it from the unpacked folder; no root needed.
# ~/.local/lib/fusion-tubes/uninstall.sh takes it all away again and keeps the saved game.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
lib=$HOME/.local/lib/fusion-tubes
id=@ID@

[ -x "$here/game/FusionTubes" ] || { echo "install.sh: run it from the unpacked Fusion Tubes folder (no game/FusionTubes beside it)" >&2; exit 1; }
if [ -e "$lib" ]; then
  [ -x "$lib/uninstall.sh" ] && "$lib/uninstall.sh" --quiet
fi

mkdir -p "$lib" "$bin" "$data/applications" "$data/metainfo"
cp -R "$here/game/." "$lib/"
sed "s|@GAME_DIR@|$lib|" "$here/share/launcher.sh" > "$bin/fusion-tubes"
chmod 755 "$bin/fusion-tubes"
sed "s|^Exec=.*|Exec=$bin/fusion-tubes|" "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
for icon in "$here"/share/icons/hicolor/*/apps/"$id".png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/"
done

# What uninstall.sh removes, one path a line.
{
  echo "$bin/fusion-tubes"
  echo "$data/applications/$id.desktop"
  echo "$data/metainfo/$id.metainfo.xml"
  for icon in "$here"/share/icons/hicolor/*/apps/"$id".png; do
    echo "$data/icons/hicolor/$(basename "$(dirname "$(dirname "$icon")")")/apps/$id.png"
  done
} > "$lib/installed-files"
cp "$here/uninstall.sh" "$lib/uninstall.sh"
chmod 755 "$lib/uninstall.sh"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
touch "$data/icons/hicolor" 2>/dev/null || true
echo "Fusion Tubes is installed: fusion-tubes (in $bin), or from the desktop's menu."
case ":$PATH:" in *":$bin:"*) ;; *) echo "Note: $bin is not on your PATH; start it as $bin/fusion-tubes." ;; esac
