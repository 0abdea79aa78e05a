#!/usr/bin/env bash
# Runs every benchmark and prints one table: start-up, peak memory and frame time of the app against
# the bare baseline window (real windows under Xvfb, Mesa llvmpipe), then the in-process
# BenchmarkDotNet figures (content load, language switch, frames of the app's own code).
#   bench/run.sh            all of it (about 4 minutes)
#   RUNS=9 bench/run.sh     more start-up runs (default 7)
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS=${RUNS:-7}
FRAME_RUNS=${FRAME_RUNS:-3}
FRAMES=${FRAMES:-900}

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
[ -x /usr/bin/time ] || need+=(time)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri libglx-mesa0 libegl-mesa0)
if [ ${#need[@]} -gt 0 ]; then
  sudo_cmd=""
  [ "$(id -u)" -eq 0 ] || sudo_cmd="sudo"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${need[@]}"
fi

dotnet build Zodiac.sln -c Release -v quiet -nologo >/dev/null
APP=src/Zodiac.Desktop/bin/Release/net10.0/Zodiac.Desktop.dll
BASE=bench/Zodiac.Bench.Baseline/bin/Release/net10.0/Zodiac.Bench.Baseline.dll
BENCH=bench/Zodiac.Bench/bin/Release/net10.0/Zodiac.Bench.dll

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

median() { sort -g | awk '{a[NR]=$1} END {if (NR==0) print "nan"; else if (NR%2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }
field() { sed -n "s/.*$1=\([-0-9.a-z]*\).*/\1/p" | head -1; }

# One run: prints "startup-ms peak-kb".
startup_run() { startup_cmd dotnet "$1"; }
startup_cmd() {
  local out="$work/run.txt"
  local t0
  t0=$(date +%s%3N)
  /usr/bin/time -f "maxrss-kb=%M" -o "$work/time.txt" "$@" --frames 5 --report-first-frame 2>"$out" >/dev/null
  local t1
  t1=$(field unix-ms <"$out")
  echo "$((t1 - t0)) $(field maxrss-kb <"$work/time.txt")"
}

# One run: prints "update+draw-ms present-ms".
frame_run() {
  local dll=$1; shift
  local out="$work/frames.txt"
  ZODIAC_AD_DELAY_MS=0 dotnet "$dll" --frames "$FRAMES" --report-frame-times "$@" 2>"$out" >/dev/null
  echo "$(field update+draw-median-ms <"$out") $(field present-median-ms <"$out")"
}

echo "start-up and peak memory: $RUNS runs each (warm file cache; one run first, not counted)" >&2
startup_run "$BASE" >/dev/null; startup_run "$APP" >/dev/null
: >"$work/su.base"; : >"$work/su.app"
for _ in $(seq "$RUNS"); do
  startup_run "$BASE" >>"$work/su.base"
  startup_run "$APP" >>"$work/su.app"
done
su_base=$(cut -d' ' -f1 <"$work/su.base" | median); mem_base=$(cut -d' ' -f2 <"$work/su.base" | median)
su_app=$(cut -d' ' -f1 <"$work/su.app" | median); mem_app=$(cut -d' ' -f2 <"$work/su.app" | median)

# ./run.sh on a built tree (it checks the sources against the last build, then starts the program)
# against the built program started directly; the first, uncounted ./run.sh builds if it must.
echo "start-up through ./run.sh: $RUNS runs each" >&2
startup_cmd ./run.sh >/dev/null; startup_cmd "${APP%.dll}" >/dev/null
: >"$work/su.runsh"; : >"$work/su.direct"
for _ in $(seq "$RUNS"); do
  startup_cmd ./run.sh >>"$work/su.runsh"
  startup_cmd "${APP%.dll}" >>"$work/su.direct"
done
su_runsh=$(cut -d' ' -f1 <"$work/su.runsh" | median); su_direct=$(cut -d' ' -f1 <"$work/su.direct" | median)

echo "frame times: $FRAME_RUNS runs of $FRAMES frames each" >&2
frames_of() {
  local f="$work/fr.$1"; shift
  : >"$f"
  for _ in $(seq "$FRAME_RUNS"); do frame_run "$@" >>"$f"; done
  echo "$(cut -d' ' -f1 <"$f" | median) $(cut -d' ' -f2 <"$f" | median)"
}
read -r fb_work fb_present < <(frames_of base "$BASE")
read -r fm_work fm_present < <(frames_of menu "$APP" --open-page menu)
read -r fw_work fw_present < <(frames_of wheel "$APP" --open-page wheel)
read -r fc_work fc_present < <(frames_of compat "$APP" --open-page compat)
# The same pages with the widgets drawn afresh every frame, as while a wheel turns or a page changes.
read -r rm_work rm_present < <(frames_of rmenu "$APP" --open-page menu --redraw-every-frame)
read -r rw_work rw_present < <(frames_of rwheel "$APP" --open-page wheel --redraw-every-frame)
read -r rc_work rc_present < <(frames_of rcompat "$APP" --open-page compat --redraw-every-frame)

echo "in-process: exact allocation count, then BenchmarkDotNet (about 2 minutes)" >&2
dotnet "$BENCH" all >"$work/bench.txt" 2>&1 || { cat "$work/bench.txt" >&2; exit 1; }
bdn() { grep "^bdn: name=$1 " "$work/bench.txt" | field "$2"; }
alloc() { grep "^alloc: scenario=$1 " "$work/bench.txt" | field bytes-per-frame; }

ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }
verdict() { awk -v v="$1" -v t="$2" 'BEGIN {print (v <= t ? "ok" : "MISSED")}'; }
row() { printf '| %-44s | %14s | %14s | %7s | %-10s | %-6s |\n' "$@"; }

echo
row "measure" "app" "baseline" "ratio" "target" "result"
row "---" "---:" "---:" "---:" "---" "---"
r=$(ratio "$su_app" "$su_base"); row "start-up to first drawn frame (median, ms)" "$su_app" "$su_base" "$r" "<= 1.3x" "$(verdict "$r" 1.3)"
r=$(ratio "$su_runsh" "$su_direct"); row "start-up of a built tree, ./run.sh (median, ms)" "$su_runsh" "$su_direct" "$r" "<= 1.3x" "$(verdict "$r" 1.3)"
r=$(ratio "$mem_app" "$mem_base"); row "peak memory of that run (VmHWM, MiB)" "$(awk -v k="$mem_app" 'BEGIN{printf "%.1f", k/1024}')" "$(awk -v k="$mem_base" 'BEGIN{printf "%.1f", k/1024}')" "$r" "<= 1.3x" "$(verdict "$r" 1.3)"
for p in "main menu:fm" "wheel page:fw" "compatibility page:fc" "main menu, drawn afresh:rm" "wheel page, drawn afresh:rw" "compatibility, drawn afresh:rc"; do
  name=${p%%:*}; v=${p##*:}
  work_v=${v}_work; present_v=${v}_present
  r=$(ratio "${!work_v}" "$fb_work"); row "frame, $name: update+draw (median, ms)" "${!work_v}" "$fb_work" "$r" "<= 1.5x" "$(verdict "$r" 1.5)"
  total_app=$(awk -v a="${!work_v}" -v b="${!present_v}" 'BEGIN{printf "%.3f", a+b}')
  total_base=$(awk -v a="$fb_work" -v b="$fb_present" 'BEGIN{printf "%.3f", a+b}')
  r=$(ratio "$total_app" "$total_base"); row "frame, $name: with present (median, ms)" "$total_app" "$total_base" "$r" "<= 1.5x" "$(verdict "$r" 1.5)"
done
v=$(bdn LoadFolder median-us); ms=$(awk -v u="$v" 'BEGIN{printf "%.3f", u/1000}')
row "content/en loaded from disk (ms)" "$ms" "" "" "<= 5 ms" "$(verdict "$ms" 5)"
v=$(bdn SwitchLanguage median-us); ms=$(awk -v u="$v" 'BEGIN{printf "%.3f", u/1000}')
row "language switch, RestateLang (ms)" "$ms" "" "" "<= 10 ms" "$(verdict "$ms" 10)"
for s in menu wheel-drag compat-drag test-running; do
  a=$(alloc "$s"); b=$(bdn "Frame:$s" allocated-bytes); t=$(bdn "Frame:$s" median-us)
  row "app's own frame, $s: bytes (exact / BDN)" "$a / $b" "" "" "0 B" "$(verdict "$a" 0)"
  row "app's own frame, $s: time (us)" "$t" "" "" "" ""
done
echo
echo "machine: $(nproc) CPUs, $(sed -n 's/^model name[[:space:]]*: //p' /proc/cpuinfo | head -1), $(awk '/MemTotal/ {printf "%.1f GiB", $2/1048576}' /proc/meminfo) RAM; $(dotnet --version) SDK"
