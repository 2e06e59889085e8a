#!/usr/bin/python3
"""Rebuilds the interface font subset from the characters the game shows.

Collects every character of the language tables (src/Tessarine.WaterPark/content/texts.*.json, every text
the player reads), of the other JSON data files and of the C# string literals under src/ (the testers'
tools and the figures are written in code, in English), adds printable ASCII, writes
assets/fonts/charset.txt, then cuts Noto Sans CJK SC Bold down to those characters with pyftsubset into
assets/fonts/TessarineUI.otf and copies the font licence beside it.

Needs Debian's fonts-noto-cjk and python3-fonttools. Run from anywhere: /usr/bin/python3 tools/make-font.py
"""
import pathlib
import re
import subprocess
import sys

ROOT = pathlib.Path(__file__).resolve().parent.parent
SRC = ROOT / "src"
OUT = ROOT / "assets" / "fonts"
TTC = pathlib.Path("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc")
COPYRIGHT = pathlib.Path("/usr/share/doc/fonts-noto-cjk/copyright")
SC_NAME = "Noto Sans CJK SC Bold"
TABLES = SRC / "Tessarine.WaterPark" / "content"
# a few symbols the interface draws that may arrive through formatting rather than literals
EXTRA = "×…•·–—’“”°%+-"


def literals(code: str):
    """Yields the text of every string and char literal of a C# file, skipping comments."""
    i, n = 0, len(code)
    while i < n:
        c = code[i]
        if code.startswith("//", i):
            j = code.find("\n", i)
            i = n if j < 0 else j
        elif code.startswith("/*", i):
            j = code.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif code.startswith('"""', i):
            j = code.find('"""', i + 3)
            j = n if j < 0 else j
            yield code[i + 3:j]
            i = j + 3
        elif c == '"' or c == "'":
            verbatim = i > 0 and code[i - 1] == "@" or code[max(0, i - 2):i] in ("$@", "@$")
            j, buf = i + 1, []
            while j < n:
                d = code[j]
                if verbatim and d == '"':
                    if code.startswith('""', j):
                        buf.append('"')
                        j += 2
                        continue
                    break
                if not verbatim and d == "\\" and j + 1 < n:
                    e = code[j + 1]
                    if e == "u" and re.fullmatch(r"[0-9a-fA-F]{4}", code[j + 2:j + 6] or ""):
                        buf.append(chr(int(code[j + 2:j + 6], 16)))
                        j += 6
                        continue
                    buf.append({"n": "\n", "t": "\t", "r": "\r", "0": "\0"}.get(e, e))
                    j += 2
                    continue
                if d == c or (d == "\n" and not verbatim):
                    break
                buf.append(d)
                j += 1
            yield "".join(buf)
            i = j + 1
        else:
            i += 1


def table_texts():
    """Yields every text of every language table; a table that is not a JSON object of texts stops the build."""
    import json
    tables = sorted(TABLES.glob("texts.*.json"))
    if not tables:
        sys.exit(f"no language tables (texts.*.json) in {TABLES}")
    for path in tables:
        data = json.loads(path.read_text(encoding="utf-8"))
        if not isinstance(data, dict) or not all(isinstance(v, str) for v in data.values()):
            sys.exit(f"{path}: must be one JSON object of key -> text")
        yield from data.values()


def collect() -> str:
    chars = set(chr(x) for x in range(0x20, 0x7F)) | set(EXTRA)
    for text in table_texts():
        chars.update(text)
    for path in sorted(SRC.rglob("*")):
        if any(part in ("bin", "obj") for part in path.parts):
            continue
        if path.suffix == ".cs":
            for text in literals(path.read_text(encoding="utf-8")):
                chars.update(text)
        elif path.suffix == ".json":
            chars.update(path.read_text(encoding="utf-8"))
    return "".join(sorted(ch for ch in chars if ch.isprintable() or ch == " "))


def font_number() -> int:
    from fontTools.ttLib import TTCollection
    for index, font in enumerate(TTCollection(str(TTC)).fonts):
        if font["name"].getDebugName(4) == SC_NAME:
            return index
    sys.exit(f"{TTC} has no face named '{SC_NAME}'")


def licence() -> str:
    """The SIL Open Font Licence stanza of the Debian copyright file, with its copyright line."""
    text = COPYRIGHT.read_text(encoding="utf-8")
    m = re.search(r"^License: SIL-1\.1\n((?:[ \t].*\n?)+)", text, re.M)
    if not m:
        sys.exit(f"{COPYRIGHT} has no SIL-1.1 licence text")
    body = []
    for line in m.group(1).splitlines():
        line = line[1:] if line.startswith(" ") else line
        body.append("" if line == "." else line)
    owner = re.search(r"^Files: \*\nCopyright: (.*)$", text, re.M)
    head = f"Noto Sans CJK: Copyright {owner.group(1).strip()}\n\n" if owner else ""
    return head + "\n".join(body).strip() + "\n"


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    charset = collect()
    (OUT / "charset.txt").write_text(charset + "\n", encoding="utf-8")
    codepoints = ",".join(f"U+{ord(ch):04X}" for ch in charset)
    target = OUT / "TessarineUI.otf"
    subprocess.run([
        sys.executable, "-m", "fontTools.subset", str(TTC),
        f"--font-number={font_number()}", f"--unicodes={codepoints}",
        f"--output-file={target}",
        "--layout-features=kern", "--no-hinting", "--desubroutinize",
        "--name-IDs=*", "--notdef-outline",
    ], check=True)
    (OUT / "OFL.txt").write_text(licence(), encoding="utf-8")
    print(f"{target.relative_to(ROOT)}: {len(charset)} characters, {target.stat().st_size} bytes")


if __name__ == "__main__":
    main()
