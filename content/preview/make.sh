#!/usr/bin/env bash
# Draws the preview screen's shapes and icons: white on transparent, tinted by the scene.
# Each is drawn four times larger and scaled down, for smooth edges. Run by hand when the art
# changes; the app loads the PNGs as they are.
set -euo pipefail
cd "$(dirname "$0")"

# draw NAME WIDTH HEIGHT DRAW-ARGS…  (coordinates in the 4× canvas)
draw() {
  local name=$1 w=$2 h=$3
  shift 3
  convert -size $((w * 4))x$((h * 4)) xc:none "$@" -resize "${w}x${h}" -strip "PNG32:$name.png"
}
white=(-fill white -stroke none)
line=(-fill none -stroke white -strokewidth 44)
# A stroked primitive with round caps and joins: the settings only hold inside one -draw.
r() { printf 'fill none stroke-linecap round stroke-linejoin round %s' "$1"; }

# Shapes
draw circle 256 256 "${white[@]}" -draw "circle 512,512 512,4"
draw ring 256 256 -fill none -stroke white -strokewidth 96 -draw "circle 512,512 512,56"
draw pill 512 128 "${white[@]}" -draw "roundrectangle 0,0 2047,511 256,256"
draw tile 256 256 "${white[@]}" -draw "roundrectangle 0,0 1023,1023 220,220"
draw sheet 720 440 "${white[@]}" -draw "roundrectangle 0,0 2879,2400 150,150"
draw card 640 560 "${white[@]}" -draw "roundrectangle 0,0 2559,2239 140,140"
draw track 64 512 "${white[@]}" -draw "roundrectangle 0,0 255,2047 128,128"
draw htrack 512 64 "${white[@]}" -draw "roundrectangle 0,0 2047,255 128,128"
# Rounded corners for the preview frame: the screen's colour outside, clear inside.
convert -size 1620x2880 xc:'#0b0c16' -fill black -draw "roundrectangle 0,0 1619,2879 96,96" \
  -alpha set -channel A -fx "r>0.02?1:0" +channel -fill '#0b0c16' -colorize 100 \
  -resize 405x720 -strip PNG32:frame.png
# A soft dark glow under floating controls.
convert -size 256x256 radial-gradient:'rgba(0,0,0,0.55)'-'rgba(0,0,0,0)' -strip PNG32:glow.png

# Icons, 128 × 128
draw play 128 128 "${white[@]}" -draw "polygon 170,96 170,416 436,256"
draw replay 128 128 "${line[@]}" -draw "$(r "path 'M 380,150 A 150,150 0 1,0 406,256'")" \
  "${white[@]}" -draw "polygon 336,70 446,156 320,206"
draw reset 128 128 "${line[@]}" -strokewidth 38 -draw "$(r "path 'M 140,160 A 150,150 0 1,1 106,256'")" \
  "${white[@]}" -draw "polygon 70,84 210,110 112,206"
draw close 128 128 "${line[@]}" -draw "$(r "line 150,150 362,362")" -draw "$(r "line 362,150 150,362")"
draw back 128 128 "${line[@]}" -draw "$(r "polyline 310,120 174,256 310,392")"
draw check 128 128 "${line[@]}" -draw "$(r "polyline 120,266 214,360 396,160")"
draw themes 128 128 "${white[@]}" -draw "circle 256,176 256,80" \
  -fill 'rgba(255,255,255,0.75)' -draw "circle 176,316 176,220" -fill 'rgba(255,255,255,0.5)' -draw "circle 336,316 336,220"
draw transitions 128 128 -fill 'rgba(255,255,255,0.55)' -stroke none -draw "roundrectangle 70,150 310,390 40,40" \
  "${white[@]}" -draw "roundrectangle 200,120 440,360 40,40"
draw adjust 128 128 "${line[@]}" -strokewidth 36 -draw "$(r "line 96,150 416,150")" -draw "$(r "line 96,256 416,256")" -draw "$(r "line 96,362 416,362")" \
  "${white[@]}" -draw "circle 320,150 320,104" -draw "circle 184,256 184,210" -draw "circle 290,362 290,316"
draw motion 128 128 "${white[@]}" -draw "polygon 256,60 292,220 452,256 292,292 256,452 220,292 60,256 220,220" \
  -draw "polygon 396,70 410,116 456,130 410,144 396,190 382,144 336,130 382,116"
draw expand 128 128 "${line[@]}" -draw "$(r "polyline 110,210 110,110 210,110")" -draw "$(r "polyline 302,110 402,110 402,210")" \
  -draw "$(r "polyline 402,302 402,402 302,402")" -draw "$(r "polyline 210,402 110,402 110,302")"
draw export 128 128 "${line[@]}" -draw "$(r "line 256,330 256,96")" -draw "$(r "polyline 170,180 256,94 342,180")" \
  -draw "$(r "polyline 110,270 110,410 402,410 402,270")"
draw fit 128 128 "${line[@]}" -strokewidth 32 -draw "roundrectangle 80,110 432,402 30,30" \
  "${white[@]}" -draw "roundrectangle 186,150 326,362 16,16"
draw fill 128 128 "${line[@]}" -strokewidth 32 -draw "roundrectangle 80,110 432,402 30,30" \
  "${white[@]}" -draw "roundrectangle 130,160 382,352 16,16"
draw stretch 128 128 "${line[@]}" -strokewidth 36 -draw "$(r "line 80,256 432,256")" \
  -draw "$(r "polyline 160,176 80,256 160,336")" -draw "$(r "polyline 352,176 432,256 352,336")"
draw music 128 128 "${white[@]}" -draw "circle 170,380 170,316" -draw "circle 370,340 370,276" \
  "${line[@]}" -strokewidth 40 -draw "$(r "polyline 228,380 228,120 428,80 428,340")"
