#!/usr/bin/env bash
# Renders the splash backgrounds, one per screen-width class (480, 720, 1080 wide, 9:16).
# Run by hand when the art changes; the app loads the JPEGs as they are.
set -euo pipefail
cd "$(dirname "$0")"
for w in 480 720 1080; do
  h=$((w * 16 / 9))
  ffmpeg -hide_banner -loglevel error -nostdin -y \
    -f lavfi -i "gradients=s=${w}x${h}:c0=0x120c2c:c1=0x3a0d5c:c2=0x8e1b6e:c3=0xff5f6d:n=4:x0=0:y0=0:x1=${w}:y1=${h}:d=1" \
    -vf "vignette=PI/3.5,noise=alls=3:allf=t,format=yuvj420p" -frames:v 1 -q:v 2 "file:$PWD/splash-${w}.jpg"
done
