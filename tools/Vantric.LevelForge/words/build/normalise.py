#!/usr/bin/env python3
"""Rewrite word lists into the fixed form: leading comments kept, then one upper-case word per
line, sorted, without duplicates. Words may be written several to a line while editing.
With --lines, sort the whole lines of pair, group and fact files instead (comments kept)."""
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


def sort_lines(path):
    with open(path, encoding="utf-8") as f:
        lines = [l.rstrip() for l in f.read().splitlines()]
    header = [l for l in lines if l.startswith("#")]
    body = sorted({l for l in lines if l.strip() and not l.startswith("#")})
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write("".join(l + "\n" for l in header + body))


if __name__ == "__main__":
    args = sys.argv[1:]
    if args and args[0] == "--lines":
        for p in args[1:]:
            sort_lines(p)
    else:
        for p in args:
            normalise(p)
