#!/usr/bin/env bash
# Starts the app in a window (needs a desktop session, or DISPLAY pointing at an X server).
# Builds first only when a source, asset or content file is newer than the last build; then
# starts the built program itself.
set -euo pipefail
unset CDPATH # a cd into a relative folder must not go elsewhere, nor print where it went
cd "$(dirname "$0")"
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "zodiac: no display: neither DISPLAY nor WAYLAND_DISPLAY is set (start the app in a desktop session, or set DISPLAY to an X server)" >&2
  exit 69
fi
out=src/Zodiac.Desktop/bin/Release/net10.0
stamp=$out/.built
if [ ! -x "$out/Zodiac.Desktop" ] || [ ! -e "$stamp" ] ||
  [ -n "$(find src assets content Directory.Build.props Directory.Packages.props global.json \
    \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit)" ]; then
  command -v dotnet >/dev/null 2>&1 || { echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2; exit 1; }
  # the stamp takes the time the build started: a file saved during the build builds again next time
  mkdir -p "$out" && touch "$out/.building"
  dotnet build src/Zodiac.Desktop -c Release -v quiet -nologo >&2
  mv "$out/.building" "$stamp"
fi
exec "$out/Zodiac.Desktop" "$@"
