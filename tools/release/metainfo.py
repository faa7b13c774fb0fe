#!/usr/bin/env python3
"""Writes the release's AppStream metainfo from its template and the shipped settings.

usage: metainfo.py TEMPLATE SETTINGS_JSON VERSION DATE OUT [FILE.png=CAPTION]...

@VERSION@ and @DATE@ are the release's; @URLS@ becomes the homepage when the settings give
"HomepageUrl"; @SCREENSHOTS@ lists the screenshots (the first is the default) at
"ScreenshotBaseUrl" + the file's name, with the size read from each PNG, when the settings give
that address. AppStream takes only web addresses for screenshots, so an installed game's own
copies (its screenshots folder) cannot be named; where no address is set, none is listed.
"""
import json
import os
import struct
import sys
from xml.sax.saxutils import escape


def png_size(path):
    with open(path, "rb") as f:
        head = f.read(24)
    if head[:8] != b"\x89PNG\r\n\x1a\n" or head[12:16] != b"IHDR":
        sys.exit(f"metainfo.py: {path} is not a PNG")
    return struct.unpack(">II", head[16:24])


def main(argv):
    if len(argv) < 6:
        sys.exit("usage: metainfo.py TEMPLATE SETTINGS_JSON VERSION DATE OUT [FILE.png=CAPTION]...")
    template, settings_file, version, date, out = argv[1:6]
    with open(settings_file, encoding="utf-8") as f:
        settings = json.load(f)
    homepage = settings.get("HomepageUrl", "")
    base = settings.get("ScreenshotBaseUrl", "")
    urls = f'  <url type="homepage">{escape(homepage)}</url>' if homepage else ""
    shots = ""
    if base:
        base = base if base.endswith("/") else base + "/"
        items = []
        for i, arg in enumerate(argv[6:]):
            path, caption = arg.split("=", 1)
            width, height = png_size(path)
            kind = ' type="default"' if i == 0 else ""
            items.append(f"    <screenshot{kind}>\n      <caption>{escape(caption)}</caption>\n"
                         f'      <image type="source" width="{width}" height="{height}">{escape(base + os.path.basename(path))}</image>\n'
                         "    </screenshot>")
        if items:
            shots = "  <screenshots>\n" + "\n".join(items) + "\n  </screenshots>"
    with open(template, encoding="utf-8") as f:
        text = f.read()
    text = text.replace("@VERSION@", version).replace("@DATE@", date)
    lines = []
    for line in text.split("\n"):
        if line == "@URLS@":
            line = urls
        elif line == "@SCREENSHOTS@":
            line = shots
        if line:
            lines.append(line)
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")


if __name__ == "__main__":
    main(sys.argv)
