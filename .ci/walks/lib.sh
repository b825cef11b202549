# Shared by the walks (source it): run the game with a timed input script, then check what it left behind.
# Each check prints its failure and sets fail=1; a walk ends with `finish NAME`.
dll=src/Confetti.Desktop/bin/Release/net10.0/confetti.dll
fail=0

# play OUT SCRIPT [GAME ARGS...]: runs the game on $DISPLAY; its log goes to OUT/game.log.
play() {
  local out=$1 script=$2 status=0
  shift 2
  timeout 120 dotnet "$dll" --input "$script" --data-dir "$out/data" --seed 7 --mute "$@" >"$out/game.log" 2>&1 || status=$?
  if [ "$status" -ne 0 ]; then echo "the game exited with $status"; tail -20 "$out/game.log"; fail=1; fi
}

# not_blank PNG: a screen with art has colour variety; a blank or single-colour frame has almost none.
not_blank() {
  if [ ! -s "$1" ]; then echo "$(basename "$1"): no screenshot"; fail=1; return; fi
  local sd
  sd=$(convert "$1" -colorspace Gray -format "%[fx:standard_deviation]" info: 2>/dev/null || echo 0)
  if awk -v s="$sd" 'BEGIN { exit !(s < 0.03) }'; then echo "$(basename "$1") looks blank (sd $sd)"; fail=1; fi
}

# differ A B: the walk really moved on between two screenshots.
differ() {
  local d
  d=$(compare -metric RMSE "$1" "$2" null: 2>&1 | sed -n 's/.*(\(.*\)).*/\1/p' || true)
  if awk -v d="${d:-0}" 'BEGIN { exit !(d < 0.02) }'; then echo "$(basename "$1") and $(basename "$2") look the same"; fail=1; fi
}

# logged OUT LINE / not_logged OUT LINE: a fixed text is (not) in the game's log.
logged() { grep -qF "$2" "$1/game.log" || { echo "missing log line: $2"; fail=1; }; }
not_logged() { if grep -qF "$2" "$1/game.log"; then echo "unexpected log line: $2"; fail=1; fi; }

finish() {
  if [ "$fail" -ne 0 ]; then echo "$1: FAILED (screenshots and log in $2)"; exit 1; fi
  echo "$1: ok"
}

# moving A B: two screenshots a moment apart are not pixel-identical (something on the screen is alive).
moving() {
  local n
  n=$(compare -metric AE "$1" "$2" null: 2>&1 | sed 's/[^0-9].*//' || true)
  if [ "${n:-0}" -lt 200 ]; then echo "$(basename "$1") and $(basename "$2"): nothing moves (${n:-0} pixels)"; fail=1; fi
}

# Timed input lines for a walk script, written from the time $t on: at SECONDS, later SECONDS, tap X Y [WAIT],
# drag X1 Y1 X2 Y2 (held past a few frames), shot NAME (a screenshot into $out).
at() { t=$1; }
later() { t=$(awk -v t="$t" -v d="$1" 'BEGIN { printf "%.2f", t + d }'); }
tap() { echo "$t down $1 $2"; echo "$(awk -v t="$t" 'BEGIN { printf "%.2f", t + 0.1 }') up $1 $2"; later "${3:-0.5}"; }
drag() {
  local x1=$1 y1=$2 x2=$3 y2=$4
  echo "$t down $x1 $y1"
  for s in 1 2 3; do
    echo "$(awk -v t="$t" -v s="$s" 'BEGIN { printf "%.2f", t + 0.05 * s }') move $(( x1 + (x2 - x1) * s / 3 )) $(( y1 + (y2 - y1) * s / 3 ))"
  done
  echo "$(awk -v t="$t" 'BEGIN { printf "%.2f", t + 0.48 }') up $x2 $y2"
  later 0.6
}
shot() { echo "$t screenshot $out/$1.png"; }
