#!/usr/bin/env bash
# The cake story from the first thought to the cheering: the cake is decorated in the workshop (a sponge, a cream
# that drops onto it, toppings) and shown to two friends; a screenshot of each screen is kept and checked.
# usage: .ci/walks/cake-story.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

t=0
at() { t=$1; }
later() { t=$(awk -v t="$t" -v d="$1" 'BEGIN { printf "%.2f", t + d }'); }
tap() { echo "$t down $1 $2"; echo "$(awk -v t="$t" 'BEGIN { printf "%.2f", t + 0.1 }') up $1 $2"; later "${3:-0.5}"; }
shot() { echo "$t screenshot $out/$1.png"; }

{
  at 4.0; shot 01-thinking
  at 12.0; shot 02-workshop
  tap 1061 111 0.8
  tap 1194 226 0.8; tap 931 111 0.25; shot 03-cream-falling
  later 1.0; shot 04-cream
  tap 1194 348 0.8; tap 931 111 0.6; tap 1061 111 0.6; tap 931 241 1.0
  shot 05-toppings
  tap 560 624 0.7
  shot 06-done
  later 8.5; shot 07-showing
  later 12
  echo "$t quit"
} > "$out/walk.txt"

start=$(date +%s)
play "$out" "$out/walk.txt" --sequence CakeSequence
echo "cake story walk: $(( $(date +%s) - start )) s"
for s in 01-thinking 02-workshop 04-cream 05-toppings 07-showing; do not_blank "$out/$s.png"; done
differ "$out/02-workshop.png" "$out/04-cream.png"
differ "$out/04-cream.png" "$out/05-toppings.png"
for g in CakeThinking CakeDecoration CakeShowing; do logged "$out" "Game Ended: $g(Clone)"; done
logged "$out" "Sequence Over"
not_logged "$out" "Shell: internal error pop-up shown"
not_logged "$out" "could not be loaded"
not_logged "$out" "nothing was left under"
finish "e2e cake-story" "$out"
