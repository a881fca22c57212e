#!/usr/bin/env python3
"""Checks a shared picture against the level it shows.

usage: check_share.py PICTURE.png LEVEL.svg WIDTHxHEIGHT

The picture must be a PNG of the window's size, colour type RGB, and show the finished level: the colour of the
level's background card (the first shape of its pose 2) at points on the card's left strip, where the pictures
keep only their card. Decoding is done with ImageMagick's convert, which prints the pixels as text.
"""
import re
import struct
import subprocess
import sys
import xml.etree.ElementTree as ET

NS = "{http://www.w3.org/2000/svg}"


def header(path):
    with open(path, "rb") as f:
        data = f.read(33)
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path} is not a PNG")
    w, h = struct.unpack(">II", data[16:24])
    return w, h, data[25]


def card_colour(svg):
    after = next(g for g in ET.parse(svg).getroot().iter(NS + "g") if g.get("id") == "after")
    for e in after.iter():
        fill = e.get("fill")
        if fill and re.fullmatch(r"#[0-9a-fA-F]{6}", fill):
            return tuple(int(fill[i:i + 2], 16) for i in (1, 3, 5))
    sys.exit(f"{svg}: no fill colour in pose 2")


def pixel(path, x, y, convert):
    out = subprocess.run([convert, path, "-crop", f"1x1+{x}+{y}", "-depth", "8", "txt:-"], check=True,
                         capture_output=True, text=True).stdout
    m = re.search(r"#([0-9A-Fa-f]{6})", out.splitlines()[-1])
    return tuple(int(m.group(1)[i:i + 2], 16) for i in (0, 2, 4))


def main():
    picture, svg, size = sys.argv[1], sys.argv[2], sys.argv[3]
    convert = sys.argv[4] if len(sys.argv) > 4 else "convert"
    want_w, want_h = (int(v) for v in size.split("x"))
    w, h, colour_type = header(picture)
    if (w, h) != (want_w, want_h):
        sys.exit(f"the picture is {w}x{h}, the window {want_w}x{want_h}")
    if colour_type != 2:
        sys.exit(f"the picture's PNG colour type is {colour_type}, not 2 (RGB)")
    card = card_colour(svg)
    # Points on the card's left strip (canvas x 60 of 720), from a third to two thirds down the picture.
    points = [(int(w * 60 / 720), int(h * f)) for f in (0.35, 0.45, 0.55, 0.65)]
    seen = [pixel(picture, x, y, convert) for x, y in points]
    matching = sum(all(abs(a - b) <= 8 for a, b in zip(p, card)) for p in seen)
    if matching < 3:
        sys.exit(f"the picture does not show the level's card #{card[0]:02x}{card[1]:02x}{card[2]:02x}: saw {seen}")
    print(f"shared picture: {w}x{h} RGB, the card colour at {matching} of {len(points)} points")


if __name__ == "__main__":
    main()
