#!/usr/bin/env bash
# Starts in the fishing sequence and fills the first bucket: taps sweep along the rows of the pond (the fish swim,
# so a row of taps finds one; taps while a fish is on the line are ignored), three fish come in, the next pond opens.
# usage: .ci/walks/fishing.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

# Design pixels: the fish keep to rows at y 370, 470 and 560 between x 580 and 1180.
awk -v out="$out" 'BEGIN {
  t = 4.0
  for (rep = 1; rep <= 4; rep++) {
    for (y = 370; y <= 560; y += 95) for (x = 600; x < 1200; x += 60) { printf "%.2f down %d %d\n%.2f up %d %d\n", t, x, y, t + 0.05, x, y; t += 0.1 }
    if (rep == 1) printf "%.2f screenshot %s/01-reeling.png\n", t + 0.3, out
    t += 2.5
  }
  printf "%.2f screenshot %s/02-next-pond.png\n%.2f quit\n", t, out, t + 0.2
}' > "$out/walk.txt"

play "$out" "$out/walk.txt" --sequence FishingSequence
not_blank "$out/01-reeling.png"
not_blank "$out/02-next-pond.png"
differ "$out/01-reeling.png" "$out/02-next-pond.png"
logged "$out" "Loading Prefab: FishingSequence"
logged "$out" "Game Ended: FishingPond_bear(Clone)"
not_logged "$out" "Shell: internal error pop-up shown"

finish "e2e fishing" "$out"
