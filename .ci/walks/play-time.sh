#!/usr/bin/env bash
# The grown-ups' play-time page: behind the gate, the settings panel's "Play time" entry opens two weeks of minutes
# as bars (today's pink) and the favourite games, read from the play records in the data folder; the run's own open
# and quit go into that file and nowhere else, as plain lines without identifiers.
# usage: .ci/walks/play-time.sh OUT_DIR   (needs $DISPLAY; see .ci/own-display.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
source .ci/walks/lib.sh
out=$1
mkdir -p "$out/data"
rm -f "$out/data/settings.json" "$out/data/analytics.jsonl" "$out/data/analytics.1.jsonl"

# Two weeks of records: a morning session on most days, 25 minutes today, Fishing chosen most.
record() { printf '{"at":"%s","event":"%s","params":{"user_type":"Free User"%s}}\n' "$1" "$2" "${3:-}" >> "$out/data/analytics.jsonl"; }
for d in 13 12 11 10 8 7 6 5 3 2 1; do
  day=$(date -u -d "-$d days" +%Y-%m-%d)
  record "${day}T09:00:00Z" app_open
  record "${day}T09:01:00Z" sub_category_selected ',"sub_category_name":"FishingSequence"'
  [ $((d % 2)) -eq 0 ] && record "${day}T09:02:00Z" sub_category_selected ',"sub_category_name":"MazeSequence"'
  record "${day}T09:$(printf '%02d' $((10 + d * 3))):00Z" app_quit
done
record "$(date -u -d '-40 minutes' +%Y-%m-%dT%H:%M:%SZ)" app_open
record "$(date -u -d '-15 minutes' +%Y-%m-%dT%H:%M:%SZ)" app_quit
before=$(wc -l < "$out/data/analytics.jsonl")

# Design pixels (1280x720); taps held for 80 ms. Gate keys as in the grown-ups walk; "Play time" is the fourth
# entry of the settings panel's top row.
tap() { echo "$1 down $2 $3"; awk -v t="$1" 'BEGIN { printf "%.2f", t + 0.08 }'; echo " up $2 $3"; }
{
  tap 2.0 1195 85
  tap 3.0 372 444; tap 3.3 774 578; tap 3.6 640 578; tap 3.9 908 578
  echo "5.2 screenshot $out/01-settings.png"
  tap 5.5 985 242
  echo "6.8 screenshot $out/02-play-time.png"
  tap 7.2 1092 98
  echo "8.2 screenshot $out/03-settings-again.png"
  echo "8.5 quit"
} > "$out/walk.txt"

LANG=C.UTF-8 LC_ALL= LC_MESSAGES= play "$out" "$out/walk.txt" --scene home
for shot in 01-settings 02-play-time 03-settings-again; do not_blank "$out/$shot.png"; done
differ "$out/01-settings.png" "$out/02-play-time.png"
differ "$out/02-play-time.png" "$out/03-settings-again.png"
logged "$out" "Access granted!"
# Today's bar is the pink one at the right end of the chart.
rgb=$(convert "$out/02-play-time.png" -format '%[fx:int(255*p{774,520}.r)] %[fx:int(255*p{774,520}.g)]' info: 2>/dev/null || echo "0 0")
read -r r g <<< "$rgb"
if [ "${r:-0}" -lt 200 ] || [ "${g:-255}" -gt 160 ]; then echo "no pink bar for today (r=$r g=$g)"; fail=1; fi
# The run added its own open and quit, and every line is only a time, an event and its parameters.
after=$(wc -l < "$out/data/analytics.jsonl")
[ "$after" -gt "$before" ] || { echo "the run left no play records"; fail=1; }
tail -n +$((before + 1)) "$out/data/analytics.jsonl" | grep -q '"event":"app_quit"' || { echo "no app_quit recorded"; fail=1; }
if grep -v '^{"at":"[0-9TZ:-]*","event":"[A-Za-z_]*","params":{"user_type":"Free User"' "$out/data/analytics.jsonl" | grep -q .; then
  echo "a play record holds something else"; fail=1
fi
finish play-time "$out"
