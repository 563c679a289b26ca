#!/usr/bin/env bash
# Draws the icon's pictures from tidy-house.svg; run it after changing the picture:
#   tidy-house-48.png, -128.png, -256.png   the desktop's menus and the window
#   tidy-house.ico                          the Windows program (16, 24, 32, 48 and 256 pixels inside)
#   tidy-house.icns                         the macOS app (32 to 512 pixels inside)
# Needs rsvg-convert (Debian: apt-get install librsvg2-bin) and python3.
set -euo pipefail
cd "$(dirname "$0")"

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
for size in 16 24 32 48 64 128 256 512; do
    rsvg-convert --width "$size" --height "$size" tidy-house.svg --output "$scratch/$size.png"
done
for size in 48 128 256; do
    cp "$scratch/$size.png" "tidy-house-$size.png"
done
# an .ico of PNG images: a 6-byte header, a 16-byte entry per image, then the images
python3 - "$scratch" tidy-house.ico <<'PY'
import struct, sys
folder, out = sys.argv[1:3]
sizes = [16, 24, 32, 48, 256]
images = [open(f"{folder}/{s}.png", "rb").read() for s in sizes]
head = struct.pack("<HHH", 0, 1, len(images))
offset = len(head) + 16 * len(images)
entries = b""
for s, data in zip(sizes, images):
    entries += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(data), offset)
    offset += len(data)
with open(out, "wb") as f:
    f.write(head + entries + b"".join(images))
PY
# an .icns of PNG images: "icns" and the file's length, then per image its type, length and data
python3 - "$scratch" tidy-house.icns <<'PY'
import struct, sys
folder, out = sys.argv[1:3]
kinds = [("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)]
body = b""
for kind, size in kinds:
    data = open(f"{folder}/{size}.png", "rb").read()
    body += kind.encode() + struct.pack(">I", 8 + len(data)) + data
with open(out, "wb") as f:
    f.write(b"icns" + struct.pack(">I", 8 + len(body)) + body)
PY
