#!/usr/bin/env bash
# Plays one of the puzzle games by script: the jigsaws (every piece to its slot), the slide puzzles (every strip
# home) or peek-a-boo (every friend tapped), with a screenshot mid-game and one at the end.
# usage: .ci/walks/puzzles.sh OUT_DIR jigsaw|slide|peekaboo   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
game=$2
mkdir -p "$out"

# drag T X1 Y1 X2 Y2: press, glide in steps, rest on the target while the piece catches up, let go (design pixels).
drag() {
  awk -v t="$1" -v x1="$2" -v y1="$3" -v x2="$4" -v y2="$5" 'BEGIN {
    printf "%.2f down %d %d\n", t, x1, y1
    for (i = 1; i <= 6; i++) printf "%.2f move %d %d\n", t + 0.08 * i, x1 + (x2 - x1) * i / 6, y1 + (y2 - y1) * i / 6
    printf "%.2f move %d %d\n%.2f up %d %d\n", t + 0.9, x2 + 1, y2, t + 0.95, x2, y2 }'
}

case "$game" in
jigsaw)
  {
    # The cake: six pieces popping up around the board, to their slots.
    drag 5.0 895 140 205 262; drag 6.3 1145 360 405 262; drag 7.6 895 590 605 262
    echo "8.8 screenshot $out/01-mid.png"
    drag 9.0 1145 140 205 487; drag 10.3 895 360 405 487; drag 11.6 1145 590 605 487
    # The garden friends: four pieces sliding in from the side.
    drag 24.5 960 225 269 269; drag 25.8 1170 505 551 269
    echo "27.0 screenshot $out/02-mid.png"
    drag 27.2 1170 225 269 480; drag 28.5 960 505 551 480
    echo "30.7 screenshot $out/03-end.png"
    echo "31.5 quit"
  } > "$out/walk.txt"
  play "$out" "$out/walk.txt" --sequence JigsawSequence
  not_blank "$out/01-mid.png"
  not_blank "$out/03-end.png"
  differ "$out/01-mid.png" "$out/02-mid.png"
  logged "$out" "Game Ended: JigsawCake(Clone)"
  logged "$out" "Game Ended: JigsawFriends(Clone)"
  ;;
slide)
  {
    echo "4.0 screenshot $out/01-mid.png"
    # The fox's strip from the right slot to the left: the others shift right and the party room is whole.
    drag 4.2 979 360 301 360
    echo "6.2 screenshot $out/02-solved.png"
    # The panda's strip from the left slot to the right.
    drag 16.0 301 360 979 360
    echo "18.0 screenshot $out/03-end.png"
    echo "18.8 quit"
  } > "$out/walk.txt"
  play "$out" "$out/walk.txt" --sequence SlidePuzzleSequence
  not_blank "$out/03-end.png"
  differ "$out/01-mid.png" "$out/02-solved.png"
  logged "$out" "Game Ended: SlideParty(Clone)"
  logged "$out" "Game Ended: SlideGifts(Clone)"
  ;;
peekaboo)
  {
    # Tap every hole in turn, faster than a friend ducks away; stop before the way home.
    awk 'BEGIN { split("250 640 1030 445 835", xs, " "); split("460 460 460 605 605", ys, " ");
      for (t = 4.6; t < 10.5; t += 0.15) { i = (i % 5) + 1; printf "%.2f down %d %d\n%.2f up %d %d\n", t, xs[i], ys[i], t + 0.05, xs[i], ys[i] } }'
    echo "5.6 screenshot $out/01-mid.png"
    echo "11.0 screenshot $out/02-end.png"
    echo "11.5 quit"
  } > "$out/walk.txt"
  play "$out" "$out/walk.txt" --sequence WhackAMoleSequence
  not_blank "$out/01-mid.png"
  not_blank "$out/02-end.png"
  differ "$out/01-mid.png" "$out/02-end.png"
  logged "$out" "Game Ended: PeekaBooGarden(Clone)"
  ;;
*) echo "unknown game: $game"; exit 2 ;;
esac

finish "e2e puzzles $game" "$out"
