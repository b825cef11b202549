#!/usr/bin/env bash
# The free dress-up game started by name: four friends in turn, each given a hat, a top, a bottom and shoes from
# the stand, the hanger and the shoe rack. A wrong drop first (the hat on the feet) must fly back.
# usage: .ci/walks/dress-a-friend.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

t=0

# Slots on the furniture and places on the friend, in design pixels.
hat="1000 275"; top="890 215"; bottom="1110 210"; shoes="1000 560"
on_head="410 211"; on_body="410 509"; on_legs="410 579"; on_feet="410 634"

{
  at 5.0
  for n in 1 2 3 4; do
    shot "$n-0-bare"
    if [ "$n" = 1 ]; then drag $hat $on_feet; later 1.2; shot 1-wrong; fi
    drag $hat $on_head; later 1.0
    drag $top $on_body; later 1.0
    drag $bottom $on_legs; later 1.0
    shot "$n-3-almost"
    drag $shoes $on_feet; later 0.4
    shot "$n-4-dressed"
    later 10
  done
  echo "$t quit"
} > "$out/walk.txt"

start=$(date +%s)
play "$out" "$out/walk.txt" --sequence DressUpGameSequence
echo "dress-a-friend walk: $(( $(date +%s) - start )) s"
for n in 1 2 3 4; do not_blank "$out/$n-0-bare.png"; differ "$out/$n-0-bare.png" "$out/$n-4-dressed.png"; done
for n in 1 2 3 4; do logged "$out" "Game Ended: DressAFriend$n(Clone)"; done
logged "$out" "Sequence Over"
not_logged "$out" "Shell: internal error pop-up shown"
not_logged "$out" "could not be loaded"
finish "e2e dress-a-friend" "$out"
