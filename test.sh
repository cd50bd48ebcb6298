#!/usr/bin/env bash
# Runs every test: the headless suites, and the window tests under a virtual screen.
# A test that cannot run here is listed as "Skipped" with the suite's count; under CI (CI=true) it fails.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build FusionTubes.slnx -c Release -nologo -v q
dotnet test FusionTubes.slnx -c Release --no-build -nologo -v q --logger "console;verbosity=minimal"
