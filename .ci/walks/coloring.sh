#!/usr/bin/env bash
# Coloring book: pick the cake, fill the plate with the bucket, paint a stroke with the brush, go back; start again
# and find the page as it was left. Then My Drawings: the saved page as a thumbnail, a long press exports it, a tap
# reopens it.
# usage: .ci/walks/coloring.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out/paint" "$out/again" "$out/gallery" "$out/pictures"

# pixel X Y PNG: the colour at one screen pixel, as "r,g,b".
pixel() { convert "$3" -format "%[fx:int(255*p{$1,$2}.r)],%[fx:int(255*p{$1,$2}.g)],%[fx:int(255*p{$1,$2}.b)]" info:; }
# green_at X Y PNG: the plate's green (#9BE564) is there.
green_at() {
  local c; c=$(pixel "$1" "$2" "$3")
  IFS=, read -r r g b <<<"$c"
  if [ "$g" -lt 200 ] || [ "$r" -gt 190 ] || [ "$b" -gt 140 ]; then echo "$(basename "$3"): ($1,$2) is $c, not the plate's green"; fail=1; fi
}

# Design pixels (1280x720): the cake is the first page; green is the palette's fifth colour; the bucket sits right
# of the brush; the plate is under the cake.
cat > "$out/paint/walk.txt" <<WALK
3.0 down 302 135
3.1 up 302 135
7.0 down 1130 145
7.1 up 1130 145
7.3 down 200 205
7.4 up 200 205
7.6 down 615 595
7.7 up 615 595
8.0 down 1210 225
8.1 up 1210 225
8.3 down 80 205
8.4 up 80 205
8.6 down 450 500
8.7 move 520 505
8.8 move 640 498
8.9 move 760 502
9.0 up 760 502
10.0 screenshot $out/paint/01-painted.png
10.2 down 80 80
10.3 up 80 80
13.0 quit
WALK
play "$out/paint" "$out/paint/walk.txt" --sequence ColoringSequence
not_blank "$out/paint/01-painted.png"
green_at 615 600 "$out/paint/01-painted.png"
logged "$out/paint" "File saved at: "
[ -s "$out/paint/data/SaveFiles/page_birthday_cake/drawing.png" ] || { echo "no saved drawing"; fail=1; }

cp -r "$out/paint/data" "$out/again/data"
cat > "$out/again/walk.txt" <<WALK
3.0 down 302 135
3.1 up 302 135
7.0 screenshot $out/again/01-restored.png
7.2 quit
WALK
play "$out/again" "$out/again/walk.txt" --sequence ColoringSequence
green_at 615 600 "$out/again/01-restored.png"
logged "$out/again" "Save file found at "

cp -r "$out/paint/data" "$out/gallery/data"
cat > "$out/gallery/walk.txt" <<WALK
3.0 screenshot $out/gallery/01-gallery.png
3.2 down 302 135
4.8 up 302 135
5.5 down 302 135
5.6 up 302 135
10.0 screenshot $out/gallery/02-reopened.png
10.2 quit
WALK
XDG_PICTURES_DIR="$(cd "$out/pictures" && pwd)" play "$out/gallery" "$out/gallery/walk.txt" --sequence SavedDrawingsSequence
not_blank "$out/gallery/01-gallery.png"
logged "$out/gallery" "My drawings: 1 saved"
logged "$out/gallery" "Drawing exported to: "
[ -s "$out/pictures/Confetti page_birthday_cake.png" ] || { echo "no exported picture"; fail=1; }
green_at 615 600 "$out/gallery/02-reopened.png"

finish "e2e coloring" "$out"
