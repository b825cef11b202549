#!/usr/bin/env bash
# Cupcakes from the kitchen to the feeding: flour, milk and the whisk go into the bowl (one wrong drop first), the
# tray into the oven; a cream, a colour and gems from the pickers; each cupcake to a friend. A screenshot of each
# screen is kept and checked.
# usage: .ci/walks/cupcakes.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

t=0

{
  at 4.0; shot 01-kitchen
  drag 660 170 980 480; later 1.6
  drag 660 170 340 500; later 0.4; shot 02-pouring; later 1.6
  drag 860 170 340 500; later 2.2
  drag 1060 170 340 500; later 0.6; shot 03-stirring; later 1.8
  shot 04-tray
  drag 340 330 980 480; later 1.0; shot 05-baking
  later 11; shot 06-making
  tap 945 245 0.4; shot 07-cream; later 1.2
  tap 1135 435 1.6
  tap 945 435 0.6; shot 08-gems; later 1.2
  tap 560 624 0.6
  later 9.5; shot 09-feeding
  drag 450 530 210 430; later 0.5
  drag 640 530 1070 430; later 0.3; shot 10-eating
  drag 830 530 210 430; later 1.0
  later 12
  echo "$t quit"
} > "$out/walk.txt"

start=$(date +%s)
play "$out" "$out/walk.txt" --sequence CupcakeSequence
echo "cupcakes walk: $(( $(date +%s) - start )) s"
for s in 01-kitchen 03-stirring 05-baking 06-making 08-gems 09-feeding; do not_blank "$out/$s.png"; done
differ "$out/01-kitchen.png" "$out/04-tray.png"
differ "$out/06-making.png" "$out/08-gems.png"
for g in CupcakeKitchen CupcakeMaking CupcakeFeeding; do logged "$out" "Game Ended: $g(Clone)"; done
logged "$out" "Sequence Over"
not_logged "$out" "Shell: internal error pop-up shown"
not_logged "$out" "could not be loaded"
not_logged "$out" "never started"
finish "e2e cupcakes" "$out"
