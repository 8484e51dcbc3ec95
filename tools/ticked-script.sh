#!/usr/bin/env bash
# Turns a headless run's recording (--record FILE) into a script a window replays frame for
# frame: every "frames N" becomes N "tick" lines with the clock readings the headless run had
# (1/60 s a frame, added up the same way), so the window plays exactly the round the headless
# run played. The screenshot scripts use it for moments that need exact timing (a near miss).
#
#   tools/ticked-script.sh RECORDING > SCRIPT
set -euo pipefail
[ $# -eq 1 ] || { echo "usage: tools/ticked-script.sh RECORDING" >&2; exit 2; }
awk '
  BEGIN { step = 1 / 60; real = 0 }
  /^frames [0-9]+$/ { for (i = 0; i < $2; i++) { real += step; printf "tick %.17g %.17g\n", real, step } next }
  /^wait / { print "ticked-script: a recording has no waits: " $0 > "/dev/stderr"; exit 1 }
  { print }
' "$1"
