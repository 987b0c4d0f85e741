"""Helpers for make-font.sh. Run with the system python (/usr/bin/python3), which has Debian's fontTools.

  fontutil.py face-index TTC FAMILY   print the index of the face whose family name (nameID 1) is FAMILY
  fontutil.py unicodes OUT            write the code points the game font must cover, one U+XXXX a line
  fontutil.py rename IN OUT FAMILY    rename the font's family, full and PostScript names to FAMILY
  fontutil.py licence COPYRIGHT OUT   write OUT: the font's copyright lines, then the SIL OFL 1.1 text
                                      taken from a Debian machine-readable copyright file
"""
import sys

from fontTools.ttLib import TTCollection, TTFont

# Ranges kept besides GB2312: ASCII, Latin-1 Supplement, general punctuation,
# CJK symbols and punctuation, half- and full-width forms.
RANGES = [
    (0x0020, 0x007E),
    (0x00A0, 0x00FF),
    (0x2010, 0x2027),
    (0x2030, 0x205E),
    (0x3000, 0x303F),
    (0xFF00, 0xFFEF),
]

# GB2312 in EUC-CN: rows 0xA1-0xA9 hold symbols, rows 0xB0-0xF7 the 6763 hanzi.
GB2312_SYMBOL_ROWS = range(0xA1, 0xAA)
GB2312_HANZI_ROWS = range(0xB0, 0xF8)
GB2312_CELLS = range(0xA1, 0xFF)


def gb2312_chars(rows):
    """Every character that a valid two-byte GB2312 code in the given rows decodes to."""
    chars = []
    for hi in rows:
        for lo in GB2312_CELLS:
            try:
                ch = bytes((hi, lo)).decode("gb2312")
            except UnicodeDecodeError:
                continue
            chars.append(ch)
    return chars


def gb2312_hanzi():
    return gb2312_chars(GB2312_HANZI_ROWS)


def gb2312_symbols():
    return gb2312_chars(GB2312_SYMBOL_ROWS)


def wanted_codepoints():
    cps = set()
    for lo, hi in RANGES:
        cps.update(range(lo, hi + 1))
    cps.update(ord(c) for c in gb2312_symbols())
    cps.update(ord(c) for c in gb2312_hanzi())
    return sorted(cps)


def face_index(ttc_path, family):
    coll = TTCollection(ttc_path, lazy=True)
    for i, font in enumerate(coll.fonts):
        if font["name"].getDebugName(1) == family:
            return i
    raise SystemExit(f"no face with family name {family!r} in {ttc_path}")


def postscript_name(family):
    return family.replace(" ", "") + "-Regular"


def rename(src, dst, family):
    # recalcTimestamp=False keeps head.modified as it came, so the build is byte-for-byte repeatable.
    font = TTFont(src, recalcTimestamp=False)
    name = font["name"]
    style = name.getDebugName(2) or "Regular"
    full = family if style == "Regular" else f"{family} {style}"
    ps = postscript_name(family)
    version = (name.getDebugName(5) or "Version 1.000").split(";")[0]
    unique = f"{version.replace('Version ', '')};{ps};subset"
    for rec in list(name.names):
        if rec.nameID in (1, 3, 4, 6, 16, 17):
            name.removeNames(nameID=rec.nameID)
    name.setName(family, 1, 3, 1, 0x409)
    name.setName(unique, 3, 3, 1, 0x409)
    name.setName(full, 4, 3, 1, 0x409)
    name.setName(ps, 6, 3, 1, 0x409)
    name.setName(family, 16, 3, 1, 0x409)
    name.setName(style, 17, 3, 1, 0x409)

    if "CFF " in font:
        cff = font["CFF "].cff
        old = cff.fontNames[0]
        cff.fontNames = [ps]
        top = cff.topDictIndex[0]
        top.FamilyName = family
        top.FullName = full
        # A CID-keyed CFF names each of its sub-fonts after the whole font.
        if hasattr(top, "FDArray"):
            for fd in top.FDArray:
                fd_name = getattr(fd, "FontName", None)
                if fd_name and fd_name.startswith(old):
                    fd.FontName = ps + fd_name[len(old):]
    font.save(dst)


# The copyright lines of the upstream release. The font's own name table carries the first one
# without the Reserved Font Name; the upstream licence file declares 'Source' as one, and the
# renamed family keeps clear of it and of the "Noto" trademark alike.
COPYRIGHT_HEADER = """\
Vantor Sans SC is a modified version (a subset, renamed) of Noto Sans CJK SC Regular.

Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'.
Noto is a trademark of Google Inc.
Debian's fonts-noto-cjk package, from which the subset is made, records:
Copyright 2010-2012, Google Corporation.

This Font Software is licensed under the SIL Open Font License, Version 1.1.
This license is copied below, and is also available with a FAQ at:
https://openfontlicense.org

"""


def ofl_text(copyright_path):
    """The SIL-1.1 stand-alone licence paragraph of a Debian copyright file, unfolded."""
    with open(copyright_path, encoding="utf-8") as f:
        lines = f.read().splitlines()
    body = None
    for i, line in enumerate(lines):
        if line.strip() == "License: SIL-1.1" and i + 1 < len(lines) and lines[i + 1].startswith(" "):
            body = []
            for cont in lines[i + 1:]:
                if not cont.startswith(" "):
                    break
                text = cont[1:]
                body.append("" if text == "." else text)
            break
    if not body or not any("SIL OPEN FONT LICENSE Version 1.1" in b for b in body):
        raise SystemExit(f"no SIL OFL 1.1 text found in {copyright_path}")
    while body and body[-1] == "":
        body.pop()
    return "\n".join(body) + "\n"


def write_licence(copyright_path, dst):
    with open(dst, "w", encoding="utf-8", newline="\n") as out:
        out.write(COPYRIGHT_HEADER)
        out.write(ofl_text(copyright_path))


def main(argv):
    if len(argv) >= 1 and argv[0] == "face-index" and len(argv) == 3:
        print(face_index(argv[1], argv[2]))
    elif len(argv) >= 1 and argv[0] == "unicodes" and len(argv) == 2:
        with open(argv[1], "w", encoding="ascii") as out:
            for cp in wanted_codepoints():
                out.write(f"U+{cp:04X}\n")
    elif len(argv) >= 1 and argv[0] == "rename" and len(argv) == 4:
        rename(argv[1], argv[2], argv[3])
    elif len(argv) >= 1 and argv[0] == "licence" and len(argv) == 3:
        write_licence(argv[1], argv[2])
    else:
        raise SystemExit(__doc__)


if __name__ == "__main__":
    main(sys.argv[1:])
