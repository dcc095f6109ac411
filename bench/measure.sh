#!/usr/bin/env bash
# The game against the fair floor (bench/FairFloor: a plain MonoGame program drawing the game's own
# sprite lists, dumped from the same moments), run by run in turn, under Xvfb's software OpenGL:
#   first frame after process start, cold (a fresh data folder) and warm raster cache;
#   at 1280x720 and 3840x2160, face cleaning with foam, the selection's confetti and dress-up:
#     the whole process's CPU per frame (all threads) over the moment's last 300 frames, frame
#     pacing (p99 and slowest gap between frames) and peak resident memory, also with --redraw-all;
#   one makeover through the whole salon at 3840x2160: the slowest gap after the first second.
# Each figure is the median of PAIRS runs of each side; the ratio is game / floor.
# Usage: bench/measure.sh [APPDIR] (a published game to measure; default: publish this tree). PAIRS=7 by default.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$here/.."
pairs="${PAIRS:-7}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
app="${1:-}"
if [[ -z "$app" ]]; then
  app="$work/app"
  dotnet publish "$root/src/PetalSalon" -c Release -o "$app" >/dev/null
fi
dotnet publish "$here/FairFloor" -c Release -o "$work/floor" >/dev/null
export ALSOFT_DRIVERS=null
moments="$here/FairFloor/moments"
on_screen() { local size=$1; shift; xvfb-run -a -s "-screen 0 ${size}x24" "$@" 2>/dev/null; }
game() { local size=$1; shift; on_screen "$size" "$app/PetalSalon" --stats --mute --window "$size" "$@"; }
floor() { local size=$1; shift; on_screen "$size" "$work/floor/FairFloor" "$@" --window "$size"; }
# The figure after "NAME: " in a run's output (the first number when it has several).
field() { sed -n "s/^$1[^:]*: \([0-9.]*\).*/\1/p" | head -1; }
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }
record() { echo "$2" >>"$work/$1.txt"; }
row() { # label, game file, floor file
  local g f
  g=$(median <"$work/$2.txt"); f=$(median <"$work/$3.txt")
  printf "| %s | %s | %s | %s |\n" "$1" "$g" "$f" "$(awk -v g="$g" -v f="$f" 'BEGIN { if (f > 0) printf "%.2fx", g / f; else print "-" }')"
}

echo "dumping the floor's sprite lists" >&2
floor 1280x720 dump --out "$work/dump/first" --scene 0 --steps 1 --keep 1 --content "$app/content" >/dev/null
declare -A scene=([foam]=4 [confetti]=2 [dress_up]=8)
for size in 1280x720 3840x2160; do
  for m in foam confetti dress_up; do
    floor "$size" dump --out "$work/dump/$m-$size" --scene "${scene[$m]}" --script "$moments/$m.jsonl" --keep 300 --content "$app/content" >/dev/null
  done
done

echo "first frames, $pairs pairs" >&2
for i in $(seq "$pairs"); do
  out=$(game 1280x720 --frames 1 --data-dir "$work/cold$i"); record first-cold "$(field "first frame after process start ms" <<<"$out")"
  out=$(floor 1280x720 play --dump "$work/dump/first" --frames 1); record first-floor "$(field "first frame after process start ms" <<<"$out")"
  out=$(game 1280x720 --frames 1 --data-dir "$work/cold$i"); record first-warm "$(field "first frame after process start ms" <<<"$out")"
  out=$(floor 1280x720 play --dump "$work/dump/first" --frames 1); record first-floor "$(field "first frame after process start ms" <<<"$out")"
done

echo "busy moments, $pairs pairs" >&2
mkdir -p "$work/data"
for size in 1280x720 3840x2160; do
  # The raster cache is warm for the moments: a second start, as a family's every start after the first.
  game "$size" --frames 30 --data-dir "$work/data/$size" >/dev/null
  for i in $(seq "$pairs"); do
    for m in foam confetti dress_up; do
      for mode in game redraw floor; do
        case $mode in
          game) out=$(game "$size" --data-dir "$work/data/$size" --scene "${scene[$m]}" --script "$moments/$m.jsonl") ;;
          redraw) out=$(game "$size" --data-dir "$work/data/$size" --scene "${scene[$m]}" --script "$moments/$m.jsonl" --redraw-all) ;;
          floor) out=$(floor "$size" play --dump "$work/dump/$m-$size" --frames 330) ;;
        esac
        key="$m-$size-$mode"
        record "$key-cpu" "$(field "process CPU ms per frame" <<<"$out")"
        record "$key-p99" "$(sed -n 's/^frame gap ms (last [0-9]* frames) p99: \([0-9.]*\).*/\1/p' <<<"$out")"
        record "$key-max" "$(sed -n 's/^frame gap ms (last [0-9]* frames) p99: [0-9.]*, slowest: \([0-9.]*\).*/\1/p' <<<"$out")"
        record "$key-rss" "$(field "peak working set MB" <<<"$out")"
      done
    done
  done
done

echo "the whole salon at 3840x2160" >&2
for i in $(seq "${SALON_RUNS:-1}"); do
  out=$(game 3840x2160 --data-dir "$work/data/3840x2160" --script "$moments/salon.jsonl")
  record salon-max "$(field "slowest frame gap ms after the first second" <<<"$out")"
  record salon-rss "$(field "peak working set MB" <<<"$out")"
done

echo "| figure | game | floor | game / floor |"
echo "|---|---|---|---|"
row "first frame ms, cold raster cache" first-cold first-floor
row "first frame ms, warm raster cache" first-warm first-floor
for size in 1280x720 3840x2160; do
  for m in foam confetti dress_up; do
    row "$m $size: process CPU ms per frame" "$m-$size-game-cpu" "$m-$size-floor-cpu"
    row "$m $size: same, --redraw-all" "$m-$size-redraw-cpu" "$m-$size-floor-cpu"
    row "$m $size: frame gap p99 ms" "$m-$size-game-p99" "$m-$size-floor-p99"
    row "$m $size: slowest frame gap ms" "$m-$size-game-max" "$m-$size-floor-max"
    row "$m $size: peak resident MB" "$m-$size-game-rss" "$m-$size-floor-rss"
  done
done
printf "| whole salon 3840x2160: slowest frame gap after the first second ms | %s | | |\n" "$(median <"$work/salon-max.txt")"
printf "| whole salon 3840x2160: peak resident MB | %s | | |\n" "$(median <"$work/salon-rss.txt")"
