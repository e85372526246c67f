#!/usr/bin/env python3
"""Counts which Game folders use types declared in which other Game folders.

Reads the C# sources under src/Game (comments and string literals removed), finds the types each folder declares,
and for every file lists the types it names that are declared only in another folder. Prints the matrix of edges
(how many files of the row's folder use the column's folder), the pairs that point both ways, and, for the edges
against the layer order, which files and types make them.

    python3 tools/folder_graph.py                 # the graph and the edges against the layers
    python3 tools/folder_graph.py --edge ui framework   # the files and types behind one edge
    python3 tools/folder_graph.py --check         # exit 1 when an edge runs against the layers (beyond the allowed)
"""
import os
import re
import sys
from collections import defaultdict

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Game")
# From the ground floor up; a folder may use the folders below it.
LAYERS = [["framework"], ["progression"], ["battle"], ["ui"], ["content"]]
# Edges that run down-to-up or sideways and are allowed on purpose (docs/architecture.md says why).
ALLOWED = set()

DECL = re.compile(r"\b(?:class|struct|interface|enum|record(?:\s+(?:class|struct))?)\s+([A-Za-z_]\w*)")
DELEGATE = re.compile(r"\bdelegate\s+[\w<>\[\],.? ]+?\s+([A-Za-z_]\w*)\s*[(<]")
IDENT = re.compile(r"(?<![\w.])([A-Za-z_]\w*)")
EXTENSION = re.compile(r"\bextension\s*\(\s*([A-Za-z_]\w*)(\s+[A-Za-z_]\w*)?\s*\)\s*\{")
MEMBER = re.compile(r"\bpublic\s+(static\s+)?[\w<>\[\],.?]+\s+([A-Za-z_]\w*)\s*(?:=>|\{|\()")
STATIC_ACCESS = re.compile(r"(?<![\w.])([A-Za-z_]\w*)\s*\.\s*([A-Za-z_]\w*)")
INSTANCE_ACCESS = re.compile(r"\.\s*([A-Za-z_]\w*)")
# A property or field the file declares (its name may also be a type's elsewhere: GameManager.StageDifficulty).
OWN_MEMBER = re.compile(r"\b([A-Za-z_]\w*)\s*(?:\{\s*(?:get|set|init|private|internal|protected)\b|=>|=(?!=)|;)")


def strip(code):
    """Removes comments, character and string literals (verbatim, raw and interpolated included)."""
    out = []
    i, n = 0, len(code)
    while i < n:
        c = code[i]
        if code.startswith("//", i):
            j = code.find("\n", i)
            i = n if j < 0 else j
        elif code.startswith("/*", i):
            j = code.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif code.startswith('"""', i) or (c in "$@" and '"""' in code[i:i + 5] and code[i:i + 5].lstrip("$@").startswith('"""')):
            start = code.find('"""', i)
            q = start
            while q < n and code[q] == '"':
                q += 1
            quotes = code[start:q]
            j = code.find(quotes, q)
            i = n if j < 0 else j + len(quotes)
            out.append('""')
        elif c == '"' or (c in "$@" and i + 1 < n and code[i + 1] in '"$@'):
            j = i
            verbatim = False
            while j < n and code[j] in "$@":
                verbatim |= code[j] == "@"
                j += 1
            if j >= n or code[j] != '"':
                out.append(c)
                i += 1
                continue
            j += 1
            while j < n:
                if verbatim:
                    if code[j] == '"':
                        if j + 1 < n and code[j + 1] == '"':
                            j += 2
                            continue
                        break
                elif code[j] == "\\":
                    j += 2
                    continue
                elif code[j] == '"' or code[j] == "\n":
                    break
                j += 1
            i = j + 1
            out.append('""')
        elif c == "'":
            j = i + 1
            while j < n and code[j] != "'" and code[j] != "\n":
                j += 2 if code[j] == "\\" else 1
            i = j + 1
            out.append("' '")
        else:
            out.append(c)
            i += 1
    return "".join(out)


def top_level_names(code):
    """The types a file declares outside any other type (nested types are named through their outer type)."""
    depth = [0] * (len(code) + 1)
    d = 0
    for i, c in enumerate(code):
        depth[i] = d
        if c == "{":
            d += 1
        elif c == "}":
            d -= 1
    names = set()
    for pattern in (DECL, DELEGATE):
        for m in pattern.finditer(code):
            if depth[m.start()] == 0:
                names.add(m.group(1))
    return names


def extension_members(code):
    """The members a file declares in extension blocks: (receiver type, name) of static ones, names of instance ones."""
    statics, instances = set(), set()
    for m in EXTENSION.finditer(code):
        depth, i = 1, m.end()
        while i < len(code) and depth:
            depth += {"{": 1, "}": -1}.get(code[i], 0)
            i += 1
        block = code[m.end():i - 1]
        for member in MEMBER.finditer(block):
            if member.group(1):
                statics.add((m.group(1), member.group(2)))
            else:
                instances.add(member.group(2))
    return statics, instances


def folder_of(path):
    rel = os.path.relpath(path, ROOT)
    return rel.split(os.sep)[0]


def read_sources():
    files = {}
    for base, dirs, names in os.walk(ROOT):
        dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
        for name in names:
            if name.endswith(".cs"):
                path = os.path.join(base, name)
                if os.path.dirname(path) == os.path.normpath(ROOT):
                    continue
                with open(path, encoding="utf-8-sig") as f:
                    files[path] = strip(f.read())
    return files


def build_graph():
    files = read_sources()
    declared = defaultdict(set)  # type name -> folders
    own = {}
    for path, code in files.items():
        names = top_level_names(code)
        own[path] = names
        for name in names:
            declared[name].add(folder_of(path))
    # Accessors declared as extensions (Managers.CampCon, game.UI_GameScene) belong to the folder that declares them.
    static_members = defaultdict(set)  # (type, member) -> folders
    instance_members = defaultdict(set)  # member -> folders
    for path, code in files.items():
        statics, instances = extension_members(code)
        for key in statics:
            static_members[key].add(folder_of(path))
        for name in instances:
            instance_members[name].add(folder_of(path))
    uses = defaultdict(lambda: defaultdict(set))  # (a, b) -> file -> types
    for path, code in files.items():
        a = folder_of(path)
        for receiver, name in set(STATIC_ACCESS.findall(code)):
            for b in static_members.get((receiver, name), ()):
                if b != a:
                    uses[(a, b)][os.path.relpath(path, ROOT)].add(f"{receiver}.{name}")
        for name in set(INSTANCE_ACCESS.findall(code)):
            for b in instance_members.get(name, ()):
                if b != a:
                    uses[(a, b)][os.path.relpath(path, ROOT)].add("." + name)
        members = set(OWN_MEMBER.findall(code))
        for name in set(IDENT.findall(code)) - own[path]:
            folders = declared.get(name)
            if not folders or a in folders:
                continue
            # A name the file uses as its own member counts only where it stands as a type: before a dot, a type
            # argument or a declared name.
            if name in members and not re.search(r"(?<![\w.])" + name + r"(?=\s*[.<>?\[]|\s+[A-Za-z_@])", code):
                continue
            for b in folders:
                uses[(a, b)][os.path.relpath(path, ROOT)].add(name)
    folders = sorted({folder_of(p) for p in files}, key=rank_key)
    return folders, uses


def rank(folder):
    for i, layer in enumerate(LAYERS):
        if folder in layer:
            return i
    return len(LAYERS)


def rank_key(folder):
    return (rank(folder), folder)


def against_layers(a, b):
    return rank(b) >= rank(a)


def main(argv):
    folders, uses = build_graph()
    if len(argv) == 3 and argv[0] == "--edge":
        for path, names in sorted(uses.get((argv[1], argv[2]), {}).items()):
            print(f"{path}: {', '.join(sorted(names))}")
        return 0
    width = max(len(f) for f in folders) + 2
    print("files of the row's folder that use a type of the column's folder")
    print("".ljust(width) + "".join(f.rjust(width) for f in folders))
    for a in folders:
        row = "".join((str(len(uses[(a, b)])) if (a, b) in uses else ("." if a != b else "-")).rjust(width) for b in folders)
        print(a.ljust(width) + row)
    edges = [(a, b) for a in folders for b in folders if (a, b) in uses]
    both = sorted({tuple(sorted((a, b), key=rank_key)) for a, b in edges if (b, a) in uses}, key=lambda p: (rank_key(p[0]), rank_key(p[1])))
    print(f"\n{len(edges)} of {len(folders) * (len(folders) - 1)} directed edges; pairs pointing both ways: {len(both)}"
          + ("".join(f"\n  {a} <-> {b}" for a, b in both)))
    order = " < ".join(" = ".join(layer) for layer in LAYERS)
    bad = [(a, b) for a, b in edges if against_layers(a, b)]
    print(f"\nlayers, from the ground floor up: {order}")
    print(f"edges against the layers: {len(bad)}")
    failed = False
    for a, b in bad:
        tag = "allowed" if (a, b) in ALLOWED else "AGAINST"
        failed |= (a, b) not in ALLOWED
        print(f"  {a} -> {b} ({tag})")
        for path, names in sorted(uses[(a, b)].items()):
            print(f"      {path}: {', '.join(sorted(names))}")
    return 1 if failed and "--check" in argv else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
