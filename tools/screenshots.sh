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
echo "wrote docs/first-stage.png docs/padlocked-goals.png docs/clear-screen.png docs/settings-screen.png docs/text-window.png docs/debug-panel.png"
