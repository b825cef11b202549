#!/usr/bin/env bash
# The menu walk in a real window: splash, home, categories, a category's games (the demo game),
# back to the games, the categories and home. Screenshots of every screen; fails when one is blank or a step's log
# line is missing. Uses $DISPLAY when set (as .ci/run does), else starts its own Xvfb.
# usage: .ci/e2e-menus.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-$(mktemp -d)}
mkdir -p "$out"
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; wait "$p" 2>/dev/null || true; done; }
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
  display=99
  while [ -e "/tmp/.X11-unix/X$display" ] || [ -e "/tmp/.X$display-lock" ]; do display=$((display + 1)); done
  Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  pids+=($!)
  export DISPLAY=":$display"
  for _ in $(seq 50); do xdotool getdisplaygeometry >/dev/null 2>&1 && break; sleep 0.1; done
fi

dll=src/Confetti.Desktop/bin/Release/net10.0/confetti.dll
[ -f "$dll" ] || dotnet build src/Confetti.Desktop -c Release -v q -nologo >/dev/null

# Design pixels (1280x720). Each tap is held for 100 ms; screenshots wait for the screen's entry animations, and
# the game's one for the sequence to open the curtain (the loader opens it after 6 s if the sequence does not).
cat > "$out/walk.txt" <<WALK
1.5 screenshot $out/01-splash.png
5.0 screenshot $out/02-home.png
5.2 down 640 400
5.3 up 640 400
11.8 screenshot $out/03-categories.png
12.0 down 270 380
12.1 up 270 380
16.2 screenshot $out/04-games.png
17.0 down 250 390
17.1 up 250 390
27.0 screenshot $out/05-game.png
27.2 down 80 80
27.3 up 80 80
30.0 screenshot $out/06-games-again.png
30.2 down 85 85
30.3 up 85 85
32.5 screenshot $out/07-categories-again.png
32.7 down 85 85
32.8 up 85 85
34.8 screenshot $out/08-home-again.png
35.2 quit
WALK

status=0
timeout 120 dotnet "$dll" --input "$out/walk.txt" --data-dir "$out/data" --seed 7 >"$out/game.log" 2>&1 || status=$?
if [ "$status" -ne 0 ]; then echo "e2e-menus: the game exited with $status"; tail -20 "$out/game.log"; exit 1; fi

fail=0
for shot in 01-splash 02-home 03-categories 04-games 05-game 06-games-again 07-categories-again 08-home-again; do
  f="$out/$shot.png"
  if [ ! -s "$f" ]; then echo "e2e-menus: $shot: no screenshot"; fail=1; continue; fi
  # A screen with art has colour variety; a blank or single-colour frame has almost none.
  sd=$(convert "$f" -colorspace Gray -format "%[fx:standard_deviation]" info: 2>/dev/null || echo 0)
  if awk -v s="$sd" 'BEGIN { exit !(s < 0.03) }'; then echo "e2e-menus: $shot looks blank (sd $sd)"; fail=1; fi
done
# Screens that must differ: the walk really moved on.
for pair in "02-home 03-categories" "03-categories 04-games" "04-games 05-game"; do
  set -- $pair
  d=$(compare -metric RMSE "$out/$1.png" "$out/$2.png" null: 2>&1 | sed -n 's/.*(\(.*\)).*/\1/p' || true)
  if awk -v d="${d:-0}" 'BEGIN { exit !(d < 0.02) }'; then echo "e2e-menus: $1 and $2 look the same"; fail=1; fi
done
for line in "Splash intro ended" "Loading Prefab: Demo/SequenceDemo"; do
  grep -qF "$line" "$out/game.log" || { echo "e2e-menus: missing log line: $line"; fail=1; }
done
if grep -qF "Shell: internal error pop-up shown" "$out/game.log"; then echo "e2e-menus: an internal error pop-up was shown"; fail=1; fi
if [ "$fail" -ne 0 ]; then echo "e2e-menus: FAILED (screenshots and log in $out)"; exit 1; fi
echo "e2e-menus: ok ($out)"
