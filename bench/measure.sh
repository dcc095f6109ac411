#!/usr/bin/env bash
# Every figure of the renderer in one run, under Xvfb's software OpenGL, the game against plain
# MonoGame programs run by run in turn. Prints one table: figure, goal, game, floor, game / floor, met.
#
#   first    first frame after process start to a presented frame, against bench/FairFloor showing
#            the loading screen's sprites. The game is measured as the packages ship it (packaging/publish:
#            a self-contained single file with rasters/, the loading screen's pictures already drawn,
#            beside it). "cold" is a family's first start after installing: a fresh data folder, so
#            an empty raster cache, and the shipped pictures read instead; "warm" is the start after
#            that, the same data folder, its cache filled by the cold run.
#   moments  face cleaning with foam, the selection's confetti, dress-up (bench/FairFloor/moments):
#            the whole process's CPU per frame over the moment's last 300 frames, also with
#            --redraw-all; frame gap p99 and slowest; peak resident memory; against the floor
#            drawing the same dumped sprite lists
#   swap     face cleaning swapped whole (--swap-frames): the drawing thread's CPU per frame against
#            bench/RawSpriteBatch drawing the same sprites and text, those of the run's middle frame
#            (the advert's banner and its text have come in by then, as in most of the game's frames)
#   salon    one makeover through the whole salon per round, launch to dress-up and Home: cold (a
#            fresh data folder, one round) and warm; the slowest scene change of each, the slowest
#            frame, the slowest gap between frames after the first second; at the largest size the
#            textures and managed heap per scene, whether they stay flat from the first round to
#            the last, and peak resident memory against the floor's
#   face     the face-cleaning stage played through at 1280x720 with LP_NUM_THREADS=2
#   engine   bench/PetalSalon.Bench (stepping speed and allocation per frame) passes its own targets
#
# Pairs are medians; salon figures are the worst over all rounds. A gap of one missed frame at
# 60 Hz is 33.3 ms, so at the largest size "no frame over 33 ms" is judged as no gap over 33.4 ms;
# at the others "none over 16.7 ms" by the slowest frame (update to present) and no gap of a
# missed frame (over 25 ms).
#
# Usage: bench/measure.sh [--quick] [--pairs N] [--sizes "1280x720 3840x2160"] [--rounds N]
#                         [--parts first,moments,swap,salon,face,engine] [--keep DIR] [APPDIR]
#   APPDIR   a published game to measure (default: publish this tree; the first part measures APPDIR
#            as given, else this tree published by packaging/publish)
#   --pairs  game and floor runs in turn for each paired figure (default 7; --quick 1)
#   --rounds makeovers in the warm run at the largest size, 8 scene loads each (default 13, that is
#            over 100 loads; --quick 1); the other sizes play one
#   --keep   keep every run's output in DIR
# Needs xvfb-run. The full run takes about an hour, --quick about a quarter of that.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$here/.."
pairs=7 rounds=13 sizes="1280x720 3840x2160" parts="first,moments,swap,salon,face,engine" keep="" app=""
while (($#)); do
  case $1 in
    --quick) pairs=1 rounds=1 ;;
    --pairs) pairs=$2; shift ;;
    --rounds) rounds=$2; shift ;;
    --sizes) sizes=$2; shift ;;
    --parts) parts=$2; shift ;;
    --keep) keep=$2; shift ;;
    -*) echo "measure.sh: unknown option $1" >&2; exit 2 ;;
    *) app=$1 ;;
  esac
  shift
done
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
runs="${keep:-$work/runs}"
mkdir -p "$runs"
largest=${sizes##* }
wants() { [[ ",$parts," == *",$1,"* ]]; }
step() { echo "$(date +%T) $*" >&2; }

shipped=$app
if [[ -z "$app" ]]; then
  if wants moments || wants swap || wants salon || wants face; then
    step "publishing the game"
    app="$work/app"
    dotnet publish "$root/src/PetalSalon" -c Release --self-contained -o "$app" >/dev/null # compiled ahead with its runtime, as it ships
  fi
  if wants first; then
    step "publishing the game as the packages ship it"
    shipped="$work/shipped"
    "$root/packaging/publish" linux-x64 "$shipped" >/dev/null
  fi
fi
wants first && [[ ! -d $shipped/rasters ]] && echo "measure.sh: $shipped has no rasters/: its cold start draws the loading screen itself" >&2
wants first || wants moments || wants salon && dotnet publish "$here/FairFloor" -c Release -o "$work/floor" >/dev/null
wants swap && dotnet publish "$here/RawSpriteBatch" -c Release -o "$work/raw" >/dev/null
export ALSOFT_DRIVERS=null
moments="$here/FairFloor/moments"
declare -A scene=([foam]=4 [confetti]=2 [dress_up]=8)

# Each run's output is kept under a numbered name of its own (runs are often in subshells, so the
# number comes from the folder), and a figure can be looked up after.
run() { # name size command...
  local name=$1 size=$2 file
  shift 2
  file="$runs/$(printf %04d $(($(ls "$runs" | wc -l) / 2 + 1)))-$name"
  xvfb-run -a -s "-screen 0 ${size}x24" "$@" >"$file.txt" 2>"$file.err" || echo "exit $?" >>"$file.txt"
  cat "$file.txt"
}
game() { local name=$1 size=$2; shift 2; run "$name" "$size" "$app/PetalSalon" --stats --mute --window "$size" "$@"; }
shipped_game() { local name=$1 size=$2; shift 2; run "$name" "$size" "$shipped/PetalSalon" --stats --mute --window "$size" "$@"; }
floor() { local name=$1 size=$2; shift 2; run "$name" "$size" "$work/floor/FairFloor" "$@" --window "$size"; }
raw() { local name=$1 size=$2; shift 2; run "$name" "$size" "$work/raw/RawSpriteBatch" --window "$size" --content "$app/content" "$@"; }
# The figure after "NAME…: " in a run's output (the first number when it has several).
field() { sed -n "s/^$1[^:]*: \([0-9.]*\).*/\1/p" | head -1; }
gap_p99() { sed -n 's/^frame gap ms (last [0-9]* frames) p99: \([0-9.]*\).*/\1/p'; }
gap_max() { sed -n 's/^frame gap ms (last [0-9]* frames) p99: [0-9.]*, slowest: \([0-9.]*\).*/\1/p'; }
record() { echo "$2" >>"$work/$1.txt"; }
median() { [[ -f $1 ]] && grep -E '^[0-9.]+$' "$1" | sort -g | awk '{ v[NR] = $1 } END { if (NR) print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }' || true; }
largest_of() { [[ -f $1 ]] && grep -E '^[0-9.]+$' "$1" | sort -g | tail -1 || true; }

# The slowest gap allowed between frames: at the largest size one missed frame, elsewhere none.
missed_frame() { [[ $1 == "$largest" ]] && echo 33.4 || echo 25; }

rows="$work/rows.txt"
# A row: figure, goal ("<= 1.5x" of game / floor, or "<= 16.7" / ">= 59" of the game's own figure), game, floor.
row() {
  awk -v label="$1" -v goal="$2" -v g="$3" -v f="$4" 'BEGIN {
    ratio = (g != "" && f != "" && f > 0) ? sprintf("%.2fx", g / f) : ""
    split(goal, p, " "); limit = p[2]; against = (limit ~ /x$/) ? ratio : g; sub(/x$/, "", limit); sub(/x$/, "", against)
    if (goal == "" ) met = ""
    else if (against == "") met = "no figure"
    else met = ((p[1] == "<=" && against + 0 <= limit + 0) || (p[1] == ">=" && against + 0 >= limit + 0)) ? "yes" : "NO"
    printf "| %s | %s | %s | %s | %s | %s |\n", label, goal, (g == "" ? "-" : g), f, ratio, met }' >>"$rows"
}

if wants first || wants moments; then
  step "dumping the floor's sprite lists"
  floor dump-first 1280x720 dump --out "$work/dump/first" --scene 0 --steps 1 --keep 1 --content "${app:-$shipped}/content" >/dev/null
  for size in $sizes; do
    for m in foam confetti dress_up; do
      wants moments && floor "dump-$m" "$size" dump --out "$work/dump/$m-$size" --scene "${scene[$m]}" --script "$moments/$m.jsonl" --keep 300 --content "$app/content" >/dev/null
    done
  done
fi

if wants first; then
  step "first frames, $pairs pairs"
  first() { field "first frame after process start ms"; }
  for i in $(seq "$pairs"); do
    shipped_game first-cold 1280x720 --frames 1 --data-dir "$work/cold$i" | first | { read -r v || true; record first-cold "$v"; }
    floor first-floor 1280x720 play --dump "$work/dump/first" --frames 1 | first | { read -r v || true; record first-floor "$v"; }
    shipped_game first-warm 1280x720 --frames 1 --data-dir "$work/cold$i" | first | { read -r v || true; record first-warm "$v"; }
    floor first-floor 1280x720 play --dump "$work/dump/first" --frames 1 | first | { read -r v || true; record first-floor "$v"; }
  done
  row "first frame ms, cold raster cache" "<= 1.5x" "$(median "$work/first-cold.txt")" "$(median "$work/first-floor.txt")"
  row "first frame ms, warm raster cache" "<= 1.3x" "$(median "$work/first-warm.txt")" "$(median "$work/first-floor.txt")"
fi

# The cold makeover comes first at each size: it also fills the raster cache every later run reads.
cold_done=""
prime() { # size
  [[ " $cold_done " == *" $1 "* ]] && return
  cold_done="$cold_done $1"
  step "a makeover at $1 with a cold raster cache"
  game "salon-cold-$1" "$1" --data-dir "$work/data/$1" --script "$moments/salon.jsonl" >/dev/null
}

if wants moments; then
  for size in $sizes; do
    prime "$size"
    step "busy moments at $size, $pairs pairs"
    for i in $(seq "$pairs"); do
      for m in foam confetti dress_up; do
        for mode in game redraw floor; do
          case $mode in
            game) out=$(game "$m" "$size" --data-dir "$work/data/$size" --scene "${scene[$m]}" --script "$moments/$m.jsonl") ;;
            redraw) out=$(game "$m-redraw-all" "$size" --data-dir "$work/data/$size" --scene "${scene[$m]}" --script "$moments/$m.jsonl" --redraw-all) ;;
            floor) out=$(floor "$m-floor" "$size" play --dump "$work/dump/$m-$size" --frames 330) ;;
          esac
          key="$m-$size-$mode"
          record "$key-cpu" "$(field "process CPU ms per frame" <<<"$out")"
          record "$key-p99" "$(gap_p99 <<<"$out")"
          record "$key-max" "$(gap_max <<<"$out")"
          record "$key-rss" "$(field "peak working set MB" <<<"$out")"
        done
      done
    done
    for m in foam confetti dress_up; do
      k="$work/$m-$size"
      row "$m $size: process CPU ms per frame" "<= 1.0x" "$(median "$k-game-cpu.txt")" "$(median "$k-floor-cpu.txt")"
      row "$m $size: same, --redraw-all" "<= 1.2x" "$(median "$k-redraw-cpu.txt")" "$(median "$k-floor-cpu.txt")"
      row "$m $size: frame gap p99 ms" "<= 1.1x" "$(median "$k-game-p99.txt")" "$(median "$k-floor-p99.txt")"
      row "$m $size: slowest frame gap ms" "<= $(missed_frame "$size")" "$(median "$k-game-max.txt")" "$(median "$k-floor-max.txt")"
      row "$m $size: peak resident MB" "<= 2x" "$(median "$k-game-rss.txt")" "$(median "$k-floor-rss.txt")"
    done
  done
fi

if wants swap; then
  for size in $sizes; do
    prime "$size"
    step "swapped whole at $size, $pairs pairs"
    for i in $(seq "$pairs"); do
      game swap "$size" --swap-frames --data-dir "$work/data/$size" --scene 4 --frames 600 | field "draw CPU ms median" | { read -r v || true; record "swap-$size-game" "$v"; }
      raw swap-raw "$size" --scene 4 --at 300 --frames 600 | field "draw CPU ms median" | { read -r v || true; record "swap-$size-raw" "$v"; }
    done
    row "face cleaning $size, --swap-frames: drawing thread CPU ms per frame" "<= 1.1x" "$(median "$work/swap-$size-game.txt")" "$(median "$work/swap-$size-raw.txt")"
  done
fi

# The loads of one run, "scene texture-MB managed-MB working-set-MB change-ms slowest-ms" a line.
loads() { sed -n 's/^after load [0-9]* (scene \([0-9]*\)) managed MB: \([0-9.]*\), working set MB: \([0-9.]*\), slowest frame ms: \([0-9.]*\) (of the change: \([0-9.]*\)), texture MB: \([0-9.]*\).*/\1 \6 \2 \3 \5 \4/p'; }
# Worst change and slowest frame of a run's loads, the first (the start, measured above) left out.
salon_rows() { # label, run output, change goal, frame goal
  local worst
  worst=$(loads <<<"$2" | awk 'NR > 1 { if ($5 > c) c = $5; if ($6 > s) s = $6 } END { if (NR > 1) print c, s }')
  row "$1: slowest scene change ms" "$3" "${worst% *}" ""
  [[ -n $4 ]] && row "$1: slowest frame ms (update to present)" "$4" "${worst#* }" ""
  return 0
}

if wants salon; then
  for size in $sizes; do
    prime "$size"
    cold=$(cat "$runs"/*-salon-cold-"$size".txt)
    salon_rows "whole salon $size, cold cache" "$cold" "<= 100" ""
    r=1; [[ $size == "$largest" ]] && r=$rounds
    step "$r warm makeovers at $size"
    : >"$work/rounds.jsonl"
    for _ in $(seq "$r"); do echo "{\"do\":\"play\",\"script\":\"$moments/salon.jsonl\"}" >>"$work/rounds.jsonl"; done
    warm=$(game "salon-warm-$size" "$size" --data-dir "$work/data/$size" --script "$work/rounds.jsonl")
    fast=$([[ $size == "$largest" ]] && echo 33 || echo 16.7)
    salon_rows "whole salon $size, warm cache" "$warm" "<= 16.7" "<= $fast"
    row "whole salon $size: slowest frame gap ms after the first second" "<= $(missed_frame "$size")" "$(field "slowest frame gap ms after the first second" <<<"$warm")" ""
    [[ $size == "$largest" ]] || continue
    # The first round's loads, each scene's largest figures.
    loads <<<"$warm" | head -8 | sort -n -k1,1 | awk '{ t[$1] = $2 > t[$1] ? $2 : t[$1]; m[$1] = $3 > m[$1] ? $3 : m[$1] } END { for (s in t) print s, t[s], m[s] }' | sort -n >"$work/scenes.txt"
    while read -r s t m; do
      row "scene $s at $size: texture MB" "<= 256" "$t" ""
      row "scene $s at $size: managed heap MB" "<= 64" "$m" ""
    done <"$work/scenes.txt"
    if ((r > 1)); then
      # Flat: the last round's largest texture memory and resident memory against the first round's.
      flat() { loads <<<"$warm" | awk -v col="$1" -v from="$2" -v to="$3" 'NR >= from && NR <= to && $col > v { v = $col } END { print v }'; }
      last=$(((r - 1) * 8 + 1))
      row "$size, $r makeovers ($((r * 8 + 1)) loads): texture MB, last round against the first" "<= 1.05x" "$(flat 2 "$last" "$((last + 7))")" "$(flat 2 1 8)"
      row "$size, $r makeovers ($((r * 8 + 1)) loads): working set MB, last round against the first" "<= 1.05x" "$(flat 4 "$last" "$((last + 7))")" "$(flat 4 1 8)"
    fi
    floor_rss=""
    for m in foam confetti dress_up; do floor_rss="$floor_rss $(largest_of "$work/$m-$size-floor-rss.txt")"; done
    row "$size: peak resident MB, whole salon against the floor's busiest moment" "<= 2x" "$(field "peak working set MB" <<<"$warm")" \
      "$(tr ' ' '\n' <<<"$floor_rss" | sort -g | tail -1)"
  done
fi

if wants face; then
  step "face cleaning with LP_NUM_THREADS=2"
  prime 1280x720
  out=$(LP_NUM_THREADS=2 game face 1280x720 --data-dir "$work/data/1280x720" --script "$root/tests/scripts/face_cleaning.jsonl")
  row "face cleaning 1280x720, LP_NUM_THREADS=2: frames shown a second" ">= 59" \
    "$(awk -F': ' '/^frames:/ { f = $2 } /^draws:/ { d = $2 } END { if (f) printf "%.1f", d * 60 / f }' <<<"$out")" ""
  row "same, the slowest second of face cleaning" ">= 55" "$(sed -n 's/^frames shown in the slowest second.*scene 4: \([0-9]*\).*/\1/p' <<<"$out")" ""
fi

if wants engine; then
  step "the engine benchmark"
  if dotnet run -c Release --project "$here/PetalSalon.Bench" >"$runs/engine.txt" 2>&1; then ok=1; else ok=0; fi
  row "engine benchmark: its own targets met (exit 0)" ">= 1" "$ok" ""
fi

row "runs that ended with an error (their output: --keep)" "<= 0" "$(grep -l '^exit [0-9]' "$runs"/*.txt 2>/dev/null | wc -l)" ""
echo "| figure | goal | game | floor | game / floor | met |"
echo "|---|---|---|---|---|---|"
cat "$rows"
step "done"
