#!/usr/bin/env bash
# Whole-process measures, each beside its baseline in the same run:
#   the headless figures of a running round (bench measure: frame cost, allocations, collections,
#   throughput, scene creation and reload), then under Xvfb the windowed frame (update and draw at
#   1080x1920) against a bare MonoGame window that only clears and presents a 1080x1920 target, and
#   the time from process start to the first frame of each.
# Usage: bench/measure.sh [--frames N] [--starts N]   (needs xvfb-run for the window part)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=1200
starts=5
while [[ $# -gt 0 ]]; do
  case "$1" in
    --frames) frames="$2"; shift 2 ;;
    --starts) starts="$2"; shift 2 ;;
    *) echo "usage: bench/measure.sh [--frames N] [--starts N]" >&2; exit 2 ;;
  esac
done

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "machine: nproc $(nproc), $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2- | sed 's/^ *//'), $(uname -sr)"

# Published the way the game ships (self-contained, ready to run), the same for both windows.
dotnet publish src/Downdraft.Desktop -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o "$out/game" >/dev/null
dotnet publish bench/BareWindow -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o "$out/bare" >/dev/null
dotnet build bench/Downdraft.Bench -c Release >/dev/null

echo
echo "== headless (one core)"
# It exits non-zero when a goal is missed; the window measures still run.
dotnet bench/Downdraft.Bench/bin/Release/net10.0/Downdraft.Bench.dll measure || echo "(a headless goal is missed)"

if ! command -v xvfb-run >/dev/null; then
  echo "xvfb-run is missing: no window measures" >&2
  exit 0
fi

screen="-screen 0 1200x2000x24"
game() { xvfb-run -a -s "$screen" env ALSOFT_DRIVERS=null "$out/game/Downdraft.Desktop" --windowed --data-dir "$out/data" --seed 3 --autoplay "$@" 2>/dev/null; }
bare() { xvfb-run -a -s "$screen" "$out/bare/BareWindow" "$@" 2>/dev/null; }
field() { awk -v k="$1" -v f="$2" '$1 == k { for (i = 2; i < NF; i++) if ($i == f) print $(i + 1) }'; }

echo
echo "== window under Xvfb (Mesa llvmpipe: software GL, so the draw is mostly pixel fill), $frames frames after 600"
game --measure-frames "$frames" > "$out/game.txt"
size=$(awk '$1 == "window" { print $2 }' "$out/game.txt")
bare "$size" "$frames" > "$out/bare.txt"
sed 's/^/game: /' "$out/game.txt"
sed 's/^/bare: /' "$out/bare.txt"
g=$(field frame-ms mean < "$out/game.txt")
b=$(field frame-ms mean < "$out/bare.txt")
awk -v g="$g" -v b="$b" 'BEGIN { printf "game frame / bare frame (means): %.2f (goal at most 2); game frame %.2f ms = %.0f%% of the 16.7 ms budget (goal at most 25%%)\n", g / b, g, 100 * g / 16.667 }'

echo
echo "== start-up: process start to the first presented frame, $starts starts each"
for i in $(seq "$starts"); do
  gs+=("$(game --measure-frames 0 | awk '$1 == "first-frame-ms" { print $2 }')")
  bs+=("$(bare "$size" 0 | awk '$1 == "first-frame-ms" { print $2 }')")
done
median() { printf '%s\n' "$@" | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
gm=$(median "${gs[@]}")
bm=$(median "${bs[@]}")
echo "game: ${gs[*]} ms (median $gm)"
echo "bare: ${bs[*]} ms (median $bm)"
awk -v g="$gm" -v b="$bm" 'BEGIN { printf "game start / bare start (medians): %.2f (goal at most 1.3)\n", g / b }'
