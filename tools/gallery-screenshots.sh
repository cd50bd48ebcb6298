#!/usr/bin/env bash
# Takes the kit gallery's screenshots in the real window under a virtual screen, driving the pointer with
# xdotool: the kit page with a drag for the tap effect, a dialog just opened (a click on its button while
# it fades in is ignored), the result it printed, and the layout page. Needs xvfb-run and xdotool.
# Writes docs/kit-*.png. The waits are in seconds of wall time; the screenshot is taken after a frame count.
set -euo pipefail
self=$(cd "$(dirname "$0")" && pwd)/$(basename "$0")
cd "$(dirname "$self")/.."
command -v xdotool >/dev/null || { echo "gallery-screenshots: xdotool is not installed" >&2; exit 1; }
game=$PWD/game/bin/Release/net10.0/FusionTubes.dll
data=${GALLERY_DATA:-}

# drive OUT FRAMES ACTION...; run inside the virtual screen. Actions: wait:S, click:X,Y, down, sweep:Y:N
drive() {
  local out=$1 frames=$2
  shift 2
  dotnet "$game" --data-dir "$data" --gallery --screenshot "$out" --frames "$frames" >/dev/null 2>&1 &
  local pid=$! wid
  # The window is shown, then made again at its size: wait for it, then take the one that stays. A search
  # that meets a window as it goes fails, so it is tried again.
  window() { xdotool search --onlyvisible --name . 2>/dev/null | head -1 || true; }
  for _ in $(seq 40); do [[ -n $(window) ]] && break; sleep 0.25; done
  sleep 1
  # Where the window's top-left corner is on the screen; the pointer is moved in screen pixels after that,
  # so a window made again later does not matter.
  local X="" Y="" WINDOW WIDTH HEIGHT SCREEN
  for _ in $(seq 10); do
    wid=$(window)
    [[ -n $wid ]] && eval "$(xdotool getwindowgeometry --shell "$wid" 2>/dev/null)" && [[ -n $X ]] && break
    sleep 0.25
  done
  [[ -n $X ]] || { echo "gallery-screenshots: the window did not open" >&2; return 1; }
  at() { xdotool mousemove $((X + $1)) $((Y + $2)); }
  for a in "$@"; do
    case $a in
      wait:*) sleep "${a#wait:}" ;;
      # The window reads the pointer once per frame: hold the button a while, and stay put after the
      # release, or a move in the same frame would put the release somewhere else.
      click:*) local xy=${a#click:}
        at "${xy%,*}" "${xy#*,}"; sleep 0.1
        xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.1 ;;
      down) xdotool mousedown 1 ;;
      sweep:*) local v=${a#sweep:}
        for ((k = 0; k < ${v#*:}; k++)); do
          for x in 60 110 160 210 260 310 360 410 460 410 360 310 260 210 160 110; do
            kill -0 "$pid" 2>/dev/null || break 2
            at "$x" "${v%:*}"; sleep 0.05
          done
        done ;;
    esac
  done
  wait "$pid"
}
# The virtual screen runs this script again to drive the window.
if [[ ${1:-} == --drive ]]; then
  shift
  drive "$@"
  exit
fi

dotnet build game/App.csproj -c Release -nologo -v q
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
next=click:516,22        # the pager's › arrow
open=click:270,694       # "Open a dialog"
keep=click:370,589       # the dialog's positive button
shot() { GALLERY_DATA=$data xvfb-run -a -s "-screen 0 1280x1024x24" bash "$self" --drive "$@"; }
shot docs/kit-gallery.png 250 $next wait:0.6 click:60,850 down sweep:850:8
shot docs/kit-dialog.png 280 $next wait:1 $open $keep
shot docs/kit-dialog-result.png 300 $next wait:1 $open wait:1 $keep
shot docs/kit-layout.png 250 $next wait:1 $next
echo "wrote docs/kit-gallery.png docs/kit-dialog.png docs/kit-dialog-result.png docs/kit-layout.png"
