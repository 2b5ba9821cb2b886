#!/usr/bin/python3
"""Makes the game's fonts: the Noto faces cut down to the glyphs its texts use.

    scripts/subset-fonts.py [SHEET]    (run from anywhere; rewrites content/Fonts/*.ttf and *.otf)

Run it again whenever the text sheet (content/Resources/DefaultData/Localizations.csv) or a text in the code gains a
character: the font tests fail until it is run. SHEET reads another copy of the sheet (a draft of translations). It needs Debian's fonttools (python3-fonttools) and the source fonts
of fonts-noto-core and fonts-noto-cjk; NOTO_CORE and NOTO_CJK name other folders holding the same files.

Which glyph goes into which face follows the game's own choice (LanguageFonts and GlyphPlan in the code): each
language draws from its chain of faces, Latin first, then its script's face; every language's name, as its own
column writes it (the language screen lists them so), draws from its own language's chain. A character that no face of its chain has stops the script with the
language and key that use it.
"""

import csv
import os
import subprocess
import sys
import tempfile

from fontTools.ttLib import TTFont

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SHEET = os.path.join(ROOT, "content", "Resources", "DefaultData", "Localizations.csv")
OUT = os.path.join(ROOT, "content", "Fonts")
CORE = os.environ.get("NOTO_CORE", "/usr/share/fonts/truetype/noto")
CJK = os.environ.get("NOTO_CJK", "/usr/share/fonts/opentype/noto")

# Face: (regular source, bold source, number in a collection, shipped file stem, extension).
FACES = {
    "Latin": ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf", None, "NotoSans", ".ttf"),
    "Thai": ("NotoSansThai-Regular.ttf", "NotoSansThai-Bold.ttf", None, "NotoSansThai", ".ttf"),
    "Chinese": ("NotoSansCJK-Regular.ttc", "NotoSansCJK-Bold.ttc", 2, "NotoSansSC", ".otf"),
    "Japanese": ("NotoSansCJK-Regular.ttc", "NotoSansCJK-Bold.ttc", 0, "NotoSansJP", ".otf"),
    "Korean": ("NotoSansCJK-Regular.ttc", "NotoSansCJK-Bold.ttc", 1, "NotoSansKR", ".otf"),
}
# The faces in the order a character outside every chain is looked for.
FALLBACK = ["Latin", "Chinese", "Korean", "Japanese", "Thai"]
SCRIPT_FACE = {"Thailand": "Thai", "Chinese": "Chinese", "Japanese": "Japanese", "Korean": "Korean"}

# Drawn in every language: printable ASCII and Latin-1, and the punctuation the code writes itself.
ALWAYS = [chr(c) for c in range(32, 127)] + [chr(c) for c in range(160, 256)] + list("\u2022\u2026\u2013\u2014\u2018\u2019\u201c\u201d\u20ac")


def chain(language):
    return ["Latin"] + ([SCRIPT_FACE[language]] if language in SCRIPT_FACE else [])


def drawn(text):
    return [ch for ch in text.replace("\\n", "\n") if ch >= " "]


def read_sheet(path):
    with open(path, encoding="utf-8-sig", newline="") as f:
        rows = list(csv.reader(f))
    languages = [h.strip() for h in rows[0][1:]]
    texts = {lang: [] for lang in languages}
    for row in rows[1:]:
        if not row or not row[0] or row[0].startswith("//"):
            continue
        for i, lang in enumerate(languages):
            texts[lang].append((row[0], row[i + 1] if i + 1 < len(row) else ""))
    return languages, texts


def source(face, weight):
    regular, bold, number, _, _ = FACES[face]
    name = regular if weight == "Regular" else bold
    return os.path.join(CJK if name.endswith(".ttc") else CORE, name), number


def coverage(face):
    path, number = source(face, "Regular")
    font = TTFont(path, fontNumber=number if number is not None else -1, lazy=True)
    return set(font.getBestCmap())


def plan(language, languages, texts, cover, picked, problems):
    """The same choice as LanguageFonts.For: first face of the chain that has the character; names use their own chain."""
    taken = set()

    def take(ch, faces, key):
        if ch in taken:
            return
        for face in faces + FALLBACK:
            if ord(ch) in cover[face]:
                picked[face].add(ch)
                taken.add(ch)
                return
        problems.append(f"{language}: no face has U+{ord(ch):04X} '{ch}' (key {key})")
        taken.add(ch)

    names = {"#" + lang.lower(): lang for lang in languages}
    for ch in ALWAYS:
        take(ch, chain(language), "(always drawn)")
    for key, text in texts[language]:
        if key not in names:
            for ch in drawn(text):
                take(ch, chain(language), key)
    for named in languages:
        key = "#" + named.lower()
        for ch in drawn(dict(texts[named]).get(key, "")):
            take(ch, chain(named), key)


def subset(face, weight, chars):
    path, number = source(face, weight)
    _, _, _, stem, ext = FACES[face]
    out = os.path.join(OUT, f"{stem}-{weight}{ext}")
    with tempfile.NamedTemporaryFile("w", suffix=".txt", delete=False, encoding="utf-8") as f:
        f.write(",".join(f"U+{ord(ch):04X}" for ch in sorted(chars)))
        unicodes = f.name
    try:
        args = ["pyftsubset", path, f"--unicodes-file={unicodes}", f"--output-file={out}",
                # Texts are drawn glyph by glyph: no shaping, kerning, hinting or vertical tables.
                "--layout-features=", "--drop-tables+=GSUB,GPOS,GDEF,BASE,JSTF,kern,vhea,vmtx,VORG",
                "--no-hinting", "--desubroutinize", "--notdef-outline", "--name-IDs=0,1,2,3,4,5,6,13,14"]
        if number is not None:
            args.append(f"--font-number={number}")
        subprocess.run(args, check=True)
    finally:
        os.unlink(unicodes)
    return out


def main():
    languages, texts = read_sheet(sys.argv[1] if len(sys.argv) > 1 else SHEET)
    cover = {face: coverage(face) for face in FACES}
    picked = {face: set() for face in FACES}
    problems = []
    for language in languages:
        plan(language, languages, texts, cover, picked, problems)
    if problems:
        sys.exit("Characters no font draws:\n  " + "\n  ".join(problems))
    os.makedirs(OUT, exist_ok=True)
    keep = {f"{FACES[f][3]}-{w}{FACES[f][4]}" for f in FACES if picked[f] for w in ("Regular", "Bold")}
    for name in os.listdir(OUT):
        if name.endswith((".ttf", ".otf")) and name not in keep:
            os.unlink(os.path.join(OUT, name))
    for face in FACES:
        if not picked[face]:
            continue
        for weight in ("Regular", "Bold"):
            out = subset(face, weight, picked[face])
            print(f"{os.path.relpath(out, ROOT)}: {len(picked[face])} characters, {os.path.getsize(out) // 1024} KB")


if __name__ == "__main__":
    main()
