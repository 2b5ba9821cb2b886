#!/usr/bin/env python3
"""The text sheet for translators.

  localization.py export OUT.tsv
      Writes one line per key: key<TAB>English text.

  localization.py merge DIR/<Language>.tsv [...]
      Each line is key<TAB>english-source<TAB>translation. A translation goes into the column of the file's language
      (the file name is the column header: Vietnamese, Chinese, ..., Thailand, ..., Polish). A line whose English
      source no longer matches the sheet's English is refused and named, so a stale translation is never applied; so
      is a line for an unknown key, an empty translation, or one that drops a placeholder of the English. Exits 2 when
      any line was refused (the others are written).

In both files a tab inside a text is written \\t and a line break \\n (the sheet itself keeps line breaks as the two
characters backslash and n, which the game turns into a line break).

Thai is written without spaces between words: its texts mark each word's end with a zero-width space (U+200B),
where the game may break a line; keep them when a Thai text is translated again.

The sheet stays in the form the game's reader accepts: a line per row, cells split on commas, a cell quoted when it
holds a comma or a double quote (doubled inside), never an empty cell.
"""

import os
import re
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SHEET = os.path.join(ROOT, "content", "Resources", "DefaultData", "Localizations.csv")
PLACEHOLDER = re.compile(r"(?<!\{)\{(\d+)(?::[^{}]*)?\}(?!\})")


def split_line(line):
    """One sheet line into its cells, as the game reads them."""
    cells, i, n = [], 0, len(line)
    while i < n:
        if line[i] == '"':
            j, text = i + 1, []
            while j < n:
                if line[j] == '"' and j + 1 < n and line[j + 1] == '"':
                    text.append('"')
                    j += 2
                elif line[j] == '"':
                    break
                else:
                    text.append(line[j])
                    j += 1
            cells.append("".join(text))
            i = j + 1
        else:
            j = line.find(",", i)
            j = n if j < 0 else j
            cells.append(line[i:j])
            i = j
        if i < n and line[i] == ",":
            i += 1
            if i == n:
                cells.append("")
    return cells


def quote(cell):
    if "," in cell or '"' in cell:
        return '"' + cell.replace('"', '""') + '"'
    return cell


class Row(list):
    """A sheet row's cells; an unchanged row is written back as it was read."""

    def __init__(self, cells, raw=None):
        super().__init__(cells)
        self.raw, self.read = raw, list(cells)

    def line(self):
        if self.raw is not None and list(self) == self.read:
            return self.raw
        for cell in self:
            if cell == "" or "\n" in cell or "\r" in cell:
                raise ValueError(f"row {self[0]}: a cell the sheet cannot hold: {cell!r}")
        return ",".join(quote(c) for c in self)


def read_sheet(path=None):
    with open(path or SHEET, encoding="utf-8", newline="") as f:
        lines = f.read().split("\n")
    if lines and lines[-1] == "":
        lines.pop()
    return [Row(split_line(line), line) for line in lines]


def write_sheet(rows, path=None):
    path = path or SHEET
    tmp = path + ".tmp"
    with open(tmp, "w", encoding="utf-8", newline="") as f:
        for row in rows:
            f.write((row if isinstance(row, Row) else Row(row)).line() + "\n")
    os.replace(tmp, path)


def is_text_row(row):
    return bool(row) and row[0] != "" and not row[0].startswith("//") and row[0] != "Key"


def escape(text):
    return text.replace("\t", "\\t").replace("\n", "\\n")


def unescape(text):
    return text.replace("\\t", "\t")


def placeholders(text):
    return set(PLACEHOLDER.findall(text))


def export(out):
    rows = read_sheet()
    english = rows[0].index("English")
    seen = set()
    with open(out, "w", encoding="utf-8", newline="") as f:
        for row in rows:
            if is_text_row(row) and row[0] not in seen:
                seen.add(row[0])
                f.write(row[0] + "\t" + escape(row[english]) + "\n")
    print(f"{len(seen)} keys written to {out}")


def merge(paths):
    rows = read_sheet()
    header = rows[0]
    english = header.index("English")
    first = {}
    for row in rows:
        if is_text_row(row):
            first.setdefault(row[0], row)
    refused = 0
    for path in paths:
        language = os.path.splitext(os.path.basename(path))[0]
        if language not in header or language in ("Key", "English"):
            print(f"{path}: '{language}' is not a translated column of the sheet", file=sys.stderr)
            refused += 1
            continue
        column = header.index(language)
        applied = 0
        with open(path, encoding="utf-8") as f:
            for number, line in enumerate(f, 1):
                line = line.rstrip("\r\n")
                if not line:
                    continue
                where = f"{os.path.basename(path)}:{number}"
                parts = line.split("\t")
                if len(parts) != 3:
                    print(f"{where}: expected key, English source and translation", file=sys.stderr)
                    refused += 1
                    continue
                key, source, translation = parts[0], unescape(parts[1]), unescape(parts[2])
                row = first.get(key)
                reason = None
                if row is None:
                    reason = "no such key in the sheet"
                elif source != row[english]:
                    reason = f"stale: the English is now {escape(row[english])!r}"
                elif translation == "":
                    reason = "empty translation"
                elif placeholders(row[english]) - placeholders(translation):
                    missing = sorted(placeholders(row[english]) - placeholders(translation), key=int)
                    reason = "drops " + ", ".join("{" + m + "}" for m in missing)
                if reason:
                    print(f"{where} {key}: refused, {reason}", file=sys.stderr)
                    refused += 1
                    continue
                for r in rows:
                    if r is row or (is_text_row(r) and r[0] == key):
                        r[column] = translation
                applied += 1
        print(f"{path}: {applied} texts merged into {language}")
    write_sheet(rows)
    return 2 if refused else 0


def main(argv):
    if len(argv) == 2 and argv[0] == "export":
        export(argv[1])
        return 0
    if len(argv) >= 2 and argv[0] == "merge":
        return merge(argv[1:])
    print(__doc__, file=sys.stderr)
    return 1


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
