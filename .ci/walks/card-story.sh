#!/usr/bin/env bash
# The card story from the first thought to the hand-over: a card decorated in the workshop, put into an envelope
# (choose one, drag the card in, seal it with a sticker) and given; a screenshot of each screen is kept and checked.
# usage: .ci/walks/card-story.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

t=0

{
  at 4.0; shot 01-thinking
  at 13.0; shot 02-workshop
  tap 1061 111 0.8
  tap 1194 226 0.8; tap 931 111 0.6; tap 1061 111 0.6; tap 931 241 1.0
  shot 03-decorated
  tap 560 624 0.7
  later 8.5; shot 04-envelopes
  tap 1130 170 0.6; tap 1130 360 0.8
  shot 05-chosen
  tap 560 624 1.5
  shot 06-card-above
  drag 397 150 397 420
  later 2.0; shot 07-closed
  tap 950 250 0.8
  shot 08-sealed
  tap 560 624 0.7
  later 8.5; shot 09-receiving
  later 10
  echo "$t quit"
} > "$out/walk.txt"

start=$(date +%s)
play "$out" "$out/walk.txt" --sequence CardSequence
echo "card story walk: $(( $(date +%s) - start )) s"
for s in 01-thinking 02-workshop 04-envelopes 06-card-above 07-closed 09-receiving; do not_blank "$out/$s.png"; done
differ "$out/02-workshop.png" "$out/03-decorated.png"
differ "$out/04-envelopes.png" "$out/05-chosen.png"
differ "$out/06-card-above.png" "$out/07-closed.png"
for g in CardThinking CardDecoration CardEnvelope CardReceiving; do logged "$out" "Game Ended: $g(Clone)"; done
logged "$out" "Sequence Over"
not_logged "$out" "Shell: internal error pop-up shown"
not_logged "$out" "could not be loaded"
not_logged "$out" "nothing was left under"
finish "e2e card-story" "$out"
