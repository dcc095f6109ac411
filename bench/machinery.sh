#!/usr/bin/env bash
# What each piece of the scene-change machinery buys: twelve scene loads (warm raster cache) with
# everything on, then with one piece off at a time (PETAL_SALON_OFF), side by side in one run, at
# 1280x720 and 3840x2160 on software OpenGL. Per run: the slowest frame of any change, how many
# changes went past 16.7 ms, the 99th percentile frame and the peak texture memory.
# Needs xvfb-run. Usage: machinery.sh [APPDIR] (a published build; default: publish this tree).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
app="${1:-}"
if [[ -z "$app" ]]; then
  app="$data/app"
  dotnet publish "$here/../src/PetalSalon" -c Release --self-contained -o "$app" >/dev/null
fi
export ALSOFT_DRIVERS=null
loads() {
  local size=$1 off=$2
  PETAL_SALON_OFF="$off" xvfb-run -a -s "-screen 0 ${size}x24" "$app/PetalSalon" --stats --mute --window "$size" \
    --data-dir "$data/$size" --scene 1 --script "$here/scene_loads.jsonl" 2>/dev/null
}
for size in 1280x720 3840x2160; do
  loads "$size" "" >/dev/null || true
  echo "-- $size: piece off | slowest change ms | changes over 16.7 ms | frame ms p99 | peak texture MB"
  for off in none pool spares strips bands freeing reserve sweep ownpages; do
    loads "$size" "$([[ $off == none ]] || echo "$off")" | awk -v off="$off" '
      /^frame ms p99:/ { p99 = $4 }
      /^after load/ { match($0, /of the change: [0-9.]+/); c = substr($0, RSTART + 15, RLENGTH - 15) + 0
                      match($0, /texture MB: [0-9.]+/); t = substr($0, RSTART + 12, RLENGTH - 12) + 0
                      if (c > slowest) slowest = c; if (c > 16.7) over++; if (t > tex) tex = t }
      END { printf "%-8s | %6.1f | %2d | %s | %.0f\n", off, slowest, over, p99, tex }'
  done
done
