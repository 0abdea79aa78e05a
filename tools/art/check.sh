#!/usr/bin/env bash
# Checks that the committed PNGs are what their SVG sources render to: renders everything into a
# temporary folder and compares pixel by pixel. A pixel counts as different when a channel is off
# by more than 3 %; a picture fails when more than 0.1 % of its pixels differ (room for
# anti-aliasing differences between librsvg versions, none for a changed drawing).
# Every committed picture needs a source, and every source's picture needs to be committed.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
TMP="$(mktemp -d)"
trap 'rm -rf "$TMP"' EXIT

"$ROOT/tools/art/render.sh" "$TMP/out"
# the wheel's source is written by wheel.py: it must be committed as written
if ! cmp -s "$TMP/out/wheel.svg" "$ROOT/assets/art-src/wheel.svg"; then
  echo "art: assets/art-src/wheel.svg differs from what tools/art/wheel.py writes; run tools/art/render.sh and commit" >&2
  exit 1
fi

fail=0
listing() { (cd "$1" && find assets/art assets/icons content -name '*.png' | LC_ALL=C sort); }
listing "$TMP/out" >"$TMP/rendered"
listing "$ROOT" >"$TMP/committed"
while read -r f; do echo "art: $f has no source in assets/art-src" >&2; fail=1; done \
  < <(comm -13 "$TMP/rendered" "$TMP/committed")

while read -r f; do
  if [[ ! -f "$ROOT/$f" ]]; then
    echo "art: $f is not committed; run tools/art/render.sh" >&2
    fail=1
    continue
  fi
  want=$(identify -format '%wx%h' "$TMP/out/$f")
  have=$(identify -format '%wx%h' "$ROOT/$f")
  if [[ "$want" != "$have" ]]; then
    echo "art: $f is $have, its source renders $want" >&2
    fail=1
    continue
  fi
  diff=$(compare -metric AE -fuzz 3% "$TMP/out/$f" "$ROOT/$f" null: 2>&1 || true)
  diff=${diff%% *}
  w=${want%x*} h=${want#*x}
  if ! [[ "$diff" =~ ^[0-9]+$ ]] || (( diff * 1000 > w * h )); then
    echo "art: $f differs from its source in $diff of $((w * h)) pixels; run tools/art/render.sh" >&2
    fail=1
  fi
done <"$TMP/rendered"

(( fail == 0 )) && echo "art: $(wc -l <"$TMP/rendered") pictures match their sources"
exit "$fail"
