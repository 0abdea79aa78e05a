#!/usr/bin/env bash
# Generates every PNG used by the Zodiac app (background, wheel, 9-patches,
# icons, house ad creatives and the per-language "more apps" button).
#
# Usage: tools/art/make-art.sh            (run from anywhere inside the repo)
#
# Needs only ImageMagick (convert) and the system fonts under
# /usr/share/fonts/truetype. Output is deterministic: every random choice
# comes from a fixed-seed generator, and PNG time chunks are not written.
#
# Everything is drawn supersampled (2x or 4x) and box-filtered down, so edges
# are clean and anti-aliased. PNGs are 8-bit RGBA, straight (non-premultiplied)
# alpha, sRGB.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
ART="$ROOT/assets/art"
CONTENT="$ROOT/content"
mkdir -p "$ART"

TMP="$(mktemp -d)"
trap 'rm -rf "$TMP"' EXIT

# ---------------------------------------------------------------- fonts ----
FONTS=/usr/share/fonts/truetype
DEJAVU="$FONTS/dejavu/DejaVuSans.ttf"
SANS="$FONTS/noto/NotoSans-Regular.ttf"
SANS_B="$FONTS/noto/NotoSans-Bold.ttf"
for f in "$DEJAVU" "$SANS" "$SANS_B"; do
  [[ -f "$f" ]] || { echo "missing font: $f" >&2; exit 1; }
done

# -------------------------------------------------------------- palette ----
SKY_TOP='#0A0E2A'
SKY_BOT='#241A5C'
NEBULA='#3B2A7A'
GOLD='#E9C46A'
GOLD_L='#F6DFA4'
GOLD_D='#B8913F'       # shade of the gold, for bevels only
INK='#F3EEFF'
LAV='#B8B0DC'
CARD='rgba(23,19,63,0.88)'          # #17133F @ 0.88
CARD_BORDER='rgba(233,196,106,0.60)' # #E9C46A @ 0.60
BTN_TOP='#3A2E8C'
BTN_BOT='#2B2270'
BTNP_TOP='#4A3BA8'
BTNP_BOT='#3A2E8C'

# ad creatives (deliberately unlike the app)
AD_BG='#F4F5F7'
AD_INK='#1F2937'
AD_BLUE='#2563EB'
AD_GREY='#6B7280'
AD_LINE='#E5E7EB'
AD_BLUE_L='#DBEAFE'
AD_BLUE_M='#93C5FD'

# -------------------------------------------------------------- helpers ----
# Write a finished image: 8-bit RGBA, straight alpha, sRGB, no timestamps.
save() { # save <input-image> <output.png>
  convert "$1" -strip -colorspace sRGB -depth 8 \
    -define png:exclude-chunks=date,time,tIME PNG32:"$2"
}

# Evaluate several math expressions in one ImageMagick call, one per line.
fxs() {
  local fmt="" e
  for e in "$@"; do fmt+="%[fx:$e]\n"; done
  convert -precision 12 xc: -format "$fmt" info:
}

# Deterministic pseudo-random numbers (LCG), independent of $RANDOM.
SEED=20240607
rnd() { # rnd <max>  -> sets R in [0,max)
  SEED=$(( (SEED * 1103515245 + 12345) & 0x7fffffff ))
  R=$(( (SEED >> 8) % $1 ))
}

# Fill a white-on-black mask with a vertical gradient.
# paint <mask> <top> <bottom> <out> [alpha-multiplier]
paint() {
  local wh
  wh=$(convert "$1" -format '%wx%h' info:)
  convert -size "$wh" gradient:"$2"-"$3" \( "$1" -colorspace gray \) \
    -alpha off -compose CopyOpacity -composite \
    -channel A -evaluate multiply "${5:-1}" +channel "$4"
}

# Multiply the alpha of <in> by a vertical fade that is 1 at the top and
# reaches 0 at <pct>% of the height. fade_top <in> <pct> <out>
fade_top() {
  local wh
  wh=$(convert "$1" -format '%wx%h' info:)
  convert "$1" \( +clone -alpha extract \
      \( -size "$wh" gradient:white-black -level "$((100 - $2))%,100%" \) \
      -compose Multiply -composite \) \
    -alpha off -compose CopyOpacity -composite "$3"
}

# Rounded-rectangle tile (used for the 9-patches and buttons), drawn at 4x
# and box-filtered down. The border's outer edge is the image edge.
# rrect <w> <h> <radius> <fill-top> <fill-bottom> <fill-alpha> <border-colour> <border-px> <out> [highlight-alpha]
rrect() {
  local w=$1 h=$2 r=$3 ft=$4 fb=$5 fa=$6 bc=$7 bw=$8 out=$9 hi=${10:-0}
  local S=4
  local W=$((w*S)) H=$((h*S)) R=$((r*S)) B=$((bw*S))
  local h2=$((B/2))
  local rect="roundrectangle $h2,$h2 $((W-h2)),$((H-h2)) $((R-h2)),$((R-h2))"
  convert -size ${W}x${H} xc:black -fill white -draw "$rect" "$TMP/rr_mask.png"
  paint "$TMP/rr_mask.png" "$ft" "$fb" "$TMP/rr_fill.png" "$fa"
  local layers=("$TMP/rr_fill.png")
  if [[ "$hi" != 0 ]]; then
    # faint inner highlight along the top edge (stays inside the corner band)
    local o=$((B + S))
    convert -size ${W}x${H} xc:none -fill none \
      -stroke "rgba(246,223,164,$hi)" -strokewidth $S \
      -draw "roundrectangle $o,$o $((W-o)),$((H-o)) $((R-o)),$((R-o))" "$TMP/rr_hi0.png"
    fade_top "$TMP/rr_hi0.png" 30 "$TMP/rr_hi.png"
    layers+=("$TMP/rr_hi.png")
  fi
  convert -size ${W}x${H} xc:none -fill none -stroke "$bc" -strokewidth $B \
    -draw "$rect" "$TMP/rr_border.png"
  layers+=("$TMP/rr_border.png")
  convert "${layers[@]}" -background none -compose Over -flatten \
    -filter Box -resize ${w}x${h}! "$out"
}

# Vertical position (top of a label: canvas) that centres the cap height
# of <font> at <pointsize> on line <cy>.
cap_top() { # cap_top <font> <pointsize> <cy>
  local g
  g=$(convert -background none -fill white -font "$1" -pointsize "$2" label:"H" -format '%@' info:)
  # g = WxH+X+Y
  local hh=${g#*x}; hh=${hh%%+*}
  local yy=${g##*+}
  echo $(( $3 - yy - hh/2 ))
}

# ======================================================================
# 1. sky.png 540x960
# ======================================================================
make_sky() {
  local W=540 H=960
  # base gradient with a whisper of dither to avoid banding
  convert -size ${W}x${H} gradient:"$SKY_TOP"-"$SKY_BOT" \
    -seed 11 -attenuate 0.035 +noise Uniform "$TMP/sky_base.png"

  # nebula: soft violet clouds, kept to the top and bottom thirds
  convert -size ${W}x${H} xc:none \
    -fill "rgba(59,42,122,0.55)" -draw "ellipse 420,120 230,120 0,360" \
    -fill "rgba(59,42,122,0.45)" -draw "ellipse 140,40 200,90 0,360" \
    -fill "rgba(59,42,122,0.35)" -draw "ellipse 300,230 160,60 -20,360" \
    -fill "rgba(59,42,122,0.48)" -draw "ellipse 110,860 250,130 0,360" \
    -fill "rgba(59,42,122,0.36)" -draw "ellipse 460,930 220,100 0,360" \
    -fill "rgba(86,66,160,0.30)" -draw "ellipse 440,100 110,50 0,360" \
    -fill "rgba(86,66,160,0.28)" -draw "ellipse 120,880 120,55 0,360" \
    -channel RGBA -blur 0x55 +channel "$TMP/sky_neb.png"

  # a faint diagonal milky band (very subtle), masked out of the middle
  convert -size ${W}x${H} xc:none \
    -fill "rgba(120,100,200,0.10)" -draw "polygon -40,300 580,-40 580,60 -40,420" \
    -channel RGBA -blur 0x40 +channel "$TMP/sky_band.png"

  # stars on a 2x layer
  local S=2 SW=$((W*2)) SH=$((H*2))
  local mvg="$TMP/stars.mvg" i x y r a col
  : >"$mvg"
  for ((i = 0; i < 340; i++)); do
    rnd $SW; x=$R
    rnd $SH; y=$R
    # calm middle: fewer & dimmer stars between ~28% and ~74% of the height
    local mid=0
    if (( y > SH*28/100 && y < SH*74/100 )); then
      mid=1
      rnd 100; (( R < 55 )) && continue
    fi
    rnd 100
    if (( R < 72 )); then r="0.9"; elif (( R < 93 )); then r="1.4"; else r="2.0"; fi
    rnd 60; a=$(( 30 + R ))
    (( mid )) && a=$(( a * 55 / 100 ))
    rnd 100
    if (( R < 22 )); then col="246,223,164"; else col="255,255,255"; fi
    printf 'fill rgba(%s,0.%02d) circle %d,%d %d,%s\n' "$col" "$a" "$x" "$y" "$x" \
      "$(dec_add "$y" "$r")" >>"$mvg"
  done
  convert -size ${SW}x${SH} xc:none -draw "$(<"$mvg")" "$TMP/stars2x.png"
  # soft halo for the brighter ones
  convert "$TMP/stars2x.png" -channel RGBA -blur 0x3 +channel \
    -channel A -evaluate multiply 0.9 +channel "$TMP/stars_halo.png"

  # a few sparkles (4-point stars) in pale gold, top and bottom only
  local spk="$TMP/sparkle.mvg"
  : >"$spk"
  sparkle() { # x y size alpha  (2x coords)
    local x=$1 y=$2 s=$3 al=$4 t=$(( $3 / 7 + 1 ))
    printf 'fill rgba(246,223,164,%s) path "M %d,%d Q %d,%d %d,%d Q %d,%d %d,%d Q %d,%d %d,%d Q %d,%d %d,%d Z"\n' \
      "$al" \
      $x $((y - s))  $((x + t)) $((y - t))  $((x + s)) $y \
      $((x + t)) $((y + t))  $x $((y + s)) \
      $((x - t)) $((y + t))  $((x - s)) $y \
      $((x - t)) $((y - t))  $x $((y - s)) >>"$spk"
    printf 'fill rgba(255,255,255,%s) circle %d,%d %d,%d\n' "$al" $x $y $x $((y + t)) >>"$spk"
  }
  sparkle 300 236 20 0.95
  sparkle 864 364 16 0.85
  sparkle 660 120 12 0.80
  sparkle 1010 1380 16 0.85
  sparkle 336 1810 18 0.90
  sparkle 744 1776 12 0.75
  sparkle 68 600 10 0.70
  convert -size ${SW}x${SH} xc:none -draw "$(<"$spk")" "$TMP/spark2x.png"
  convert "$TMP/spark2x.png" -channel RGBA -blur 0x10 +channel \
    -channel A -evaluate multiply 0.8 +channel "$TMP/spark_glow.png"

  convert "$TMP/stars_halo.png" "$TMP/stars2x.png" "$TMP/spark_glow.png" "$TMP/spark2x.png" \
    -background none -flatten -filter Box -resize ${W}x${H}! "$TMP/stars.png"

  convert "$TMP/sky_base.png" "$TMP/sky_neb.png" -compose Screen -composite \
    "$TMP/sky_band.png" -compose Screen -composite \
    "$TMP/stars.png" -compose Over -composite \
    -alpha set -channel A -evaluate set 100% +channel "$TMP/sky.png"
  save "$TMP/sky.png" "$ART/sky.png"
}

# integer + decimal string helper for MVG coordinates
dec_add() { # <int> <decimal like 1.4> -> int+decimal as string
  local i=$1 d=$2 ip=${2%.*} fp=${2#*.}
  echo "$(( i + ip )).$fp"
}

# ======================================================================
# 2. wheel.png 1024x1024
# ======================================================================
make_wheel() {
  local S=2 N=2048 C=1024
  local R=$((508*S))          # outer radius
  local RIM_IN=$((482*S))     # inner edge of the gold rim
  local TICK_IN=$((450*S))    # inner edge of the tick band
  local HUB=$((150*S))        # radius of the centre disk
  local GLYPH_R=$((322*S))    # radius at which glyph centres sit

  # trig constants (tan/sin/cos of 15 degrees)
  local s15 c15
  { read -r s15; read -r c15; } < <(fxs "sin(pi/12)" "cos(pi/12)")

  # --- sectors: one wedge spanning -15..+15 degrees around "up", rotated.
  local wedge_x wedge_y
  wedge_x=$(convert -precision 10 xc: -format "%[fx:$TICK_IN*$s15]" info:)
  wedge_y=$(convert -precision 10 xc: -format "%[fx:$TICK_IN*$c15]" info:)
  local wedge="M 0,0 L -$wedge_x,-$wedge_y A $TICK_IN,$TICK_IN 0 0,1 $wedge_x,-$wedge_y Z"
  local mvg="$TMP/sectors.mvg" i col
  printf 'fill #211A5E circle %d,%d %d,%d\n' $C $C $C $((C - RIM_IN)) >"$mvg"
  for ((i = 0; i < 12; i++)); do
    if (( i % 2 == 0 )); then col='#211A5E'; else col='#2F2478'; fi
    printf 'push graphic-context\n translate %d,%d\n rotate %d\n fill %s\n path "%s"\npop graphic-context\n' \
      $C $C $(( -30 * i )) "$col" "$wedge" >>"$mvg"
  done
  convert -size ${N}x${N} xc:none -draw "$(<"$mvg")" "$TMP/w_sectors.png"

  # depth: darker towards the hub, a touch lighter near the rim
  convert -size ${N}x${N} radial-gradient:white-black -level 0%,70% "$TMP/w_rg.png"
  # w_rg: white in the centre fading to black at ~70% radius
  convert -size ${N}x${N} xc:"$SKY_TOP" \( "$TMP/w_rg.png" -evaluate multiply 0.55 \) \
    -alpha off -compose CopyOpacity -composite "$TMP/w_shade.png"
  convert -size ${N}x${N} radial-gradient:black-white -level 55%,100% -evaluate multiply 0.10 \
    "$TMP/w_glow_a.png"
  convert -size ${N}x${N} xc:"$NEBULA" "$TMP/w_glow_a.png" -alpha off -compose CopyOpacity -composite \
    "$TMP/w_glow.png"

  # --- tick band + dividers + rings (vector, one MVG)
  local m="$TMP/lines.mvg"
  : >"$m"
  {
    echo "fill none"
    echo "stroke-linecap round"
    # tick band background
    echo "push graphic-context"
    echo " fill #120E38 stroke none"
    echo " path 'M $((C-RIM_IN)),$C A $RIM_IN,$RIM_IN 0 1,0 $((C+RIM_IN)),$C A $RIM_IN,$RIM_IN 0 1,0 $((C-RIM_IN)),$C Z M $((C-TICK_IN)),$C A $TICK_IN,$TICK_IN 0 1,1 $((C+TICK_IN)),$C A $TICK_IN,$TICK_IN 0 1,1 $((C-TICK_IN)),$C Z'"
    echo "pop graphic-context"
    # ticks: every 2.5 degrees, longer every 15 (at dividers and sign centres)
    for ((i = 0; i < 144; i++)); do
      local len w al
      if (( i % 6 == 0 )); then len=$((18*S)); w=$((3)); al=0.95
      elif (( i % 2 == 0 )); then len=$((11*S)); w=$((2)); al=0.70
      else len=$((6*S)); w=2; al=0.45; fi
      # i*2.5 degrees; rotate takes decimals
      local ang=$(( i * 25 ))
      printf 'push graphic-context\n translate %d,%d\n rotate %d.%d\n stroke rgba(233,196,106,%s) stroke-width %d\n line 0,-%d 0,-%d\npop graphic-context\n' \
        $C $C $((ang/10)) $((ang%10)) $al $w $((RIM_IN - 3*S)) $((RIM_IN - 3*S - len))
    done
    # sector dividers at 15 + 30k degrees
    for ((i = 0; i < 12; i++)); do
      printf 'push graphic-context\n translate %d,%d\n rotate %d\n stroke rgba(233,196,106,0.85) stroke-width %d\n line 0,-%d 0,-%d\npop graphic-context\n' \
        $C $C $((15 + 30*i)) $((2*S)) $((HUB + 2*S)) $TICK_IN
      # small diamond where each divider meets the tick band
      printf 'push graphic-context\n translate %d,%d\n rotate %d\n fill %s stroke none\n polygon 0,-%d %d,-%d 0,-%d -%d,-%d\npop graphic-context\n' \
        $C $C $((15 + 30*i)) "$GOLD" \
        $((TICK_IN + 7*S)) $((5*S)) $TICK_IN $((TICK_IN - 7*S)) $((5*S)) $TICK_IN
      # small dot near the hub on each divider
      printf 'push graphic-context\n translate %d,%d\n rotate %d\n fill %s stroke none\n circle 0,-%d 0,-%d\npop graphic-context\n' \
        $C $C $((15 + 30*i)) "$GOLD" $((HUB + 18*S)) $((HUB + 18*S + 4*S))
    done
    # ring lines
    echo "stroke $GOLD stroke-width $((2*S)) fill none"
    echo "circle $C,$C $C,$((C - TICK_IN))"
    echo "stroke rgba(233,196,106,0.55) stroke-width $((1*S))"
    echo "circle $C,$C $C,$((C - TICK_IN + 10*S))"
  } >>"$m"
  convert -size ${N}x${N} xc:none -draw "$(<"$m")" "$TMP/w_lines.png"

  # --- gold rim (rotation-symmetric bevel)
  convert -size ${N}x${N} xc:none -fill none \
    -stroke "$GOLD" -strokewidth $(( R - RIM_IN )) \
    -draw "circle $C,$C $C,$(( C - (R + RIM_IN)/2 ))" \
    "$TMP/w_rim_base.png"
  convert -size ${N}x${N} xc:none -fill none \
    -stroke "$GOLD_L" -strokewidth $((6*S)) -draw "circle $C,$C $C,$(( C - R + 9*S ))" \
    -channel RGBA -blur 0x$((2*S)) +channel "$TMP/w_rim_hi.png"
  convert -size ${N}x${N} xc:none -fill none \
    -stroke "rgba(255,247,222,0.9)" -strokewidth $((1*S)) -draw "circle $C,$C $C,$(( C - R + 9*S ))" \
    -stroke "$GOLD_D" -strokewidth $((2*S)) -draw "circle $C,$C $C,$(( C - R + 1*S ))" \
    -stroke "$GOLD_D" -strokewidth $((3*S)) -draw "circle $C,$C $C,$(( C - RIM_IN - 1*S ))" \
    -stroke "rgba(120,88,30,0.9)" -strokewidth $((1*S)) -draw "circle $C,$C $C,$(( C - RIM_IN - 15*S ))" \
    -stroke "rgba(255,240,200,0.6)" -strokewidth $((1*S)) -draw "circle $C,$C $C,$(( C - RIM_IN - 16*S ))" \
    "$TMP/w_rim_lines.png"
  # tiny beads on the rim, one per sign centre and divider
  local b="$TMP/beads.mvg"
  : >"$b"
  for ((i = 0; i < 24; i++)); do
    printf 'push graphic-context\n translate %d,%d\n rotate %d\n fill %s stroke %s stroke-width 2\n circle 0,-%d 0,-%d\npop graphic-context\n' \
      $C $C $((15*i)) "$GOLD_L" "$GOLD_D" $(( RIM_IN + 6*S )) $(( RIM_IN + 6*S + 3*S )) >>"$b"
  done
  convert -size ${N}x${N} xc:none -draw "$(<"$b")" "$TMP/w_beads.png"

  # --- centre hub
  local hm="$TMP/hub.mvg" k
  : >"$hm"
  # 8-point sun: 4 long + 4 short rays
  local so sc si ci
  { read -r so; read -r sc; } < <(fxs "sin(pi/8)" "cos(pi/8)")
  local LO=$((108*S)) SH_=$((70*S)) IN=$((26*S))
  local ix iy
  ix=$(convert -precision 10 xc: -format "%[fx:$IN*$so]" info:)
  iy=$(convert -precision 10 xc: -format "%[fx:$IN*$sc]" info:)
  {
    echo "fill #120E38 stroke $GOLD stroke-width $((2*S))"
    echo "circle $C,$C $C,$((C - HUB))"
    echo "fill none stroke rgba(233,196,106,0.45) stroke-width $((1*S))"
    echo "circle $C,$C $C,$((C - HUB + 12*S))"
    echo "stroke rgba(233,196,106,0.30)"
    echo "circle $C,$C $C,$((C - 48*S))"
  } >>"$hm"
  convert -size ${N}x${N} xc:none -draw "$(<"$hm")" "$TMP/w_hub.png"
  # hub radial glow
  convert -size $((HUB*2))x$((HUB*2)) radial-gradient:'rgba(59,42,122,0.9)'-'rgba(59,42,122,0)' \
    "$TMP/w_hubglow_s.png"
  convert -size ${N}x${N} xc:none "$TMP/w_hubglow_s.png" -geometry +$((C-HUB))+$((C-HUB)) -composite \
    \( -size ${N}x${N} xc:none -fill white -draw "circle $C,$C $C,$((C-HUB+2*S))" \) \
    -compose DstIn -composite "$TMP/w_hubglow.png"
  # sun mask
  local sm="$TMP/sun.mvg"
  : >"$sm"
  for ((k = 0; k < 8; k++)); do
    local L=$LO
    (( k % 2 == 1 )) && L=$SH_
    printf 'push graphic-context\n translate %d,%d\n rotate %d\n fill white stroke white stroke-width 3 stroke-linejoin round\n polygon 0,-%d %s,-%s 0,0 -%s,-%s\npop graphic-context\n' \
      $C $C $((45*k)) $L "$ix" "$iy" "$ix" "$iy" >>"$sm"
  done
  convert -size ${N}x${N} xc:black -draw "$(<"$sm")" "$TMP/w_sun_mask.png"
  # two-tone facets: light left half of each ray, gold right half
  local fm="$TMP/sunf.mvg"
  : >"$fm"
  for ((k = 0; k < 8; k++)); do
    local L=$LO
    (( k % 2 == 1 )) && L=$SH_
    printf 'push graphic-context\n translate %d,%d\n rotate %d\n fill white stroke none\n polygon 0,-%d 0,0 %s,-%s\npop graphic-context\n' \
      $C $C $((45*k)) $((L+4)) "$ix" "$iy" >>"$fm"
  done
  convert -size ${N}x${N} xc:black -draw "$(<"$fm")" "$TMP/w_sun_f.png"
  convert -size ${N}x${N} xc:"$GOLD_L" -size ${N}x${N} xc:"$GOLD" "$TMP/w_sun_f.png" \
    -compose Over -composite "$TMP/w_sun_col.png"
  convert "$TMP/w_sun_col.png" "$TMP/w_sun_mask.png" -alpha off -compose CopyOpacity -composite \
    "$TMP/w_sun.png"
  convert "$TMP/w_sun.png" -channel RGBA -blur 0x$((10*S)) +channel \
    -channel A -evaluate multiply 0.55 +channel "$TMP/w_sun_glow.png"
  convert -size ${N}x${N} xc:none \
    -fill "$GOLD_L" -stroke "$GOLD_D" -strokewidth $((2*S)) -draw "circle $C,$C $C,$((C - 17*S))" \
    -fill "$GOLD" -stroke none -draw "circle $C,$C $C,$((C - 8*S))" \
    -fill "rgba(255,250,235,0.9)" -draw "circle $((C-4*S)),$((C-5*S)) $((C-4*S)),$((C-8*S))" \
    "$TMP/w_core.png"

  # --- glyphs
  local glyphs=(♈ ♉ ♊ ♋ ♌ ♍ ♎ ♏ ♐ ♑ ♒ ♓)
  local BOX=$((110*S)) T=$((200*S))
  local pos
  local exprs=()
  for ((i = 0; i < 12; i++)); do
    exprs+=("round($C - $GLYPH_R*sin($i*pi/6))" "round($C - $GLYPH_R*cos($i*pi/6))")
  done
  mapfile -t pos < <(fxs "${exprs[@]}")
  local gl=("-size" "${N}x${N}" "xc:none")
  for ((i = 0; i < 12; i++)); do
    convert -background none -fill white -font "$DEJAVU" -pointsize 600 label:"${glyphs[$i]}" \
      -trim +repage -resize ${BOX}x${BOX} \
      -gravity center -background black -extent ${T}x${T} "$TMP/g_mask_$i.png"
    paint "$TMP/g_mask_$i.png" "$GOLD_L" "$GOLD" "$TMP/g_col_$i.png"
    convert "$TMP/g_col_$i.png" -background none -virtual-pixel transparent \
      -distort SRT "$(( -30 * i ))" "$TMP/g_rot_$i.png"
    gl+=("$TMP/g_rot_$i.png" -geometry "+$(( pos[2*i] - T/2 ))+$(( pos[2*i+1] - T/2 ))" -composite)
  done
  convert "${gl[@]}" "$TMP/w_glyphs.png"
  convert "$TMP/w_glyphs.png" -channel RGBA -blur 0x$((7*S)) +channel \
    -channel RGB -evaluate set 0 +channel -channel A -evaluate multiply 0.9 +channel "$TMP/w_gshadow.png"
  convert "$TMP/w_glyphs.png" -channel RGBA -blur 0x$((14*S)) +channel \
    -channel A -evaluate multiply 0.35 +channel "$TMP/w_gglow.png"

  # --- assemble
  convert "$TMP/w_sectors.png" \
    "$TMP/w_glow.png" -compose Screen -composite \
    "$TMP/w_shade.png" -compose Over -composite \
    "$TMP/w_lines.png" -composite \
    "$TMP/w_hub.png" -composite \
    "$TMP/w_hubglow.png" -compose Screen -composite \
    "$TMP/w_sun_glow.png" -compose Screen -composite \
    "$TMP/w_sun.png" -compose Over -composite \
    "$TMP/w_core.png" -composite \
    "$TMP/w_gshadow.png" -composite \
    "$TMP/w_gglow.png" -compose Screen -composite \
    "$TMP/w_glyphs.png" -compose Over -composite \
    "$TMP/w_rim_base.png" -composite \
    "$TMP/w_rim_hi.png" -composite \
    "$TMP/w_rim_lines.png" -composite \
    "$TMP/w_beads.png" -composite \
    \( -size ${N}x${N} xc:none -fill white -draw "circle $C,$C $C,$((C - R))" \) \
    -compose DstIn -composite "$TMP/wheel2x.png"
  convert "$TMP/wheel2x.png" -filter Box -resize 1024x1024! "$TMP/wheel.png"
  save "$TMP/wheel.png" "$ART/wheel.png"
}

# ======================================================================
# 3. pointer.png 72x72 — gold gem pointing down into the wheel
# ======================================================================
make_pointer() {
  local S=4 N=288
  # raw triangle (4x): top-left, top-right, tip
  local shape="polygon 50,54 238,54 144,232"
  # outer dark outline so the gem reads on top of the gold rim
  convert -size ${N}x${N} xc:none \
    -fill '#120E38' -stroke '#120E38' -strokewidth 52 -draw "stroke-linejoin round $shape" \
    "$TMP/p_outline.png"
  convert "$TMP/p_outline.png" \( +clone -background black -shadow 60x8+0+8 \) \
    +swap -background none -layers merge +repage \
    -gravity center -extent ${N}x${N} "$TMP/p_shadow.png"
  # gem body, rounded by a same-colour round-joined stroke
  convert -size ${N}x${N} xc:black \
    -fill white -stroke white -strokewidth 28 -draw "stroke-linejoin round $shape" \
    "$TMP/p_mask.png"
  paint "$TMP/p_mask.png" "$GOLD_L" "$GOLD_D" "$TMP/p_body.png"
  # facets: bright table on top, light left pavilion, darker right pavilion
  local yb=100 xl xr
  xl=$(( 50 + (yb - 54) * 94 / 178 ))
  xr=$(( 238 - (yb - 54) * 94 / 178 ))
  convert -size ${N}x${N} xc:none -stroke none \
    -fill "$GOLD" -draw "polygon $xl,$yb 144,$yb 144,232" \
    -fill '#C9A24F' -draw "polygon 144,$yb $xr,$yb 144,232" \
    -fill "$GOLD_L" -draw "polygon 50,54 238,54 $xr,$yb $xl,$yb" \
    -fill none -stroke 'rgba(150,112,40,0.9)' -strokewidth 4 \
    -draw "stroke-linejoin round line $xl,$yb $xr,$yb line 144,$yb 144,228 line 96,54 120,$yb line 192,54 168,$yb" \
    "$TMP/p_facets.png"
  # highlight glint
  convert -size ${N}x${N} xc:none -fill 'rgba(255,252,240,0.9)' \
    -draw "$(star4 86 76 16)" -channel RGBA -blur 0x1 +channel "$TMP/p_glint.png"
  convert "$TMP/p_shadow.png" "$TMP/p_outline.png" -composite \
    "$TMP/p_body.png" -composite "$TMP/p_facets.png" -composite "$TMP/p_glint.png" -composite \
    -filter Box -resize 72x72! "$TMP/pointer.png"
  save "$TMP/pointer.png" "$ART/pointer.png"
}

# ======================================================================
# 4-6. 9-patches: plate, buttons, card (all 96x96, 32 px margins)
# ======================================================================
make_patches() {
  rrect 96 96 24 '#17133F' '#17133F' 0.88 'rgba(233,196,106,0.90)' 2 "$TMP/plate.png"
  save "$TMP/plate.png" "$ART/plate.png"
  rrect 96 96 24 "$BTN_TOP" "$BTN_BOT" 1 "$GOLD" 2 "$TMP/button.png" 0.22
  save "$TMP/button.png" "$ART/button.png"
  rrect 96 96 24 "$BTNP_TOP" "$BTNP_BOT" 1 "$GOLD_L" 2 "$TMP/button_pressed.png" 0.30
  save "$TMP/button_pressed.png" "$ART/button_pressed.png"
  rrect 96 96 28 '#17133F' '#17133F' 0.88 "$CARD_BORDER" 1 "$TMP/card.png"
  save "$TMP/card.png" "$ART/card.png"
}

# ======================================================================
# 7. line icons 64x64 (drawn at 256x256, stroke 16 -> 4 px)
# ======================================================================
icon() { # icon <name> <mvg drawn white on black at 256x256>
  convert -size 256x256 xc:black -fill none -stroke white -strokewidth 16 \
    -draw "stroke-linecap round stroke-linejoin round $2" "$TMP/i_$1_mask.png"
  paint "$TMP/i_$1_mask.png" "$GOLD_L" "$GOLD" "$TMP/i_$1_big.png"
  convert "$TMP/i_$1_big.png" -filter Box -resize 64x64! "$TMP/i_$1.png"
  save "$TMP/i_$1.png" "$ART/$1.png"
}

make_icons() {
  icon globe "circle 128,128 128,28 ellipse 128,128 44,100 0,360 line 28,128 228,128 line 42,78 214,78 line 42,178 214,178"
  # five-point star, optically centred a little low
  local pts=() k e=()
  for ((k = 0; k < 10; k++)); do
    local rr=100
    (( k % 2 == 1 )) && rr=42
    e+=("round(128 + $rr*sin($k*pi/5))" "round(136 - $rr*cos($k*pi/5))")
  done
  mapfile -t pts < <(fxs "${e[@]}")
  local poly="polygon"
  for ((k = 0; k < 10; k++)); do poly+=" ${pts[2*k]},${pts[2*k+1]}"; done
  icon star "$poly"
  icon cross "line 70,70 186,186 line 186,70 70,186"
  icon info "circle 128,128 128,28 line 128,116 128,184 fill white stroke none circle 128,78 128,66"
  icon arrow_left "polyline 152,52 84,128 152,204"
  icon arrow_right "polyline 104,52 172,128 104,204"
  icon back "polyline 112,64 48,128 112,192 line 52,128 208,128"
}

# ======================================================================
# 8. spin.png 120x120 — "turn" hint: two curved arrows around a circle
# ======================================================================
make_spin() {
  local N=480 C=240 R=168 SPAN=126 HW=13
  local RO=$((R + HW)) RI=$((R - HW))
  local xo yo xi yi
  { read -r xo; read -r yo; read -r xi; read -r yi; } < <(fxs \
    "$RO*sin($SPAN*pi/180)" "-$RO*cos($SPAN*pi/180)" \
    "$RI*sin($SPAN*pi/180)" "-$RI*cos($SPAN*pi/180)")
  # each arrow body is a filled ring segment (stroked open arcs get closed
  # by ImageMagick 6), with a round cap at its tail and a head at its end
  local m="fill white stroke none " start
  for start in 27 207; do
    m+="push graphic-context translate $C,$C rotate $start "
    m+="path 'M 0,-$RO A $RO,$RO 0 0,1 $xo,$yo L $xi,$yi A $RI,$RI 0 0,0 0,-$RI Z' "
    m+="circle 0,-$R 0,-$((R + HW)) pop graphic-context "
    m+="push graphic-context translate $C,$C rotate $((start + SPAN)) "
    m+="stroke white stroke-width 12 stroke-linejoin round "
    m+="polygon 44,-$R -6,-$((R + 40)) -6,-$((R - 40)) pop graphic-context "
  done
  m+="fill none stroke white stroke-width 14 circle $C,$C $C,$((C - 62)) "
  m+="fill white stroke none circle $C,$C $C,$((C - 22)) "
  convert -size ${N}x${N} xc:black -draw "$m" "$TMP/spin_mask.png"
  paint "$TMP/spin_mask.png" "$GOLD_L" "$GOLD" "$TMP/spin_big.png" 0.88
  convert "$TMP/spin_big.png" -filter Box -resize 120x120! "$TMP/spin.png"
  save "$TMP/spin.png" "$ART/spin.png"
}

# ======================================================================
# 9. moon.png 128x128 — golden crescent with two small stars
# ======================================================================
star4() { # star4 <x> <y> <size> : MVG path of a four-point sparkle
  local x=$1 y=$2 s=$3 t=$(( $3 / 5 + 1 ))
  printf "path 'M %d,%d Q %d,%d %d,%d Q %d,%d %d,%d Q %d,%d %d,%d Q %d,%d %d,%d Z' " \
    $x $((y - s))  $((x + t)) $((y - t))  $((x + s)) $y \
    $((x + t)) $((y + t))  $x $((y + s)) \
    $((x - t)) $((y + t))  $((x - s)) $y \
    $((x - t)) $((y - t))  $x $((y - s))
}

make_moon() {
  local N=512
  convert -size ${N}x${N} xc:black \
    -fill white -draw "circle 232,276 232,96" \
    -fill black -draw "circle 318,214 318,62" \
    "$TMP/moon_mask.png"
  convert -size ${N}x${N} xc:black -fill white \
    -draw "$(star4 384 132 52) $(star4 428 282 30)" "$TMP/moon_stars_mask.png"
  paint "$TMP/moon_mask.png" "$GOLD_L" "$GOLD" "$TMP/moon_body.png"
  paint "$TMP/moon_stars_mask.png" "#FFF6DD" "$GOLD_L" "$TMP/moon_stars.png"
  convert "$TMP/moon_body.png" "$TMP/moon_stars.png" -background none -flatten \
    -channel RGBA -blur 0x22 +channel -channel A -evaluate multiply 0.45 +channel "$TMP/moon_glow.png"
  convert "$TMP/moon_glow.png" "$TMP/moon_body.png" -composite \
    "$TMP/moon_stars.png" -composite \
    -filter Box -resize 128x128! "$TMP/moon.png"
  save "$TMP/moon.png" "$ART/moon.png"
}

# ======================================================================
# 10. play.png 48x48 — play triangle in a circle
# ======================================================================
make_play() {
  convert -size 192x192 xc:black \
    -fill none -stroke white -strokewidth 12 -draw "circle 96,96 96,12" \
    -fill white -stroke white -strokewidth 12 -draw "stroke-linejoin round polygon 78,60 78,132 140,96" \
    "$TMP/play_mask.png"
  paint "$TMP/play_mask.png" "$GOLD_L" "$GOLD" "$TMP/play_big.png"
  convert "$TMP/play_big.png" -filter Box -resize 48x48! "$TMP/play.png"
  save "$TMP/play.png" "$ART/play.png"
}

# ======================================================================
# 11. house ad creatives — neutral light style, unlike the app on purpose
# ======================================================================
# text image: txt <out> <font> <size> <colour> <text> [wrap-width]
txt() {
  if [[ -n "${6:-}" ]]; then
    convert -background none -fill "$4" -font "$2" -pointsize "$3" -size "${6}x" \
      -interline-spacing "$(( $3 / 6 ))" caption:"$5" "$1"
  else
    convert -background none -fill "$4" -font "$2" -pointsize "$3" label:"$5" "$1"
  fi
}
width_of() { convert "$1" -format '%w' info:; }
height_of() { convert "$1" -format '%h' info:; }

# A pill/rounded button with centred text.
# ad_button <out> <w> <h> <radius> <fill> <text> <pointsize> <text-colour>
ad_button() {
  local out=$1 w=$2 h=$3 r=$4 fill=$5 text=$6 pt=$7 tc=$8
  txt "$TMP/adb_t.png" "$SANS_B" "$pt" "$tc" "$text"
  local tw y
  tw=$(width_of "$TMP/adb_t.png")
  y=$(cap_top "$SANS_B" "$pt" $((h / 2)))
  convert -size $((w*4))x$((h*4)) xc:none -fill "$fill" \
    -draw "roundrectangle 0,0 $((w*4)),$((h*4)) $((r*4)),$((r*4))" \
    -filter Box -resize ${w}x${h}! \
    "$TMP/adb_t.png" -geometry +$(( (w - tw) / 2 ))+$y -composite "$out"
}

# soft card shadow for the light style: shadow_of <in> <out>
shadow_of() {
  convert "$1" \( +clone -background '#1F2937' -shadow 10x10+0+6 \) +swap \
    -background none -layers merge +repage "$2"
}

ad_banner() { # ad_banner <out> <icon-mvg (40x40 box at 4x)> <headline> <sub> <cta>
  local out=$1 W=540 H=56
  convert -size 160x160 xc:none -fill "$AD_BLUE" -draw "roundrectangle 0,0 160,160 40,40" \
    -fill none -stroke white -strokewidth 9 -draw "stroke-linecap round stroke-linejoin round $2" \
    -filter Box -resize 40x40! "$TMP/adi.png"
  txt "$TMP/adh.png" "$SANS_B" 16 "$AD_INK" "$3"
  txt "$TMP/ads.png" "$SANS" 12.5 "$AD_GREY" "$4"
  ad_button "$TMP/adc.png" 100 32 16 "$AD_BLUE" "$5" 14 white
  local yh ys
  yh=$(cap_top "$SANS_B" 16 20)
  ys=$(cap_top "$SANS" 12.5 38)
  convert -size ${W}x${H} xc:"$AD_BG" \
    -fill "$AD_LINE" -draw "rectangle 0,0 $W,0" \
    "$TMP/adi.png" -geometry +10+8 -composite \
    "$TMP/adh.png" -geometry +62+$yh -composite \
    "$TMP/ads.png" -geometry +62+$ys -composite \
    "$TMP/adc.png" -geometry +$((W - 100 - 12))+12 -composite "$TMP/ad_banner.png"
  save "$TMP/ad_banner.png" "$out"
}

make_ads() {
  # --- banners
  ad_banner "$ART/ad_banner_1.png" \
    "path 'M 52,108 L 52,72 Q 52,42 80,42 Q 108,42 108,72 L 108,108 Z' line 40,110 120,110 line 80,30 80,36 line 74,122 86,122" \
    "Daily horoscope every morning" "Turn on reminders and never miss your day" "Turn on"
  ad_banner "$ART/ad_banner_2.png" \
    "circle 62,80 62,46 circle 98,80 98,46" \
    "Try the compatibility wheels" "Spin two signs together with a friend" "Try it"

  local W=480 H=720
  # --- interstitial 1: personality tests (a mock quiz card)
  local q=""
  q+="fill white stroke none roundrectangle 0,0 416,320 20,20 "
  q+="fill $AD_BLUE_L roundrectangle 28,30 388,40 5,5 "
  q+="fill $AD_BLUE roundrectangle 28,30 244,40 5,5 "
  q+="fill $AD_LINE roundrectangle 28,66 300,82 8,8 roundrectangle 28,94 240,110 8,8 "
  q+="fill white stroke $AD_LINE stroke-width 2 roundrectangle 28,136 388,180 12,12 "
  q+="fill $AD_BLUE_L stroke $AD_BLUE roundrectangle 28,194 388,238 12,12 "
  q+="fill white stroke $AD_LINE roundrectangle 28,252 388,296 12,12 "
  q+="stroke none fill $AD_LINE roundrectangle 52,152 230,164 6,6 roundrectangle 52,268 200,280 6,6 "
  q+="fill $AD_BLUE_M roundrectangle 52,210 260,222 6,6 "
  q+="fill white stroke $AD_LINE stroke-width 2 circle 362,158 362,148 circle 362,274 362,264 "
  q+="fill $AD_BLUE stroke none circle 362,216 362,204 "
  q+="fill none stroke white stroke-width 3 stroke-linecap round stroke-linejoin round polyline 356,216 360,220 368,211 "
  convert -size 416x320 xc:none -draw "$q" "$TMP/af1_card.png"
  shadow_of "$TMP/af1_card.png" "$TMP/af1_card_s.png"
  txt "$TMP/af1_h.png" "$SANS_B" 30 "$AD_INK" "How well do you know yourself?" 416
  txt "$TMP/af1_b.png" "$SANS" 18 "$AD_GREY" "Quick personality tests about optimism, intuition, money habits and more." 416
  ad_button "$TMP/af1_c.png" 416 56 14 "$AD_BLUE" "Take a free test" 20 white
  local hh
  hh=$(height_of "$TMP/af1_h.png")
  convert -size ${W}x${H} xc:"$AD_BG" \
    -fill "$AD_BLUE_L" -draw "circle 420,40 420,-60" -draw "circle 470,560 470,520" \
    "$TMP/af1_card_s.png" -geometry +22+38 -composite \
    "$TMP/af1_h.png" -geometry +32+400 -composite \
    "$TMP/af1_b.png" -geometry +32+$((400 + hh + 12)) -composite \
    "$TMP/af1_c.png" -geometry +32+624 -composite "$TMP/ad_full_1.png"
  save "$TMP/ad_full_1.png" "$ART/ad_full_1.png"

  # --- interstitial 2: sign facts (a small stack of fact cards)
  convert -size 300x200 xc:none -fill white -draw "roundrectangle 0,0 300,200 18,18" "$TMP/af2_blank.png"
  convert "$TMP/af2_blank.png" -fill "$AD_LINE" \
    -draw "roundrectangle 24,120 250,132 6,6 roundrectangle 24,146 200,158 6,6" "$TMP/af2_back.png"
  local f=""
  f+="fill $AD_BLUE roundrectangle 24,24 118,52 14,14 "
  f+="fill $AD_LINE roundrectangle 24,130 268,142 6,6 roundrectangle 24,156 236,168 6,6 "
  convert "$TMP/af2_blank.png" -draw "$f" "$TMP/af2_front0.png"
  txt "$TMP/af2_tag.png" "$SANS_B" 14 white "FACT 7"
  txt "$TMP/af2_fact.png" "$SANS_B" 22 "$AD_INK" "Leo is ruled by the Sun"
  local tw
  tw=$(width_of "$TMP/af2_tag.png")
  convert "$TMP/af2_front0.png" \
    "$TMP/af2_tag.png" -geometry +$(( 24 + (94 - tw) / 2 ))+$(cap_top "$SANS_B" 14 38) -composite \
    "$TMP/af2_fact.png" -geometry +24+$(cap_top "$SANS_B" 22 92) -composite "$TMP/af2_front.png"
  convert "$TMP/af2_back.png" -background none -rotate -8 "$TMP/af2_b1.png"
  convert "$TMP/af2_back.png" -background none -rotate 6 "$TMP/af2_b2.png"
  shadow_of "$TMP/af2_b1.png" "$TMP/af2_b1s.png"
  shadow_of "$TMP/af2_b2.png" "$TMP/af2_b2s.png"
  shadow_of "$TMP/af2_front.png" "$TMP/af2_fs.png"
  txt "$TMP/af2_h.png" "$SANS_B" 30 "$AD_INK" "Surprising facts about every sign" 416
  txt "$TMP/af2_b.png" "$SANS" 18 "$AD_GREY" "Short, fun facts about all twelve signs. Read a few a day and share your favourites." 416
  ad_button "$TMP/af2_c.png" 416 56 14 "$AD_BLUE" "Read the facts" 20 white
  hh=$(height_of "$TMP/af2_h.png")
  convert -size ${W}x${H} xc:"$AD_BG" \
    -fill "$AD_BLUE_L" -draw "circle 240,210 240,50" \
    -fill "$AD_BLUE_M" -draw "circle 396,78 396,66 circle 76,318 76,310" \
    "$TMP/af2_b1s.png" -gravity NorthWest -geometry +52+70 -composite \
    "$TMP/af2_b2s.png" -geometry +118+92 -composite \
    "$TMP/af2_fs.png" -geometry +80+124 -composite \
    "$TMP/af2_h.png" -geometry +32+400 -composite \
    "$TMP/af2_b.png" -geometry +32+$((400 + hh + 12)) -composite \
    "$TMP/af2_c.png" -geometry +32+624 -composite "$TMP/ad_full_2.png"
  save "$TMP/ad_full_2.png" "$ART/ad_full_2.png"

  # --- video still 480x270: phone mock-up with two overlapping wheels
  local ph=""
  ph+="fill $AD_INK roundrectangle 0,0 124,224 20,20 "
  ph+="fill white roundrectangle 7,7 117,217 14,14 "
  ph+="fill $AD_INK roundrectangle 46,12 78,17 2,2 "
  ph+="fill $AD_LINE roundrectangle 20,30 90,38 4,4 "
  ph+="fill none stroke $AD_BLUE stroke-width 6 circle 46,100 46,72 "
  ph+="stroke $AD_BLUE_M circle 78,100 78,72 "
  ph+="stroke none fill $AD_BLUE_L roundrectangle 20,150 104,162 6,6 "
  ph+="fill $AD_LINE roundrectangle 20,172 84,180 4,4 "
  ph+="fill $AD_BLUE roundrectangle 20,192 104,208 8,8 "
  convert -size 124x224 xc:none -draw "$ph" "$TMP/av_phone.png"
  shadow_of "$TMP/av_phone.png" "$TMP/av_phone_s.png"
  txt "$TMP/av_h.png" "$SANS_B" 26 "$AD_INK" "Which sign matches yours?" 270
  txt "$TMP/av_b.png" "$SANS" 16 "$AD_GREY" "Spin two compatibility wheels and see in seconds." 270
  ad_button "$TMP/av_c.png" 170 44 22 "$AD_BLUE" "Try the wheels" 16 white
  hh=$(height_of "$TMP/av_h.png")
  local bh
  bh=$(height_of "$TMP/av_b.png")
  convert -size 480x270 gradient:'#FFFFFF'-"$AD_BG" \
    -fill "$AD_BLUE_L" -draw "circle 96,135 96,15" \
    "$TMP/av_phone_s.png" -geometry +26+14 -composite \
    "$TMP/av_h.png" -geometry +186+44 -composite \
    "$TMP/av_b.png" -geometry +186+$((44 + hh + 10)) -composite \
    "$TMP/av_c.png" -geometry +186+$((44 + hh + 10 + bh + 22)) -composite "$TMP/ad_video_1.png"
  save "$TMP/ad_video_1.png" "$ART/ad_video_1.png"
}

# ======================================================================
# 12. "more apps" button, one per language: content/<F>/море.png 420x84
# ======================================================================
more_apps() { # more_apps <folder> <text>
  local dir="$CONTENT/$1" text=$2 W=420 H=84
  mkdir -p "$dir"
  rrect $W $H 24 "$BTN_TOP" "$BTN_BOT" 1 "$GOLD" 2 "$TMP/ma_bg.png" 0.22
  # 2x2 grid of rounded tiles (drawn at 4x)
  local g="" x y
  for x in 0 1; do for y in 0 1; do
    local gx=$(( 104 + x * 72 )) gy=$(( 106 + y * 72 ))
    g+="roundrectangle $gx,$gy $((gx + 52)),$((gy + 52)) 14,14 "
  done; done
  convert -size $((W*4))x$((H*4)) xc:black -fill white -draw "$g" "$TMP/ma_grid_m.png"
  paint "$TMP/ma_grid_m.png" "$GOLD_L" "$GOLD" "$TMP/ma_grid4.png"
  convert "$TMP/ma_grid4.png" -filter Box -resize ${W}x${H}! "$TMP/ma_grid.png"
  # text: NotoSans Bold 30 px, shrunk only if it would not fit
  local left=$(( (104 + 124) / 4 + 16 )) right=$(( W - 24 ))
  local avail=$(( right - left )) pt=30 tw
  while :; do
    txt "$TMP/ma_t.png" "$SANS_B" $pt "$GOLD_L" "$text"
    tw=$(width_of "$TMP/ma_t.png")
    (( tw <= avail || pt <= 20 )) && break
    pt=$(( pt - 1 ))
  done
  local tx=$(( left + (avail - tw) / 2 )) ty
  ty=$(cap_top "$SANS_B" $pt $(( H / 2 )))
  convert "$TMP/ma_t.png" -background black -shadow 45x1+0+2 "$TMP/ma_ts.png"
  convert "$TMP/ma_bg.png" "$TMP/ma_grid.png" -composite \
    "$TMP/ma_ts.png" -geometry +$((tx - 2))+$ty -composite \
    "$TMP/ma_t.png" -geometry +$tx+$ty -composite "$TMP/ma.png"
  save "$TMP/ma.png" "$dir/море.png"
}

make_more_apps() {
  more_apps ru "Другие приложения"
  more_apps en "More apps"
  more_apps fr "Plus d’applis"
  more_apps de "Mehr Apps"
  more_apps is "Más aplicaciones"
  more_apps pt "Mais apps"
}

case "${1:-all}" in
  sky) make_sky ;;
  wheel) make_wheel ;;
  pointer) make_pointer ;;
  patches) make_patches ;;
  icons) make_icons ;;
  spin) make_spin ;;
  moon) make_moon ;;
  play) make_play ;;
  ads) make_ads ;;
  more) make_more_apps ;;
  all)
    make_sky; make_wheel; make_pointer; make_patches; make_icons
    make_spin; make_moon; make_play; make_ads; make_more_apps ;;
  *) echo "unknown target: $1" >&2; exit 2 ;;
esac
echo "done"
