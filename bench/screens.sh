#!/usr/bin/env bash
# Pixel-compares every scene, drawn by two builds from their own content, at 1280x720 and 3840x2160 (frame 50 of each).
# Usage: screens.sh BEFORE_APPDIR AFTER_APPDIR [OUTDIR]. Needs xvfb-run and ImageMagick.
# Prints, per shot, the pixels that differ and the largest difference in any channel (0-255).
set -euo pipefail
before="$1" after="$2" out="${3:-$(mktemp -d)}"
content="$(cd "$(dirname "$0")/.." && pwd)/content" # only to count the scenes
export ALSOFT_DRIVERS=null
scenes=$(grep -o '"[0-9][^"]*\.json"' "$content/scenes/scenes.json" | wc -l)

shoot() { # app name scene width height
  local data; data="$(mktemp -d)"
  xvfb-run -a -s "-screen 0 ${4}x${5}x24" "$1/PetalSalon" --content "$1/content" --data-dir "$data" --mute \
    --window "${4}x${5}" --scene "$3" --frames 60 --capture-at "50:$out/$2-s$3-$4.png" >/dev/null 2>&1 || true
  rm -rf "$data"
}

for size in "1280 720" "3840 2160"; do
  for ((s = 0; s < scenes; s++)); do shoot "$before" before $s $size & shoot "$after" after $s $size & wait; done
done
for shot in "$out"/before-*.png; do
  name="${shot#"$out"/before-}"
  if [[ ! -f "$out/after-$name" ]]; then echo "$name: no picture from the second build"; continue; fi
  differing=$(compare -metric AE "$shot" "$out/after-$name" null: 2>&1 || true)
  largest=$(convert "$shot" "$out/after-$name" -compose difference -composite -format '%[fx:round(255*maxima)]' info:)
  echo "$name: $differing pixels differ, largest difference $largest"
done
echo "shots in $out"
