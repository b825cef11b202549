#!/usr/bin/env bash
# Color by number: the balloons come first. Tap the yellow balloon with pink picked (nothing changes), colour the
# pink one, then each colour by its button, and find the page finished in full colour.
# usage: .ci/walks/color-by-number.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out"

pixel() { convert "$3" -format "%[fx:int(255*p{$1,$2}.r)],%[fx:int(255*p{$1,$2}.g)],%[fx:int(255*p{$1,$2}.b)]" info:; }
# near X Y PNG R G B: the pixel is within 40 of the colour in every channel.
near() {
  local c r g b; c=$(pixel "$1" "$2" "$3")
  IFS=, read -r r g b <<<"$c"
  if [ $(( (r-$4)*(r-$4) > 1600 || (g-$5)*(g-$5) > 1600 || (b-$6)*(b-$6) > 1600 )) -eq 1 ]; then
    echo "$(basename "$3"): ($1,$2) is $c, not $4,$5,$6"; fail=1
  fi
}

# Design pixels (1280x720): the page's centre is at (500, 365), a page pixel (x, y) at 500 + (x-1024)/3.2,
# 365 + (y-1024)/3.2; the four buttons stand at x 1090, y 180, 300, 420 and 540.
cat > "$out/walk.txt" <<WALK
4.5 down 482 254
4.6 up 482 254
5.0 down 362 306
5.1 up 362 306
6.0 screenshot $out/01-one.png
6.2 down 1090 300
6.3 up 1090 300
6.6 down 482 254
6.7 up 482 254
7.0 down 1090 420
7.1 up 1090 420
7.4 down 637 312
7.5 up 637 312
7.8 down 1090 540
7.9 up 1090 540
8.2 down 477 562
8.3 up 477 562
9.3 screenshot $out/02-finished.png
16.0 screenshot $out/03-next.png
16.5 quit
WALK
play "$out" "$out/walk.txt" --sequence ColorByNumberSequence
not_blank "$out/01-one.png"
near 400 280 "$out/01-one.png" 255 90 138    # pink balloon filled
near 500 230 "$out/01-one.png" 255 255 255   # the yellow one, tapped with pink, stays white
near 500 230 "$out/02-finished.png" 255 201 60
near 640 290 "$out/02-finished.png" 76 201 240
near 400 280 "$out/02-finished.png" 255 90 138
# The page done, the sequence moves on to another page.
differ "$out/02-finished.png" "$out/03-next.png"
finish color-by-number "$out"
