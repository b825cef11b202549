#!/usr/bin/env bash
# The grown-ups' corner: the settings button opens the year-of-birth gate, a child's year fails it, a grown-up's year
# passes it, the settings panel shows in English and then in German, and the gate shows in German; the choice is
# stored. English comes from LANG (the C locale); the rating, mail and store entries show because the walk's data folder has a
# config.json.
# usage: .ci/walks/grownups.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out/data"
rm -f "$out/data/settings.json"
cat > "$out/data/config.json" <<'CONFIG'
{ "reviewUrl": "https://example.org/review", "storePageUrl": "https://example.org/confetti", "supportEmail": "help@example.org" }
CONFIG

# Design pixels (1280x720); taps held for 80 ms. Pad keys: 1-5 on the row at y 444, 6-0 at y 578, x 372..908.
tap() { echo "$1 down $2 $3"; awk -v t="$1" 'BEGIN { printf "%.2f", t + 0.08 }'; echo " up $2 $3"; }
{
  tap 2.0 1195 85;  echo "3.0 screenshot $out/01-gate.png"
  tap 3.2 506 444; tap 3.5 908 578; tap 3.8 506 444; tap 4.1 908 578
  echo "5.2 screenshot $out/02-gate-failed.png"
  tap 5.5 1195 85; tap 6.5 372 444; tap 6.8 774 578; tap 7.1 640 578; tap 7.4 908 578
  echo "8.6 screenshot $out/03-settings-en.png"
  tap 9.0 454 550; echo "9.6 screenshot $out/04-settings-de.png"
  tap 10.0 1092 98; tap 11.0 1195 85; echo "12.0 screenshot $out/05-gate-de.png"
  echo "12.5 quit"
} > "$out/walk.txt"

LANG=C.UTF-8 LC_ALL= LC_MESSAGES= play "$out" "$out/walk.txt" --scene home
for shot in 01-gate 02-gate-failed 03-settings-en 04-settings-de 05-gate-de; do not_blank "$out/$shot.png"; done
differ "$out/01-gate.png" "$out/02-gate-failed.png"
differ "$out/02-gate-failed.png" "$out/03-settings-en.png"
differ "$out/01-gate.png" "$out/05-gate-de.png"
# Only the words change between the two languages: a smaller difference than between two screens.
d=$(compare -metric RMSE "$out/03-settings-en.png" "$out/04-settings-de.png" null: 2>&1 | sed -n 's/.*(\(.*\)).*/\1/p' || true)
if awk -v d="${d:-0}" 'BEGIN { exit !(d < 0.002) }'; then echo "the settings panel did not change language"; fail=1; fi
logged "$out" "Access denied!"
logged "$out" "Access granted!"
grep -qF '"Language": "de"' "$out/data/settings.json" || { echo "the language choice was not stored"; fail=1; }
finish grownups "$out"
