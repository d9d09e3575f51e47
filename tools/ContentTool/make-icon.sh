#!/usr/bin/env bash
# Remakes the window icon src/Tilecourt/Icon.bmp: the title seal of the start screen, a vermilion rounded square
# with a gold rim and 宫 in the shipped serif face, 256×256 with alpha (32-bit BMP, as SDL reads it).
#
# Usage: tools/ContentTool/make-icon.sh
# Needs: apt-get install -y imagemagick
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
FONT="$ROOT/data/Fonts/NotoSerifSC-Bold.otf"
OUT="$ROOT/src/Tilecourt/Icon.bmp"
TMP="$(mktemp -d)"
trap 'rm -rf "$TMP"' EXIT

convert -size 256x256 xc:none \
    -fill '#B5382A' -stroke '#D9A441' -strokewidth 10 -draw 'roundrectangle 8,8 247,247 44,44' \
    -fill none -stroke '#F2DCA6' -strokewidth 3 -draw 'roundrectangle 26,26 229,229 30,30' \
    "$TMP/seal.png"
convert -background none -fill '#F8EEDB' -font "$FONT" -pointsize 172 label:宫 -trim +repage "$TMP/glyph.png"
convert "$TMP/seal.png" "$TMP/glyph.png" -gravity center -geometry +0+4 -composite \
    -define bmp:format=bmp4 "BMP:$OUT"
echo "wrote $OUT"
# The same picture as PNG for the desktop entry of the Linux build.
python3 "$ROOT/tools/ContentTool/icon-png.py"
