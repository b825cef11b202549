#!/usr/bin/env bash
# Starts the home screen in a 4:3 and a 21:9 window: the frame takes the window's shape (no bars), the screen is
# drawn, and the snow switch in its top-left corner turns snow off and stores it.
# usage: .ci/walks/window-sizes.sh OUT_DIR   (needs $DISPLAY of at least 2560x1080; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1

# size, frame width, and the snow switch's centre in frame pixels (the corner button scales with the canvas)
for case in "1024x768 960 74" "2560x1080 1707 98"; do
  set -- $case
  dir="$out/$1"
  mkdir -p "$dir"
  cat > "$dir/walk.txt" <<WALK
3.0 screenshot $dir/01-home.png
3.2 down $3 $3
3.3 up $3 $3
4.0 screenshot $dir/02-no-snow.png
4.2 quit
WALK
  play "$dir" "$dir/walk.txt" --scene home --window "$1"
  not_blank "$dir/01-home.png"
  not_blank "$dir/02-no-snow.png"
  width=$(identify -format "%w" "$dir/01-home.png" 2>/dev/null || echo 0)
  if [ "$width" != "$2" ]; then echo "$1: the frame is $width wide, not $2"; fail=1; fi
  grep -q '"SnowEnabled": 0' "$dir/data/settings.json" 2>/dev/null || { echo "$1: the snow switch did not store off"; fail=1; }
  differ "$dir/01-home.png" "$dir/02-no-snow.png"
done
not_logged "$out/1024x768" "Shell: internal error pop-up shown"

finish "e2e window-sizes" "$out"
