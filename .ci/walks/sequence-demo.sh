#!/usr/bin/env bash
# Starts straight in the demo sequence by name, and an unknown name: the game, then the error pop-up with the way
# back to the categories.
# usage: .ci/walks/sequence-demo.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out/demo" "$out/unknown"

cat > "$out/demo/walk.txt" <<WALK
3.0 screenshot $out/demo/01-game.png
3.2 quit
WALK
play "$out/demo" "$out/demo/walk.txt" --sequence SequenceDemo
not_blank "$out/demo/01-game.png"
logged "$out/demo" "Loading Prefab: Demo/SequenceDemo"
not_logged "$out/demo" "Shell: internal error pop-up shown"

# Design pixels (1280x720): the pop-up's OK button, then the game scene's back button.
cat > "$out/unknown/walk.txt" <<WALK
3.0 screenshot $out/unknown/01-error.png
3.2 down 640 470
3.3 up 640 470
4.0 down 80 80
4.1 up 80 80
6.5 screenshot $out/unknown/02-categories.png
6.7 quit
WALK
play "$out/unknown" "$out/unknown/walk.txt" --sequence NoSuchSequence
not_blank "$out/unknown/02-categories.png"
differ "$out/unknown/01-error.png" "$out/unknown/02-categories.png"
logged "$out/unknown" "Shell: internal error pop-up shown"
logged "$out/unknown" "back_button from_screen=game_screen"

finish "e2e sequence-demo" "$out"
