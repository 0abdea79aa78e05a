#!/usr/bin/env bash
# Walks every page of the app in a real window under Xvfb and saves a screenshot of each:
#   tools/tour.sh OUTDIR [LANG]     e.g. tools/tour.sh /tmp/tour fr_FR.UTF-8
#   APP=path/to/Zodiac.Desktop tools/tour.sh OUTDIR   another build: the native binary, say
# Needs Xvfb, xdotool and ImageMagick; builds nothing (run `dotnet build -c Release` first).
set -euo pipefail
unset CDPATH # a cd into a relative folder must not go elsewhere, nor print where it went
out=${1:?output folder}; lang=${2:-en_US.UTF-8}
root=$(cd "$(dirname "$0")/.." && pwd)
dll=$root/src/Zodiac.Desktop/bin/Release/net10.0/Zodiac.Desktop.dll
[ -f "$dll" ] || dll=$root/src/Zodiac.Desktop/bin/Debug/net10.0/Zodiac.Desktop.dll
mkdir -p "$out"
state=$(mktemp -d)
app=""
# the server picks a free display and writes its number once it accepts connections
Xvfb -displayfd 3 -screen 0 800x1000x24 -nolisten tcp 3>"$state/display" >/dev/null 2>&1 &
xvfb=$!
trap 'kill $app $xvfb 2>/dev/null || true; rm -rf "$state"' EXIT
for _ in $(seq 600); do [ -s "$state/display" ] && break; sleep 0.1; done
[ -s "$state/display" ] || { echo "Xvfb did not start" >&2; exit 1; }
export DISPLAY=:$(head -1 "$state/display")
LANG=$lang LC_ALL=$lang XDG_STATE_HOME=$state ZODIAC_AD_DELAY_MS=100 ZODIAC_AD_FILL=0 \
  ${APP:-dotnet "$dll"} >"$out/app.log" 2>&1 &
app=$!
w=$(xdotool search --sync --all --pid "$app" --class '^zodiac$' | head -1)
sleep 1.5
click() { xdotool mousemove --window "$w" "$1" "$2"; sleep 0.08; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep "${3:-0.6}"; }
drag() { xdotool mousemove --window "$w" 270 "$1"; sleep 0.08; xdotool mousedown 1; local y=$1; local step=$(( ($2 - $1) / 6 ));
  for _ in 1 2 3 4 5 6; do y=$((y + step)); sleep 0.04; xdotool mousemove --window "$w" 270 "$y"; done; sleep 0.1; xdotool mouseup 1; sleep 0.4; }
shot() { import -window "$w" "$out/$1.png"; }
back() { click 60 40 0.6; }

shot 01-menu
# the language panel opens at start-up for a language without a folder; close it if so
click 44 44; shot 02-language-panel; click 442 208
click 270 339 1.0; drag 420 700; shot 03-wheel; click 270 777 1.0; shot 04-answer; back
click 270 430 1.0; drag 420 560; click 270 777 1.0; shot 05-facts; click 456 814; click 456 814; shot 06-facts-page3; back
click 270 606; shot 07-interest
click 270 268 1.0; drag 420 500; click 270 777 1.0; shot 08-flirt; back
click 270 362 1.0; drag 420 600; click 270 777 1.0; shot 09-temptation; back
click 270 456 1.0; drag 420 650; click 270 777 1.0; shot 10-money; back
click 270 550 1.3; drag 150 330; drag 650 820; shot 11-compatibility; click 270 870 0.8; shot 12-compatibility-result; back; back
click 270 518; shot 13-test-list; click 270 205 2.4; shot 14-question
for i in $(seq 1 20); do click 270 478 1.6; done
sleep 0.6; shot 15-result; back
echo "screenshots in $out"
