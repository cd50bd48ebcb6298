#!/usr/bin/env bash
# Compares the desktop game with the bare drawing-library baseline in one run on one machine:
# frame time (stage-sized load, uncapped), cold start to the first drawn frame, and peak memory.
#   bench/desktop/compare.sh BASELINE_DIR [FRAMES]
# Needs xvfb-run and GNU time (/usr/bin/time). Prints the raw figures and the three ratios.
set -euo pipefail
baseline_src=${1:?usage: compare.sh BASELINE_DIR [FRAMES]}
frames=${2:-1000}
repo=$(cd "$(dirname "$0")/../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

cp -r "$baseline_src" "$work/baseline"
dotnet build "$work/baseline" -c Release -nologo -v q -o "$work/baseline/out" >/dev/null
dotnet build "$repo/FusionTubes.slnx" -c Release -nologo -v q >/dev/null
game="$repo/game/bin/Release/net10.0/FusionTubes.dll"
base="$work/baseline/out/baseline.dll"
screen=(xvfb-run -a -s "-screen 0 1280x1024x24")

# "N frames, X ms per frame" -> X
mean_ms() { grep -Eo '[0-9.]+ ms per frame' | grep -Eo '^[0-9.]+'; }
# Wall seconds and peak kilobytes of one command, from GNU time.
measure() {
  /usr/bin/time -v -o "$work/time.txt" "$@" >/dev/null 2>&1
  wall=$(awk -F': ' '/Elapsed \(wall clock\)/ {n=split($2,p,":"); s=0; for(i=1;i<=n;i++) s=s*60+p[i]; print s}' "$work/time.txt")
  rss=$(awk -F': ' '/Maximum resident set size/ {print $2}' "$work/time.txt")
}
median() { sort -g | awk '{v[NR]=$1} END {print v[int((NR+1)/2)]}'; }

# Warm the file cache so both cold starts read the same way.
"${screen[@]}" dotnet "$base" 1 >/dev/null 2>&1 || true
"${screen[@]}" dotnet "$game" --screenshot "$work/warm.png" --frames 1 --data-dir "$work/data" >/dev/null 2>&1 || true

base_ms=$("${screen[@]}" dotnet "$base" "$frames" 2>/dev/null | mean_ms)
game_ms=$("${screen[@]}" dotnet "$game" --bench-frames "$frames" --data-dir "$work/data" 2>/dev/null | mean_ms)

runs=5
: >"$work/bw"; : >"$work/br"; : >"$work/gw"; : >"$work/gr"
for _ in $(seq $runs); do
  measure "${screen[@]}" dotnet "$base" 1; echo "$wall" >>"$work/bw"; echo "$rss" >>"$work/br"
  measure "${screen[@]}" dotnet "$game" --screenshot "$work/shot.png" --frames 1 --data-dir "$work/data"
  echo "$wall" >>"$work/gw"; echo "$rss" >>"$work/gr"
done
base_wall=$(median <"$work/bw"); game_wall=$(median <"$work/gw")
base_rss=$(median <"$work/br"); game_rss=$(median <"$work/gr")

ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }
echo "frame time:  game ${game_ms} ms, baseline ${base_ms} ms ($frames frames)  ratio $(ratio "$game_ms" "$base_ms") (target <= 1.25)"
echo "cold start:  game ${game_wall} s, baseline ${base_wall} s (median of $runs)  ratio $(ratio "$game_wall" "$base_wall") (target <= 1.5)"
echo "peak memory: game ${game_rss} KB, baseline ${base_rss} KB (median of $runs)  ratio $(ratio "$game_rss" "$base_rss") (target <= 1.3)"
