#!/usr/bin/env python3
"""Writes the licences of every NuGet package and runtime pack a published program carries.

usage: package-notices.py PROJECT_ASSETS_JSON RID OUT_DIR

OUT_DIR/PACKAGES.md lists each package with its version, licence, copyright and project page (as
its own manifest states them); the licence and notice files a package ships are copied into
OUT_DIR/<package>/. Build-time tools (the ReadyToRun compiler, the trimming analysers) ship nothing and are left out.
"""
import json
import os
import re
import shutil
import sys
import xml.etree.ElementTree as ET

NOTICE_FILE = re.compile(r"^(licen[cs]e|third-party-notices|notice|copying)[^/]*$", re.IGNORECASE)
BUILD_TOOLS = ("Microsoft.NETCore.App.Crossgen2.", "Microsoft.DotNet.ILCompiler", "Microsoft.NET.ILLink.Tasks")


def manifest(folder):
    for name in os.listdir(folder):
        if name.endswith(".nuspec"):
            root = ET.parse(os.path.join(folder, name)).getroot()
            meta = next(e for e in root if e.tag.endswith("metadata"))
            fields = {e.tag.split("}")[-1]: (e.text or "").strip() for e in meta}
            return fields
    return {}


def notice_files(folder):
    found = []
    for dirpath, _, files in os.walk(folder):
        rel = os.path.relpath(dirpath, folder)
        # Licence files sit at the top of a package or in its "notices" folder; a package's
        # libraries and native binaries are never among them.
        if rel != "." and rel.split(os.sep)[0].lower() != "notices":
            continue
        for f in files:
            if NOTICE_FILE.match(f) or rel != ".":
                found.append(os.path.join(dirpath, f))
    return sorted(found)


def main():
    if len(sys.argv) != 4:
        print(__doc__.strip().splitlines()[2], file=sys.stderr)
        return 2
    assets_path, rid, out = sys.argv[1:]
    with open(assets_path, encoding="utf-8") as f:
        assets = json.load(f)
    roots = list(assets["packageFolders"].keys())
    target = next((t for name, t in assets["targets"].items() if name.endswith("/" + rid)), None)
    if target is None:
        print(f"package-notices.py: {assets_path} was not restored for {rid}", file=sys.stderr)
        return 1

    packages = []
    for key, entry in target.items():
        if entry.get("type") == "package":
            packages.append((key.split("/")[0], key.split("/")[1], assets["libraries"][key]["path"]))
    for framework in assets["project"]["frameworks"].values():
        for dep in framework.get("downloadDependencies", []):
            name, version = dep["name"], dep["version"].strip("[]").split(",")[0].strip()
            packages.append((name, version, f"{name.lower()}/{version}"))

    os.makedirs(out, exist_ok=True)
    rows = []
    for name, version, rel in sorted(set(packages), key=lambda p: p[0].lower()):
        if name.startswith(BUILD_TOOLS):
            continue
        folder = next((os.path.join(r, rel) for r in roots if os.path.isdir(os.path.join(r, rel))), None)
        if folder is None:
            print(f"package-notices.py: package {name} {version} is not in the package folders", file=sys.stderr)
            return 1
        meta = manifest(folder)
        copied = []
        for path in notice_files(folder):
            dest = os.path.join(out, name, os.path.relpath(path, folder))
            os.makedirs(os.path.dirname(dest), exist_ok=True)
            shutil.copyfile(path, dest)
            copied.append(os.path.relpath(dest, out))
        licence = meta.get("license") or meta.get("licenseUrl") or "see the project page"
        rows.append((name, version, licence, meta.get("copyright") or meta.get("authors", ""),
                     meta.get("projectUrl", ""), ", ".join(f"`{c}`" for c in copied)))

    with open(os.path.join(out, "PACKAGES.md"), "w", encoding="utf-8") as f:
        f.write("# Packages inside this program\n\n")
        f.write("Licence texts for the licence names below are in `../THIRD-PARTY-NOTICES.md`; files a\n")
        f.write("package ships with its own licence or notices are copied beside this list.\n\n")
        f.write("| package | version | licence | copyright | project | files |\n| --- | --- | --- | --- | --- | --- |\n")
        for row in rows:
            f.write("| " + " | ".join(cell.replace("|", "/").replace("\n", " ") for cell in row) + " |\n")
    return 0


if __name__ == "__main__":
    sys.exit(main())
