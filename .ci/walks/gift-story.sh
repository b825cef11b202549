#!/usr/bin/env bash
# The gift story from its first screen to the hand-over, started by name: the shopping list, the shop, packing,
# wrapping in the decoration workshop and giving. Toys stand in shuffled places, so every toy place is dragged to
# every target (wrong drops fly back); a screenshot of each screen is kept and checked.
# usage: .ci/walks/gift-story.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

# Design pixels (1280x720). A drag: press, move there in steps, rest while the toy catches up, release.
t=0
at() { t=$1; }
drag() {
  local x1=$1 y1=$2 x2=$3 y2=$4
  echo "$t down $x1 $y1"
  for s in 1 2 3; do
    echo "$(awk -v t="$t" -v s="$s" 'BEGIN { printf "%.2f", t + 0.05 * s }') move $(( x1 + (x2 - x1) * s / 3 )) $(( y1 + (y2 - y1) * s / 3 ))"
  done
  echo "$(awk -v t="$t" 'BEGIN { printf "%.2f", t + 0.48 }') up $x2 $y2"
  t=$(awk -v t="$t" 'BEGIN { printf "%.2f", t + 0.6 }')
}
tap() {
  echo "$t down $1 $2"
  echo "$(awk -v t="$t" 'BEGIN { printf "%.2f", t + 0.1 }') up $1 $2"
  t=$(awk -v t="$t" -v d="${3:-0.5}" 'BEGIN { printf "%.2f", t + d }')
}
shot() { echo "$t screenshot $out/$1.png"; }
every_to_every() {
  local -n from=$1 to=$2
  for target in "${to[@]}"; do for place in "${from[@]}"; do drag $place $target; done; done
}

list_toys=("825 235" "1095 235" "825 405" "1095 405")
list_slots=("214 310" "406 310" "214 494" "406 494")
shelf=("495 170" "695 170" "895 170" "1095 170" "495 360" "695 360" "895 360" "1095 360")
cart=("795 585")
pack_toys=("880 420" "1100 420" "880 600" "1100 600")
pack_cells=("230 270" "430 270" "230 470" "430 470")

{
  at 4.0; shot 01-thinking
  at 12.0; shot 02-shopping-list
  every_to_every list_toys list_slots
  shot 03-shopping-list-done
  at $(awk -v t="$t" 'BEGIN { print t + 9.5 }'); shot 04-shop
  every_to_every shelf cart
  shot 05-shop-done
  at $(awk -v t="$t" 'BEGIN { print t + 9.5 }'); shot 06-packing
  every_to_every pack_toys pack_cells
  at $(awk -v t="$t" 'BEGIN { print t + 2.0 }'); shot 07-lid
  drag 980 370 330 370
  at $(awk -v t="$t" 'BEGIN { print t + 1.5 }'); shot 08-packed
  at $(awk -v t="$t" 'BEGIN { print t + 7.5 }'); shot 09-wrapping
  tap 931 111; tap 1194 226 0.8; tap 931 111; tap 1194 348 0.8; tap 1061 111
  tap 1194 470 0.8; tap 931 111; tap 1061 111 1.0
  shot 10-wrapped
  tap 560 624 0.7
  shot 11-done
  at $(awk -v t="$t" 'BEGIN { print t + 8.5 }'); shot 12-giving
  at $(awk -v t="$t" 'BEGIN { print t + 9 }')
  echo "$t quit"
} > "$out/walk.txt"

start=$(date +%s)
play "$out" "$out/walk.txt" --sequence GiftSequence
echo "gift story walk: $(( $(date +%s) - start )) s"
for s in 01-thinking 02-shopping-list 04-shop 06-packing 09-wrapping 12-giving; do not_blank "$out/$s.png"; done
differ "$out/02-shopping-list.png" "$out/03-shopping-list-done.png"
differ "$out/04-shop.png" "$out/05-shop-done.png"
differ "$out/09-wrapping.png" "$out/10-wrapped.png"
for g in GiftThinking GiftShoppingList GiftSelection GiftPlacement GiftDecoration GiftGiving; do logged "$out" "Game Ended: $g(Clone)"; done
logged "$out" "Sequence Over"
not_logged "$out" "Shell: internal error pop-up shown"
not_logged "$out" "could not be loaded"
finish "e2e gift-story" "$out"
