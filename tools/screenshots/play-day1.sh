#!/usr/bin/env bash
# Walks to Day 1 and plays it as a player would: closes the start window, taps the first two card slots and
# the left offered card over and over, and takes a screenshot every 25 rounds and at the end.
# Needs xvfb, xdotool and imagemagick, and a Release build (dotnet build -c Release src/Morrowfen).
set -u
out=${1:-/tmp/morrowfen-play}; rm -rf "$out"; mkdir -p "$out"
Xvfb :78 -screen 0 540x960x24 >/dev/null 2>&1 &
XPID=$!
sleep 1
export DISPLAY=:78
dll="$(cd "$(dirname "$0")/../.." && pwd)/src/Morrowfen/bin/Release/net10.0/Morrowfen.dll"
dotnet "$dll" --frames 7000 --data-dir "$out"/data > "$out"/run1.log 2>&1 &
GPID=$!
click() { xdotool mousemove $1 $2; sleep 0.05; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; }
sleep 3
click 270 864
sleep 7
import -window root "$out"/1-level-start.png
click 270 607
sleep 1
import -window root "$out"/2-after-start.png
for i in $(seq 1 ${TAPS:-100}); do
  click 57 877; click 163 877; click 138 480
  sleep 0.3
  if [ $((i % 25)) -eq 0 ]; then import -window root "$out"/3-tap-$i.png; fi
done
import -window root "$out"/4-end.png
kill $GPID 2>/dev/null; wait $GPID 2>/dev/null
kill $XPID
