#!/usr/bin/env python3
"""Draws the folder arrows of a C# source tree: folder A -> B when a file under A names a type
declared under B (or has a `using` line of a namespace only B declares). Prints every arrow with
its count of referring files, then the two-way pairs. Exit status 1 when there is a two-way pair
and --strict is given, so a check can keep the layers one way.

    python3 tools/folder-arrows.py [ROOT] [--strict] [--why A B]

ROOT defaults to src/Vantric; a folder is a direct subfolder of ROOT (files at ROOT are "root").
A name is only a heuristic for a reference (no compiler behind it): comments and strings are
skipped, and a name right after a dot is taken for a member, not a type.
"""
import os
import re
import sys
from collections import defaultdict

DECL = re.compile(r'\b(?:class|struct|interface|enum|record|delegate\s+[\w<>\[\],. ?]+?)\s+([A-Z]\w*)')
NAMESPACE = re.compile(r'^\s*namespace\s+([\w.]+)', re.M)
USING = re.compile(r'^\s*(?:global\s+)?using\s+(?:static\s+)?([\w.]+)\s*;', re.M)
IDENT = re.compile(r'(\.?)\s*\b([A-Z]\w*)\b')


def strip(text):
    """Comments, strings and chars become blanks, so their words are not references."""
    out = re.sub(r'//[^\n]*|/\*.*?\*/', ' ', text, flags=re.S)
    out = re.sub(r'\$?@"(?:[^"]|"")*"', '""', out)
    out = re.sub(r'"""[\s\S]*?"""', '""', out)
    out = re.sub(r'"(?:\\.|[^"\\\n])*"', '""', out)
    out = re.sub(r"'(?:\\.|[^'\\\n])+'", "''", out)
    return out


def folder_of(root, path):
    rel = os.path.relpath(path, root)
    parts = rel.split(os.sep)
    return 'root' if len(parts) == 1 else parts[0]


def main(argv):
    args = [a for a in argv if not a.startswith('--')]
    strict = '--strict' in argv
    why = None
    if '--why' in argv:
        i = argv.index('--why')
        why = (argv[i + 1], argv[i + 2])
        args = [a for a in args if a not in why]
    root = args[0] if args else 'src/Vantric'
    files = []
    for d, dirs, names in os.walk(root):
        dirs[:] = [x for x in dirs if x not in ('bin', 'obj')]
        files += [os.path.join(d, n) for n in names if n.endswith('.cs')]
    texts = {f: strip(open(f, encoding='utf-8-sig').read()) for f in files}

    declared = defaultdict(set)   # type name -> folders declaring it
    namespaces = defaultdict(set)  # namespace -> folders declaring it
    for f, t in texts.items():
        folder = folder_of(root, f)
        # Only types at namespace level: a nested one is named through its outer type.
        top = 0 if re.search(r'^\s*namespace\s+[\w.]+\s*;', t, re.M) else 1 if NAMESPACE.search(t) else 0
        for m in DECL.finditer(t):
            before = t[:m.start()]
            if before.count('{') - before.count('}') == top:
                declared[m.group(1)].add(folder)
        for ns in NAMESPACE.findall(t):
            namespaces[ns].add(folder)

    arrows = defaultdict(set)  # (from, to) -> files
    reasons = defaultdict(set)
    for f, t in texts.items():
        src = folder_of(root, f)
        for ns in USING.findall(t):
            owners = namespaces.get(ns, set())
            if len(owners) == 1 and src not in owners:
                dst = next(iter(owners))
                arrows[(src, dst)].add(f)
                reasons[(src, dst)].add(f'{os.path.relpath(f, root)}: using {ns}')
        for dot, name in IDENT.findall(t):
            owners = declared.get(name)
            if not owners or dot or src in owners:
                continue
            for dst in owners:
                arrows[(src, dst)].add(f)
                reasons[(src, dst)].add(f'{os.path.relpath(f, root)}: {name}')

    if why:
        for r in sorted(reasons.get(why, ())):
            print(r)
        return 0
    folders = sorted({folder_of(root, f) for f in files})
    print(f'folders: {" ".join(folders)}')
    for a in folders:
        outs = [f'{b}({len(arrows[(a, b)])})' for b in folders if (a, b) in arrows]
        print(f'{a} -> {" ".join(outs) if outs else "(nothing)"}')
    pairs = sorted({tuple(sorted(k)) for k in arrows if (k[1], k[0]) in arrows})
    print(f'two-way pairs: {len(pairs)}')
    for a, b in pairs:
        print(f'  {a} <-> {b}  ({len(arrows[(a, b)])} files / {len(arrows[(b, a)])} files)')
    return 1 if strict and pairs else 0


if __name__ == '__main__':
    sys.exit(main(sys.argv[1:]))
