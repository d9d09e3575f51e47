#!/usr/bin/env python3
"""Writes the desktop entry's icon, src/Tilecourt/Desktop/tilecourt.png, from the window icon src/Tilecourt/Icon.bmp
(a 32-bit BMP with alpha, as make-icon.sh writes it): the same pixels, as PNG. Needs only Python's standard library."""
import os
import struct
import sys
import zlib

root = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
src = os.path.join(root, "src", "Tilecourt", "Icon.bmp")
out = os.path.join(root, "src", "Tilecourt", "Desktop", "tilecourt.png")

data = open(src, "rb").read()
if data[:2] != b"BM":
    sys.exit(f"{src}: not a BMP file")
offset = struct.unpack_from("<I", data, 10)[0]
width, height, _, bits = struct.unpack_from("<iiHH", data, 18)
if bits != 32:
    sys.exit(f"{src}: {bits} bits a pixel, 32 (with alpha) expected")
top_down = height < 0
height = abs(height)

rows = []
for y in range(height):
    start = offset + (y if top_down else height - 1 - y) * width * 4
    row = bytearray(b"\0")  # PNG filter: none
    for x in range(width):
        b, g, r, a = data[start + 4 * x:start + 4 * x + 4]
        row += bytes((r, g, b, a))
    rows.append(bytes(row))


def chunk(kind, body):
    return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)


png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
png += chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")
with open(out, "wb") as f:
    f.write(png)
print(f"wrote {out} ({width}x{height})")
