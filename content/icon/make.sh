#!/usr/bin/env bash
# Renders the app icon (the splash's five bars on its dusk gradient) at the desktop's usual sizes.
# Run by hand when the art changes (needs rsvg-convert, Debian librsvg2-bin); the PNGs are kept.
set -euo pipefail
cd "$(dirname "$0")"
for s in 16 24 32 48 64 128 256 512; do
  rsvg-convert -w "$s" -h "$s" versefold.svg -o "versefold-$s.png"
done
