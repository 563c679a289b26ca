#!/usr/bin/env bash
# Draws the icon's PNGs (48, 128 and 256 pixels) from tidy-house.svg; run it after changing the picture.
# Needs rsvg-convert (Debian: apt-get install librsvg2-bin).
set -euo pipefail
cd "$(dirname "$0")"
for size in 48 128 256; do
    rsvg-convert --width "$size" --height "$size" tidy-house.svg --output "tidy-house-$size.png"
done
