#!/bin/sh
# Removes the Fusion Tubes that install.sh put in ~/.local: the game, its command, menu entry, icons and
# metadata. The saved game (progress and settings, in ~/.local/share/FusionTubes) stays.
set -eu
lib=$HOME/.local/lib/fusion-tubes
data=${XDG_DATA_HOME:-$HOME/.local/share}
quiet=${1:-}
[ -d "$lib" ] || { echo "uninstall.sh: Fusion Tubes is not installed in $lib" >&2; exit 1; }
if [ -f "$lib/installed-files" ]; then
  while IFS= read -r file; do
    [ -n "$file" ] || continue
    rm -f "$file"
    # An icon size's folders that held the game's icon alone.
    case "$file" in
      */icons/hicolor/*/apps/*) rmdir "$(dirname "$file")" "$(dirname "$(dirname "$file")")" 2>/dev/null || true ;;
    esac
  done < "$lib/installed-files"
fi
rm -rf "$lib"
command -v update-desktop-database >/dev/null 2>&1 && [ -d "$data/applications" ] && update-desktop-database -q "$data/applications" || true
[ "$quiet" = --quiet ] || echo "Fusion Tubes is removed; the saved game in $data/FusionTubes is kept."
