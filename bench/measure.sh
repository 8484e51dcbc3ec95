#!/usr/bin/env bash
# Whole-process measures, each beside its baseline in the same run:
#   the headless figures of a running round (bench measure: frame cost, allocations, collections,
#   throughput, scene creation and reload), then under Xvfb the game's window against the bare
#   window (bench/BareWindow: a 1080x1920 target cleared and scaled into the window, the usual
#   portrait set-up), in the same window size, both paced at 60 fps, run one after the other in
#   pairs: the frame (update, draw and present), the whole process's CPU time per 900 frames, the
#   bytes a drawn frame allocates, and the time from process start to the first frame.
# Usage: bench/measure.sh [--frames N] [--pairs N] [--no-headless]   (needs xvfb-run for the window part)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=900
pairs=5
headless=1
while [[ $# -gt 0 ]]; do
  case "$1" in
    --frames) frames="$2"; shift 2 ;;
    --pairs) pairs="$2"; shift 2 ;;
    --no-headless) headless=0; shift ;;
    *) echo "usage: bench/measure.sh [--frames N] [--pairs N] [--no-headless]" >&2; exit 2 ;;
  esac
done
if (( pairs < 1 || frames < 1 )); then
  echo "usage: bench/measure.sh [--frames N] [--pairs N] [--no-headless]" >&2
  exit 2
fi

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "machine: nproc $(nproc), $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2- | sed 's/^ *//'), $(uname -sr), load $(cut -d' ' -f1-3 /proc/loadavg)"

# Published the way the game ships (self-contained, ready to run), the same for both windows.
dotnet publish src/Downdraft.Desktop -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o "$out/game" >/dev/null
dotnet publish bench/BareWindow -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o "$out/bare" >/dev/null

if (( headless )); then
  dotnet build bench/Downdraft.Bench -c Release >/dev/null
  echo
  echo "== headless (one core)"
  # It exits non-zero when a goal is missed; the window measures still run.
  dotnet bench/Downdraft.Bench/bin/Release/net10.0/Downdraft.Bench.dll measure || echo "(a headless goal is missed)"
fi

if ! command -v xvfb-run >/dev/null; then
  echo "xvfb-run is missing: no window measures" >&2
  exit 0
fi

screen="-screen 0 1200x2000x24"
game() { xvfb-run -a -s "$screen" env ALSOFT_DRIVERS=null "$out/game/Downdraft.Desktop" --windowed --data-dir "$out/data" --seed 3 --autoplay "$@" 2>/dev/null; }
bare() { xvfb-run -a -s "$screen" "$out/bare/BareWindow" "$@" 2>/dev/null; }
# field KEY NAME: the number after NAME on the line that starts with KEY.
field() { awk -v k="$1" -v f="$2" '$1 == k { for (i = 2; i < NF; i++) if ($i == f) print $(i + 1) }'; }
median() { printf '%s\n' "$@" | sort -g | awk '{ a[NR] = $1 } END { if (NR % 2) print a[(NR + 1) / 2]; else print (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }

echo
echo "== window under Xvfb (Mesa llvmpipe), $frames frames after 600, $pairs pairs run alternately"
for i in $(seq "$pairs"); do
  game --measure-frames "$frames" > "$out/game$i.txt"
  # The bare window opens the game's window size.
  size=$(awk '$1 == "window" { print $2 }' "$out/game$i.txt")
  bare "$size" "$frames" > "$out/bare$i.txt"
  gf+=("$(field frame-ms median < "$out/game$i.txt")"); bf+=("$(field frame-ms median < "$out/bare$i.txt")")
  gp+=("$(field frame-ms p99 < "$out/game$i.txt")")
  gc+=("$(awk '$1 == "cpu-ms-per-900-frames" { print $2 }' "$out/game$i.txt")"); bc+=("$(awk '$1 == "cpu-ms-per-900-frames" { print $2 }' "$out/bare$i.txt")")
  ga+=("$(field draw-bytes-per-frame max < "$out/game$i.txt")")
  gg+=("$(awk '$1 == "gen0-collections" { print $2 }' "$out/game$i.txt")")
  echo "pair $i: frame median game ${gf[-1]} ms, bare ${bf[-1]} ms; p99 game ${gp[-1]} ms; cpu per 900 frames game ${gc[-1]} ms, bare ${bc[-1]} ms; game draw bytes max ${ga[-1]}, collections ${gg[-1]}"
done
echo "last pair in full:"
sed 's/^/  game: /' "$out/game$pairs.txt"
sed 's/^/  bare: /' "$out/bare$pairs.txt"
gfm=$(median "${gf[@]}"); bfm=$(median "${bf[@]}"); gpm=$(median "${gp[@]}")
gcm=$(median "${gc[@]}"); bcm=$(median "${bc[@]}")
echo "frame (median of the runs' medians): game $gfm ms, bare $bfm ms, game / bare $(ratio "$gfm" "$bfm") (goal at most 0.5); game = $(awk -v g="$gfm" 'BEGIN { printf "%.1f", 100 * g / 16.667 }')% of the 16.7 ms budget (goal at most 10%)"
echo "p99 frame of the game: $gpm ms = $(ratio "$gpm" "$gfm") times its median (goal at most 2)"
echo "whole-process CPU per 900 frames (medians): game $gcm ms, bare $bcm ms, game / bare $(ratio "$gcm" "$bcm") (goal at most 0.5)"
echo "bytes allocated by a drawn frame, the most in any measured frame of any run: $(printf '%s\n' "${ga[@]}" | sort -n | tail -1) (goal 0); collections in the measured frames: ${gg[*]}"

echo
echo "== start-up: process start to the first presented frame, $pairs pairs run alternately"
for i in $(seq "$pairs"); do
  gs+=("$(game --measure-frames 0 | awk '$1 == "first-frame-ms" { print $2 }')")
  bs+=("$(bare "$size" 0 | awk '$1 == "first-frame-ms" { print $2 }')")
done
gm=$(median "${gs[@]}")
bm=$(median "${bs[@]}")
echo "game: ${gs[*]} ms (median $gm)"
echo "bare: ${bs[*]} ms (median $bm)"
echo "game start / bare start (medians): $(ratio "$gm" "$bm") (goal at most 1.3)"
