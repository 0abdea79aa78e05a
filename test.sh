#!/usr/bin/env bash
# Installs what the tests need on a fresh Debian/Ubuntu machine, then runs every test.
set -euo pipefail
unset CDPATH # a cd into a relative folder must not go elsewhere, nor print where it went
cd "$(dirname "$0")"

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v xclip >/dev/null 2>&1 || need+=(xclip)
command -v import >/dev/null 2>&1 || need+=(imagemagick)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri libglx-mesa0 libegl-mesa0)
# the art check renders the SVG sources (rsvg-convert) and writes the wheel's and the per-language ones (python3)
command -v rsvg-convert >/dev/null 2>&1 || need+=(librsvg2-bin)
command -v python3 >/dev/null 2>&1 || need+=(python3)
# the install tests validate the desktop entry and the AppStream metainfo, and read the window's class
command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || need+=(appstream)
command -v xprop >/dev/null 2>&1 || need+=(x11-utils)
# the install tests build the native binary (NativeAOT), which is compiled and linked with clang against zlib
command -v clang >/dev/null 2>&1 || need+=(clang)
[ -e /usr/include/zlib.h ] || need+=(zlib1g-dev)
# the window's place is tested under a window manager too
command -v openbox >/dev/null 2>&1 || need+=(openbox)
# the accessibility tests: a private session bus, the accessibility bus and its registry, and a
# screen reader's client library for Debian's own python3
command -v dbus-run-session >/dev/null 2>&1 || need+=(dbus)
command -v dbus-send >/dev/null 2>&1 || need+=(dbus-bin)
[ -x /usr/libexec/at-spi-bus-launcher ] || need+=(at-spi2-core)
[ -x /usr/bin/python3 ] && /usr/bin/python3 -c 'import pyatspi' >/dev/null 2>&1 || need+=(python3-pyatspi)
if [ ${#need[@]} -gt 0 ]; then
  echo "Installing: ${need[*]}"
  sudo_cmd=""
  [ "$(id -u)" -eq 0 ] || sudo_cmd="sudo"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${need[@]}"
fi

# The committed pictures match their SVG sources (re-rendered and compared pixel by pixel).
tools/art/check.sh

command -v dotnet >/dev/null 2>&1 || { echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2; exit 1; }
dotnet restore Zodiac.sln
# The code's layout and style as .editorconfig and the analysers ask (CI fails on a difference).
dotnet format Zodiac.sln --verify-no-changes --no-restore
dotnet build Zodiac.sln -c Release --no-restore
dotnet test Zodiac.sln -c Release --no-build "$@"
