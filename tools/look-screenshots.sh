#!/usr/bin/env bash
# Takes the README's pictures of the button states, the focus ring and the how-to-play cards in the real
# window under a virtual screen: the pointer is moved and pressed with xdotool, the keys are the game's
# --keys. Needs xvfb-run, xdotool and ffmpeg (which stacks the header strips). Writes docs/button-states-*.png,
# docs/focus-*.png and docs/how-to-play-*.png. The waits are in seconds of wall time; the screenshot is
# taken after a frame count.
set -euo pipefail
self=$(cd "$(dirname "$0")" && pwd)/$(basename "$0")
cd "$(dirname "$self")/.."
for tool in xdotool ffmpeg xvfb-run; do
  command -v "$tool" >/dev/null || { echo "look-screenshots: $tool is not installed" >&2; exit 1; }
done
game=$PWD/game/bin/Release/net10.0/FusionTubes.dll

# drive OUT FRAMES DATA ACTION... -- GAME OPTIONS...; run inside the virtual screen. Actions: wait:S,
# move:X,Y (window pixels), down.
drive() {
  local out=$1 frames=$2 data=$3
  shift 3
  local actions=()
  while [[ $1 != -- ]]; do actions+=("$1"); shift; done
  shift
  dotnet "$game" --data-dir "$data" --screenshot "$out" --frames "$frames" "$@" >/dev/null 2>&1 &
  local pid=$! wid X="" Y="" WINDOW WIDTH HEIGHT SCREEN
  window() { xdotool search --onlyvisible --name '^Fusion Tubes$' 2>/dev/null | head -1 || true; }
  for _ in $(seq 40); do [[ -n $(window) ]] && break; sleep 0.25; done
  sleep 1
  for _ in $(seq 10); do
    wid=$(window)
    [[ -n $wid ]] && eval "$(xdotool getwindowgeometry --shell "$wid" 2>/dev/null)" && [[ -n $X ]] && break
    sleep 0.25
  done
  [[ -n $X ]] || { echo "look-screenshots: the window did not open" >&2; return 1; }
  for a in "${actions[@]}"; do
    case $a in
      wait:*) sleep "${a#wait:}" ;;
      move:*) local xy=${a#move:}; xdotool mousemove $((X + ${xy%,*})) $((Y + ${xy#*,})) ;;
      down) xdotool mousedown 1 ;;
    esac
  done
  wait "$pid"
  # A button held down when the window closed: let it go.
  xdotool mouseup 1 2>/dev/null || true
}
if [[ ${1:-} == --drive ]]; then
  shift
  drive "$@"
  exit
fi

dotnet build game/App.csproj -c Release -nologo -v q
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shot() { xvfb-run -a -s "-screen 0 1280x1024x24" bash "$self" --drive "$@"; }
fresh() { local d; d=$(mktemp -d "$work/data.XXXX"); echo "$d"; }

# The header's buttons on a dark and a light scheme: at rest (Undo and Redo disabled, nothing to undo
# yet), Hint under the pointer, Stages held down. One strip of the header each, stacked.
for scheme in dark:8 light:5; do
  name=${scheme%:*} stage=${scheme#*:}
  shot "$work/$name-rest.png" 150 "$(fresh)" move:5,940 -- --stage "$stage"
  shot "$work/$name-hover.png" 200 "$(fresh)" wait:1.5 move:337,102 -- --stage "$stage"
  shot "$work/$name-press.png" 200 "$(fresh)" wait:1.5 move:424,102 wait:0.3 down -- --stage "$stage"
  ffmpeg -loglevel error -y -i "$work/$name-rest.png" -i "$work/$name-hover.png" -i "$work/$name-press.png" \
    -filter_complex "[0]crop=540:132:0:0[a];[1]crop=540:132:0:0[b];[2]crop=540:132:0:0[c];[a][b][c]vstack=inputs=3" \
    -frames:v 1 "docs/button-states-$name.png"
done

# The focus ring where Tab puts it: a settings switch, a stage-select cell, the clear screen's button.
shot docs/focus-settings.png 90 "$(fresh)" move:5,940 -- --stage 5 --keys S,Tab
# A player who has reached stage 137: Tab focuses the first cell on screen, the arrows go on from it.
select=$(fresh)
python3 -c '
import json, sys
entries = {"GameData.StageNo": {"int": 137}, "Play.HighestStage": {"int": 137}}
for n in range(1, 137, 3): entries["Play.BestMoves." + str(n)] = {"int": 4 + n % 9}
json.dump({"version": 1, "entries": entries}, open(sys.argv[1], "w"), indent=2)
' "$select/settings.json"
shot docs/focus-stage-select.png 120 "$select" move:5,940 -- --stage 118 --keys L,Tab,Right,Right
# The clear screen shows 2.5 s after the clear: F2, which does nothing, waits a key's 15 frames.
shot docs/focus-clear.png 380 "$(fresh)" move:5,940 -- --stage 1 --keys Digit2,Digit1,F2,F2,F2,F2,F2,F2,F2,F2,F2,F2,F2,F2,F2,F2,Tab

# The how-to-play cards, opened from the key help (a first start opens them by itself).
shot docs/how-to-play-1.png 90 "$(fresh)" move:5,940 -- --stage 7 --keys Slash,Tab,Enter
shot docs/how-to-play-2.png 100 "$(fresh)" move:5,940 -- --stage 7 --keys Slash,Tab,Enter,Right
shot docs/how-to-play-3.png 110 "$(fresh)" move:5,940 -- --stage 7 --keys Slash,Tab,Enter,Right,Right
echo "wrote docs/button-states-dark.png docs/button-states-light.png docs/focus-*.png docs/how-to-play-*.png"
