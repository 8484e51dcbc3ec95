#!/usr/bin/env bash
# Makes the pictures in docs/screenshots/: builds the game, runs every script of
# docs/screenshots/scripts/ in a real window on a virtual display, each with a fresh data folder
# (so each starts as a first launch; NAME.first.txt, when there is one, runs before NAME.txt in
# the same folder), then shrinks the shots to 960 pixels high.
#
#   tools/screenshots.sh [NAME...]     all scripts, or only the named ones (splash, menu, ...)
#
# Needs xvfb-run, and ImageMagick's convert; pngquant is used when it is there. A line
# "# expect: TEXT" in a script makes the run fail unless the game printed TEXT (a dump's output),
# so a shot that missed its moment is not kept silently.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
scripts="$root/docs/screenshots/scripts"
out="$root/docs/screenshots"

if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "screenshots: needs xvfb-run (apt-get install xvfb)" >&2; exit 1; }
  exec xvfb-run -a -s "-screen 0 1280x2000x24" "$0" "$@"
fi
command -v convert >/dev/null || { echo "screenshots: needs ImageMagick's convert (apt-get install imagemagick)" >&2; exit 1; }

dotnet build -c Release --nologo -v quiet "$root/src/Downdraft.Desktop" >/dev/null
game="$root/src/Downdraft.Desktop/bin/Release/net10.0/Downdraft.Desktop.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# The shots are taken in the work folder (scripts name their files without a folder).
run() { # DATA-DIR SCRIPT
  (cd "$work" && ALSOFT_DRIVERS=null dotnet "$game" --windowed --data-dir "$1" --script "$2") 2>"$work/errors" \
    || { cat "$work/errors" >&2; echo "screenshots: $(basename "$2") failed" >&2; exit 1; }
}

if [ $# -gt 0 ]; then names=("$@"); else
  names=()
  for f in "$scripts"/*.txt; do
    case "$f" in *.first.txt) ;; *) names+=("$(basename "$f" .txt)") ;; esac
  done
fi

for name in "${names[@]}"; do
  script="$scripts/$name.txt"
  [ -f "$script" ] || { echo "screenshots: no script $script" >&2; exit 1; }
  data="$work/data-$name"
  if [ -f "$scripts/$name.first.txt" ]; then run "$data" "$scripts/$name.first.txt" >/dev/null; fi
  printed="$(run "$data" "$script")"
  while IFS= read -r expected; do
    grep -qF -- "$expected" <<<"$printed" || { echo "screenshots: $name: the game never printed $expected" >&2; exit 1; }
  done < <(sed -n 's/^# expect: //p' "$script")
  for shot in "$work"/*.png; do
    [ -e "$shot" ] || { echo "screenshots: $name took no screenshot" >&2; exit 1; }
    target="$out/$(basename "$shot")"
    convert "$shot" -resize x960 -strip "$target"
    if command -v pngquant >/dev/null; then pngquant --force --skip-if-larger --quality 70-95 --output "$target" "$target" || true; fi
    rm "$shot"
    echo "$target"
  done
done
