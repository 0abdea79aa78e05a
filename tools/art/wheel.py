#!/usr/bin/env python3
"""Writes assets/art-src/wheel.svg (or the file named by its argument), the sign wheel, 1024 x 1024.

The wheel is twelve repeats of one sector, so it is written by this script rather than by
hand: change a radius, a colour or a glyph here and run it (tools/art/render.sh runs it first).
Sign i (0 = Aries) sits at the top when the wheel is turned by 30*i degrees clockwise, so
its glyph is drawn at -30*i degrees from the top, upright towards the rim.
"""
import math
import os
import sys

C = 512          # centre
R = 508          # outer radius
RIM_IN = 482     # inner edge of the gold rim
TICK_IN = 450    # inner edge of the tick band
HUB = 150        # radius of the centre disk
GLYPH_R = 322    # radius of the glyph centres
GLYPH_BOX = 110  # each glyph is scaled so its ink fits a square of this side

GOLD, GOLD_L, GOLD_D = "#E9C46A", "#F6DFA4", "#B8913F"

# The signs with the ink box of each glyph in DejaVu Sans at font-size 1000, measured from the
# text origin: left, top (negative: above the baseline), width, height.
GLYPHS = [
    ("♈", 45, -732, 806, 732), ("♉", 89, -731, 719, 731), ("♊", 93, -732, 709, 732),
    ("♋", 112, -680, 672, 649), ("♌", 139, -731, 618, 731), ("♍", 53, -731, 790, 912),
    ("♎", 83, -653, 730, 601), ("♏", 33, -731, 831, 827), ("♐", 82, -731, 732, 732),
    ("♑", 93, -731, 709, 731), ("♒", 85, -580, 726, 428), ("♓", 156, -731, 584, 731),
]


def f(v):
    return f"{v:.2f}".rstrip("0").rstrip(".")


def rot(deg, body):
    return f'<g transform="rotate({f(deg)})">{body}</g>'


def main():
    s15, c15 = math.sin(math.pi / 12), math.cos(math.pi / 12)
    wx, wy = TICK_IN * s15, TICK_IN * c15
    wedge = f"M0,0 L{f(-wx)},{f(-wy)} A{TICK_IN},{TICK_IN} 0 0 1 {f(wx)},{f(-wy)} Z"
    out = []
    w = out.append
    w('<?xml version="1.0" encoding="UTF-8"?>')
    w("<!-- Written by tools/art/wheel.py: edit that script, not this file. -->")
    w('<svg xmlns="http://www.w3.org/2000/svg" width="1024" height="1024" viewBox="0 0 1024 1024">')
    w("<defs>")
    w(f'<linearGradient id="glyphGold" gradientUnits="userSpaceOnUse" x1="0" y1="-100" x2="0" y2="100">'
      f'<stop offset="0" stop-color="{GOLD_L}"/><stop offset="1" stop-color="{GOLD}"/></linearGradient>')
    w('<radialGradient id="rimGlow" gradientUnits="userSpaceOnUse" cx="0" cy="0" r="724">'
      '<stop offset="0.55" stop-color="#3B2A7A" stop-opacity="0"/>'
      '<stop offset="1" stop-color="#3B2A7A" stop-opacity="0.10"/></radialGradient>')
    w('<radialGradient id="hubShade" gradientUnits="userSpaceOnUse" cx="0" cy="0" r="724">'
      '<stop offset="0" stop-color="#0A0E2A" stop-opacity="0.55"/>'
      '<stop offset="0.70" stop-color="#0A0E2A" stop-opacity="0"/></radialGradient>')
    w(f'<radialGradient id="hubGlow" gradientUnits="userSpaceOnUse" cx="0" cy="0" r="{HUB}">'
      '<stop offset="0" stop-color="#3B2A7A" stop-opacity="0.9"/>'
      '<stop offset="1" stop-color="#3B2A7A" stop-opacity="0"/></radialGradient>')
    w('<filter id="blur2" x="-10%" y="-10%" width="120%" height="120%"><feGaussianBlur stdDeviation="2"/></filter>')
    w('<filter id="sunGlow" x="-50%" y="-50%" width="200%" height="200%"><feGaussianBlur stdDeviation="10"/></filter>')
    w('<filter id="glyphShadow" x="-50%" y="-50%" width="200%" height="200%">'
      '<feGaussianBlur stdDeviation="7"/><feColorMatrix type="matrix" '
      'values="0 0 0 0 0  0 0 0 0 0  0 0 0 0 0  0 0 0 0.9 0"/></filter>')
    w('<filter id="glyphGlow" x="-50%" y="-50%" width="200%" height="200%"><feGaussianBlur stdDeviation="14"/></filter>')
    w(f'<clipPath id="disc"><circle r="{R}"/></clipPath>')
    w(f'<path id="wedge" d="{wedge}"/>')
    w("</defs>")
    w(f'<g transform="translate({C},{C})" clip-path="url(#disc)">')

    # sectors, with depth: darker towards the hub, a touch of nebula near the rim (both
    # gradients reach the corners of the square, 724 = 512 * sqrt 2)
    w(f'<circle r="{RIM_IN}" fill="#211A5E"/>')
    w('<g id="sectors">')
    for i in range(12):
        w(f'<use href="#wedge" fill="{"#211A5E" if i % 2 == 0 else "#2F2478"}" transform="rotate({-30 * i})"/>')
    w("</g>")
    w(f'<circle r="{RIM_IN}" fill="url(#rimGlow)"/>')
    w(f'<circle r="{RIM_IN}" fill="url(#hubShade)"/>')

    # tick band: a tick every 2.5 degrees, longer every 7.5 and 15
    band = (f"M{-RIM_IN},0 A{RIM_IN},{RIM_IN} 0 1 0 {RIM_IN},0 A{RIM_IN},{RIM_IN} 0 1 0 {-RIM_IN},0 Z "
            f"M{-TICK_IN},0 A{TICK_IN},{TICK_IN} 0 1 1 {TICK_IN},0 A{TICK_IN},{TICK_IN} 0 1 1 {-TICK_IN},0 Z")
    w(f'<path d="{band}" fill="#120E38" fill-rule="evenodd"/>')
    w('<g id="ticks" stroke="#E9C46A" stroke-linecap="round">')
    top = RIM_IN - 3
    for i in range(144):
        if i % 6 == 0:
            ln, sw, a = 18, 1.5, 0.95
        elif i % 2 == 0:
            ln, sw, a = 11, 1, 0.70
        else:
            ln, sw, a = 6, 1, 0.45
        w(rot(i * 2.5, f'<path d="M0,{-top} V{-(top - ln)}" stroke-width="{f(sw)}" stroke-opacity="{f(a)}"/>'))
    w("</g>")
    w('<g id="dividers">')
    for i in range(12):
        d = (f'<path d="M0,{-(HUB + 2)} V{-TICK_IN}" stroke="{GOLD}" stroke-opacity="0.85" stroke-width="2" stroke-linecap="round"/>'
             f'<path d="M0,{-(TICK_IN + 7)} L5,{-TICK_IN} L0,{-(TICK_IN - 7)} L-5,{-TICK_IN} Z" fill="{GOLD}"/>'
             f'<circle cy="{-(HUB + 18)}" r="4" fill="{GOLD}"/>')
        w(rot(15 + 30 * i, d))
    w("</g>")
    w(f'<circle r="{TICK_IN}" fill="none" stroke="{GOLD}" stroke-width="2"/>')
    w(f'<circle r="{TICK_IN - 10}" fill="none" stroke="{GOLD}" stroke-opacity="0.55" stroke-width="1"/>')

    # hub with its eight-point sun: light left half and gold right half of each ray
    w(f'<circle r="{HUB}" fill="#120E38" stroke="{GOLD}" stroke-width="2"/>')
    w(f'<circle r="{HUB - 12}" fill="none" stroke="{GOLD}" stroke-opacity="0.45" stroke-width="1"/>')
    w(f'<circle r="48" fill="none" stroke="{GOLD}" stroke-opacity="0.30" stroke-width="1"/>')
    w(f'<circle r="{HUB - 2}" fill="url(#hubGlow)"/>')
    ix, iy = 26 * math.sin(math.pi / 8), 26 * math.cos(math.pi / 8)
    rays = []
    for k in range(8):
        ln = 108 if k % 2 == 0 else 70
        rays.append(rot(45 * k,
            f'<path d="M0,{-ln} L{f(-ix)},{f(-iy)} L0,0 Z" fill="{GOLD_L}" stroke="{GOLD_L}" stroke-width="1.5" stroke-linejoin="round"/>'
            f'<path d="M0,{-ln} L{f(ix)},{f(-iy)} L0,0 Z" fill="{GOLD}" stroke="{GOLD}" stroke-width="1.5" stroke-linejoin="round"/>'))
    sun = "".join(rays)
    w(f'<g id="sunGlow" filter="url(#sunGlow)" opacity="0.55">{sun}</g>')
    w(f'<g id="sun">{sun}</g>')
    w(f'<circle r="17" fill="{GOLD_L}" stroke="{GOLD_D}" stroke-width="2"/>')
    w(f'<circle r="8" fill="{GOLD}"/>')
    w('<circle cx="-4" cy="-5" r="3" fill="#FFFAEB" fill-opacity="0.9"/>')

    # the twelve glyphs, each in its own text element, with a soft shadow and glow
    glyphs = []
    for i, (ch, left, top_, gw, gh) in enumerate(GLYPHS):
        size = GLYPH_BOX * 1000 / max(gw, gh)
        k = size / 1000
        x, y = -(left + gw / 2) * k, -(top_ + gh / 2) * k
        glyphs.append(
            f'<g transform="rotate({-30 * i}) translate(0,{-GLYPH_R})">'
            f'<text x="{f(x)}" y="{f(y)}" font-size="{f(size)}">{ch}</text></g>')
    font = 'font-family="DejaVu Sans" fill="url(#glyphGold)"'
    g = "".join(glyphs)
    w(f'<g id="glyphShadow" {font} filter="url(#glyphShadow)">{g}</g>')
    w(f'<g id="glyphGlow" {font} filter="url(#glyphGlow)" opacity="0.25">{g}</g>')
    w(f'<g id="glyphs" {font}>{g}</g>')

    # gold rim with a bevel and a bead at every sign centre and divider
    w(f'<circle r="{(R + RIM_IN) / 2}" fill="none" stroke="{GOLD}" stroke-width="{R - RIM_IN}"/>')
    w(f'<circle r="{R - 9}" fill="none" stroke="{GOLD_L}" stroke-width="6" filter="url(#blur2)"/>')
    w(f'<circle r="{R - 9}" fill="none" stroke="#FFF7DE" stroke-opacity="0.9" stroke-width="1"/>')
    w(f'<circle r="{R - 1}" fill="none" stroke="{GOLD_D}" stroke-width="2"/>')
    w(f'<circle r="{RIM_IN + 1}" fill="none" stroke="{GOLD_D}" stroke-width="3"/>')
    w(f'<circle r="{RIM_IN + 15}" fill="none" stroke="#78581E" stroke-opacity="0.9" stroke-width="1"/>')
    w(f'<circle r="{RIM_IN + 16}" fill="none" stroke="#FFF0C8" stroke-opacity="0.6" stroke-width="1"/>')
    w('<g id="beads">')
    for i in range(24):
        w(rot(15 * i, f'<circle cy="{-(RIM_IN + 6)}" r="3" fill="{GOLD_L}" stroke="{GOLD_D}" stroke-width="1"/>'))
    w("</g>")
    w("</g>")
    w("</svg>")
    path = sys.argv[1] if len(sys.argv) > 1 else os.path.join(
        os.path.dirname(os.path.abspath(__file__)), "../../assets/art-src/wheel.svg")
    with open(os.path.normpath(path), "w", encoding="utf-8") as fh:
        fh.write("\n".join(out) + "\n")


if __name__ == "__main__":
    main()
