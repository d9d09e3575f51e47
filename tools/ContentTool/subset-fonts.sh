#!/usr/bin/env bash
# Remakes the shipped fonts in data/Fonts from Debian's Noto CJK collections (fonts-noto-cjk).
#
# Each face is taken out of its .ttc by its name (never by a fixed index) and subset to:
#   - the GB 2312 character set,
#   - every character of data/**/*.json and data/**/*.txt,
#   - every non-ASCII character inside the string and character literals of src/**/*.cs,
#   - ASCII, common CJK / full-width punctuation, and the arrows and symbols the interface draws.
# The outlines stay CFF (.otf): FontStashSharp's rasteriser (StbTrueTypeSharp) reads CFF. Hinting is dropped
# (the rasteriser ignores it) and only the kerning feature is kept of the layout tables.
#
# Usage: tools/ContentTool/subset-fonts.sh            (run again whenever texts in data/ or src/ change)
# Needs: apt-get install -y fonts-noto-cjk fonttools
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
NOTO="${NOTO_DIR:-/usr/share/fonts/opentype/noto}"
OUT="$ROOT/data/Fonts"

# Debian's fonttools lives in the system Python; a python3 earlier on PATH may not have it.
PY="${PYTHON:-}"
if [[ -z "$PY" ]]; then
  for cand in /usr/bin/python3 python3; do
    if "$cand" -c 'import fontTools' 2>/dev/null; then PY="$cand"; break; fi
  done
fi
if [[ -z "$PY" ]] || ! command -v pyftsubset >/dev/null; then
  echo "fonttools is missing: apt-get install -y fonttools" >&2
  exit 1
fi
for f in NotoSansCJK-Regular.ttc NotoSansCJK-Bold.ttc NotoSerifCJK-Bold.ttc; do
  [[ -f "$NOTO/$f" ]] || { echo "$NOTO/$f is missing: apt-get install -y fonts-noto-cjk" >&2; exit 1; }
done

WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT
mkdir -p "$OUT"

# 1. The characters to keep, one UTF-8 text file.
"$PY" - "$ROOT" "$WORK/chars.txt" <<'PYEOF'
import glob, os, sys

root, out = sys.argv[1], sys.argv[2]
chars = set()

# GB 2312: rows 0xA1..0xF7, cells 0xA1..0xFE.
for hi in range(0xA1, 0xF8):
    for lo in range(0xA1, 0xFF):
        try:
            chars.update(bytes([hi, lo]).decode("gb2312"))
        except UnicodeDecodeError:
            pass

chars.update(chr(c) for c in range(0x20, 0x7F))
chars.update("，。、；：？！“”‘’《》「」『』【】〔〕…—–·・（）〈〉％＋－＝／～￥")
# Noto CJK has no glyph for ✔ (nor ✗), so it stays blank whatever is kept: texts use ✓, and the glyph check catches a ✔.
chars.update("▲▼◀▶△▽◁▷✓✔←→↑↓★☆♪♫●○◆◇■□")
chars.update("\u3000")  # ideographic space

for pattern in ("data/**/*.json", "data/**/*.txt"):
    for path in glob.glob(os.path.join(root, pattern), recursive=True):
        with open(path, encoding="utf-8-sig") as f:
            chars.update(f.read())


def literal_chars(src):
    """Characters inside C# string and character literals (holes of interpolated strings are read as code)."""
    found = []
    i, n = 0, len(src)

    def read_code(i, stop_at_brace):
        depth = 0
        while i < n:
            c = src[i]
            if src.startswith("//", i):
                j = src.find("\n", i)
                i = n if j < 0 else j
            elif src.startswith("/*", i):
                j = src.find("*/", i + 2)
                i = n if j < 0 else j + 2
            elif c in "$@\"'":
                i = read_literal(i)
            elif stop_at_brace and c == "{":
                depth += 1; i += 1
            elif stop_at_brace and c == "}":
                if depth == 0:
                    return i + 1
                depth -= 1; i += 1
            else:
                i += 1
        return i

    def read_literal(i):
        j = i
        interp = verbatim = False
        while j < n and src[j] in "$@":
            interp |= src[j] == "$"; verbatim |= src[j] == "@"; j += 1
        if j >= n:
            return j
        if src[j] == "'" and j == i:
            k = j + 1
            while k < n and src[k] != "'" and src[k] != "\n":
                if src[k] == "\\":
                    k += 1
                found.append(src[k] if k < n else "")
                k += 1
            return k + 1
        if src[j] != '"':
            return j if j > i else i + 1
        if src.startswith('"""', j):  # raw string literal
            q = j
            while q < n and src[q] == '"':
                q += 1
            quotes = src[j:q]
            end = src.find(quotes, q)
            end = n if end < 0 else end
            found.append(src[q:end])
            return end + len(quotes)
        k = j + 1
        while k < n:
            c = src[k]
            if verbatim and c == '"':
                if src.startswith('""', k):
                    k += 2; continue
                return k + 1
            if not verbatim and c == '"':
                return k + 1
            if not verbatim and c == "\\":
                if src.startswith("\\u", k):
                    found.append(chr(int(src[k + 2:k + 6], 16))); k += 6; continue
                if src.startswith("\\U", k):
                    found.append(chr(int(src[k + 2:k + 10], 16))); k += 10; continue
                k += 2; continue
            if interp and c == "{":
                if src.startswith("{{", k):
                    k += 2; continue
                k = read_code(k + 1, True); continue
            if not verbatim and c == "\n":
                return k
            found.append(c)
            k += 1
        return k

    read_code(0, False)
    return "".join(found)


for path in glob.glob(os.path.join(root, "src/**/*.cs"), recursive=True):
    if "/bin/" in path or "/obj/" in path:
        continue
    with open(path, encoding="utf-8-sig") as f:
        chars.update(ch for ch in literal_chars(f.read()) if ord(ch) > 0x7F)

chars = {c for c in chars if c >= " " and not (0xD800 <= ord(c) <= 0xDFFF)}
with open(out, "w", encoding="utf-8") as f:
    f.write("".join(sorted(chars)))
print(f"{len(chars)} characters to keep")
PYEOF

# 2. One face per output: find it in its collection by its full name and subset it.
make_face() {
  local ttc="$1" full_name="$2" out="$3"
  local index
  index="$("$PY" - "$NOTO/$ttc" "$full_name" <<'PYEOF'
import sys
from fontTools.ttLib import TTCollection
for i, font in enumerate(TTCollection(sys.argv[1], lazy=True).fonts):
    if font["name"].getDebugName(4) == sys.argv[2]:
        print(i); break
else:
    sys.exit(f"no face named '{sys.argv[2]}' in {sys.argv[1]}")
PYEOF
)"
  pyftsubset "$NOTO/$ttc" --font-number="$index" --text-file="$WORK/chars.txt" \
    --layout-features='kern' --name-IDs='*' --name-languages='*' --no-hinting \
    --drop-tables+=vhea,vmtx,VORG,DSIG \
    --output-file="$OUT/$out"
  echo "$out: $(stat -c %s "$OUT/$out") bytes (face $index of $ttc, '$full_name')"
}

make_face NotoSansCJK-Regular.ttc "Noto Sans CJK SC" NotoSansSC-Regular.otf
make_face NotoSansCJK-Bold.ttc "Noto Sans CJK SC Bold" NotoSansSC-Bold.otf
make_face NotoSerifCJK-Bold.ttc "Noto Serif CJK SC Bold" NotoSerifSC-Bold.otf

# 3. The licence beside the fonts: the faces' own copyright lines and the SIL OFL 1.1 text Debian ships with them.
"$PY" - "$OUT" /usr/share/doc/fonts-noto-cjk/copyright <<'PYEOF'
import os, sys
from fontTools.ttLib import TTFont

out, copyright_file = sys.argv[1], sys.argv[2]
notices = []
for face in ("NotoSansSC-Regular.otf", "NotoSansSC-Bold.otf", "NotoSerifSC-Bold.otf"):
    name = TTFont(os.path.join(out, face))["name"]
    line = f"{name.getDebugName(1)}: Copyright {name.getDebugName(0).lstrip('© ')}"
    if line not in notices:
        notices.append(line)

# The licence is the stand-alone "License: SIL-1.1" paragraph of the Debian copyright file (the one that begins
# with that line), its body indented by one space, with "." for blank lines.
text = []
for paragraph in open(copyright_file, encoding="utf-8").read().split("\n\n"):
    lines = paragraph.strip("\n").split("\n")
    if lines[0].strip() == "License: SIL-1.1" and len(lines) > 1:
        text = ["" if l[1:] == "." else l[1:] for l in lines[1:]]
        break
if not any("SIL OPEN FONT LICENSE Version 1.1" in t for t in text):
    sys.exit(f"no SIL OFL 1.1 text found in {copyright_file}")

with open(os.path.join(out, "OFL.txt"), "w", encoding="utf-8") as f:
    f.write("\n".join(notices) + "\n\n")
    f.write("This Font Software is licensed under the SIL Open Font License, Version 1.1.\n")
    f.write("This license is copied below, and is also available with a FAQ at: http://scripts.sil.org/OFL\n\n")
    f.write("\n".join(text).strip("\n") + "\n")
print("OFL.txt written")
PYEOF
