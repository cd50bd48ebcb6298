#!/usr/bin/env bash
# Takes the README's pictures of the game at five window sizes, in the real window under a virtual screen:
# the window opens, is resized as a player resizes it (xdotool), the stage is restarted (R) so that it is
# laid out for the window's shape, and an arrow key shows the tube cursor and the tube numbers; and the
# gallery's kit page in a landscape window. Needs xvfb-run and xdotool. Writes docs/window-WxH.png and
# docs/kit-gallery-landscape.png. The waits are in seconds of wall time; the screenshot is taken after a
# frame count.
set -euo pipefail
self=$(cd "$(dirname "$0")" && pwd)/$(basename "$0")
cd "$(dirname "$self")/.."
command -v xdotool >/dev/null || { echo "layout-screenshots: xdotool is not installed" >&2; exit 1; }
game=$PWD/game/bin/Release/net10.0/FusionTubes.dll

# shot OUT WIDTH HEIGHT KEYS OPTION...; run inside the virtual screen. KEYS (xdotool names, or -) are
# pressed after the resize, a second apart.
shot() {
  local out=$1 width=$2 height=$3 keys=$4 data wid=""
  shift 4
  data=$(mktemp -d)
  dotnet "$game" --data-dir "$data" "$@" --screenshot "$out" --frames 260 >/dev/null 2>&1 &
  local pid=$!
  window() { xdotool search --onlyvisible --name '^Fusion Tubes$' 2>/dev/null | head -1 || true; }
  for _ in $(seq 80); do wid=$(window); [[ -n $wid ]] && break; sleep 0.1; done
  [[ -n $wid ]] || { echo "layout-screenshots: the window did not open" >&2; return 1; }
  # The window is shown, then made again at its size: take the one that stays.
  sleep 0.5
  wid=$(window)
  xdotool windowmove "$wid" 0 0 windowsize "$wid" "$width" "$height"
  # The pointer into the window's corner, off the buttons, before the key that shows the cursor.
  xdotool mousemove 2 2
  sleep 0.4
  if [[ $keys != - ]]; then
    for key in $keys; do
      xdotool key --window "$wid" "$key"
      sleep 1
    done
  fi
  wait "$pid"
  rm -rf "$data"
}
# The virtual screen runs this script again to take each picture.
if [[ ${1:-} == --shot ]]; then
  shift
  shot "$@"
  exit
fi

dotnet build game/App.csproj -c Release -nologo -v q
screen=(xvfb-run -a -s "-screen 0 2600x1500x24")
for size in 270x480 540x960 1000x540 1920x1080 2560x1440; do
  "${screen[@]}" bash "$self" --shot "docs/window-$size.png" "${size%x*}" "${size#*x}" "r Right" --stage 30
done
"${screen[@]}" bash "$self" --shot docs/kit-gallery-landscape.png 1000 540 - --gallery --gallery-page kit
echo "wrote docs/window-270x480.png docs/window-540x960.png docs/window-1000x540.png docs/window-1920x1080.png docs/window-2560x1440.png docs/kit-gallery-landscape.png"
