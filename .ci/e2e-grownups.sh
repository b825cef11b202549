#!/usr/bin/env bash
# The grown-ups' corner in a real window: the settings button opens the year-of-birth gate, a child's year fails it,
# a grown-up's year passes it, the settings panel shows in English and then in German, and the gate shows in German.
# Fails when a screenshot is blank, two that must differ do not, or a log line is missing. The player's language is
# English through LANG; the store and mail entries show because the walk's data folder has a config.json.
# Uses $DISPLAY when set (as .ci/run does), else starts its own Xvfb.
# usage: .ci/e2e-grownups.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-$(mktemp -d)}
mkdir -p "$out/data"
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; wait "$p" 2>/dev/null || true; done; }
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
  display=99
  while [ -e "/tmp/.X11-unix/X$display" ] || [ -e "/tmp/.X$display-lock" ]; do display=$((display + 1)); done
  Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  pids+=($!)
  export DISPLAY=":$display"
  for _ in $(seq 50); do xdotool getdisplaygeometry >/dev/null 2>&1 && break; sleep 0.1; done
fi

dll=src/Confetti.Desktop/bin/Release/net10.0/confetti.dll
[ -f "$dll" ] || dotnet build src/Confetti.Desktop -c Release -v q -nologo >/dev/null

rm -f "$out/data/settings.json"
cat > "$out/data/config.json" <<'CONFIG'
{ "reviewUrl": "https://example.org/review", "storePageUrl": "https://example.org/confetti", "supportEmail": "help@example.org" }
CONFIG

# Design pixels (1280x720); taps held for 80 ms. Pad keys: 1-5 on the row at y 444, 6-0 at y 578, x 372..908.
tap() { echo "$1 down $2 $3"; awk -v t="$1" 'BEGIN { printf "%.2f", t + 0.08 }'; echo " up $2 $3"; }
{
  tap 2.0 1195 85;  echo "3.0 screenshot $out/01-gate.png"
  tap 3.2 506 444; tap 3.5 908 578; tap 3.8 506 444; tap 4.1 908 578
  echo "4.3 screenshot $out/02-gate-filled.png"
  echo "5.2 screenshot $out/03-gate-failed.png"
  tap 5.5 1195 85; tap 6.5 372 444; tap 6.8 774 578; tap 7.1 640 578; tap 7.4 908 578
  echo "8.6 screenshot $out/04-settings-en.png"
  tap 9.0 454 550; echo "9.6 screenshot $out/05-settings-de.png"
  tap 10.0 1092 98; tap 11.0 1195 85; echo "12.0 screenshot $out/06-gate-de.png"
  echo "12.5 quit"
} > "$out/walk.txt"

status=0
LANG=en_GB.UTF-8 LC_ALL= LC_MESSAGES= timeout 60 dotnet "$dll" --scene home --mute --input "$out/walk.txt" --data-dir "$out/data" \
  >"$out/game.log" 2>&1 || status=$?
if [ "$status" -ne 0 ]; then echo "e2e-grownups: the game exited with $status"; tail -20 "$out/game.log"; exit 1; fi

fail=0
for shot in 01-gate 02-gate-filled 03-gate-failed 04-settings-en 05-settings-de 06-gate-de; do
  f="$out/$shot.png"
  if [ ! -s "$f" ]; then echo "e2e-grownups: $shot: no screenshot"; fail=1; continue; fi
  sd=$(convert "$f" -colorspace Gray -format "%[fx:standard_deviation]" info: 2>/dev/null || echo 0)
  if awk -v s="$sd" 'BEGIN { exit !(s < 0.03) }'; then echo "e2e-grownups: $shot looks blank (sd $sd)"; fail=1; fi
done
for pair in "01-gate 03-gate-failed" "03-gate-failed 04-settings-en" "04-settings-en 05-settings-de" "01-gate 06-gate-de"; do
  set -- $pair
  d=$(compare -metric RMSE "$out/$1.png" "$out/$2.png" null: 2>&1 | sed -n 's/.*(\(.*\)).*/\1/p' || true)
  if awk -v d="${d:-0}" 'BEGIN { exit !(d < 0.002) }'; then echo "e2e-grownups: $1 and $2 look the same"; fail=1; fi
done
for line in "Access denied!" "Access granted!"; do
  grep -qF "$line" "$out/game.log" || { echo "e2e-grownups: missing log line: $line"; fail=1; }
done
grep -qF '"Language": "de"' "$out/data/settings.json" || { echo "e2e-grownups: the language choice was not stored"; fail=1; }
if [ "$fail" -ne 0 ]; then echo "e2e-grownups: FAILED (screenshots and log in $out)"; exit 1; fi
echo "e2e-grownups: ok ($out)"
