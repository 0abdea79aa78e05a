#!/usr/bin/env bash
# Runs every benchmark and prints one table: start-up, peak memory and frame time of the app against
# the bare baseline window (real windows under Xvfb, Mesa llvmpipe), its native build's start-up
# against that window and a GTK3 window (bench/gtk-window.py), the CPU of a pointer moving over the
# still menu; the app's CPU at rest on four
# pages and while a wheel is dragged (against the baseline at 60 frames a second), its frame rate
# then, and the time from a press to the frame that shows its result (the app driven with xdotool,
# as a user drives it); then the in-process BenchmarkDotNet figures (content load, language
# switch, frames of the app's own code).
#   bench/run.sh            all of it (about 4 minutes)
#   RUNS=9 bench/run.sh     more start-up runs (default 7)
#   ONLY="drag latency" bench/run.sh   only those groups, and only their rows: startup (both
#                           start-up rows and memory, the native build's and the GTK window's too),
#                           frames (the still pages), afresh, turning, rest, pointer, drag,
#                           latency, inproc (BenchmarkDotNet); the baseline's frame
#                           runs with any frame group
#   APP=path/to/Zodiac.Desktop.dll bench/run.sh   another build of the app (say, the one before a
#                           change), against the same baseline
#   NATIVE=path/to/Zodiac.Desktop bench/run.sh    another native binary (by default ./run.sh's)
set -euo pipefail
cd "$(dirname "$0")/.."
want() { [ -z "${ONLY:-}" ] || [[ " $ONLY " == *" $1 "* ]]; }
RUNS=${RUNS:-7}
FRAME_RUNS=${FRAME_RUNS:-5}
FRAMES=${FRAMES:-900}

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v jq >/dev/null 2>&1 || need+=(jq)
[ -x /usr/bin/time ] || need+=(time)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri libglx-mesa0 libegl-mesa0)
# the second baseline, a GTK3 window, runs on Debian's own interpreter
/usr/bin/python3 -c 'import gi; gi.require_version("Gtk", "3.0"); from gi.repository import Gtk' >/dev/null 2>&1 || need+=(python3-gi gir1.2-gtk-3.0)
# the native build
command -v clang >/dev/null 2>&1 || need+=(clang)
[ -e /usr/include/zlib.h ] || need+=(zlib1g-dev)
if [ ${#need[@]} -gt 0 ]; then
  sudo_cmd=""
  [ "$(id -u)" -eq 0 ] || sudo_cmd="sudo"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${need[@]}"
fi

dotnet build Zodiac.sln -c Release -v quiet -nologo >/dev/null
APP=${APP:-src/Zodiac.Desktop/bin/Release/net10.0/Zodiac.Desktop.dll}
BASE=bench/Zodiac.Bench.Baseline/bin/Release/net10.0/Zodiac.Bench.Baseline.dll
BENCH=bench/Zodiac.Bench/bin/Release/net10.0/Zodiac.Bench.dll
GTK=(/usr/bin/python3 bench/gtk-window.py)

work=$(mktemp -d)
# the server picks a free display and writes its number once it accepts connections
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"' EXIT
for _ in $(seq 600); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || { echo "Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$(head -1 "$work/display")"
export XDG_STATE_HOME="$work/state"   # a fresh settings file, not the user's
export XDG_CACHE_HOME="$work/cache"   # a fresh start-up JIT profile: the first, uncounted run writes it
# The native binary as ./run.sh builds and starts it (its first, uncounted run here builds it when
# the sources are newer than its last build).
./run.sh --frames 1 >/dev/null 2>"$work/native-build.txt" || { cat "$work/native-build.txt" >&2; exit 1; }
NATIVE=${NATIVE:-src/Zodiac.Desktop/bin/Release/native/Zodiac.Desktop}
[ -x "$NATIVE" ] || { echo "bench: no native binary ($NATIVE): $(cat "$work/native-build.txt")" >&2; exit 1; }
# The floor of the native app's start: the bare window built the same way (NativeAOT).
BASE_NATIVE=$work/base-native/Zodiac.Bench.Baseline
if want startup; then
  dotnet publish bench/Zodiac.Bench.Baseline -c Release -r linux-x64 -p:PublishAot=true -o "$work/base-native" -v quiet -nologo >/dev/null
fi

median() { sort -g | awk '{a[NR]=$1} END {if (NR==0) print "nan"; else if (NR%2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }
field() { sed -n "s/.*$1=\([-0-9.a-z]*\).*/\1/p" | head -1; }

# One run: prints "startup-ms peak-kb whole-run-ms" (the launch to the first present, the peak
# resident set, the launch to the process's end after its 5 frames).
startup_run() { startup_cmd dotnet "$1"; }
startup_cmd() {
  local out="$work/run.txt"
  local t0 t1 t2
  t0=$(date +%s%3N)
  /usr/bin/time -f "maxrss-kb=%M" -o "$work/time.txt" "$@" --frames 5 --report-first-frame 2>"$out" >/dev/null
  t2=$(date +%s%3N)
  t1=$(field unix-ms <"$out")
  echo "$((t1 - t0)) $(field maxrss-kb <"$work/time.txt") $((t2 - t0))"
}

# One run: prints "update+draw-ms present-ms".
frame_run() {
  local dll=$1; shift
  local out="$work/frames.txt"
  # The pages themselves: a locale the app knows, so the language panel does not cover them.
  ZODIAC_AD_DELAY_MS=0 LANG=en_US.UTF-8 LC_ALL=en_US.UTF-8 dotnet "$dll" --frames "$FRAMES" --report-frame-times "$@" 2>"$out" >/dev/null
  echo "$(field update+draw-median-ms <"$out") $(field present-median-ms <"$out")"
}

if want startup; then
echo "start-up and peak memory: $RUNS runs each (warm file cache; one run first, not counted)" >&2
# The four in turn in every round: the bare window, the app's JIT build, its native binary, the GTK window.
# And the bare window's native build, the floor of the native app's start on this stack.
startup_run "$BASE" >/dev/null; startup_run "$APP" >/dev/null; startup_cmd "$NATIVE" >/dev/null; startup_cmd "${GTK[@]}" >/dev/null
startup_cmd "$BASE_NATIVE" >/dev/null
# The machine's own locale (C here) is one the app has no texts for: it opens on its language panel,
# over the menu. And once in a locale it has, where it opens on the menu itself.
LANG=en_US.UTF-8 startup_cmd "$NATIVE" >/dev/null
: >"$work/su.base"; : >"$work/su.app"; : >"$work/su.native"; : >"$work/su.gtk"; : >"$work/su.basenative"; : >"$work/su.nativemenu"
for _ in $(seq "$RUNS"); do
  startup_run "$BASE" >>"$work/su.base"
  startup_run "$APP" >>"$work/su.app"
  startup_cmd "$NATIVE" >>"$work/su.native"
  startup_cmd "${GTK[@]}" >>"$work/su.gtk"
  startup_cmd "$BASE_NATIVE" >>"$work/su.basenative"
  LANG=en_US.UTF-8 startup_cmd "$NATIVE" >>"$work/su.nativemenu"
done
col() { cut -d' ' -f"$2" <"$work/su.$1" | median; }
su_base=$(col base 1); mem_base=$(col base 2); whole_base=$(col base 3)
su_app=$(col app 1); mem_app=$(col app 2); whole_app=$(col app 3)
su_native=$(col native 1); mem_native=$(col native 2); whole_native=$(col native 3)
su_gtk=$(col gtk 1); mem_gtk=$(col gtk 2); whole_gtk=$(col gtk 3)
su_bn=$(col basenative 1); mem_bn=$(col basenative 2); whole_bn=$(col basenative 3)
su_menu=$(col nativemenu 1); mem_menu=$(col nativemenu 2)

# ./run.sh on a built tree (it checks the sources against the last build, then starts the program)
# against the built (native) program started directly; the first, uncounted ./run.sh builds if it must.
echo "start-up through ./run.sh: $RUNS runs each" >&2
startup_cmd ./run.sh >/dev/null; startup_cmd "$NATIVE" >/dev/null
: >"$work/su.runsh"; : >"$work/su.direct"
for _ in $(seq "$RUNS"); do
  startup_cmd ./run.sh >>"$work/su.runsh"
  startup_cmd "$NATIVE" >>"$work/su.direct"
done
su_runsh=$(cut -d' ' -f1 <"$work/su.runsh" | median); su_direct=$(cut -d' ' -f1 <"$work/su.direct" | median)
fi

if want frames || want afresh || want turning; then
echo "frame times: $FRAME_RUNS rounds of $FRAMES frames each, the baseline and each page in turn" >&2
# The runs are interleaved (a round is one run of the baseline, then one of each page), so a change
# of the shared machine's load falls on the baseline and the app alike.
configs=()
want frames && configs+=("menu|--open-page menu" "wheel|--open-page wheel" "compat|--open-page compat")
# The same pages with the whole screen drawn afresh every frame, as when a whole page changes.
want afresh && configs+=("rmenu|--open-page menu --redraw-every-frame" "rwheel|--open-page wheel --redraw-every-frame" "rcompat|--open-page compat --redraw-every-frame")
# The wheel page while its wheel turns a degree a frame, as during a drag: the still part from its layer.
want turning && configs+=("twheel|--open-page wheel --turn-wheel")
: >"$work/fr.base"
for c in "${configs[@]}"; do : >"$work/fr.${c%%|*}"; done
for _ in $(seq "$FRAME_RUNS"); do
  frame_run "$BASE" >>"$work/fr.base"
  for c in "${configs[@]}"; do
    # shellcheck disable=SC2086 # the options are words
    frame_run "$APP" ${c#*|} >>"$work/fr.${c%%|*}"
  done
done
frames_of() { local f="$work/fr.$1"; echo "$(cut -d' ' -f1 <"$f" | median) $(cut -d' ' -f2 <"$f" | median)"; }
read -r fb_work fb_present < <(frames_of base)
want frames && read -r fm_work fm_present < <(frames_of menu)
want frames && read -r fw_work fw_present < <(frames_of wheel)
want frames && read -r fc_work fc_present < <(frames_of compat)
want afresh && read -r rm_work rm_present < <(frames_of rmenu)
want afresh && read -r rw_work rw_present < <(frames_of rwheel)
want afresh && read -r rc_work rc_present < <(frames_of rcompat)
want turning && read -r tw_work tw_present < <(frames_of twheel)
fi

# --- The app driven as a user drives it: CPU at rest, CPU and frames while a wheel is dragged, latency.
HZ=$(getconf CLK_TCK)
SECONDS_MEASURED=${SECONDS_MEASURED:-10}
cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
# core-percent of a process over SECONDS_MEASURED seconds (user + system time of all its threads)
core_pct() {
  local t0 t1
  t0=$(cpu_ticks "$1"); sleep "$SECONDS_MEASURED"; t1=$(cpu_ticks "$1")
  awk -v a="$t0" -v b="$t1" -v hz="$HZ" -v s="$SECONDS_MEASURED" 'BEGIN {printf "%.2f", (b - a) * 100 / hz / s}'
}
STATE="$work/state.json"
st() { jq -r "$1" "$STATE" 2>/dev/null || true; }
wait_state() { # jq condition, what
  for _ in $(seq 400); do [ "$(st "$1")" = "true" ] && return 0; sleep 0.05; done
  echo "bench: waited in vain for $2" >&2; return 1
}
RUN_APP=(dotnet "$APP") # the build start_app starts
start_app() {
  rm -f "$STATE"
  ZODIAC_AD_FILL=0 LANG=en_US.UTF-8 LC_ALL=en_US.UTF-8 "${RUN_APP[@]}" --state-out "$STATE" "$@" 2>"$work/app.err" >/dev/null &
  app_pid=$!
  wait_state '.visible | index("St") != null' "the main menu"
  wid=$(xdotool search --sync --all --pid "$app_pid" --class '^zodiac$' | head -1)
}
stop_app() { kill "$app_pid" 2>/dev/null || true; wait "$app_pid" 2>/dev/null || true; }
centre() { st ".bounds[\"$1\"] | \"\(.[0] + (.[2] / 2) | floor) \(.[1] + (.[3] / 2) | floor)\""; }
# A click as a person makes it: the pointer moves there, the button is held a tenth of a second.
press_at() { xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.3; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }
press() { wait_state ".bounds[\"$1\"] != null" "the control $1"; read -r x y < <(centre "$1"); press_at "$x" "$y"; }
wheel_ready() { # the wheel takes input 0.7 s after it opens
  if [ "$(st 'has("wheelsRunning")')" = true ]; then wait_state '(.wheelsRunning | length) > 0' "the wheel to take input"; else sleep 1.2; fi
}
choose_sign() { # on a wheel page: wait for the wheel to take input, press it (the sign under the mark), go on
  wheel_ready
  press_at 270 500
  wait_state '.texts.znak != ""' "a sign on the wheel"
  press dalee
}
settle() { sleep 2; }

if want rest; then
echo "CPU at rest: four pages, ${SECONDS_MEASURED} s each" >&2
start_app; settle; rest_menu=$(core_pct "$app_pid")
press St; choose_sign; wait_state '.mode == "HoroscopeAnswer" and (.visible | index("back") != null)' "the prediction"
settle; rest_prediction=$(core_pct "$app_pid")
press back; press Like; press Flirt; choose_sign; wait_state '.mode == "FlirtResult"' "the flirt reading"
settle; rest_reading=$(core_pct "$app_pid")
press back; wait_state '.mode == "InterestMenu"' "the interest menu"; press Sovmest
wait_state '.mode == "CompatSigns"' "the compatibility page"
settle; rest_compat=$(core_pct "$app_pid")
stop_app
fi

if want pointer; then
# The pointer moved over the still main menu at 60 moves a second (one xdotool that sleeps between
# its moves) for ${SECONDS_MEASURED} s: the native app (what users run) with the moves kept clear of
# every control, then sweeping across the page (entering and leaving its buttons, whose hover is
# drawn), then the same sweep again (the faces drawn the first time are kept and shown as they
# are), and the GTK window under the sweep. The CPU is the process's (its clock ticks)
# over the moves' own time. It is measured on a run without the state probe, which
# users do not run (it writes a file up to ten times a second); a probed run before it gives the
# controls' places and the frames the same moves run.
echo "the pointer moving over the still menu: ${SECONDS_MEASURED} s each" >&2
moves() { # window, then "x y" lines: plays them at 60 a second
  local w=$1 args=() x y
  while read -r x y; do args+=(mousemove --window "$w" "$x" "$y" sleep 0.0167); done
  xdotool "${args[@]}"
}
moves_pct() { # pid, window, moves file: the process's CPU over the moves (its threads', ended ones too), % of a core
  local c0 c1 w0 w1
  c0=$(cpu_ticks "$1"); w0=$(date +%s%N)
  moves "$2" <"$3"
  c1=$(cpu_ticks "$1"); w1=$(date +%s%N)
  awk -v c="$((c1 - c0))" -v w="$((w1 - w0))" -v hz="$HZ" 'BEGIN {printf "%.2f", c * 100 / hz / (w / 1e9)}'
}
n_moves=$((SECONDS_MEASURED * 60))
awk -v n="$n_moves" 'BEGIN { for (i = 0; i < n; i++) { row = int(i / 24); x = 20 + (i % 24) * 21; if (row % 2) x = 523 - (i % 24) * 21; print x, 60 + (row * 37) % 840 } }' >"$work/sweep.txt"
RUN_APP=("$NATIVE"); start_app; settle
# points of the page clear of every control by 12 px, visited in turn
jq -r '[.bounds[]] | tojson' "$STATE" >"$work/controls.json"
awk -v n="$((n_moves * 8))" 'BEGIN { for (i = 0; i < n; i++) print 15 + (i * 37) % 510, 15 + (i * 53) % 930 }' |
  jq -R -r --slurpfile c "$work/controls.json" 'split(" ") | map(tonumber) as [$x, $y]
    | if all($c[0][]; $x < .[0] - 12 or $x > .[0] + .[2] + 12 or $y < .[1] - 12 or $y > .[1] + .[3] + 12) then "\($x) \($y)" else empty end' |
  awk -v n="$n_moves" 'NR <= n' >"$work/clear.txt" # reads all its input: the pipe is not cut short
f0=$(st .frame); moves "$wid" <"$work/clear.txt"; sleep 0.3; ptr_clear_frames=$(( $(st .frame) - f0 ))
f0=$(st .frame); moves "$wid" <"$work/sweep.txt"; sleep 0.3; ptr_sweep_frames=$(( $(st .frame) - f0 ))
stop_app
ZODIAC_AD_FILL=0 LANG=en_US.UTF-8 LC_ALL=en_US.UTF-8 "$NATIVE" 2>"$work/app.err" >/dev/null &
app_pid=$!
wid=$(xdotool search --sync --all --pid "$app_pid" --class '^zodiac$' | head -1); settle
# The pointer comes to the window first, as a user's does: the pictures of the pages likely
# opened next are decoded then, once, on a worker (not a cost of the moves measured here).
xdotool mousemove --window "$wid" 270 5; settle
ptr_clear=$(moves_pct "$app_pid" "$wid" "$work/clear.txt")
ptr_sweep=$(moves_pct "$app_pid" "$wid" "$work/sweep.txt")
# the same sweep once more: each button's faces were drawn once, and are shown as kept
ptr_sweep_again=$(moves_pct "$app_pid" "$wid" "$work/sweep.txt")
stop_app; RUN_APP=(dotnet "$APP")
"${GTK[@]}" & gtk_pid=$!
gwid=$(xdotool search --sync --name '^GTK baseline$' | head -1); settle
xdotool mousemove --window "$gwid" 270 5; settle
ptr_gtk=$(moves_pct "$gtk_pid" "$gwid" "$work/sweep.txt")
kill "$gtk_pid"; wait "$gtk_pid" 2>/dev/null || true
fi

if want drag; then
echo "a wheel dragged for ${SECONDS_MEASURED} s, against the baseline at 60 frames a second" >&2
# the baseline at the rasteriser threads the app gives llvmpipe (at most 8; DisplayStart.RasterThreads),
# and at llvmpipe's own default (a thread a core, up to 16)
threads=$(( $(nproc) < 8 ? $(nproc) : 8 ))
LP_NUM_THREADS=$threads ZODIAC_AD_DELAY_MS=0 dotnet "$BASE" --fps 60 2>/dev/null >/dev/null &
base_pid=$!
sleep 3; base60=$(core_pct "$base_pid")
kill "$base_pid"; wait "$base_pid" 2>/dev/null || true
ZODIAC_AD_DELAY_MS=0 dotnet "$BASE" --fps 60 2>/dev/null >/dev/null &
base_pid=$!
sleep 3; base60_default=$(core_pct "$base_pid")
kill "$base_pid"; wait "$base_pid" 2>/dev/null || true
start_app; press St; wait_state '.mode == "HoroscopeSign"' "the wheel"; wheel_ready
xdotool mousemove --window "$wid" 270 420; sleep 0.2; xdotool mousedown 1
( end=$((SECONDS + SECONDS_MEASURED + 4)); y=420; d=6
  while [ $SECONDS -lt $end ]; do
    y=$((y + d)); { [ $y -ge 700 ] || [ $y -le 300 ]; } && d=$((-d))
    xdotool mousemove --window "$wid" 270 "$y"; sleep 0.004
  done ) &
mover=$!
sleep 2
f0=$(st .frame); t0=$(date +%s%N)
drag_cpu=$(core_pct "$app_pid")
f1=$(st .frame); t1=$(date +%s%N)
wait "$mover"; xdotool mouseup 1
drag_fps=$(awk -v a="$f0" -v b="$f1" -v t0="$t0" -v t1="$t1" 'BEGIN {printf "%.1f", (b - a) / ((t1 - t0) / 1e9)}')
drag_sign=$(st .texts.znak)
stop_app
[ -n "$drag_sign" ] || echo "bench: the dragged wheel showed no sign" >&2
fi

if want latency; then
echo "press to result: 10 presses, JIT build; the first opening of a wheel page, native" >&2
latency_run() { # prints the release-to-present times of ten presses, St (a wheel page) first
  start_app --report-latency
  xdotool mousemove --window "$wid" 270 5; sleep 1 # the pointer comes to the window first, as a user's does
  for _ in 1 2 3 4 5; do
    press St; wait_state '.mode == "HoroscopeSign"' "the wheel"; sleep 0.5
    press back; wait_state '.visible | index("St") != null' "the main menu"; sleep 0.5
  done
  stop_app
  sed -n 's/.*release-to-present-ms=\([0-9.]*\).*/\1/p' "$work/app.err"
}
latency_run >"$work/latency"
lat_median=$(median <"$work/latency"); lat_max=$(sort -g "$work/latency" | tail -1)
lat_n=$(wc -l <"$work/latency")
# The native binary: a first run with a shader cache of its own, fresh (a user's very first
# opening), then three runs on that cache, warm; the first value of each run is the wheel page's.
RUN_APP=("$NATIVE")
XDG_CACHE_HOME="$work/shaders" latency_run >"$work/latency.cold"
: >"$work/latency.warm"
for _ in 1 2 3; do XDG_CACHE_HOME="$work/shaders" latency_run >"$work/latency.run"; head -1 "$work/latency.run" >>"$work/latency.warm"; done
RUN_APP=(dotnet "$APP")
wheel_cold=$(head -1 "$work/latency.cold"); wheel_warm=$(median <"$work/latency.warm")
others_native=$(tail -n +2 "$work/latency.cold" | median)
fi

if want inproc; then
echo "in-process: exact allocation count, then BenchmarkDotNet (about 2 minutes)" >&2
dotnet "$BENCH" all >"$work/bench.txt" 2>&1 || { cat "$work/bench.txt" >&2; exit 1; }
bdn() { grep "^bdn: name=$1 " "$work/bench.txt" | field "$2"; }
alloc() { grep "^alloc: scenario=$1 " "$work/bench.txt" | field bytes-per-frame; }
fi

ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }
verdict() { awk -v v="$1" -v t="$2" 'BEGIN {print (v <= t ? "ok" : "MISSED")}'; }
row() { printf '| %-44s | %14s | %14s | %7s | %-10s | %-6s |\n' "$@"; }

echo
row "measure" "app" "baseline" "ratio" "target" "result"
row "---" "---:" "---:" "---:" "---" "---"
mib() { awk -v k="$1" 'BEGIN{printf "%.1f", k/1024}'; }
if want startup; then
  r=$(ratio "$su_app" "$su_base"); row "start-up to first drawn frame (median, ms)" "$su_app" "$su_base" "$r" "<= 1.15x" "$(verdict "$r" 1.15)"
  r=$(ratio "$su_runsh" "$su_direct"); row "start-up of a built tree, ./run.sh (median, ms)" "$su_runsh" "$su_direct" "$r" "<= 1.3x" "$(verdict "$r" 1.3)"
  r=$(ratio "$mem_app" "$mem_base"); row "peak memory of that run (VmHWM, MiB)" "$(mib "$mem_app")" "$(mib "$mem_base")" "$r" "<= 1.2x" "$(verdict "$r" 1.2)"
  r=$(ratio "$whole_app" "$whole_base"); row "whole run, start + 5 frames + exit (median, ms)" "$whole_app" "$whole_base" "$r" "" ""
  r=$(ratio "$su_native" "$su_base"); row "native: first drawn frame vs bare (ms)" "$su_native" "$su_base" "$r" "<= 0.75x" "$(verdict "$r" 0.75)"
  r=$(ratio "$su_native" "$su_gtk"); row "native: first drawn frame vs GTK (ms)" "$su_native" "$su_gtk" "$r" "<= 1.2x" "$(verdict "$r" 1.2)"
  r=$(ratio "$whole_native" "$whole_base"); row "native: whole run vs bare (ms)" "$whole_native" "$whole_base" "$r" "<= 0.9x" "$(verdict "$r" 0.9)"
  r=$(ratio "$whole_native" "$whole_gtk"); row "native: whole run vs GTK (ms)" "$whole_native" "$whole_gtk" "$r" "" ""
  r=$(ratio "$mem_native" "$mem_base"); row "native: peak memory vs bare (MiB)" "$(mib "$mem_native")" "$(mib "$mem_base")" "$r" "<= 1.0x" "$(verdict "$r" 1.0)"
  r=$(ratio "$mem_native" "$mem_gtk"); row "native: peak memory vs GTK (MiB)" "$(mib "$mem_native")" "$(mib "$mem_gtk")" "$r" "" ""
  r=$(ratio "$su_menu" "$su_gtk"); row "  opening on the menu (en_US): first frame vs GTK (ms)" "$su_menu" "$su_gtk" "$r" "" ""
  r=$(ratio "$mem_menu" "$mem_base"); row "  opening on the menu (en_US): peak memory vs bare (MiB)" "$(mib "$mem_menu")" "$(mib "$mem_base")" "$r" "" ""
  r=$(ratio "$su_bn" "$su_gtk"); row "floor: bare window, native: first frame vs GTK (ms)" "$su_bn" "$su_gtk" "$r" "" ""
  r=$(ratio "$su_native" "$su_bn"); row "native app vs that floor: first frame (ms)" "$su_native" "$su_bn" "$r" "" ""
  r=$(ratio "$whole_native" "$whole_bn"); row "native app vs that floor: whole run (ms)" "$whole_native" "$whole_bn" "$r" "" ""
  r=$(ratio "$mem_native" "$mem_bn"); row "native app vs that floor: peak memory (MiB)" "$(mib "$mem_native")" "$(mib "$mem_bn")" "$r" "" ""
fi
for p in "main menu:fm" "wheel page:fw" "compatibility page:fc" "main menu, drawn afresh:rm" "wheel page, drawn afresh:rw" "compatibility, drawn afresh:rc" "wheel page, wheel turning:tw"; do
  name=${p%%:*}; v=${p##*:}
  case $v in f?) want frames || continue ;; r?) want afresh || continue ;; t?) want turning || continue ;; esac
  work_v=${v}_work; present_v=${v}_present
  r=$(ratio "${!work_v}" "$fb_work"); row "frame, $name: update+draw (median, ms)" "${!work_v}" "$fb_work" "$r" "<= 1.5x" "$(verdict "$r" 1.5)"
  total_app=$(awk -v a="${!work_v}" -v b="${!present_v}" 'BEGIN{printf "%.3f", a+b}')
  total_base=$(awk -v a="$fb_work" -v b="$fb_present" 'BEGIN{printf "%.3f", a+b}')
  r=$(ratio "$total_app" "$total_base"); row "frame, $name: with present (median, ms)" "$total_app" "$total_base" "$r" "<= 1.5x" "$(verdict "$r" 1.5)"
done
if want rest; then
  row "CPU at rest, main menu (% of a core)" "$rest_menu" "" "" "<= 2 %" "$(verdict "$rest_menu" 2)"
  row "CPU at rest, prediction page (% of a core)" "$rest_prediction" "" "" "<= 2 %" "$(verdict "$rest_prediction" 2)"
  row "CPU at rest, a reading (flirt) (% of a core)" "$rest_reading" "" "" "<= 2 %" "$(verdict "$rest_reading" 2)"
  row "CPU at rest, compatibility page (% of a core)" "$rest_compat" "" "" "<= 2 %" "$(verdict "$rest_compat" 2)"
fi
if want pointer; then
  row "pointer over the still menu, clear of controls (% of a core)" "$ptr_clear" "" "" "<= 1 %" "$(verdict "$ptr_clear" 1)"
  row "  frames run for its $(wc -l <"$work/clear.txt") moves" "$ptr_clear_frames" "" "" "" ""
  r=$(ratio "$ptr_sweep" "$ptr_gtk"); row "pointer sweeping the menu's buttons vs GTK (% of a core)" "$ptr_sweep" "$ptr_gtk" "$r" "<= 1 %" "$(verdict "$ptr_sweep" 1)"
  row "  frames run for its $(wc -l <"$work/sweep.txt") moves" "$ptr_sweep_frames" "" "" "" ""
  r=$(ratio "$ptr_sweep_again" "$ptr_gtk"); row "  the same sweep again, the faces kept (% of a core)" "$ptr_sweep_again" "$ptr_gtk" "$r" "<= 1 %" "$(verdict "$ptr_sweep_again" 1)"
fi
if want drag; then
  r=$(ratio "$drag_cpu" "$base60"); row "CPU, wheel dragged vs baseline at 60 fps, $threads raster threads each (%)" "$drag_cpu" "$base60" "$r" "<= 1.5x" "$(verdict "$r" 1.5)"
  r=$(ratio "$drag_cpu" "$base60_default"); row "CPU, wheel dragged vs baseline at llvmpipe's default threads (%)" "$drag_cpu" "$base60_default" "$r" "" ""
  row "frames per second, wheel dragged" "$drag_fps" "" "" "<= 60" "$(verdict "$drag_fps" 60.5)"
fi
if want latency; then
  row "press to result, $lat_n presses: median (ms)" "$lat_median" "" "" "<= 16.7 ms" "$(verdict "$lat_median" 16.7)"
  row "press to result: slowest (ms)" "$lat_max" "" "" "" ""
  row "native: first wheel page, fresh shader cache (ms)" "$wheel_cold" "" "" "<= 33 ms" "$(verdict "$wheel_cold" 33)"
  row "native: first wheel page, shader cache warm (median of 3, ms)" "$wheel_warm" "" "" "<= 33 ms" "$(verdict "$wheel_warm" 33)"
  row "native: every other press (median, ms)" "$others_native" "" "" "<= 16.7 ms" "$(verdict "$others_native" 16.7)"
fi
if want inproc; then
v=$(bdn LoadFolder median-us); ms=$(awk -v u="$v" 'BEGIN{printf "%.3f", u/1000}')
row "content/en loaded from disk (ms)" "$ms" "" "" "<= 5 ms" "$(verdict "$ms" 5)"
v=$(bdn SwitchLanguage median-us); ms=$(awk -v u="$v" 'BEGIN{printf "%.3f", u/1000}')
row "language switch, RestateLang (ms)" "$ms" "" "" "<= 10 ms" "$(verdict "$ms" 10)"
for s in menu wheel-drag compat-drag test-running; do
  a=$(alloc "$s"); b=$(bdn "Frame:$s" allocated-bytes); t=$(bdn "Frame:$s" median-us)
  row "app's own frame, $s: bytes (exact / BDN)" "$a / $b" "" "" "0 B" "$(verdict "$a" 0)"
  row "app's own frame, $s: time (us)" "$t" "" "" "" ""
done
fi
echo
echo "machine: $(nproc) CPUs, $(sed -n 's/^model name[[:space:]]*: //p' /proc/cpuinfo | head -1), $(awk '/MemTotal/ {printf "%.1f GiB", $2/1048576}' /proc/meminfo) RAM; $(dotnet --version) SDK"
