#!/usr/bin/env bash
# Builds and starts the app in a window (needs a desktop session, or DISPLAY pointing at an X server).
set -euo pipefail
cd "$(dirname "$0")"
command -v dotnet >/dev/null 2>&1 || { echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2; exit 1; }
dotnet run --project src/Zodiac.Desktop -c Release -- "$@"
