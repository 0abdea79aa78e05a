#!/usr/bin/env bash
# Renders the SVG sources in assets/art-src/ to the PNGs the app loads.
#
# Usage: tools/art/render.sh [OUTDIR]
#   Without OUTDIR the PNGs are written into the repository (assets/ and content/);
#   with it, into the same relative paths under OUTDIR (test.sh compares such a copy).
#
# Needs rsvg-convert (Debian: librsvg2-bin) and python3. Texts are set in the fonts of
# assets/fonts only: fontconfig is pointed at that folder, so a render is the same on any machine.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
SRC="$ROOT/assets/art-src"
OUT="${1:-$ROOT}"
TMP="$(mktemp -d)"
trap 'rm -rf "$TMP"' EXIT

cat >"$TMP/fonts.conf" <<CONF
<?xml version="1.0"?>
<!DOCTYPE fontconfig SYSTEM "fonts.dtd">
<fontconfig>
  <dir>$ROOT/assets/fonts</dir>
  <cachedir>$TMP/fc-cache</cachedir>
</fontconfig>
CONF
export FONTCONFIG_FILE="$TMP/fonts.conf"

# png <source.svg> <output path under OUTDIR> <width> <height>
png() {
  mkdir -p "$(dirname "$OUT/$2")"
  rsvg-convert -w "$3" -h "$4" -o "$OUT/$2" "$1"
}

# --- app icon: the simplified drawing up to 64 px, the full one above
for n in 16 24 32 48 64; do png "$SRC/icon-small.svg" "assets/icons/zodiac-$n.png" "$n" "$n"; done
for n in 128 256 512; do png "$SRC/icon.svg" "assets/icons/zodiac-$n.png" "$n" "$n"; done
