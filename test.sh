#!/usr/bin/env bash
# Runs every test: the headless suites, then the desktop smoke test under a virtual screen.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build FusionTubes.slnx -c Release -nologo -v q
dotnet test FusionTubes.slnx -c Release --no-build -nologo -v q
