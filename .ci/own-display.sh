#!/usr/bin/env bash
# Runs one end-to-end walk on an X display of its own, so walks run side by side: starts Xvfb on the first free
# display, runs the command there, and stops Xvfb when the command ends. Exits with the command's status.
# usage: .ci/own-display.sh [--size WxH] COMMAND [ARGS...]   (the screen is 1280x720 unless a size is given)
set -uo pipefail
cd "$(dirname "$0")/.."
fd_file=$(mktemp)
xvfb="" cmd=""
cleanup() {
  if [ -n "$cmd" ]; then kill "$cmd" 2>/dev/null; wait "$cmd" 2>/dev/null; fi
  if [ -n "$xvfb" ]; then kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; fi
  rm -f "$fd_file"
}
trap cleanup EXIT
size=1280x720
if [ "${1:-}" = "--size" ]; then size=$2; shift 2; fi
trap 'exit 143' INT TERM

# Xvfb picks a free display itself and writes its number: no race with walks starting beside this one.
Xvfb -displayfd 3 -screen 0 ${size}x24 -nolisten tcp 3>"$fd_file" >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 100); do [ -s "$fd_file" ] && break; kill -0 "$xvfb" 2>/dev/null || break; sleep 0.05; done
display=$(tr -d '[:space:]' <"$fd_file")
if [ -z "$display" ]; then echo "own-display: Xvfb did not start"; exit 1; fi
export DISPLAY=":$display"
for _ in $(seq 50); do xdotool getdisplaygeometry >/dev/null 2>&1 && break; sleep 0.1; done

"$@" &
cmd=$!
wait "$cmd"
