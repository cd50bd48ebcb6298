#!/usr/bin/env bash
# Packages the native release build for Linux desktops, into out/package/:
#   fusion-tubes_VERSION_ARCH.deb          a Debian package: the game in /usr/lib/fusion-tubes, the command
#                                          /usr/games/fusion-tubes, the menu entry, icons and AppStream metadata
#   fusion-tubes-VERSION-linux-RID.tar.gz  the same for other distributions, with install.sh (into ~/.local)
#                                          and uninstall.sh
#   tools/package.sh [PUBLISHED_DIR]   default: this machine's out/<rid>/, published first when it is missing
# FUSIONTUBES_VERSION sets the version (default 1.0.0), FUSIONTUBES_URL the web address the metadata and its
# screenshots name. Needs dpkg-deb; checks the entry with desktop-file-validate and the metadata with
# appstreamcli where they are installed.
set -euo pipefail
cd "$(dirname "$0")/.."

readonly id=org.fusiontubes.FusionTubes
readonly version=${FUSIONTUBES_VERSION:-1.0.0}
readonly url=${FUSIONTUBES_URL:-https://fusiontubes.org}
# The date of this version, for the metadata's release list.
readonly release_date=2025-01-01
readonly sizes=(16 22 24 32 48 64 128 256 512)
# The README's screenshots, with the captions the metadata gives them.
readonly screenshots=(
  "first-stage.png|A first stage"
  "padlocked-goals.png|Padlocked goal tubes"
  "clear-screen.png|A stage cleared"
  "undo.png|Undo in play"
  "hint.png|A hint: the next move of a shortest win"
  "stage-select.png|The stage select"
  "settings-screen.png|The settings screen"
)

dir=${1:-}
if [ -z "$dir" ]; then
  rid=$(dotnet --info | awk '$1 == "RID:" {print $2; exit}')
  dir="out/$rid"
  [ -x "$dir/FusionTubes" ] || bash tools/publish.sh "$rid"
fi
[ -x "$dir/FusionTubes" ] || { echo "package.sh: no executable at $dir/FusionTubes" >&2; exit 1; }
[ -f "$dir/content/Images/Icons/Icon16.png" ] || { echo "package.sh: $dir has no icons under content/Images/Icons" >&2; exit 1; }
case "$(uname -m)" in
  x86_64) arch=amd64; rid_name=linux-x64 ;;
  aarch64) arch=arm64; rid_name=linux-arm64 ;;
  *) echo "package.sh: no package for $(uname -m)" >&2; exit 1 ;;
esac

out=out/package
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
templates=tools/packaging

# The desktop's files, laid out under $1 as under /usr/share, the entry starting $2.
share_files() {
  local share=$1 exec=$2
  mkdir -p "$share/applications" "$share/metainfo"
  sed -e "s|@EXEC@|$exec|" -e "s|@ICON@|$id|" "$templates/fusion-tubes.desktop" > "$share/applications/$id.desktop"
  local shots="" entry file caption kind=' type="default"'
  for entry in "${screenshots[@]}"; do
    file=${entry%%|*}; caption=${entry#*|}
    [ -f "docs/$file" ] || { echo "package.sh: the screenshot docs/$file is missing" >&2; exit 1; }
    shots+="    <screenshot$kind>\n      <caption>$caption</caption>\n      <image>$url/docs/$file</image>\n    </screenshot>\n"
    kind=""
  done
  sed -e "s|@ID@|$id|g" -e "s|@URL@|$url|g" -e "s|@VERSION@|$version|g" -e "s|@DATE@|$release_date|g" \
    -e "s|@SCREENSHOTS@|${shots%\\n}|" "$templates/metainfo.xml" > "$share/metainfo/$id.metainfo.xml"
  local size
  for size in "${sizes[@]}"; do
    mkdir -p "$share/icons/hicolor/${size}x${size}/apps"
    cp "$dir/content/Images/Icons/Icon$size.png" "$share/icons/hicolor/${size}x${size}/apps/$id.png"
  done
}

validate() { # the share folder
  if command -v desktop-file-validate >/dev/null 2>&1; then
    desktop-file-validate "$1/applications/$id.desktop"
    echo "desktop-file-validate: $id.desktop passed"
  else
    echo "desktop-file-validate is not installed (Debian package desktop-file-utils): the menu entry is not checked"
  fi
  if command -v appstreamcli >/dev/null 2>&1; then
    appstreamcli validate --no-net --explain "$1/metainfo/$id.metainfo.xml"
  else
    echo "appstreamcli is not installed (Debian package appstream): the metadata is not checked"
  fi
}

# The Debian package.
root="$work/deb"
mkdir -p "$root/usr/lib/fusion-tubes" "$root/usr/games" "$root/usr/share/doc/fusion-tubes" "$root/DEBIAN"
cp -R "$dir/." "$root/usr/lib/fusion-tubes/"
sed "s|@GAME_DIR@|/usr/lib/fusion-tubes|" "$templates/launcher.sh" > "$root/usr/games/fusion-tubes"
share_files "$root/usr/share" fusion-tubes
cp "$templates/copyright" "$root/usr/share/doc/fusion-tubes/copyright"
find "$root" -type d -exec chmod 755 {} +
find "$root" -type f -exec chmod 644 {} +
chmod 755 "$root/usr/games/fusion-tubes" "$root/usr/lib/fusion-tubes/FusionTubes"
installed_size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
sed -e "s|@VERSION@|$version|" -e "s|@ARCH@|$arch|" -e "s|@SIZE@|$installed_size|" -e "s|@URL@|$url|" "$templates/control" > "$root/DEBIAN/control"
validate "$root/usr/share"
deb="$out/fusion-tubes_${version}_${arch}.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "$deb ($(du -h "$deb" | cut -f1), $installed_size KiB installed)"

# The tarball for other distributions.
name="fusion-tubes-$version-$rid_name"
tree="$work/tar/$name"
mkdir -p "$tree/game"
cp -R "$dir/." "$tree/game/"
share_files "$tree/share" fusion-tubes
cp "$templates/launcher.sh" "$tree/share/launcher.sh"
sed "s|@ID@|$id|g" "$templates/install.sh" > "$tree/install.sh"
cp "$templates/uninstall.sh" "$tree/uninstall.sh"
chmod 755 "$tree/install.sh" "$tree/uninstall.sh" "$tree/game/FusionTubes"
tarball="$out/$name.tar.gz"
tar -C "$work/tar" --owner=0 --group=0 --numeric-owner -czf "$tarball" "$name"
echo "$tarball ($(du -h "$tarball" | cut -f1))"
