#!/usr/bin/env bash
# Plays "Tidy Up" from start to end by scripted input: tongs carry three cupcakes to their plates, the sponge wipes
# three stains off the table, three swipes pop the balloons; then the sequence ends and goes back to the games.
# usage: .ci/walks/tidy-up.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

# Design pixels (1280x720); world (x, y) sits at (640 + 100x, 360 - 100y).
at() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.3f", a + b }'; }
# path T X0 Y0 X1 Y1 SECONDS: the finger from one point to another in 8 moves
path() { awk -v t="$1" -v x0="$2" -v y0="$3" -v x1="$4" -v y1="$5" -v d="$6" 'BEGIN { for (i = 1; i <= 8; i++) printf "%.3f move %.0f %.0f\n", t + d * i / 8, x0 + (x1 - x0) * i / 8, y0 + (y1 - y0) * i / 8 }'; }
# scrub T X Y SECONDS: small moves back and forth around one point, every quarter second
scrub() { awk -v t="$1" -v x="$2" -v y="$3" -v d="$4" 'BEGIN { n = int(d / 0.25); for (i = 1; i <= n; i++) printf "%.3f move %.0f %.0f\n", t + 0.25 * i, x + ((i % 2) ? 12 : -12), y + ((i % 2) ? 4 : -4) }'; }
# carry T CUPCAKE_X PLATE_X: the tongs from their stand over a cupcake (it is gripped) and on to a plate
carry() {
  echo "$1 down 110 270"
  path "$1" 110 270 "$2" 350 0.6
  path "$(at "$1" 1.0)" "$2" 350 "$3" 390 0.8
  echo "$(at "$1" 2.3) move $(($3 + 1)) 390"
  echo "$(at "$1" 2.35) up $(($3 + 1)) 390"
}
# swipe T X Y: a stroke through a balloon, left to right and a little up
swipe() {
  echo "$1 down $(($2 - 160)) $(($3 + 60))"
  path "$1" $(($2 - 160)) $(($3 + 60)) $(($2 + 160)) $(($3 - 60)) 0.3
  echo "$(at "$1" 0.35) up $(($2 + 160)) $(($3 - 60))"
}

{
  echo "3.8 screenshot $out/01-cupcakes.png"
  carry 4.0 300 790
  echo "5.9 screenshot $out/02-carrying.png"
  carry 7.5 440 960
  carry 11.0 580 1130
  echo "13.8 screenshot $out/03-plated.png"
  echo "23.6 screenshot $out/04-table.png"
  echo "24.0 down 140 620"
  path 24.0 140 620 360 450 0.5; scrub 24.5 360 450 1.9
  path 26.5 360 450 660 410 0.6; scrub 27.1 660 410 1.9
  echo "27.8 screenshot $out/05-wiping.png"
  path 29.1 660 410 940 460 0.6; scrub 29.7 940 460 1.9
  echo "31.7 up 940 460"
  echo "32.3 screenshot $out/06-clean.png"
  echo "41.2 screenshot $out/07-balloons.png"
  swipe 41.5 280 310
  echo "41.95 screenshot $out/08-pop.png"
  swipe 42.6 640 270
  swipe 43.7 1000 330
  echo "44.5 screenshot $out/09-popped.png"
  echo "55.5 screenshot $out/10-games.png"
  echo "56.0 quit"
} > "$out/walk.txt"

play "$out" "$out/walk.txt" --sequence TidyUpSequence
for png in "$out"/*.png; do not_blank "$png"; done
differ "$out/01-cupcakes.png" "$out/03-plated.png"
differ "$out/04-table.png" "$out/06-clean.png"
differ "$out/07-balloons.png" "$out/09-popped.png"
logged "$out" "Loading Prefab: TidyUpSequence"
logged "$out" "Game Ended: TidyUpCupcakes(Clone)"
logged "$out" "Game Ended: TidyUpTable(Clone)"
logged "$out" "Game Ended: TidyUpBalloons(Clone)"
logged "$out" "Sequence Over"
not_logged "$out" "Game already ended"
not_logged "$out" "Shell: internal error pop-up shown"

finish "e2e tidy-up" "$out"
