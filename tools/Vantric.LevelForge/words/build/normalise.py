#!/usr/bin/env python3
"""Rewrite word lists into the fixed form: leading comments kept, then one upper-case word per
line, sorted, without duplicates. Words may be written several to a line while editing."""
import re
import sys


def normalise(path):
    with open(path, encoding="utf-8") as f:
        lines = f.read().splitlines()
    header, words = [], set()
    for line in lines:
        s = line.strip()
        if not s:
            continue
        if s.startswith("#"):
            if not words:
                header.append(s)
            continue
        for w in s.split():
            w = w.upper()
            if not re.fullmatch(r"[A-Z]{2,12}", w):
                sys.exit(f"{path}: bad word {w!r}")
            words.add(w)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write("".join(h + "\n" for h in header))
        f.write("".join(w + "\n" for w in sorted(words)))


if __name__ == "__main__":
    for p in sys.argv[1:]:
        normalise(p)
