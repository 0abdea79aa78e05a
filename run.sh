#!/usr/bin/env bash
# Starts the app in a window (needs a desktop session, or DISPLAY pointing at an X server).
# Builds first only when a source, asset or content file is newer than the last build; then
# starts the built program itself: the native (NativeAOT) binary, or, where the C toolchain the
# native build needs is missing and cannot be installed, the JIT build.
set -euo pipefail
unset CDPATH # a cd into a relative folder must not go elsewhere, nor print where it went
cd "$(dirname "$0")"
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "zodiac: no display: neither DISPLAY nor WAYLAND_DISPLAY is set (start the app in a desktop session, or set DISPLAY to an X server)" >&2
  exit 69
fi
proj=src/Zodiac.Desktop
# What the native build asks of the system: clang (compiler and linker driver) and zlib's headers
# and library. Installed here the way ./test.sh installs its packages, where that can be done
# without asking (as root, or with sudo that needs no password).
native_tools() { command -v clang >/dev/null 2>&1 && [ -e /usr/include/zlib.h ]; }
if ! native_tools && command -v apt-get >/dev/null 2>&1; then
  sudo_cmd=""
  if [ "$(id -u)" -ne 0 ]; then sudo -n true 2>/dev/null && sudo_cmd="sudo -n" || sudo_cmd=none; fi
  if [ "$sudo_cmd" != none ]; then
    echo "zodiac: installing clang and zlib1g-dev for the native build" >&2
    { $sudo_cmd apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq clang zlib1g-dev; } >/dev/null 2>&1 || true
  fi
fi
if native_tools; then
  out=$proj/bin/Release/native
  what="native build"
else
  echo "zodiac: the native build needs clang and zlib1g-dev (sudo apt-get install clang zlib1g-dev); starting the JIT build meanwhile" >&2
  out=$proj/bin/Release/net10.0
  what="JIT build"
fi
stamp=$out/.built
if [ ! -x "$out/Zodiac.Desktop" ] || [ ! -e "$stamp" ] ||
  [ -n "$(find src assets content Directory.Build.props Directory.Packages.props global.json \
    \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit)" ]; then
  command -v dotnet >/dev/null 2>&1 || { echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2; exit 1; }
  # the stamp takes the time the build started: a file saved during the build builds again next time
  mkdir -p "$out" && touch "$out/.building"
  t0=$SECONDS
  step() { echo "zodiac: building the $what, step $1 ($((SECONDS - t0)) s so far)" >&2; }
  # what the build prints is shown only when it fails
  log=$(mktemp)
  quiet() { "$@" >"$log" 2>&1 || { cat "$log" >&2; rm -f "$log"; exit 1; }; }
  if [ "$what" = "native build" ]; then
    step "1 of 2: restoring packages"
    quiet dotnet restore $proj -p:RuntimeIdentifier=linux-x64 -v quiet -nologo
    step "2 of 2: compiling, then native code (a minute or more the first time)"
    quiet dotnet publish $proj -c Release -r linux-x64 --no-restore -o "$out" -v quiet -nologo
  else
    step "1 of 1: compiling"
    quiet dotnet build $proj -c Release -v quiet -nologo
  fi
  rm -f "$log"
  echo "zodiac: built in $((SECONDS - t0)) s" >&2
  mv "$out/.building" "$stamp"
fi
exec "$out/Zodiac.Desktop" "$@"
