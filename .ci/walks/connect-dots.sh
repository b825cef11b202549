#!/usr/bin/env bash
# Connect the dots: the balloon comes first; drag the pen from dot 1 to dot 2, tap dots 3..10 in order (the pen
# follows each tap), see the lines close, the balloon appear in full colour and the sequence move on.
# usage: .ci/walks/connect-dots.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

# Design pixels (1280x720): a dot at picture pixel (x, y) of the 512 px balloon sits at (320 + 1.25x, 50 + 1.25y).
awk 'BEGIN {
  split("750,141 819,251 819,390 750,505 640,549 530,505 461,390 461,251 530,141", pts, " ")
  printf "5.00 down 640 100\n5.10 move 670 110\n5.20 move 700 122\n5.30 move 730 134\n5.40 move 750 141\n5.80 move 751 141\n6.10 up 751 141\n"
  t = 6.8
  for (i = 2; i <= 9; i++) {
    split(pts[i], a, ",")
    printf "%.2f down %d %d\n%.2f up %d %d\n", t, a[1], a[2], t + 0.08, a[1], a[2]
    if (i == 5) printf "%.2f screenshot OUT/01-half.png\n", t + 0.5
    t += 0.7
  }
  printf "%.2f screenshot OUT/02-finished.png\n%.2f screenshot OUT/03-next.png\n%.2f quit\n", t + 3.2, t + 9.5, t + 10
}' | sed "s|OUT|$out|" > "$out/walk.txt"
play "$out" "$out/walk.txt" --sequence ConnectDotsSequence
not_blank "$out/01-half.png"
not_blank "$out/02-finished.png"
differ "$out/01-half.png" "$out/02-finished.png"
logged "$out" "All Dots Connected"
# The finished balloon: its pink (#FF5A8A) fills the middle of the screen.
c=$(convert "$out/02-finished.png" -format "%[fx:int(255*p{640,330}.r)],%[fx:int(255*p{640,330}.g)],%[fx:int(255*p{640,330}.b)]" info:)
IFS=, read -r r g b <<<"$c"
if [ "$r" -lt 220 ] || [ "$g" -gt 130 ] || [ "$b" -lt 100 ]; then echo "the balloon is $c, not in full colour"; fail=1; fi
# The figure done, the sequence moves on to the next one.
differ "$out/02-finished.png" "$out/03-next.png"
finish connect-dots "$out"
