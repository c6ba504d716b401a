#!/usr/bin/env python3
"""Writes a minimal placeholder template for every fixed preload name that has no file yet.

Each placeholder is a small cube whose root is named exactly like its file, so the preload can
pool it and code that returns objects "to the pool named by the object's name" finds it.
Existing files are never touched: the authored templates replace the placeholders one by one.

Run from the repository root:  python3 tools/templates/make_preload_placeholders.py
then put the new files in the committed layout:  dotnet run --project tools/Format -- --write
"""
import hashlib
import json
import os
import re
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
PRELOAD_SOURCE = os.path.join(ROOT, "src", "Tarrowin.Game", "core", "Procedures", "ProcedurePreload.cs")
FOLDER = os.path.join(ROOT, "Assets", "GameAssets", "Templates", "Preload")


def preload_names():
    text = open(PRELOAD_SOURCE, encoding="utf-8").read()
    block = re.search(r"Preloads\s*=\s*\[(.*?)\];", text, re.S)
    if not block:
        sys.exit("the preload list was not found in " + PRELOAD_SOURCE)
    return re.findall(r'"([^"]+)"', block.group(1))


def colour(name):
    digest = hashlib.sha1(name.encode("utf-8")).digest()
    # Bright, readable colours: every channel in the upper half.
    return "#" + "".join("%02x" % (128 + b // 2) for b in digest[:3])


def main():
    names = preload_names()
    os.makedirs(FOLDER, exist_ok=True)
    made = 0
    for name in names:
        path = os.path.join(FOLDER, name + ".json")
        if os.path.exists(path):
            continue
        template = {
            "name": name,
            "scale": 0.3,
            "components": [{"type": "MeshRenderer", "Mesh": "Cube", "SharedMaterial": colour(name)}],
        }
        with open(path, "w", encoding="utf-8", newline="\n") as f:
            json.dump(template, f, indent=2)
            f.write("\n")
        made += 1
    print("%d preload names, %d placeholders written" % (len(names), made))
    if made:
        print("now run: dotnet run --project tools/Format -- --write")


if __name__ == "__main__":
    main()
