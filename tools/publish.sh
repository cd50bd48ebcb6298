#!/usr/bin/env bash
# Publishes the release build: one self-contained folder per runtime identifier, out/<rid>/, that runs
# without .NET installed. This machine's own OS is compiled ahead of time to native code; another OS
# (e.g. win-x64, osx-x64, osx-arm64 from Linux) gets trimmed ReadyToRun code with the runtime beside it.
#   tools/publish.sh [RID...]      default: this machine's runtime identifier (e.g. linux-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then
  rids=("$(dotnet --info | awk '$1 == "RID:" {print $2; exit}')")
fi

for rid in "${rids[@]}"; do
  out="out/$rid"
  rm -rf "$out"
  start=$(date +%s.%N)
  dotnet publish game/App.csproj -c Release -r "$rid" -nologo -v q
  took=$(awk -v a="$start" -v b="$(date +%s.%N)" 'BEGIN {printf "%.1f", b - a}')
  exe=FusionTubes
  [[ $rid == win-* ]] && exe=FusionTubes.exe
  [ -f "$out/$exe" ] || { echo "publish.sh: $out/$exe was not produced" >&2; exit 1; }
  echo "$rid: $out/$exe ($(du -sh "$out" | cut -f1), published in ${took} s)"
done
