#!/usr/bin/env python3
"""List the words of the given lists that Debian's wamerican does not know, in any case.
A review aid for typos: theme words such as city names or new coinages are expected here."""
import sys

with open("/usr/share/dict/american-english", encoding="utf-8") as f:
    known = {w.strip().upper() for w in f if w.strip().isalpha()}
for path in sys.argv[1:]:
    with open(path, encoding="utf-8") as f:
        odd = [w.strip() for w in f if w.strip() and not w.startswith("#") and w.strip() not in known]
    print(f"{path}: {' '.join(odd)}")
