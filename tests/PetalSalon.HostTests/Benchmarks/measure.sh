#!/usr/bin/env bash
# Measures the host: time to the first frame (cold and warm raster cache), time per frame on a
# full scene, and memory across scene loads. Needs xvfb-run. Prints the game's own --stats lines.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$here/../../.."
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
dotnet publish "$root/src/PetalSalon" -c Release -o "$data/app" >/dev/null
game=("$data/app/PetalSalon" --data-dir "$data/d" --stats)
screen=(xvfb-run -a -s "-screen 0 1280x720x24")

first_frame() { "${screen[@]}" "${game[@]}" --frames 3 "$@" 2>/dev/null | sed -n 's/^first frame after process start ms: //p'; }
echo "first frame, cold cache ms: $(first_frame)"
echo "first frame, warm cache ms: $(for _ in 1 2 3 4 5; do first_frame; done | sort -n | sed -n 3p) (median of 5)"
echo "first frame at 1920x1080, cold for that size ms: $(xvfb-run -a -s '-screen 0 1920x1080x24' "${game[@]}" --window 1920x1080 --frames 3 2>/dev/null | sed -n 's/^first frame after process start ms: //p')"

echo "-- face cleaning stage, 20 s in a window"
"${screen[@]}" "${game[@]}" --scene 4 --frames 1200 2>/dev/null | grep -E "^(draws|step|draw|allocated|gc)"

echo "-- twelve scene loads, headless"
"${game[@]}" --headless --scene 1 --script "$here/scene_loads.jsonl" | grep -E "^(script|after load|peak)"
echo "-- twelve scene loads, in a window"
"${screen[@]}" "${game[@]}" --scene 1 --script "$here/scene_loads.jsonl" 2>&1 | grep -E "^(script|after load|peak|  saw)"
