#!/usr/bin/env bash
# Takes the README's screenshots with the game's own screenshot option under a virtual screen.
# Needs xvfb-run (Debian package xvfb). Writes docs/*.png.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build game/App.csproj -c Release -nologo -v q
game=game/bin/Release/net10.0/FusionTubes.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
shot() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$data" "$@" >/dev/null 2>&1; }
shot --stage 1 --screenshot docs/first-stage.png --frames 60
shot --stage 3 --screenshot docs/padlocked-goals.png --frames 60
shot --stage 1 --moves 1-0 --screenshot docs/clear-screen.png --frames 230
shot --gallery --gallery-page settings --screenshot docs/settings-screen.png --frames 40
shot --gallery --gallery-page text --screenshot docs/text-window.png --frames 40
shot --stage 4 --debug --screenshot docs/debug-panel.png --frames 80
shot --stage 5 --moves 2-1,0-1,u --screenshot docs/undo.png --frames 168
shot --stage 5 --keys H --screenshot docs/hint.png --frames 140
shot --stage 5 --moves 2-1,1-2,2-0,2-1,2-1,2-1 --screenshot docs/clear-best.png --frames 600
# The stuck notice, on a board of its own that no move wins: 2, 4, 8 and 16 never make one 32.
stuck=$(mktemp -d)
cp -r content "$stuck/content"
printf '%s\n' '{ "Method": "Specify", "GoalKind": "ReduceToOne", "GoalNumber": "N32", "TestTubeCapacity": 2,' \
  '  "TestTubes": [ { "Numbers": ["N2", "N4"] }, { "Numbers": ["N8", "N16"] }, { "Numbers": [] } ], "ColorScheme": "StageDefault" }' \
  > "$stuck/content/StageConfigs/Stage1.json"
shot --content "$stuck/content" --stage 1 --moves 0-2 --screenshot docs/stuck.png --frames 160
rm -rf "$stuck"
# The stage select of a player who has reached stage 137, with a best for most stages before it.
python3 -c '
import json, random, sys
random.seed(3)
entries = {"GameData.StageNo": {"int": 137}, "Play.HighestStage": {"int": 137}}
for n in range(1, 137):
    if random.random() < 0.8: entries["Play.BestMoves." + str(n)] = {"int": random.randint(2, 19)}
json.dump({"version": 1, "entries": entries}, open(sys.argv[1], "w"), indent=2)
' "$data/settings.json"
shot --stage 118 --keys L,Right,Down --screenshot docs/stage-select.png --frames 160
# Deals: a generated stage's ID in the header (a fresh deal each run), its solution being shown, a clear with an
# undo and a hint, and an ID refused (Ctrl+V with nothing on the clipboard).
rm -f "$data/settings.json"
shot --stage 23 --screenshot docs/deal-id.png --frames 60
shot --stage 8 --keys G --screenshot docs/solution.png --frames 250
shot --stage 5 --moves 2-1,u,2-0,2-1,1-2 --keys H,F5,Digit3,Digit2 --screenshot docs/clear-summary.png --frames 700
shot --stage 23 --keys Ctrl+V --screenshot docs/deal-refused.png --frames 100
echo "wrote docs/first-stage.png docs/padlocked-goals.png docs/clear-screen.png docs/settings-screen.png docs/text-window.png docs/debug-panel.png docs/undo.png docs/hint.png docs/clear-best.png docs/stuck.png docs/stage-select.png docs/deal-id.png docs/solution.png docs/clear-summary.png docs/deal-refused.png"
