#!/usr/bin/env bash
# Starts in the matching sequence and joins the first board's three pairs. The rows are mixed at random, so the
# finger tries each left box against each right box in turn: wrong lines shrink back, right ones stay.
# usage: .ci/walks/matching.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

# Design pixels: the first board has three rows at y 195, 360, 525; its boxes stand at x 340 and 940.
awk -v out="$out" 'BEGIN {
  split("195 360 525", y, " "); t = 6.0
  for (i = 1; i <= 3; i++) for (j = 1; j <= 3; j++) {
    printf "%.2f down 340 %d\n", t, y[i]
    for (k = 1; k <= 5; k++) {
      t += 0.06; printf "%.2f move %d %d\n", t, 340 + 600*k/5, y[i] + (y[j]-y[i])*k/5
      # Two pairs are joined by now: a look with a line being drawn.
      if (i == 3 && j == 1 && k == 3) { t += 0.3; printf "%.2f screenshot %s/01-half.png\n", t, out }
    }
    t += 0.1; printf "%.2f up 940 %d\n", t, y[j]
    t += 0.45
  }
  printf "%.2f screenshot %s/02-solved.png\n", t + 0.3, out
  printf "22.0 screenshot %s/03-next.png\n22.2 quit\n", out
}' > "$out/walk.txt"

play "$out" "$out/walk.txt" --sequence MatchingSequence
not_blank "$out/01-half.png"
not_blank "$out/03-next.png"
differ "$out/01-half.png" "$out/02-solved.png"
differ "$out/02-solved.png" "$out/03-next.png"
logged "$out" "Loading Prefab: MatchingSequence"
logged "$out" "All pairs matched"
logged "$out" "Game Ended: MatchingAnimalsFood(Clone)"
not_logged "$out" "Failed to load sprite"
not_logged "$out" "Shell: internal error pop-up shown"

finish "e2e matching" "$out"
