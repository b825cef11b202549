#!/usr/bin/env bash
# Starts in the driving sequence: on the street a few taps change lane while the car collects and bumps what lies
# on the road and glides to a stop at the flag; then on the bumpy road the green pedal is held until the car has
# bounced over the bumps to the finish.
# usage: .ci/walks/driving.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

# Design pixels: a tap anywhere changes lane; the green pedal is in the bottom right corner.
cat > "$out/walk.txt" <<WALK
5.0 down 640 300
5.05 up 640 300
7.0 down 640 300
7.05 up 640 300
7.1 down 640 300
7.15 up 640 300
10.0 screenshot $out/01-street.png
11.0 down 640 300
11.05 up 640 300
15.0 down 640 300
15.05 up 640 300
27.0 screenshot $out/02-street-end.png
31.0 down 1160 615
38.0 screenshot $out/03-bumps.png
54.0 up 1160 615
55.0 screenshot $out/04-finished.png
55.2 quit
WALK

play "$out" "$out/walk.txt" --sequence DrivingSequence
not_blank "$out/01-street.png"
not_blank "$out/03-bumps.png"
differ "$out/01-street.png" "$out/02-street-end.png"
differ "$out/02-street-end.png" "$out/03-bumps.png"
logged "$out" "Loading Prefab: DrivingSequence"
logged "$out" "Game Ended: DrivingRoad_"
logged "$out" "Game Ended: DrivingBumps(Clone)"
not_logged "$out" "Shell: internal error pop-up shown"

finish "e2e driving" "$out"
