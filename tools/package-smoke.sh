#!/usr/bin/env bash
# Checks the packages of tools/package.sh the way a player meets them, on this machine (as root, with
# apt-get; the player is RELEASE_SMOKE_USER, `player` unless told):
#   - the Debian package installs with apt-get, puts the command on the PATH, the menu entry and the icons
#     in place; the installed game passes tools/release-smoke.sh as the player, with no .NET reachable; its
#     window has the entry's class and the game's icons; removed, it leaves nothing of itself but the
#     player's saved game;
#   - the tarball's install.sh installs it into the player's ~/.local, the game runs from there, and
#     uninstall.sh removes it all but the saved game.
#   tools/package-smoke.sh [PUBLISHED_DIR]    packages first (tools/package.sh, which publishes when needed)
# Ends with "package smoke: all N checks passed" or "... N of M checks failed".
set -euo pipefail
cd "$(dirname "$0")/.."

readonly id=org.fusiontubes.FusionTubes
[ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1 || { echo "package-smoke: needs root and apt-get (it installs the package)" >&2; exit 1; }
player=${RELEASE_SMOKE_USER:-player}
id -u "$player" >/dev/null 2>&1 || { echo "package-smoke: there is no user $player to play as" >&2; exit 1; }

bash tools/package.sh "$@"
deb=$(ls out/package/fusion-tubes_*.deb | head -1)
tarball=$(ls out/package/fusion-tubes-*.tar.gz | head -1)

work=$(mktemp -d)
chmod 755 "$work"
cleanup() {
  dpkg -s fusion-tubes >/dev/null 2>&1 && apt-get purge -y -qq fusion-tubes >/dev/null 2>&1
  rm -rf "$work"
}
trap cleanup EXIT

passed=0; failed=0
check() { # name, condition status
  if [ "$2" = 0 ]; then passed=$((passed + 1)); echo "ok    $1"; else failed=$((failed + 1)); echo "FAIL  $1"; fi
}

echo "$deb: $(du -h "$deb" | cut -f1); what it holds:"
dpkg-deb -c "$deb" | awk '$6 !~ /\/$/ { p = $6; sub(/^\.\//, "", p); n = split(p, a, "/");
    k = (n > 3) ? a[1] "/" a[2] "/" a[3] : p; c[k]++; b[k] += $3 }
  END { for (k in c) printf "  %-34s %4d files %9.1f KiB\n", k, c[k], b[k] / 1024 }' | sort
dpkg-deb -c "$deb" | awk '{print $6}' | sed -E 's|^\./|/|' > "$work/files"

set +e
# The Debian package, as apt installs it (bringing what it depends on).
DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$PWD/$deb" >"$work/apt.txt" 2>&1
check "apt-get installs $(basename "$deb")" $?
[ -x /usr/games/fusion-tubes ] && [ -x /usr/lib/fusion-tubes/FusionTubes ]; check "the command and the game are in place" $?
desktop-file-validate "/usr/share/applications/$id.desktop" && grep -qx "StartupWMClass=FusionTubes" "/usr/share/applications/$id.desktop"
check "the menu entry is installed and valid" $?
[ -f "/usr/share/icons/hicolor/48x48/apps/$id.png" ] && [ -f "/usr/share/icons/hicolor/512x512/apps/$id.png" ] && [ -f "/usr/share/metainfo/$id.metainfo.xml" ]
check "the icons and the metadata are installed" $?

home="$work/player"
mkdir -p "$home" && chown "$player" "$home"
RELEASE_SMOKE_USER=$player RELEASE_SMOKE_HOME=$home bash tools/release-smoke.sh --installed fusion-tubes
check "the installed game passes the release smoke as $player, from the PATH" $?
[ -f "$home/.local/share/FusionTubes/GameData.json" ] || [ -n "$(ls -A "$home/.local/share/FusionTubes" 2>/dev/null)" ]
check "its window run kept the saved game in the player's home" $?

# The window's class and icons, as a task bar reads them.
cat >"$work/identity.sh" <<'SH'
fusion-tubes --frames 200 >/dev/null 2>&1 &
game=$!
for _ in $(seq 100); do
  window=$(xwininfo -root -children 2>/dev/null | awk '/"Fusion Tubes"/ {print $1; exit}')
  [ -n "$window" ] && break
  sleep 0.1
done
# The window exists a moment before it is named and shown.
sleep 1
[ -n "$window" ] && xprop -id "$window" WM_CLASS && xprop -id "$window" -notype _NET_WM_ICON | grep -o "Icon ([0-9]* x [0-9]*)" | tr '\n' ' '
kill "$game" 2>/dev/null; wait "$game" 2>/dev/null
true
SH
chmod 644 "$work/identity.sh"
identity=$(runuser -u "$player" -- env -i HOME="$home" PATH=/usr/bin:/bin:/usr/games LANG=C.UTF-8 xvfb-run -a -s "-screen 0 1280x1024x24" sh "$work/identity.sh" 2>&1)
echo "$identity" | sed 's/^/  | /'
grep -q 'WM_CLASS(STRING) = "fusion-tubes", "FusionTubes"' <<<"$identity" && grep -q "Icon (16 x 16)" <<<"$identity" && grep -q "Icon (128 x 128)" <<<"$identity"
check "the window's class is the entry's StartupWMClass and it shows the game's icons" $?

DEBIAN_FRONTEND=noninteractive apt-get purge -y -qq fusion-tubes >>"$work/apt.txt" 2>&1
check "apt-get removes the package" $?
left=$(while read -r f; do [ "$f" = / ] || [ ! -e "$f" ] || [ -d "$f" ] || echo "$f"; done <"$work/files")
[ -z "$left" ] && [ ! -e /usr/lib/fusion-tubes ] && [ ! -e /usr/share/doc/fusion-tubes ] && ! dpkg -s fusion-tubes >/dev/null 2>&1
check "nothing of it is left" $?
[ -n "$left" ] && echo "$left" | sed 's/^/  ! left: /'
[ ! -e "/usr/share/applications/$id.desktop" ] && ! grep -rqs "$id" /usr/share/applications/mimeinfo.cache
check "its menu entry is gone" $?
[ -n "$(ls -A "$home/.local/share/FusionTubes" 2>/dev/null)" ]
check "the player's saved game stays" $?

# The tarball, installed by the player into ~/.local.
thome="$work/tarball-player"
mkdir -p "$thome/download" && tar -C "$thome/download" -xzf "$tarball" && chown -R "$player" "$thome"
as() { runuser -u "$player" -- env -i HOME="$thome" PATH=/usr/bin:/bin LANG=C.UTF-8 "$@"; }
as sh -c 'cd "$HOME"/download/fusion-tubes-* && ./install.sh' >"$work/install.txt" 2>&1
check "install.sh installs into ~/.local" $?
sed 's/^/  | /' "$work/install.txt"
[ -x "$thome/.local/bin/fusion-tubes" ] && [ -x "$thome/.local/lib/fusion-tubes/FusionTubes" ] && desktop-file-validate "$thome/.local/share/applications/$id.desktop" &&
  grep -qx "Exec=$thome/.local/bin/fusion-tubes" "$thome/.local/share/applications/$id.desktop" && [ -f "$thome/.local/share/icons/hicolor/256x256/apps/$id.png" ]
check "the command, the game, the menu entry and the icons are in ~/.local" $?
RELEASE_SMOKE_USER=$player RELEASE_SMOKE_HOME=$thome bash tools/release-smoke.sh --installed "$thome/.local/bin/fusion-tubes"
check "the game installed from the tarball passes the release smoke" $?
as "$thome/.local/lib/fusion-tubes/uninstall.sh" >"$work/uninstall.txt" 2>&1
check "uninstall.sh runs" $?
sed 's/^/  | /' "$work/uninstall.txt"
tleft=$(cd "$thome/.local" && find . -path ./share/FusionTubes -prune -o \( -iname '*fusion*' -print \))
[ -z "$tleft" ]
check "it leaves nothing of the game in ~/.local" $?
[ -n "$tleft" ] && echo "$tleft" | sed 's/^/  ! left: /'
[ -n "$(ls -A "$thome/.local/share/FusionTubes" 2>/dev/null)" ]
check "the saved game stays" $?
set -e

if [ "$failed" = 0 ]; then echo "package smoke: all $passed checks passed"
else echo "package smoke: $failed of $((passed + failed)) checks failed"; exit 1; fi
