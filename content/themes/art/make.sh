#!/usr/bin/env bash
# Draws the shapes the themes, transitions and picker buttons lay over the user's photos: white
# on transparent (tinted by the blueprints) unless stated. Each is drawn four times larger and
# scaled down for smooth edges. Run by hand when the art changes; the app loads the PNGs as they are.
set -euo pipefail
cd "$(dirname "$0")"

# Dark edges, clear centre: stretched over the whole screen.
convert -size 720x1280 radial-gradient:'rgba(0,0,0,0)'-'rgba(0,0,0,0.85)' \
  -sigmoidal-contrast 4x60% -strip PNG32:vignette.png
# A soft white glow, for light leaks and halos.
convert -size 512x512 xc:white \( -size 512x512 radial-gradient:white-black -evaluate pow 1.6 \) \
  -alpha off -compose CopyOpacity -composite -strip PNG32:halo.png
# A ring whose hole is 0.703 of its radius: laid over a square photo 0.703 of its side, the hole
# is all photo and the ring hides the photo's corners (a circle of photo without a mask).
convert -size 4096x4096 xc:none -fill white -draw "circle 2048,2048 2048,8" \
  -fill black -draw "circle 2048,2048 2048,614" -alpha set -channel A -fx "r>0.5?1:0" +channel \
  -fill white -colorize 100 -resize 1024x1024 -strip PNG32:badge-ring.png
# The picker buttons' borders: a thin one and a bold one, round-cornered, for a 9 : 16 thumbnail.
convert -size 864x1504 xc:none -fill none -stroke white -strokewidth 12 \
  -draw "roundrectangle 8,8 855,1495 56,56" -resize 216x376 -strip PNG32:thumb-border.png
convert -size 864x1504 xc:none -fill none -stroke white -strokewidth 30 \
  -draw "roundrectangle 16,16 847,1487 64,64" -resize 216x376 -strip PNG32:thumb-selected.png
# A narrow bright bar with soft sides: the leading edge of a wipe.
convert -size 64x1280 gradient:'rgba(255,255,255,0)'-'rgba(255,255,255,1)' -rotate 90 -resize 32x1280\! \
  \( +clone -flop \) +append -strip PNG32:edge.png
