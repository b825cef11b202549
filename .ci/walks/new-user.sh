#!/usr/bin/env bash
# What a new user meets: the category row's hint glide and its living background, Esc back one screen (leaving full
# screen first), and the demo's toys breathing at rest (once a touch has sent the hand hint away).
# usage: .ci/walks/new-user.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out/categories" "$out/fullscreen" "$out/demo"

# The row waits at its far end, glides home after 1.8 s for 3 s; Esc then goes home.
cat > "$out/categories/walk.txt" <<WALK
1.2 screenshot $out/categories/01-far-end.png
8.0 screenshot $out/categories/03-at-rest.png
8.05 screenshot $out/categories/02-at-rest-later.png
8.3 key escape
10.5 screenshot $out/categories/04-home.png
10.7 quit
WALK
play "$out/categories" "$out/categories/walk.txt" --scene selection
not_blank "$out/categories/03-at-rest.png"
moving "$out/categories/03-at-rest.png" "$out/categories/02-at-rest-later.png"
differ "$out/categories/01-far-end.png" "$out/categories/03-at-rest.png"
differ "$out/categories/03-at-rest.png" "$out/categories/04-home.png"
logged "$out/categories" "back_button from_screen=selection_screen"

# In full screen the first Esc only leaves it; the second goes back.
cat > "$out/fullscreen/walk.txt" <<WALK
3.0 key escape
4.5 screenshot $out/fullscreen/01-windowed.png
5.0 key escape
7.0 screenshot $out/fullscreen/02-home.png
7.2 quit
WALK
play "$out/fullscreen" "$out/fullscreen/walk.txt" --scene selection --fullscreen
differ "$out/fullscreen/01-windowed.png" "$out/fullscreen/02-home.png"
if [ "$(grep -c "back_button from_screen=selection_screen" "$out/fullscreen/game.log")" -ne 1 ]; then
  echo "full screen: expected exactly one way back for two presses of Esc"; fail=1
fi

cat > "$out/demo/walk.txt" <<WALK
3.0 down 640 615
3.1 up 640 615
5.5 screenshot $out/demo/01-toys.png
5.55 screenshot $out/demo/02-toys-later.png
5.7 quit
WALK
play "$out/demo" "$out/demo/walk.txt" --sequence SequenceDemo
not_blank "$out/demo/01-toys.png"
moving "$out/demo/01-toys.png" "$out/demo/02-toys-later.png"

finish "e2e new-user" "$out"
