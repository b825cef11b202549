#!/usr/bin/env bash
# Starts in the maze sequence and solves the first maze (3×3, the puppy finds the cake) with a finger that stays
# down: half way, then at the end; the sequence celebrates and moves on to the next maze.
# usage: .ci/walks/maze.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

# Design pixels: the 3×3 maze has 160 px tiles centred on the screen; its way runs from the top left tile down,
# right, down and right to the cake at the bottom right.
way="480,200 480,360 640,360 640,520 800,520"
awk -v way="$way" -v out="$out" 'BEGIN {
  n = split(way, p, " "); t = 4.5
  split(p[1], a, ","); printf "%.2f down %d %d\n", t, a[1], a[2]
  for (i = 2; i <= n; i++) {
    split(p[i-1], a, ","); split(p[i], b, ",")
    for (k = 1; k <= 5; k++) { t += 0.06; printf "%.2f move %d %d\n", t, a[1] + (b[1]-a[1])*k/5, a[2] + (b[2]-a[2])*k/5 }
    if (i == 3) { t += 0.5; printf "%.2f screenshot %s/01-half.png\n", t, out }
  }
  t += 0.1; printf "%.2f up %d %d\n", t, b[1], b[2]
  printf "%.2f screenshot %s/02-solved.png\n", t + 0.6, out
  printf "14.5 screenshot %s/03-next.png\n14.7 quit\n", out
}' > "$out/walk.txt"

play "$out" "$out/walk.txt" --sequence MazeSequence
not_blank "$out/01-half.png"
not_blank "$out/03-next.png"
differ "$out/01-half.png" "$out/02-solved.png"
differ "$out/02-solved.png" "$out/03-next.png"
logged "$out" "Loading Prefab: MazeSequence"
logged "$out" "Game Ended: Maze_01_puppy_cake(Clone)"
not_logged "$out" "refused"
not_logged "$out" "Shell: internal error pop-up shown"

finish "e2e maze" "$out"
