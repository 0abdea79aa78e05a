#!/usr/bin/env python3
"""Writes a drawing's words for one language into a copy of it.

Usage: words.py SOURCE.svg WORDS.tsv FOLDER OUT.svg

WORDS.tsv holds one text a line: the language folder, a tab, the id of a <text> element of the
drawing, a tab, the words ('#' starts a comment). Each <text id="..."> of the drawing takes its
words for FOLDER; " | " in them starts a new line, set as tspans at the element's data-x and
data-line (the distance between lines) attributes. An id of the drawing without words for the
folder, or words for an id the drawing lacks, is an error: every language shows every text."""
import re
import sys
from xml.sax.saxutils import escape

src, table, folder, out = sys.argv[1:]
words = {}
for n, line in enumerate(open(table, encoding="utf-8"), 1):
    line = line.rstrip("\n")
    if not line or line.startswith("#"):
        continue
    parts = line.split("\t")
    if len(parts) != 3:
        sys.exit(f"{table}:{n}: want folder, id and words, separated by tabs")
    if parts[0] == folder:
        words[parts[1]] = parts[2]

svg = open(src, encoding="utf-8").read()
seen = set()


def fill(m):
    attrs, ident = m.group(1), m.group(2)
    if ident not in words:
        sys.exit(f"{table}: no words for '{ident}' in {folder}")
    seen.add(ident)
    lines = [escape(l.strip()) for l in words[ident].split(" | ")]
    if len(lines) == 1:
        return f"<text{attrs}>{lines[0]}</text>"
    x = re.search(r'data-x="([^"]+)"', attrs)
    step = re.search(r'data-line="([^"]+)"', attrs)
    if not x or not step:
        sys.exit(f"{src}: text '{ident}' has several lines in {folder} but no data-x and data-line")
    spans = "".join(f'<tspan x="{x.group(1)}" dy="{0 if i == 0 else step.group(1)}">{l}</tspan>' for i, l in enumerate(lines))
    return f"<text{attrs}>{spans}</text>"


svg = re.sub(r'<text((?=[^>]*\sid="([^"]+)")[^>]*)>.*?</text>', fill, svg, flags=re.S)
if extra := set(words) - seen:
    sys.exit(f"{table}: words for {', '.join(sorted(extra))} in {folder}, which {src} has no text for")
open(out, "w", encoding="utf-8").write(svg)
