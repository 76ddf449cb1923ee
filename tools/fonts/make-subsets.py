#!/usr/bin/env python3
"""Makes the fonts the game ships: subsets of the whole fonts in tools/fonts/source holding only the characters
the game draws, read from the string tables (frontend/LocalizationTables.cs), the printable ASCII that numbers,
names and the loading screen's glyph cache use, and the separators of the number formats. Players' names may
hold any character of the Latin range the desktop draws from the Latin fonts, and any character of the GB 2312
set (the 6763 common Chinese characters, kana, Greek, Cyrillic, full-width forms) from the Chinese font.

Run it after changing a text of the tables:  python3 tools/fonts/make-subsets.py
Needs pyftsubset (Debian: apt-get install fonttools). The test FontCoverageTests fails when a text of the tables
has a character that no shipped font covers, so a forgotten run shows up in CI.
"""
import os
import re
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
SOURCE = os.path.join(ROOT, "tools", "fonts", "source")
TARGET = os.path.join(ROOT, "src", "Mirovel.Game", "content", "fonts")
TABLES = os.path.join(ROOT, "src", "Mirovel.Game", "frontend", "LocalizationTables.cs")

LATIN_FONTS = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf"]
CJK_FONT = "DroidSansFallbackFull.ttf"

# Group, decimal and minus signs that the number formats of any culture may write, besides ASCII.
NUMBER_SIGNS = [0x00A0, 0x202F, 0x2019, 0x2212]

STRING = re.compile(r'"((?:[^"\\]|\\.)*)"')


def table_characters():
    with open(TABLES, encoding="utf-8") as f:
        source = f.read()
    chars = set()
    for literal in STRING.findall(source):
        text = literal.encode("utf-8").decode("unicode_escape").encode("latin-1").decode("utf-8")
        chars.update(ord(c) for c in text)
    return chars


def is_latin(cp):
    # The same split as the desktop's font set: these come from the Latin fonts, the rest from the Chinese one.
    return 0x20 <= cp <= 0x7E or 0xA0 <= cp <= 0x17F or 0x2010 <= cp <= 0x2027 or cp in (
        0x202F, 0x2030, 0x2039, 0x203A, 0x20AC, 0x2122)


def latin_range():
    return {cp for cp in range(0x20, 0x2200) if is_latin(cp)}


def gb2312():
    chars = set()
    for high in range(0xA1, 0xF8):
        for low in range(0xA1, 0xFF):
            try:
                chars.add(ord(bytes([high, low]).decode("gb2312")))
            except UnicodeDecodeError:
                pass
    return chars


def subset(font, codepoints):
    unicodes = ",".join("U+%04X" % cp for cp in sorted(codepoints))
    subprocess.run([
        "pyftsubset", os.path.join(SOURCE, font), "--unicodes=" + unicodes,
        "--output-file=" + os.path.join(TARGET, font), "--layout-features=kern,liga", "--no-hinting",
        "--desubroutinize", "--drop-tables+=FFTM",
    ], check=True)


def main():
    wanted = table_characters() | set(range(0x20, 0x7F)) | set(NUMBER_SIGNS) | latin_range() | gb2312()
    wanted = {cp for cp in wanted if cp >= 0x20}
    latin = {cp for cp in wanted if is_latin(cp)}
    cjk = wanted - latin
    for font in LATIN_FONTS:
        subset(font, latin)
    # The Chinese font also draws the Latin characters of a Chinese text when they sit between Chinese ones.
    subset(CJK_FONT, cjk | set(range(0x20, 0x7F)))
    total = sum(os.path.getsize(os.path.join(TARGET, f)) for f in LATIN_FONTS + [CJK_FONT])
    print("%d Latin and %d Chinese characters; %d bytes of fonts" % (len(latin), len(cjk), total))


if __name__ == "__main__":
    sys.exit(main())
