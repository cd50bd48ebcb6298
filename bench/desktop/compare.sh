#!/usr/bin/env bash
# Compares the desktop game with the bare drawing-library baseline in one run on one machine, every program
# on the same virtual screen: frame time (uncapped) of the gallery's stage-sized bench scene and of the game
# scene itself on the ten-tube stage 30, idle and while a winning sequence plays over and over; cold start to
# the first drawn frame (the whole process: open, draw one frame, close) and peak memory, for the built game
# (dotnet FusionTubes.dll) and for the published release build (tools/publish.sh); launch to the first
# frame that shows the stage's board; CPU time, threads and frames drawn while the published game sits on
# a resting board for 10 s, on stage 1 and on the padlocked stage 3 (the bare window, which draws without
# pause, beside them); then where the published build's start-up goes.
#   bench/desktop/compare.sh BASELINE_DIR [FRAMES] [RUNS]
# BASELINE_DIR is copied before building (it may be read-only). RUNS (default 7, at least 5) runs of each
# program are interleaved, for the frame times and for the start-ups; the figures are their medians.
# Needs xvfb-run and GNU time (/usr/bin/time).
# IDLE_RUNS (default 3) sets how many 10 s idle runs of the published game are taken on each stage (their median).
set -euo pipefail
baseline_src=${1:?usage: compare.sh BASELINE_DIR [FRAMES] [RUNS]}
frames=${2:-1000}
runs=${3:-7}
[ "$runs" -ge 5 ] || { echo "compare.sh: RUNS must be at least 5" >&2; exit 2; }
repo=$(cd "$(dirname "$0")/../.." && pwd)

# Everything below runs on one virtual screen.
if [ -z "${COMPARE_ON_SCREEN:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" env COMPARE_ON_SCREEN=1 bash "$0" "$(cd "$baseline_src" && pwd)" "$frames" "$runs"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

cp -r "$baseline_src" "$work/baseline"
chmod -R u+w "$work/baseline"
dotnet build "$work/baseline" -c Release -nologo -v q -o "$work/baseline/out" >/dev/null
dotnet build "$repo/FusionTubes.slnx" -c Release -nologo -v q >/dev/null
rid=$(dotnet --info | awk '$1 == "RID:" {print $2; exit}')
publish_line=$(bash "$repo/tools/publish.sh" "$rid")
base=(dotnet "$work/baseline/out/baseline.dll")
built=(dotnet "$repo/game/bin/Release/net10.0/FusionTubes.dll")
published=("$repo/out/$rid/FusionTubes")
# What the baseline does: open, draw one frame, close (no screenshot: writing a PNG is not start-up).
one_frame=(--frames 1 --data-dir "$work/data")

# "N frames, X ms per frame" -> X
mean_ms() { grep -Eo '[0-9.]+ ms per frame' | grep -Eo '^[0-9.]+'; }
# Wall seconds (from the clock around the command) and peak kilobytes (GNU time) of one command.
measure() {
  local start end
  start=$(date +%s%N)
  /usr/bin/time -f '%M' -o "$work/rss.txt" "$@" >/dev/null 2>&1
  end=$(date +%s%N)
  wall=$(awk -v a="$start" -v b="$end" 'BEGIN {printf "%.4f", (b - a) / 1e9}')
  rss=$(tail -1 "$work/rss.txt")
}
median() { sort -g | awk '{v[NR]=$1} END {print v[int((NR+1)/2)]}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }

# Warm the file cache so every cold start reads the same way.
"${base[@]}" 1 >/dev/null 2>&1 || true
"${built[@]}" "${one_frame[@]}" >/dev/null 2>&1 || true
"${published[@]}" "${one_frame[@]}" >/dev/null 2>&1 || true

# Frame times: each program's mean over FRAMES frames, RUNS times, interleaved.
game_idle=(--bench-frames "$frames" --bench-scene game --stage 30 --data-dir "$work/data")
game_moves=("${game_idle[@]}" --bench-moves)
for name in base_f built_f published_f idle_f moves_f; do : >"$work/$name"; done
: >"$work/played.txt"
for _ in $(seq "$runs"); do
  "${base[@]}" "$frames" 2>/dev/null | mean_ms >>"$work/base_f"
  "${built[@]}" --bench-frames "$frames" --data-dir "$work/data" 2>/dev/null | mean_ms >>"$work/built_f"
  "${published[@]}" --bench-frames "$frames" --data-dir "$work/data" 2>/dev/null | mean_ms >>"$work/published_f"
  "${published[@]}" "${game_idle[@]}" 2>/dev/null | mean_ms >>"$work/idle_f"
  "${published[@]}" "${game_moves[@]}" 2>/dev/null | tee -a "$work/played.txt" | mean_ms >>"$work/moves_f"
done
base_ms=$(median <"$work/base_f")
built_ms=$(median <"$work/built_f")
published_ms=$(median <"$work/published_f")
idle_ms=$(median <"$work/idle_f")
moves_ms=$(median <"$work/moves_f")
played=$(grep -m1 '^bench play:' "$work/played.txt" || echo "bench play: nothing printed")

for name in base built published; do : >"$work/$name.wall"; : >"$work/$name.rss"; done
for _ in $(seq "$runs"); do
  measure "${base[@]}" 1; echo "$wall" >>"$work/base.wall"; echo "$rss" >>"$work/base.rss"
  measure "${built[@]}" "${one_frame[@]}"; echo "$wall" >>"$work/built.wall"; echo "$rss" >>"$work/built.rss"
  measure "${published[@]}" "${one_frame[@]}"; echo "$wall" >>"$work/published.wall"; echo "$rss" >>"$work/published.rss"
done
for name in base built published; do
  printf -v "${name}_wall" '%s' "$(median <"$work/$name.wall")"
  printf -v "${name}_rss" '%s' "$(median <"$work/$name.rss")"
done

# At rest: the published game on stage 1, and on stage 3 (a padlocked goal tube, whose padlock swings as
# the stage starts), left alone. Once the board has come to rest, CPU seconds (user + system) over 10 s from
# /proc, the thread count, and whether any frame was drawn in that span (the game's trace names the time of
# its last frame). The bare window draws flat out: its figures are for comparison only.
idle_runs=${IDLE_RUNS:-3}
tick=$(getconf CLK_TCK)
cpu_ticks() { sed 's/^.*) //' "/proc/$1/stat" | awk '{print $12 + $13}'; }
# idle_run PROGRAM...: prints "cpu_seconds threads last_frame_ms window_start_ms"
idle_run() {
  local launch pid before after threads started
  launch=$(date +%s%N)
  FUSIONTUBES_STARTUP_TRACE=$launch "$@" >/dev/null 2>"$work/idle.err" &
  pid=$!
  sleep "$settle"
  started=$(( ($(date +%s%N) - launch) / 1000000 ))
  before=$(cpu_ticks "$pid")
  sleep 10
  after=$(cpu_ticks "$pid")
  threads=$(ls "/proc/$pid/task" | wc -l)
  kill -TERM "$pid"
  wait "$pid" 2>/dev/null || true
  last=$(awk '/last of [0-9]+ frames drawn/ {print $1}' "$work/idle.err")
  awk -v a="$before" -v b="$after" -v t="$tick" -v n="$threads" -v l="${last:-0}" -v s="$started" 'BEGIN {printf "%.3f %d %s %d\n", (b - a) / t, n, l, s}'
}
# rest_line STAGE SETTLE_SECONDS: the published game's rest on STAGE, measured SETTLE_SECONDS after launch.
rest_line() {
  settle=$2
  : >"$work/idle.txt"
  for _ in $(seq "$idle_runs"); do idle_run "${published[@]}" --stage "$1" --data-dir "$work/data" >>"$work/idle.txt"; done
  echo "$(awk '{print $1}' "$work/idle.txt" | median) CPU s (target <= 0.1), $(awk '{print $2}' "$work/idle.txt" | median) threads, frames drawn in the span: $(awk '$3 >= $4 {n++} END {print n + 0}' "$work/idle.txt") of $idle_runs runs drew any (target 0)"
}
rest_stage1=$(rest_line 1 3)
# The padlock's swing dies away within 5 s of the stage's start.
rest_stage3=$(rest_line 3 7)
settle=3
read -r base_idle_cpu base_idle_threads _ _ < <(idle_run "${base[@]}" 1000000000)

# The published build's phases, medians over the same number of traced start-ups; these run ten frames,
# so that the first stage is built (its records are read behind the curtain after the first frame). Each
# follows a cold start of the baseline, whose first frame the board is set against: the two are measured
# side by side, so a machine busier in one phase than in another does not tilt the ratio.
: >"$work/trace.txt"
: >"$work/board_base.wall"
for _ in $(seq "$runs"); do
  measure "${base[@]}" 1; echo "$wall" >>"$work/board_base.wall"
  FUSIONTUBES_STARTUP_TRACE=$(date +%s%N) "${published[@]}" --frames 10 --data-dir "$work/data" 2>&1 >/dev/null |
    awk '/^  +[0-9.]+  / {t=$1; $1=""; sub(/^ +/, ""); sub(/ +jit +[0-9.]+$/, ""); print t "\t" $0}' >>"$work/trace.txt"
done

echo "published: $publish_line"
echo "frame time (gallery bench scene):  built ${built_ms} ms, published ${published_ms} ms, baseline ${base_ms} ms ($frames frames, median of $runs)  ratios $(ratio "$built_ms" "$base_ms"), $(ratio "$published_ms" "$base_ms") (target <= 1.25)"
echo "frame time (game scene, stage 30, idle):  published ${idle_ms} ms, baseline ${base_ms} ms  ratio $(ratio "$idle_ms" "$base_ms") (target <= 0.5)"
echo "frame time (game scene, stage 30, moves): published ${moves_ms} ms, baseline ${base_ms} ms  ratio $(ratio "$moves_ms" "$base_ms") (target <= 0.5)  [${played#bench play: } a run]"
echo "cold start:  built ${built_wall} s, baseline ${base_wall} s (median of $runs)  ratio $(ratio "$built_wall" "$base_wall") (target <= 1.5)"
echo "peak memory: built ${built_rss} KB, baseline ${base_rss} KB (median of $runs)  ratio $(ratio "$built_rss" "$base_rss") (target <= 1.3)"
echo "cold start (published):  ${published_wall} s, baseline ${base_wall} s (median of $runs)  ratio $(ratio "$published_wall" "$base_wall") (target <= 0.9)"
echo "peak memory (published): ${published_rss} KB, baseline ${base_rss} KB (median of $runs)  ratio $(ratio "$published_rss" "$base_rss") (target <= 0.85)"
board_ms=$(awk -F'\t' '$2 == "board drawn" {print $1}' "$work/trace.txt" | median)
base_ms_start=$(median <"$work/board_base.wall" | awk '{printf "%.1f", $1 * 1000}')
echo "launch to the board drawn (published):  ${board_ms} ms, baseline's first frame (its cold start) ${base_ms_start} ms (median of $runs)  ratio $(ratio "$board_ms" "$base_ms_start") (target <= 1.5)"
echo "at rest, 10 s on stage 1 (published, median of $idle_runs):  $rest_stage1"
echo "at rest, 10 s on stage 3, padlocked (published, median of $idle_runs):  $rest_stage3"
echo "at rest, 10 s (baseline, drawing without pause; for comparison):  ${base_idle_cpu} CPU s, ${base_idle_threads} threads"
echo "published start-up, ms from process start (median of $runs):"
awk -F'\t' '{ if (!($2 in n)) order[++k] = $2; v[$2, ++n[$2]] = $1 }
  END { for (i = 1; i <= k; i++) { name = order[i]; c = n[name]
          for (a = 1; a <= c; a++) s[a] = v[name, a]
          for (a = 1; a <= c; a++) for (b = a + 1; b <= c; b++) if (s[b] < s[a]) { t = s[a]; s[a] = s[b]; s[b] = t }
          printf "  %8.1f  %s\n", s[int((c + 1) / 2)], name } }' "$work/trace.txt"
