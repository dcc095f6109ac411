#!/usr/bin/env bash
# Random hands on the real window under a window manager: about 20 pointer events a second
# (clicks, drags), now and then F11, Esc, Alt+Enter or M, and resizes from 640x900 to 3000x2000
# on a 1920x1080 screen, full screen on and off in any order. Counts every exit of the game (it is
# started again) and samples its resident memory every 10 s; passes with 0 exits and memory
# within 1.5x of its value after the first minute (the peak after it, and the last sample, are
# both reported against that value).
# Needs xvfb-run, openbox and xdotool. Usage: random-hands.sh [MINUTES] [APPDIR] (default: 30,
# a build published from this tree). SOAK_SEED=N plays the same hands again (the seed of each run
# is printed), so two builds can be compared on one sequence of events.
set -euo pipefail
minutes="${1:-30}"
app="${2:-}"
seed="${SOAK_SEED:-$(( $(date +%s%N) % 32768 ))}"
echo "seed: $seed"
here="$(cd "$(dirname "$0")" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
if [[ -z "$app" ]]; then
  app="$work/app"
  dotnet publish "$here/../../src/PetalSalon" -c Release --self-contained -o "$app" >/dev/null
fi
# Links, mail and folders the game opens land here instead of in a browser.
mkdir -p "$work/bin"
for tool in xdg-open xdg-email gio; do printf '#!/bin/sh\necho "$0 $*" >>"%s/opened.txt"\n' "$work" >"$work/bin/$tool"; chmod +x "$work/bin/$tool"; done

cat >"$work/hands.sh" <<INNER
set -u
export PATH="$work/bin:\$PATH" ALSOFT_DRIVERS=null
openbox >/dev/null 2>&1 &
sleep 1
end=\$(( \$(date +%s) + $minutes * 60 ))
RANDOM=$seed
exits=0; start=\$(date +%s); baseline=0; peak=0; rss=0
# A window that appears while the search walks the tree can make one search fail: search again.
launch() {
  "$app/PetalSalon" --data-dir "$work/data" >>"$work/game.log" 2>>"$work/errors.log" & game=\$!
  window=""
  while [[ -z "\$window" ]] && kill -0 \$game 2>/dev/null; do window=\$(xdotool search --sync --onlyvisible --pid \$game --name "Petal Salon" 2>/dev/null | head -1); done
}
launch
next_sample=\$(( \$(date +%s) + 10 ))
while (( \$(date +%s) < end )); do
  if ! kill -0 \$game 2>/dev/null; then
    wait \$game; code=\$?; exits=\$((exits + 1)); echo "exit \$code at \$(( \$(date +%s) - start )) s: \$(tail -1 "$work/errors.log")"
    launch
  fi
  eval "\$(xdotool getwindowgeometry --shell \$window 2>/dev/null || echo WIDTH=1280 HEIGHT=720)"
  x=\$(( RANDOM % (WIDTH > 0 ? WIDTH : 1) )); y=\$(( RANDOM % (HEIGHT > 0 ? HEIGHT : 1) ))
  roll=\$(( RANDOM % 100 ))
  if (( roll < 60 )); then
    xdotool mousemove --window \$window \$x \$y click 1 2>/dev/null
  elif (( roll < 88 )); then
    xdotool mousemove --window \$window \$x \$y mousedown 1 mousemove_relative -- \$(( RANDOM % 300 - 150 )) \$(( RANDOM % 300 - 150 )) mouseup 1 2>/dev/null
  elif (( roll < 96 )); then
    keys=(F11 Escape alt+Return m); xdotool key --window \$window \${keys[RANDOM % 4]} 2>/dev/null
  else
    xdotool windowsize \$window \$(( 640 + RANDOM % 2361 )) \$(( 900 + RANDOM % 1101 )) 2>/dev/null
  fi
  sleep 0.05
  now=\$(date +%s)
  if (( now >= next_sample )); then
    next_sample=\$(( now + 10 ))
    rss=\$(awk '/^VmRSS/ { print int(\$2 / 1024) }' /proc/\$game/status 2>/dev/null || echo 0)
    (( now - start >= 60 && baseline == 0 )) && baseline=\$rss
    (( baseline > 0 && rss > peak )) && peak=\$rss
    echo "\$(( now - start )) s: \$rss MB"
  fi
done
kill \$game 2>/dev/null || true
echo "exits: \$exits"
echo "memory after the first minute: \$baseline MB, peak: \$peak MB, last: \$rss MB"
(( baseline > 0 )) && echo "peak / first minute: \$(( peak * 100 / baseline ))%, last / first minute: \$(( rss * 100 / baseline ))%"
(( exits == 0 && (baseline == 0 || peak * 2 <= baseline * 3) ))
INNER
status=0
xvfb-run -a -s "-screen 0 1920x1080x24" bash "$work/hands.sh" || status=$?
touch "$work/opened.txt"
echo "links opened: $(wc -l <"$work/opened.txt")"
exit $status
