#!/usr/bin/python3
"""Regenerates the font subsets in content/fonts/ from the system fonts and the text tables.

Run with Debian's own python3 (it has fontTools from python3-fonttools):

    sudo apt-get install python3-fonttools fonts-dejavu-core fonts-noto-cjk fonts-comfortaa
    /usr/bin/python3 tools/fonts/subset.py

Every character used in content/texts/*.json is collected; the Latin/Cyrillic/Arabic faces get
fixed script ranges plus any such character, the CJK faces get exactly the CJK texts' characters
plus ASCII. Also writes content/fonts/fonts.json with each font's size scale factor.
"""
import glob
import json
import re
import os
import subprocess
import sys

from fontTools.ttLib import TTCollection, TTFont

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
TEXTS = os.path.join(ROOT, "content", "texts")
OUT = os.path.join(ROOT, "content", "fonts")

DEJAVU = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"
DEJAVU_BOLD = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"
NOTO_CJK = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
NOTO_CJK_BOLD = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
COMFORTAA = "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf"

# Licence texts as Debian ships them, copied beside the fonts.
LICENCES = {
    "LICENSE-DejaVu.txt": "/usr/share/doc/fonts-dejavu-core/copyright",
    "LICENSE-NotoSansCJK.txt": "/usr/share/doc/fonts-noto-cjk/copyright",
    "LICENSE-Comfortaa.txt": "/usr/share/doc/fonts-comfortaa/copyright",
}

# Comfortaa's licence reserves its name, so our modified (subset) copy carries another one.
DISPLAY_NAME = ("Comfortaa", "Tallyfoss Rounded", "TallyfossRounded")

# Latin with Vietnamese/Polish/Turkish, Cyrillic, punctuation and digits.
LATIN_CYRILLIC = [
    (0x0020, 0x007E), (0x00A0, 0x024F), (0x0300, 0x036F), (0x0400, 0x04FF),
    (0x1E00, 0x1EFF), (0x2000, 0x206F), (0x20A0, 0x20CF), (0x2116, 0x2116),
    (0x2122, 0x2122), (0x2190, 0x2193), (0x2605, 0x2606), (0xFFFD, 0xFFFD),
]
# Arabic, Arabic Presentation Forms-B, and the two Forms-A glyphs the shaper emits for alef maksura.
ARABIC = [(0x0600, 0x06FF), (0xFE70, 0xFEFF), (0xFBE8, 0xFBE9)]

def is_cjk(cp):
    return (0x2E80 <= cp <= 0x9FFF or 0xF900 <= cp <= 0xFAFF or 0xFE30 <= cp <= 0xFE4F
            or 0xFF00 <= cp <= 0xFFEF or 0x3000 <= cp <= 0x303F)


def load_tables():
    """Returns {language: set of code points} over every table file."""
    by_lang = {}
    files = sorted(glob.glob(os.path.join(TEXTS, "*.json")))
    if not files:
        sys.exit(f"no text tables in {TEXTS}")
    for path in files:
        with open(path, encoding="utf-8-sig") as f:
            table = json.loads(strip_comments(f.read()))
        for key, texts in table.items():
            for lang, text in texts.items():
                by_lang.setdefault(lang, set()).update(ord(c) for c in text if c != "\n")
    return by_lang


def strip_comments(text):
    """The table format allows // comments and trailing commas, which json does not."""
    out, i, in_string = [], 0, False
    while i < len(text):
        c = text[i]
        if in_string:
            out.append(c)
            if c == "\\":
                out.append(text[i + 1])
                i += 1
            elif c == '"':
                in_string = False
        elif c == '"':
            in_string = True
            out.append(c)
        elif text.startswith("//", i):
            while i < len(text) and text[i] != "\n":
                i += 1
            continue
        else:
            out.append(c)
        i += 1
    return re.sub(r",(\s*[}\]])", r"\1", "".join(out))


def ranges(rs):
    return {cp for a, b in rs for cp in range(a, b + 1)}


def unicodes_arg(cps):
    return "--unicodes=" + ",".join(f"U+{cp:04X}" for cp in sorted(cps))


def subset(src, dst, cps, font_number=None):
    args = [sys.executable, "-m", "fontTools.subset", src, unicodes_arg(cps),
            f"--output-file={dst}", "--layout-features=*", "--no-hinting",
            "--name-IDs=*", "--name-languages=*", "--notdef-outline", "--drop-tables+=DSIG"]
    if font_number is not None:
        args.append(f"--font-number={font_number}")
    subprocess.run(args, check=True)


def rename(path, old, new, new_ps):
    font = TTFont(path, recalcTimestamp=False)  # same input, same bytes: no spurious diffs
    for record in font["name"].names:
        text = record.toUnicode()
        if old in text:
            record.string = text.replace(old + "-", new_ps + "-").replace(old, new if record.nameID != 6 else new_ps)
    font.save(path)


def face_index(ttc, name):
    for i, font in enumerate(TTCollection(ttc).fonts):
        if font["name"].getDebugName(4) == name:
            return i
    sys.exit(f"{name} not found in {ttc}")


def line_em(path):
    """Height of one line in ems as FontStashSharp scales it (hhea ascent - descent)."""
    font = TTFont(path)
    hhea = font["hhea"]
    return (hhea.ascent - hhea.descent) / font["head"].unitsPerEm, font


def ink_em(font, ch):
    glyph_set = font.getGlyphSet()
    cmap = font.getBestCmap()
    ch = next((c for c in ch if ord(c) in cmap), None)
    if ch is None:
        return None, None
    name = cmap[ord(ch)]
    from fontTools.pens.boundsPen import BoundsPen
    pen = BoundsPen(glyph_set)
    glyph_set[name].draw(pen)
    _, y0, _, y1 = pen.bounds
    return round((y1 - y0) / font["head"].unitsPerEm, 3), ch


def main():
    by_lang = load_tables()
    every = set().union(*by_lang.values())
    cjk_langs = {"Chinese", "Japanese"}
    cjk_all = {cp for lang in cjk_langs for cp in by_lang.get(lang, ())} | ranges([(0x20, 0x7E)])
    cjk_sc = set(by_lang.get("Chinese", ())) | ranges([(0x20, 0x7E)])

    text_cps = ranges(LATIN_CYRILLIC) | ranges(ARABIC) | {cp for cp in every if not is_cjk(cp)}
    os.makedirs(OUT, exist_ok=True)
    outputs = {
        "DejaVuSans.subset.ttf": (DEJAVU, text_cps, None),
        "DejaVuSans-Bold.subset.ttf": (DEJAVU_BOLD, text_cps, None),
        "NotoSansCJKjp-Regular.subset.otf": (NOTO_CJK, cjk_all, face_index(NOTO_CJK, "Noto Sans CJK JP")),
        "NotoSansCJKsc-Regular.subset.otf": (NOTO_CJK, cjk_sc, face_index(NOTO_CJK, "Noto Sans CJK SC")),
        "NotoSansCJKjp-Bold.subset.otf": (NOTO_CJK_BOLD, cjk_all, face_index(NOTO_CJK_BOLD, "Noto Sans CJK JP Bold")),
        "TallyfossRounded-Bold.subset.ttf": (COMFORTAA, ranges(LATIN_CYRILLIC), None),
    }
    for name, (src, cps, number) in outputs.items():
        subset(src, os.path.join(OUT, name), cps, number)
    rename(os.path.join(OUT, "TallyfossRounded-Bold.subset.ttf"), *DISPLAY_NAME)
    for name, src in LICENCES.items():
        with open(src, encoding="utf-8") as f, open(os.path.join(OUT, name), "w", encoding="utf-8") as out:
            out.write(f.read())

    # Scale factors: multiply the nominal size by this so the font's em matches DejaVu Sans's em
    # at that size (FontStashSharp sizes a font by its line height, which differs between fonts).
    ref_line, ref_font = line_em(os.path.join(OUT, "DejaVuSans.subset.ttf"))
    roles = {
        "DejaVuSans.subset.ttf": ("text", "Latin, Vietnamese, Polish, Turkish, Cyrillic, Arabic", "H"),
        "DejaVuSans-Bold.subset.ttf": ("text-bold", "Latin, Vietnamese, Polish, Turkish, Cyrillic, Arabic", "H"),
        "NotoSansCJKjp-Regular.subset.otf": ("cjk", "Japanese and Chinese characters of the texts", "画面国游戏"),
        "NotoSansCJKsc-Regular.subset.otf": ("cjk-chinese", "Chinese characters of the texts (mainland glyph shapes)", "画面国游戏"),
        "NotoSansCJKjp-Bold.subset.otf": ("cjk-bold", "Japanese and Chinese characters of the texts, bold (for bold labels)", "画面国游戏"),
        "TallyfossRounded-Bold.subset.ttf": ("display", "Latin, Vietnamese, Polish, Turkish, Cyrillic (Comfortaa Bold)", "H"),
    }
    manifest = []
    for name, (role, covers, probe) in roles.items():
        path = os.path.join(OUT, name)
        line, font = line_em(path)
        scale = round(line / ref_line, 3)
        entry = {
            "file": name, "role": role, "covers": covers, "scale": scale,
            "inkHeightEm": None, "probe": None,
            "bytes": os.path.getsize(path),
        }
        entry["inkHeightEm"], entry["probe"] = ink_em(font, probe)
        manifest.append(entry)
        print(f"{name:36} {role:12} scale {scale:5.3f}  {entry['bytes'] // 1024} KB")
    with open(os.path.join(OUT, "fonts.json"), "w", encoding="utf-8") as f:
        json.dump({"reference": "DejaVuSans.subset.ttf", "fonts": manifest}, f, ensure_ascii=False, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()
