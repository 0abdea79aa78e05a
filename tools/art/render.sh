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

# art <name> [2x]: assets/art-src/<name>.svg -> assets/art/<name>.png at the drawing's own size,
# and <name>@2x.png beside it for the pictures the window shows large
art() {
  mkdir -p "$OUT/assets/art"
  rsvg-convert -o "$OUT/assets/art/$1.png" "$SRC/$1.svg"
  [[ "${2:-}" != 2x ]] || rsvg-convert -z 2 -o "$OUT/assets/art/$1@2x.png" "$SRC/$1.svg"
}

python3 "$ROOT/tools/art/wheel.py"

# --- pictures shown large: the sky, the wheel, the 9-patches behind buttons, plates and cards
for name in sky wheel button button_pressed plate card; do art "$name" 2x; done
# --- small pictures
for name in pointer spin moon play globe star cross info arrow_left arrow_right back; do art "$name"; done

# --- app icon: the simplified drawing up to 64 px, the full one above
for n in 16 24 32 48 64; do png "$SRC/icon-small.svg" "assets/icons/zodiac-$n.png" "$n" "$n"; done
for n in 128 256 512; do png "$SRC/icon.svg" "assets/icons/zodiac-$n.png" "$n" "$n"; done
