#!/usr/bin/env bash
# The dress-up story started by name: the thinking, four friends dressed from the stand, the hanger and the shoe
# rack, the car ride and the party by the cake.
# usage: .ci/walks/dress-up-story.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

t=0

hat="1000 275"; hanger="1000 215"; shoes="1000 560"
on_head="410 211"; on_body="410 509"; on_legs="410 579"; on_feet="410 634"

{
  at 5.0; shot 01-thinking
  at 11.0; shot 02-spin
  at ${DRESS_AT:-24.0}; shot 03-dressing
  for n in 1 2 3 4; do
    drag $hat $on_head; later 1.4
    drag $hanger $on_body; later 1.4
    drag $hanger $on_legs; later 1.4
    [ "$n" = 1 ] && shot 04-almost
    drag $shoes $on_feet; later 3.4
  done
  shot 05-dressed
  later ${CAR_AFTER:-6.0}; shot 06-car
  later 1.6; shot 07-car-moving
  later ${FINAL_AFTER:-8.0}; shot 08-party
  later 11
  echo "$t quit"
} > "$out/walk.txt"

start=$(date +%s)
play "$out" "$out/walk.txt" --sequence DressUpSequence
echo "dress-up story walk: $(( $(date +%s) - start )) s"
for s in 01-thinking 03-dressing 06-car 08-party; do not_blank "$out/$s.png"; done
differ "$out/06-car.png" "$out/07-car-moving.png"
for g in DressUpThinking DressUpDressing DressUpCar DressUpFinal; do logged "$out" "Game Ended: $g(Clone)"; done
logged "$out" "Sequence Over"
not_logged "$out" "Shell: internal error pop-up shown"
not_logged "$out" "could not be loaded"
finish "e2e dress-up-story" "$out"
