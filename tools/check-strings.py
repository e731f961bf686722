#!/usr/bin/env python3
"""Check the game's string tables.

Layout: <root>/<Table>/<code>.json, one flat JSON object (key -> text) per
table and language. en-US is the master. For every table this checks that

  * each of the twelve languages has a file and no other file is there,
  * each file is UTF-8 (no byte-order mark), valid JSON, a flat object of
    string values, without duplicate keys and with its keys sorted,
  * each language has exactly the master's keys,
  * each text is a valid composite format string (a stray "{" or "}" would
    make String.Format throw at run time) and uses the same placeholders,
    "{0}", "{1,5}", "{2:00}" and so on, as the master's text,
  * no text is empty.

Exit status 0 when everything passes, 1 on any problem, 2 on bad usage.
"""

import argparse
import json
import os
import re
import sys
from collections import Counter

MASTER = "en-US"
LANGUAGES = [
    "en-US", "fr-FR", "zh-CN", "de-DE", "it-IT", "ja-JP",
    "ko-KR", "pl-PL", "pt-BR", "ru-RU", "es-ES", "tr-TR",
]
DEFAULT_ROOT = os.path.join(
    os.path.dirname(os.path.abspath(__file__)), "..",
    "src", "Brellin.Game", "Assets", "Strings")

# Matches the inside of one format item the way .NET parses it:
# index, optional alignment, optional format string.
ITEM = re.compile(r"^(\d+)\s*(,\s*-?\d+\s*)?(:[^{}]*)?$")


class FormatError(ValueError):
    pass


def placeholders(text):
    """Return the format items of a composite format string, in order.

    Escaped braces ("{{", "}}") are literal text. Raises FormatError where
    String.Format would throw a FormatException.
    """
    items = []
    i, n = 0, len(text)
    while i < n:
        c = text[i]
        if c == "{":
            if i + 1 < n and text[i + 1] == "{":
                i += 2
                continue
            end = text.find("}", i + 1)
            if end < 0:
                raise FormatError(f"unclosed '{{' at position {i}")
            inner = text[i + 1:end]
            if "{" in inner:
                raise FormatError(f"'{{' inside a format item at position {i}")
            m = ITEM.match(inner)
            if not m:
                raise FormatError(f"bad format item '{{{inner}}}' at position {i}")
            index = int(m.group(1))
            align = (m.group(2) or "").replace(" ", "")
            fmt = m.group(3) or ""
            items.append(f"{{{index}{align}{fmt}}}")
            i = end + 1
        elif c == "}":
            if i + 1 < n and text[i + 1] == "}":
                i += 2
                continue
            raise FormatError(f"stray '}}' at position {i}")
        else:
            i += 1
    return items


def load_table_file(path, problems):
    """Read one language file; report problems and return its dict or None."""
    try:
        raw = open(path, "rb").read()
    except OSError as e:
        problems.append(f"cannot read: {e}")
        return None
    if raw.startswith(b"\xef\xbb\xbf"):
        problems.append("starts with a UTF-8 byte-order mark")
        raw = raw[3:]
    try:
        text = raw.decode("utf-8")
    except UnicodeDecodeError as e:
        problems.append(f"not valid UTF-8: {e}")
        return None

    duplicates = []

    def no_duplicates(pairs):
        seen = {}
        for k, v in pairs:
            if k in seen:
                duplicates.append(k)
            seen[k] = v
        return seen

    try:
        data = json.loads(text, object_pairs_hook=no_duplicates)
    except json.JSONDecodeError as e:
        problems.append(f"not valid JSON: {e}")
        return None
    for k in duplicates:
        problems.append(f"duplicate key {k!r}")
    if not isinstance(data, dict):
        problems.append("top level is not a JSON object")
        return None

    clean = {}
    for k, v in data.items():
        if not k or k != k.strip():
            problems.append(f"bad key {k!r} (empty or with surrounding blanks)")
        if not isinstance(v, str):
            problems.append(f"{k}: value is {type(v).__name__}, not a string")
            continue
        clean[k] = v

    keys = list(data.keys())
    if keys != sorted(keys):
        first = next(a for a, b in zip(keys, sorted(keys)) if a != b)
        problems.append(f"keys are not sorted (first out of place: {first!r})")
    return clean


def listed(keys, what, limit=10):
    """One line per key, but a long run (a file from another table) stays readable."""
    lines = [f"{k}: {what}" for k in keys[:limit]]
    if len(keys) > limit:
        lines.append(f"... and {len(keys) - limit} more keys {what}")
    return lines


def check_table(table_dir, languages, master):
    """Return (report lines, problem count) for one table folder."""
    name = os.path.basename(os.path.normpath(table_dir))
    lines = []
    problems_total = 0

    def report(code, msgs):
        nonlocal problems_total
        for m in msgs:
            lines.append(f"  [{code}] {m}")
        problems_total += len(msgs)

    present = sorted(f for f in os.listdir(table_dir) if not f.startswith("."))
    for f in present:
        code, ext = os.path.splitext(f)
        if ext != ".json" or code not in languages:
            report(f, [f"unexpected file {f!r} (expected one of {', '.join(languages)}.json)"])

    tables = {}
    for code in languages:
        path = os.path.join(table_dir, code + ".json")
        if not os.path.exists(path):
            report(code, [f"missing file {code}.json"])
            continue
        msgs = []
        data = load_table_file(path, msgs)
        report(code, msgs)
        if data is not None:
            tables[code] = data

    if master not in tables:
        lines.insert(0, f"{name}: cannot compare the languages without a readable {master}.json")
        return lines, problems_total + 1

    master_table = tables[master]
    master_items = {}
    msgs = []
    for key, text in master_table.items():
        if not text.strip():
            msgs.append(f"{key}: empty text")
        try:
            master_items[key] = Counter(placeholders(text))
        except FormatError as e:
            msgs.append(f"{key}: {e}")
    report(master, msgs)

    for code, table in tables.items():
        if code == master:
            continue
        msgs = []
        msgs += listed(sorted(set(master_table) - set(table)), "missing (master has it)")
        msgs += listed(sorted(set(table) - set(master_table)), "not in the master")
        for key in sorted(set(table) & set(master_table)):
            text = table[key]
            if not text.strip():
                msgs.append(f"{key}: empty text")
            try:
                got = Counter(placeholders(text))
            except FormatError as e:
                msgs.append(f"{key}: {e}")
                continue
            want = master_items.get(key)
            if want is not None and got != want:
                msgs.append(
                    f"{key}: placeholders {sorted(got.elements())} differ from the master's "
                    f"{sorted(want.elements())}")
        report(code, msgs)

    with_args = sum(1 for c in master_items.values() if c)
    header = (f"{name}: {len(master_table)} keys ({with_args} with placeholders), "
              f"{len(tables)}/{len(languages)} languages readable, "
              f"{problems_total} problem(s)")
    return [header] + lines, problems_total


def main(argv=None):
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("root", nargs="?", default=DEFAULT_ROOT,
                    help="folder holding one sub-folder per table (default: the game's Strings folder)")
    ap.add_argument("--table", action="append",
                    help="check only this table (may be repeated)")
    args = ap.parse_args(argv)

    root = os.path.normpath(args.root)
    if not os.path.isdir(root):
        print(f"check-strings: no such folder: {root}", file=sys.stderr)
        return 2
    names = args.table or sorted(
        d for d in os.listdir(root)
        if os.path.isdir(os.path.join(root, d)) and not d.startswith("."))
    if not names:
        print(f"check-strings: no tables under {root}", file=sys.stderr)
        return 2

    total = 0
    for name in names:
        table_dir = os.path.join(root, name)
        if not os.path.isdir(table_dir):
            print(f"{name}: no such table folder")
            total += 1
            continue
        lines, count = check_table(table_dir, LANGUAGES, MASTER)
        print("\n".join(lines))
        total += count

    print()
    if total:
        print(f"FAILED: {total} problem(s) in {len(names)} table(s).")
        return 1
    print(f"OK: {len(names)} table(s), {len(LANGUAGES)} languages each, all keys and placeholders match.")
    return 0


if __name__ == "__main__":
    sys.exit(main())
