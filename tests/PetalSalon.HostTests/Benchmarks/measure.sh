#!/usr/bin/env bash
# Measures the host: time to the first frame beside a raw MonoGame window, the face-cleaning
# stage on software OpenGL with two render threads, and the slowest frame and texture memory at
# every scene change at 1280x720 and 3840x2160, with a cold and a warm raster cache. Needs
# xvfb-run. Usage: measure.sh [APPDIR] (a published build to measure; default: publish this tree).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$here/../../.."
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
app="${1:-}"
if [[ -z "$app" ]]; then
  app="$data/app"
  dotnet publish "$root/src/PetalSalon" -c Release -o "$app" >/dev/null
fi
dotnet publish "$root/bench/RawSpriteBatch" -c Release -o "$data/raw" >/dev/null
export ALSOFT_DRIVERS=null
game=("$app/PetalSalon" --stats --mute)
raw=("$data/raw/RawSpriteBatch")
on_screen() { local size=$1; shift; xvfb-run -a -s "-screen 0 ${size}x24" "$@"; }
field() { sed -n "s/^$1: //p"; }
median() { sort -n | sed -n "$(( ($1 + 1) / 2 ))p"; }

echo "-- first frame after process start ms, 1280x720, warm cache (median of 9; game and raw program in turn)"
for _ in 1 2 3 4 5 6 7 8 9; do
  on_screen 1280x720 "${game[@]}" --data-dir "$data/warm" --frames 3 2>/dev/null | field "first frame after process start ms" >>"$data/game.txt"
  on_screen 1280x720 "${raw[@]}" --first-frame 2>/dev/null | field "first frame after process start ms" >>"$data/raw.txt"
done
echo "game: $(median 9 <"$data/game.txt")  raw MonoGame: $(median 9 <"$data/raw.txt")"

echo "-- face cleaning frame: the drawing thread's CPU from drawing to present, and the whole process's CPU per frame; the game and the raw program, same sprites and sizes"
on_screen 1280x720 "${game[@]}" --data-dir "$data/warm" --scene 4 --frames 1200 2>/dev/null | grep -E "^(draw CPU|process CPU|screen redrawn)" | sed "s/^/game /"
on_screen 1280x720 "${raw[@]}" --content "$app/content" --scene 4 --at 50 --frames 1200 2>/dev/null | grep -E "^(sprites|draw CPU|process CPU)" | sed "s/^/raw /"

for size in 1280x720 3840x2160; do
  echo "-- face cleaning swapped whole (--swap-frames, as with a graphics chip) at $size: the drawing thread's CPU per frame, game and raw program"
  on_screen "$size" "${game[@]}" --swap-frames --window "$size" --data-dir "$data/$size" --scene 4 --frames 900 2>/dev/null | grep -E "^draw CPU" | sed "s/^/game /"
  on_screen "$size" "${raw[@]}" --window "$size" --content "$app/content" --scene 4 --at 50 --frames 900 2>/dev/null | grep -E "^draw CPU" | sed "s/^/raw /"
done

echo "-- face cleaning played through at 1280x720, LP_NUM_THREADS=2 (frames shown per second of game time)"
LP_NUM_THREADS=2 on_screen 1280x720 "${game[@]}" --data-dir "$data/warm" --script "$root/tests/scripts/face_cleaning.jsonl" 2>/dev/null \
  >"$data/face.txt" || true
grep -E "^(script|frame ms|screen redrawn|frames shown)" "$data/face.txt"
echo "fps: $(awk -F': ' '/^frames:/{f=$2} /^draws:/{d=$2} END{printf "%.1f", d * 60 / f}' "$data/face.txt")"

echo "-- the selection's burst at 1280x720: draw calls per frame"
on_screen 1280x720 "${game[@]}" --data-dir "$data/warm" --script "$root/tests/scripts/selection.jsonl" 2>/dev/null | grep -E "^(script|draw calls)"

for size in 1280x720 3840x2160; do
  for cache in cold warm; do
    echo "-- twelve scene loads at $size, $cache cache"
    [[ $cache == cold ]] && rm -rf "$data/$size"
    on_screen "$size" "${game[@]}" --window "$size" --data-dir "$data/$size" --scene 1 --script "$here/scene_loads.jsonl" 2>/dev/null \
      | grep -E "^(script|frame ms|after load|peak)"
  done
done

echo "-- 108 scene loads at 3840x2160, warm cache: the first round and the last load"
on_screen 3840x2160 "${game[@]}" --window 3840x2160 --data-dir "$data/3840x2160" --scene 1 --script "$here/hundred_loads.jsonl" 2>/dev/null \
  | grep -E "^(script|after load|peak)" | awk 'NR <= 14 || /^peak/ { print; next } { last = $0 } /^after load 108 / { print }'
