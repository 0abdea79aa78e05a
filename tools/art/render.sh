#!/usr/bin/env bash
# Renders the SVG sources in assets/art-src/ to the PNGs the app loads.
#
# Usage: tools/art/render.sh [OUTDIR]
#   Without OUTDIR the PNGs are written into the repository (assets/ and content/);
#   with it, into the same relative paths under OUTDIR (test.sh compares such a copy).
#
# Needs rsvg-convert (Debian: librsvg2-bin), python3 and ImageMagick (convert). Texts are set in the fonts of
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

# rgba <file.png>: the app's fast decoder takes 8-bit RGBA, so opaque pictures (which
# rsvg-convert writes as RGB) are stored with an alpha channel too; no time chunks.
rgba() {
  convert "$1" -strip -define png:exclude-chunks=date,time PNG32:"$1"
}

# png <source.svg> <output path under OUTDIR> <width> <height>
png() {
  mkdir -p "$(dirname "$OUT/$2")"
  rsvg-convert -w "$3" -h "$4" -o "$OUT/$2" "$1"
  rgba "$OUT/$2"
}

# art <name> [2x]: assets/art-src/<name>.svg -> assets/art/<name>.png at the drawing's own size,
# and <name>@2x.png beside it for the pictures the window shows large
art() {
  mkdir -p "$OUT/assets/art"
  local svg="$SRC/$1.svg"
  [[ "$1" != wheel || -z "${SRC_WHEEL:-}" ]] || svg="$SRC_WHEEL"
  rsvg-convert -o "$OUT/assets/art/$1.png" "$svg"
  rgba "$OUT/assets/art/$1.png"
  if [[ "${2:-}" == 2x ]]; then
    rsvg-convert -z 2 -o "$OUT/assets/art/$1@2x.png" "$svg"
    rgba "$OUT/assets/art/$1@2x.png"
  fi
}

# the wheel's drawing is written by wheel.py; into the sources when rendering the repository
# itself, beside the render otherwise (test.sh compares it with the committed one)
if [[ "$OUT" -ef "$ROOT" ]]; then
  python3 "$ROOT/tools/art/wheel.py"
else
  mkdir -p "$OUT"
  python3 "$ROOT/tools/art/wheel.py" "$OUT/wheel.svg"
  SRC_WHEEL="$OUT/wheel.svg"
fi

# --- pictures shown large: the sky, the wheel, the 9-patches behind buttons, plates and cards
for name in sky wheel button button_pressed plate card; do art "$name" 2x; done
# --- small pictures
for name in pointer spin moon play globe star cross info arrow_left arrow_right back; do art "$name"; done
# --- house ad creatives, one per language folder under assets/art/ads/ (the banners fill the
# full-width strip at the bottom, so they have double-size ones): each drawing takes its words
# from the table beside it (<name>.tsv, see words.py)
ad_languages=(ru en fr de is pt)
for name in ad_banner_1 ad_banner_2 ad_full_1 ad_full_2 ad_video_1; do
  for folder in "${ad_languages[@]}"; do
    python3 "$ROOT/tools/art/words.py" "$SRC/$name.svg" "$SRC/$name.tsv" "$folder" "$TMP/$name-$folder.svg"
    mkdir -p "$OUT/assets/art/ads/$folder"
    rsvg-convert -o "$OUT/assets/art/ads/$folder/$name.png" "$TMP/$name-$folder.svg"
    rgba "$OUT/assets/art/ads/$folder/$name.png"
    if [[ "$name" == ad_banner_* ]]; then
      rsvg-convert -z 2 -o "$OUT/assets/art/ads/$folder/$name@2x.png" "$TMP/$name-$folder.svg"
      rgba "$OUT/assets/art/ads/$folder/$name@2x.png"
    fi
  done
done

# --- app icon: the simplified drawing up to 64 px, the full one above
for n in 16 24 32 48 64; do png "$SRC/icon-small.svg" "assets/icons/zodiac-$n.png" "$n" "$n"; done
for n in 128 256 512; do png "$SRC/icon.svg" "assets/icons/zodiac-$n.png" "$n" "$n"; done

# --- the "more apps" button: one drawing, its words per language from more-apps.tsv
while IFS=$'\t' read -r folder words; do
  [[ -z "$folder" || "$folder" == \#* ]] && continue
  python3 - "$SRC/more-apps.svg" "$words" "$TMP/more-$folder.svg" <<'PY'
import re, sys
from xml.sax.saxutils import escape
src, words, out = sys.argv[1:]
svg = open(src, encoding="utf-8").read()
svg, n = re.subn(r'(<text id="label"[^>]*>)[^<]*(</text>)', lambda m: m.group(1) + escape(words) + m.group(2), svg)
assert n == 1, "more-apps.svg needs one text element with id label"
open(out, "w", encoding="utf-8").write(svg)
PY
  mkdir -p "$OUT/content/$folder"
  rsvg-convert -o "$OUT/content/$folder/море.png" "$TMP/more-$folder.svg"
  rgba "$OUT/content/$folder/море.png"
done <"$SRC/more-apps.tsv"
