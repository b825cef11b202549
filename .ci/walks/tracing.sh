#!/usr/bin/env bash
# Tracing in the window: the letter A traced half way by script (the screenshot shows the traced part coloured and
# the rest still white), then the first letter set traced to its end, each letter cheered with its picture word.
# The moves come from tools/TraceArt/walk_moves.py (rerun it when the figures or their place on screen change).
# usage: .ci/walks/tracing.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out/half" "$out/letters"

{ cat .ci/walks/tracing-half.moves; cat <<WALK
1.9 screenshot $out/half/01-ready.png
3.6 screenshot $out/half/02-half.png
3.8 quit
WALK
} | sort -n > "$out/half/walk.txt"
play "$out/half" "$out/half/walk.txt" --sequence TraceLettersSequence
not_blank "$out/half/02-half.png"
differ "$out/half/01-ready.png" "$out/half/02-half.png"
logged "$out/half" "Loading Prefab: TraceLettersSequence"
logged "$out/half" "Trace started"
not_logged "$out/half" "Figure traced: A"

{ grep -v '^#' .ci/walks/tracing-letters.moves; cat <<WALK
5.2 screenshot $out/letters/01-apple.png
57.6 screenshot $out/letters/02-egg.png
58.2 quit
WALK
} | sort -n > "$out/letters/walk.txt"
play "$out/letters" "$out/letters/walk.txt" --sequence TraceLettersSequence
not_blank "$out/letters/01-apple.png"
not_blank "$out/letters/02-egg.png"
differ "$out/letters/01-apple.png" "$out/letters/02-egg.png"
for letter in A B C D E; do logged "$out/letters" "Figure traced: $letter"; done
not_logged "$out/letters" "refused"

finish "e2e tracing" "$out"
