#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES.txt for one published release from what it ships.

usage: notices.py DEPS_JSON OUT [--extra "TITLE=FILE"]...

Every package and runtime pack in DEPS_JSON (the publish output's MeadowDash.deps.json) gets a
section headed "NAME VERSION" with its licence, read from the package in the NuGet cache: the
licence file it carries, or its nuspec's licence expression with the expression's text (from
tools/release/licenses, or /usr/share/common-licenses). The .NET runtime pack brings its own
LICENSE and THIRD-PARTY-NOTICES. Native libraries built into a package (raylib, Skia, HarfBuzz, SDL)
get their own notice beside it; --extra adds more (the shipped font). A package whose licence
cannot be found stops the script with its name.
"""
import json
import os
import sys
import xml.etree.ElementTree as ET

HERE = os.path.dirname(os.path.abspath(__file__))
LICENSES = os.path.join(HERE, "licenses")
RULE = "-" * 78

# notices of the native libraries a package carries, by package name prefix
NATIVE = [
    ("Raylib-cs", "raylib.txt"),
    ("SkiaSharp.NativeAssets.", "skia.txt"),
    ("HarfBuzzSharp.NativeAssets.", "harfbuzz.txt"),
    ("ppy.SDL3-CS", "sdl3.txt"),
]


def fail(message):
    print("notices.py: " + message, file=sys.stderr)
    sys.exit(1)


def read(path):
    with open(path, encoding="utf-8-sig") as f:
        return f.read().replace("\r\n", "\n").strip("\n") + "\n"


def nuget_roots():
    roots = [os.environ.get("NUGET_PACKAGES"), os.path.expanduser("~/.nuget/packages"), "/opt/nuget/packages"]
    return [r for r in roots if r and os.path.isdir(r)]


def package_dir(name, version):
    for root in nuget_roots():
        d = os.path.join(root, name.lower(), version.lower())
        if os.path.isdir(d):
            return d
    fail(f"{name} {version} is not in the NuGet cache ({', '.join(nuget_roots())})")


def expression_text(expression):
    for path in (os.path.join(LICENSES, expression + ".txt"), os.path.join("/usr/share/common-licenses", expression)):
        if os.path.isfile(path):
            return read(path)
    fail(f"no text for the licence expression '{expression}' (add tools/release/licenses/{expression}.txt)")


def nuspec(d):
    files = [f for f in os.listdir(d) if f.endswith(".nuspec")]
    if not files:
        fail(f"{d} has no .nuspec")
    root = ET.parse(os.path.join(d, files[0])).getroot()
    meta = next(e for e in root if e.tag.endswith("metadata"))
    return {e.tag.split("}")[-1]: e for e in meta}


def section(title, lines, body):
    return "\n".join([RULE, title, *lines, "", body.rstrip("\n"), ""])


def package_section(kind, name, version):
    d = package_dir(name, version)
    meta = nuspec(d)
    lines = []
    for key, label in (("authors", "Authors"), ("copyright", "Copyright"), ("projectUrl", "Project")):
        if key in meta and (meta[key].text or "").strip():
            lines.append(f"{label}: {meta[key].text.strip()}")
    body = ""
    licence = meta.get("license")
    if kind == "runtimepack":
        lines.append("Licence: MIT")
        parts = [read(os.path.join(d, f)) for f in sorted(os.listdir(d))
                 if f.upper() in ("LICENSE.TXT", "THIRD-PARTY-NOTICES.TXT")]
        if len(parts) != 2:
            fail(f"{name} {version} lacks its LICENSE.TXT or THIRD-PARTY-NOTICES.TXT")
        body = "\n".join(parts)
    elif licence is not None and licence.get("type") == "file":
        lines.append("Licence: see below (the package's " + licence.text.strip() + ")")
        body = read(os.path.join(d, licence.text.strip()))
    elif licence is not None and licence.get("type") == "expression":
        expression = licence.text.strip()
        lines.append("Licence: " + expression)
        files = [f for f in os.listdir(d) if f.upper() in ("LICENSE.TXT", "LICENSE.MD", "LICENSE")]
        body = read(os.path.join(d, files[0])) if files else expression_text(expression)
    else:
        fail(f"{name} {version} states no licence in its nuspec")
    out = [section(f"{name} {version}", lines, body)]
    for prefix, notice in NATIVE:
        if name.startswith(prefix):
            text = read(os.path.join(LICENSES, notice)).replace("@ZLIB@\n", expression_text("Zlib"))
            out.append(section(f"{name} {version}: bundled native library", [], text))
    return out


def main(argv):
    if len(argv) < 3 or len(argv) % 2 == 0:
        fail("usage: notices.py DEPS_JSON OUT [--extra TITLE=FILE]...")
    deps, out = argv[1], argv[2]
    extras = []
    for i in range(3, len(argv), 2):
        if argv[i] != "--extra" or "=" not in argv[i + 1]:
            fail(f"unknown argument '{argv[i]}'")
        title, path = argv[i + 1].split("=", 1)
        extras.append((title, path))
    with open(deps, encoding="utf-8") as f:
        libraries = json.load(f)["libraries"]
    sections = []
    for key in sorted(libraries, key=str.lower):
        kind = libraries[key]["type"]
        if kind not in ("package", "runtimepack"):
            continue
        name, version = key.split("/", 1)
        if kind == "runtimepack":
            name = name.removeprefix("runtimepack.")
        sections.extend(package_section(kind, name, version))
    for title, path in extras:
        if not os.path.isfile(path):
            fail(f"{title}: {path} is missing")
        sections.append(section(title, [], read(path)))
    head = ("MeadowDash third-party notices\n\n"
            "MeadowDash (see LICENSE) ships with the components below; each section names one, its\n"
            "version and its licence, as the components ask for their notices to travel with them.\n\n")
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        f.write(head + "\n".join(sections))


if __name__ == "__main__":
    main(sys.argv)
