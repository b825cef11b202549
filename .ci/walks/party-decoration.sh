#!/usr/bin/env bash
# The party room from its empty start to the finished room, started by name: blow up and hang the balloons, hang
# the flags, put the cake together. Pieces come in shuffled order and places, so every piece is tried on every
# outline (wrong drops fly back); a screenshot of each screen is kept and checked.
# usage: .ci/walks/party-decoration.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

# Design pixels (1280x720). A drag: press, move there in steps, rest while the piece catches up, release.
t=0
at() { t=$1; }
later() { t=$(awk -v t="$t" -v d="$1" 'BEGIN { printf "%.2f", t + d }'); }
drag() {
  local x1=$1 y1=$2 x2=$3 y2=$4
  echo "$t down $x1 $y1"
  for s in 1 2 3; do
    echo "$(awk -v t="$t" -v s="$s" 'BEGIN { printf "%.2f", t + 0.05 * s }') move $(( x1 + (x2 - x1) * s / 3 )) $(( y1 + (y2 - y1) * s / 3 ))"
  done
  echo "$(awk -v t="$t" 'BEGIN { printf "%.2f", t + 0.48 }') up $x2 $y2"
  later ${gap:-0.75}
}
tap() { echo "$t down $1 $2"; echo "$(awk -v t="$t" 'BEGIN { printf "%.2f", t + 0.08 }') up $1 $2"; later "${3:-0.6}"; }
shot() { echo "$t screenshot $out/$1.png"; }
every_to_every() {
  local -n from=$1 to=$2
  for place in "${from[@]}"; do for target in "${to[@]}"; do drag $place $target; done; done
}

pump="580 560"
risen=("655 434")
balloon_outlines=("130 250" "270 190" "1010 190" "1150 250")
flags=("320 590" "640 590" "960 590")
flag_outlines=("495 160" "640 160" "785 160")
cake_pieces=("180 520" "1100 520" "180 220")
cake_outlines=("581 501" "640 501" "699 501")

{
  at 3.5; shot 01-start
  at 13.5; shot 02-balloons
  for b in 1 2 3 4; do
    tap $pump 0.6; tap $pump 0.2; tap $pump 0.9
    [ "$b" = 1 ] && shot 03-balloon-blown
    gap=1.8 every_to_every risen balloon_outlines
    later 0.4
  done
  shot 04-balloons-done
  later 9.0; shot 05-flags
  gap=1.8 every_to_every flags flag_outlines
  shot 06-flags-done
  later 10.0; shot 07-cake
  gap=1.8 every_to_every cake_pieces cake_outlines
  later 0.6; shot 08-cake-done
  later 4.0; shot 09-final
  later 7.5
  echo "$t quit"
} > "$out/walk.txt"

start=$(date +%s)
play "$out" "$out/walk.txt" --sequence PartyDecorationSequence
echo "party decoration walk: $(( $(date +%s) - start )) s"
for s in 01-start 02-balloons 05-flags 07-cake 09-final; do not_blank "$out/$s.png"; done
differ "$out/02-balloons.png" "$out/04-balloons-done.png"
differ "$out/05-flags.png" "$out/06-flags-done.png"
differ "$out/07-cake.png" "$out/08-cake-done.png"
for g in PartyStart PartyBalloons PartyFlags PartyCake PartyFinal; do logged "$out" "Game Ended: $g(Clone)"; done
logged "$out" "Sequence Over"
not_logged "$out" "Shell: internal error pop-up shown"
not_logged "$out" "could not be loaded"
finish "e2e party-decoration" "$out"
