#!/usr/bin/python3
"""Writes the sorted character set of the game's font subset, one string, UTF-8.

The set is: printable ASCII, the full-width punctuation Chinese texts use, the 3755 common
hanzi of GB2312 level 1 (a fixed, well-known list, so the set does not depend on what happens
to be installed), every CJK character of the given text files, every non-ASCII character inside
double quotes in those files (the game's texts are quoted there), and every non-ASCII character in
the C# sources under the given source folders (Chinese, but also signs such as "×" or "→" that a
text may use). Sorting by code point keeps the output stable.
"""
import os
import re
import sys

FULL_WIDTH_PUNCTUATION = "（）“”！，。：；？、《》…—·【】「」『』～"


def is_cjk(ch: str) -> bool:
    cp = ord(ch)
    return (0x3000 <= cp <= 0x303F      # CJK symbols and punctuation
            or 0x3400 <= cp <= 0x4DBF   # extension A
            or 0x4E00 <= cp <= 0x9FFF   # unified ideographs
            or 0xFF00 <= cp <= 0xFFEF   # full-width forms
            or 0x2000 <= cp <= 0x206F and ch in FULL_WIDTH_PUNCTUATION)


def gb2312_level1() -> set:
    chars = set()
    for row in range(0xB0, 0xD8):
        for col in range(0xA1, 0xFF):
            try:
                chars.add(bytes([row, col]).decode("gb2312"))
            except UnicodeDecodeError:
                pass  # the last row stops at 0xF9
    return chars


def main(argv: list) -> int:
    if len(argv) < 2:
        print("usage: charset.py OUT [--src DIR]... TEXT_FILE...", file=sys.stderr)
        return 2
    out = argv[1]
    texts, sources = [], []
    args = iter(argv[2:])
    for a in args:
        if a == "--src":
            sources.append(next(args))
        else:
            texts.append(a)

    chars = {chr(c) for c in range(0x20, 0x7F)}
    chars |= set(FULL_WIDTH_PUNCTUATION)
    level1 = gb2312_level1()
    assert len(level1) == 3755, len(level1)
    chars |= level1

    for path in texts:
        with open(path, encoding="utf-8") as f:
            body = f.read()
        chars |= {c for c in body if is_cjk(c)}
        for quoted in re.findall(r'"([^"\n]*)"', body):
            chars |= {c for c in quoted if ord(c) > 0x7F}

    for root in sources:
        for dirpath, dirnames, filenames in os.walk(root):
            dirnames[:] = sorted(d for d in dirnames if d not in ("bin", "obj"))
            for name in sorted(filenames):
                if name.endswith(".cs"):
                    with open(os.path.join(dirpath, name), encoding="utf-8") as f:
                        chars |= {c for c in f.read() if is_cjk(c) or ord(c) > 0x7F}

    chars = sorted(c for c in chars if c.isprintable() or c == " ")
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        f.write("".join(chars))
        f.write("\n")
    print(f"{len(chars)} characters -> {out}", file=sys.stderr)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
