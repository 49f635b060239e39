#!/usr/bin/env bash
# Plays one day (1, 2 or 3) in a virtual display as a player who has won the days before it: taps the level
# choice's start, the start window's button, then every card slot and the left offered card over and over,
# taking a screenshot each round. Needs xvfb, xdotool and imagemagick, and a Release build.
#   tools/screenshots/play-day.sh DAY [OUT] [ROUNDS]
set -u
day=$(( ${1:?day 1..3} - 1 )); out=${2:-/tmp/morrowfen-day$1}; rounds=${3:-120}
rm -rf "$out"; mkdir -p "$out"/data
python3 -c "
import json
s = {'AgreementSet': 1, 'CurrentLevel': $day}
for i in range($day): s['Level_%d' % i] = 1
json.dump(s, open('$out/data/settings.json', 'w'))"
Xvfb :79 -screen 0 540x960x24 >/dev/null 2>&1 &
XPID=$!
sleep 1
export DISPLAY=:79
dll="$(cd "$(dirname "$0")/../.." && pwd)/src/Morrowfen/bin/Release/net10.0/Morrowfen.dll"
dotnet "$dll" --frames 20000 --data-dir "$out"/data > "$out"/run.log 2>&1 &
GPID=$!
click() { xdotool mousemove $1 $2; sleep 0.05; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; }
sleep 6
click 270 596   # the level choice's start
sleep 6
click 270 607   # the start window's button
sleep 1
for i in $(seq 1 "$rounds"); do
  click 57 877; click 163 877; click 270 877; click 376 877
  if [ $((i % 3)) -eq 0 ]; then click 138 480; fi
  sleep 0.2
  import -window root "$out"/shot-$(printf %03d "$i").png
done
kill $GPID 2>/dev/null; wait $GPID 2>/dev/null
kill $XPID
