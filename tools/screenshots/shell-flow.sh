#!/usr/bin/env bash
# Walks the start-up road in a virtual display and takes screenshots: agreement, loading, level, level choice.
# Needs xvfb, xdotool and imagemagick, and a Release build (dotnet build -c Release src/Morrowfen).
set -u
out=${1:-/tmp/morrowfen-flow}; rm -rf "$out"; mkdir -p "$out"
Xvfb :77 -screen 0 540x960x24 >/dev/null 2>&1 &
XPID=$!
sleep 1
export DISPLAY=:77
dll="$(cd "$(dirname "$0")/../.." && pwd)/src/Morrowfen/bin/Release/net10.0/Morrowfen.dll"
dotnet "$dll" --frames 900 --data-dir "$out"/data > "$out"/run1.log 2>&1 &
GPID=$!
sleep 3
import -window root "$out"/1-agreement.png
WID=$(xdotool search --name Morrowfen | head -1)
echo "window $WID"
xdotool mousemove 270 864; sleep 0.3; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
sleep 2.5
import -window root "$out"/2-loading.png
sleep 4
import -window root "$out"/3-level.png
wait $GPID
grep -o '"AgreementSet": [0-9]*' "$out"/data/settings.json
dotnet "$dll" --frames 400 --data-dir "$out"/data > "$out"/run2.log 2>&1 &
GPID=$!
sleep 5.5
import -window root "$out"/4-meta.png
wait $GPID
kill $XPID
head -c 400 "$out"/data/analytics.jsonl; echo
