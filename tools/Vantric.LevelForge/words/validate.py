#!/usr/bin/env python3
"""Check every word list of this folder against the fixed formats (see README.md).

Exit status 0 when all lists are well formed, 1 with one message per fault otherwise."""
import os
import re
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
WORD = re.compile(r"[A-Z]{2,12}")

# ResourceID -> level count, as in the pack catalogue.
PACKS = {
    "Intro": 3, "NaturalColors": 20, "Snack": 20,
    "LandAnimals": 30, "SeaAnimals": 30, "SkyAnimals": 30,
    "Actors": 30, "Athletes": 30, "Musicians": 30,
    "Shapes": 30, "Rat": 30, "Opposites": 30, "Alphabet": 26, "Bent": 30, "Anagrams": 30,
    "Breakfast": 30, "Dinner": 30, "Dessert": 30,
    "Capitals": 30, "Landmarks": 30, "Cities": 30,
    "ThisAndThat": 30, "RoundWords": 30, "IslandWords": 30,
    "Song80s": 30, "Song90s": 30, "Song2000s": 30,
    "LetterMatch": 30, "WordMatch": 30, "AllMatch": 30,
    "Big": 30, "Bigger": 30, "Biggest": 30,
    "CrazyEights": 30, "SquareOne": 30, "FourSquare": 30,
    "KidsSummer": 20, "KidsSports": 20, "KidsSchool": 20,
}
DAYS = ["monday", "tuesday", "wednesday", "thursday", "friday", "saturday", "sunday"]
PAIR_PACKS = ["Opposites", "ThisAndThat"]
GROUP_PACKS = ["Anagrams"]
NAME_PACKS = ["Shapes", "Alphabet", "Cities"]
PACK_MIN, PACK_MAX, DAILY_MIN = 80, 300, 200
# The two special fact layouts, as the game's fact formatter recognises them.
QUOTES = "\"\u201c\u201d"
QUOTE = re.compile("[\"\u201c\u201d].*[\"\u201c\u201d][ \n]+[-\u2014]+ *\\S", re.S)
SONG = re.compile("[\"\u201c][^\n]*[\"\u201d] by [^\n]* \\(\\d+\\)")

faults = []


def fault(path, msg):
    faults.append(f"{os.path.relpath(path, HERE)}: {msg}")


def content_lines(path):
    """(line number, text) of every line that is neither blank nor a comment."""
    with open(path, encoding="utf-8", newline="") as f:
        text = f.read()
    if text and not text.endswith("\n"):
        fault(path, "no line break at the end")
    if "\r" in text:
        fault(path, "carriage return in file")
    for n, line in enumerate(text.split("\n"), 1):
        if line.strip() and not line.startswith("#"):
            yield n, line


def read_words(path, block, check_block=True):
    words, prev = [], None
    for n, line in content_lines(path):
        if not WORD.fullmatch(line):
            fault(path, f"line {n}: not one A-Z word of 2-12 letters: {line!r}")
            continue
        if prev is not None and line <= prev:
            fault(path, f"line {n}: {line} is {'a duplicate' if line == prev else 'out of order'}")
        if check_block and line in block:
            fault(path, f"line {n}: {line} is blocklisted")
        prev = line
        words.append(line)
    return words


def check_lines_sorted_unique(path, lines):
    seen = set()
    for n, line in lines:
        if line in seen:
            fault(path, f"line {n}: duplicate line")
        seen.add(line)
    texts = [l for _, l in lines]
    if texts != sorted(texts):
        fault(path, "lines are not sorted")


def check_word_lines(path, rid, lists, block, anagrams):
    """Pairs (exactly two words) or anagram groups (two or more anagrams) of a pack's words."""
    if not os.path.exists(path):
        fault(path, "missing")
        return
    lines = list(content_lines(path))
    check_lines_sorted_unique(path, lines)
    for n, line in lines:
        parts = line.split(" ")
        shape_ok = len(parts) >= 2 if anagrams else len(parts) == 2
        if not shape_ok or len(set(parts)) != len(parts) or not all(WORD.fullmatch(p) for p in parts):
            fault(path, f"line {n}: not {'two or more' if anagrams else 'two'} different words: {line!r}")
            continue
        if anagrams and len({"".join(sorted(p)) for p in parts}) != 1:
            fault(path, f"line {n}: words are not anagrams of each other")
        for p in parts:
            if p in block:
                fault(path, f"line {n}: {p} is blocklisted")
            if p not in lists.get(rid, ()):
                fault(path, f"line {n}: {p} is not in {rid}.txt")


def main():
    block = set(read_words(os.path.join(HERE, "blocklist.txt"), set(), check_block=False))
    common = read_words(os.path.join(HERE, "common.txt"), block)
    if not 3000 <= len(common) <= 15000:
        fault("common.txt", f"{len(common)} words, expected 3000-15000")
    shorts = [w for w in common if len(w) <= 3]
    if len(shorts) < 200:
        fault("common.txt", f"only {len(shorts)} two- and three-letter words")

    kids = read_words(os.path.join(HERE, "common-kids.txt"), block)
    for w in kids:
        if w not in common or len(w) > 6:
            fault("common-kids.txt", f"{w} is not a common word of at most six letters")

    lists = {}
    for rid in PACKS:
        path = os.path.join(HERE, rid + ".txt")
        if not os.path.exists(path):
            fault(path, "missing")
            continue
        lists[rid] = set(read_words(path, block))
        if not PACK_MIN <= len(lists[rid]) <= PACK_MAX:
            fault(path, f"{len(lists[rid])} words, expected {PACK_MIN}-{PACK_MAX}")
    for day in DAYS:
        path = os.path.join(HERE, f"daily-{day}.txt")
        if not os.path.exists(path):
            fault(path, "missing")
            continue
        lists["daily-" + day] = set(read_words(path, block))
        if len(lists["daily-" + day]) < DAILY_MIN:
            fault(path, f"{len(lists['daily-' + day])} words, expected at least {DAILY_MIN}")

    for rid in PAIR_PACKS:
        check_word_lines(os.path.join(HERE, "pairs", rid + ".txt"), rid, lists, block, anagrams=False)
    for rid in GROUP_PACKS:
        check_word_lines(os.path.join(HERE, "groups", rid + ".txt"), rid, lists, block, anagrams=True)

    for rid in NAME_PACKS:
        path = os.path.join(HERE, "names", rid + ".txt")
        if not os.path.exists(path):
            fault(path, "missing")
            continue
        names = [l for _, l in content_lines(path)]
        if len(names) != PACKS[rid]:
            fault(path, f"{len(names)} names, the pack has {PACKS[rid]} levels")
        if len(set(names)) != len(names):
            fault(path, "duplicate names")
        for name in names[:PACKS[rid]]:
            if any(c in name for c in "|;\\") or name != name.strip():
                fault(path, f"name {name!r} holds a character the level line cannot carry")
        if rid == "Cities":
            for name in names:
                key = re.sub(r"[^A-Z]", "", name.upper())
                if key not in lists.get("Cities", ()):
                    fault(path, f"city {name!r} is not in Cities.txt")
        if rid == "Alphabet":
            for i, name in enumerate(names[:26]):
                if name != f"Letter {chr(65 + i)}":
                    fault(path, f"line {i + 1}: expected 'Letter {chr(65 + i)}'")
    if "Alphabet" in lists:
        for c in map(chr, range(65, 91)):
            # X has too few familiar initial words: its level may use words that hold an X
            k = sum(1 for w in lists["Alphabet"] if w[0] == c or (c == "X" and c in w))
            if k < 8:
                fault("Alphabet.txt", f"only {k} words for the letter {c}")

    SUBJECTS = {}
    for rid in ("Alphabet", "Shapes", "Cities"):
        path = os.path.join(HERE, "names", rid + ".txt")
        subjects = set()
        for _, name in content_lines(path):
            letters = re.sub(r"[^A-Z]", "", name.upper())
            subjects.add(letters[6:] if name.startswith("Letter ") and len(letters) == 7 else letters)
        SUBJECTS[rid] = subjects
    facts_dir = os.path.join(HERE, "facts")
    for fname in sorted(os.listdir(facts_dir)):
        path = os.path.join(facts_dir, fname)
        key = fname[:-4]
        if not fname.endswith(".txt") or key not in lists:
            fault(path, "facts file for an unknown pack or daily list")
            continue
        lines = list(content_lines(path))
        check_lines_sorted_unique(path, lines)
        for n, line in lines:
            m = re.fullmatch(r"([A-Z]{1,12})\|(.+)", line)
            if not m:
                fault(path, f"line {n}: not WORD|text")
                continue
            word, text = m.groups()
            if key in SUBJECTS:
                # A named level's fact is keyed by its subject: the letter, the shape, the city.
                if word not in SUBJECTS[key]:
                    fault(path, f"line {n}: {word} names no level of {key}")
            elif len(word) < 2 or word not in lists[key]:
                fault(path, f"line {n}: {word} is not in {key}.txt")
            if "|" in text or ";" in text:
                fault(path, f"line {n}: '|' or a raw ';' in the text (write a semicolon as \\u003B)")
            if len(text) > 160:
                fault(path, f"line {n}: text longer than 160 characters")
            if text != text.strip():
                fault(path, f"line {n}: text has leading or trailing spaces")
            if text[0] in QUOTES and not (QUOTE.match(text) or SONG.match(text)):
                fault(path, f"line {n}: starts with a quotation mark but is neither a quotation with a source nor a song credit")

    for f in faults:
        print(f)
    total = sum(len(v) for v in lists.values())
    print(f"{len(lists)} theme lists, {total} theme words, {len(common)} common, "
          f"{len(block)} blocked: {len(faults)} fault(s)")
    return 1 if faults else 0


if __name__ == "__main__":
    sys.exit(main())
