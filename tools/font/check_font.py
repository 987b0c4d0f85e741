"""Checks the game font: usage /usr/bin/python3 check_font.py FONT.otf

Fails (exit 1, listing every fault) when a character the game needs has no glyph,
when a visible character maps to an empty outline, when the file is not a single
OpenType face the rasterizer can open, or when the names or licence notice are off.
"""
import sys

from fontTools.pens.boundsPen import BoundsPen
from fontTools.ttLib import TTFont

import fontutil

FAMILY = "Vantor Sans SC"
# Strings the game shows; each must render from this one font.
TEXTS = ["解锁于 ", " 分", "Paused", "Pilot", "飞行员"]
# Names that must not stay in the primary names of the modified font.
OLD_NAMES = ("Noto", "Source")
# Characters that draw nothing by design.
BLANK = {0x0020, 0x00A0, 0x00AD, 0x3000}


def check(path):
    faults = []
    with open(path, "rb") as f:
        tag = f.read(4)
    if tag not in (b"OTTO", b"\x00\x01\x00\x00"):
        faults.append(f"not a single OpenType face (starts with {tag!r})")
        return faults

    font = TTFont(path)
    if "CFF " not in font and "glyf" not in font:
        faults.append("no outline table (neither 'CFF ' nor 'glyf')")
        return faults
    if not any(t.platformID == 3 and t.platEncID in (1, 10) for t in font["cmap"].tables):
        faults.append("no Windows Unicode cmap subtable")
    cmap = font.getBestCmap() or {}
    glyphs = font.getGlyphSet()

    def has_outline(glyph_name):
        pen = BoundsPen(glyphs)
        glyphs[glyph_name].draw(pen)
        return pen.bounds is not None

    def need(ch, why):
        cp = ord(ch)
        gname = cmap.get(cp)
        if gname is None:
            faults.append(f"U+{cp:04X} {ch!r} ({why}) has no glyph")
        elif gname == ".notdef":
            faults.append(f"U+{cp:04X} {ch!r} ({why}) maps to .notdef")
        elif cp not in BLANK and not has_outline(gname):
            faults.append(f"U+{cp:04X} {ch!r} ({why}) maps to an empty glyph {gname}")

    for cp in range(0x20, 0x7F):
        need(chr(cp), "printable ASCII")
    for ch in fontutil.gb2312_hanzi():
        need(ch, "GB2312 hanzi")
    for ch in fontutil.gb2312_symbols():
        need(ch, "GB2312 symbol")
    for text in TEXTS:
        for ch in text:
            need(ch, f"in {text!r}")

    name = font["name"]
    for name_id in (1, 4, 16):
        value = name.getDebugName(name_id)
        if value != FAMILY:
            faults.append(f"nameID {name_id} is {value!r}, not {FAMILY!r}")
    ps = name.getDebugName(6)
    if ps != fontutil.postscript_name(FAMILY):
        faults.append(f"PostScript name (nameID 6) is {ps!r}")
    primary = [rec.toUnicode() for rec in name.names if rec.nameID in (1, 3, 4, 6, 16)]
    if "CFF " in font:
        cff = font["CFF "].cff
        top = cff.topDictIndex[0]
        primary += list(cff.fontNames) + [getattr(top, "FamilyName", ""), getattr(top, "FullName", "")]
        primary += [getattr(fd, "FontName", "") for fd in getattr(top, "FDArray", [])]
    for value in primary:
        for old in OLD_NAMES:
            if old in value:
                faults.append(f"primary name {value!r} still contains {old!r}")
    if "Adobe" not in (name.getDebugName(0) or ""):
        faults.append("copyright notice (nameID 0) missing")
    if "Open Font License" not in (name.getDebugName(13) or ""):
        faults.append("licence notice (nameID 13) missing")
    return faults


def main(argv):
    if len(argv) != 1:
        raise SystemExit(__doc__)
    faults = check(argv[0])
    for fault in faults:
        print("FAULT:", fault)
    if faults:
        sys.exit(1)
    print(f"ok: {argv[0]}")


if __name__ == "__main__":
    main(sys.argv[1:])
