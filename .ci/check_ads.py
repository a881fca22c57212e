#!/usr/bin/env python3
"""Checks screenshots of the house ads in the game window.

usage: check_ads.py banner SHOT.png WIDTHxHEIGHT CONVERT      the banner strip is drawn along the bottom edge
       check_ads.py cover SHOT.png WIDTHxHEIGHT CONVERT       a full-screen ad covers the window (dimmed corners)
       check_ads.py uncovered SHOT.png WIDTHxHEIGHT CONVERT   no full-screen ad (light corners)
       check_ads.py hint LEVEL.svg BEFORE.png AFTER.png WIDTHxHEIGHT CONVERT
                                                            the first part's hint markers appeared between the shots

Canvas units (720 x 1280, y down) map to window pixels by x * W / 720 and y * H / 1280 (a 9:16 window).
Pixels are read with ImageMagick's convert.
"""
import re
import subprocess
import sys
import xml.etree.ElementTree as ET

NS = "{http://www.w3.org/2000/svg}"


def stats(convert, path, x, y, w, h):
    """Mean and standard deviation of the grey level of a rectangle, 0..1."""
    out = subprocess.run([convert, path, "-crop", f"{w}x{h}+{x}+{y}", "+repage", "-colorspace", "Gray",
                          "-format", "%[fx:mean] %[fx:standard_deviation]", "info:"],
                         check=True, capture_output=True, text=True).stdout.split()
    return float(out[0]), float(out[1])


def pixel(convert, path, x, y):
    out = subprocess.run([convert, path, "-crop", f"1x1+{x}+{y}", "-depth", "8", "txt:-"], check=True,
                         capture_output=True, text=True).stdout
    m = re.search(r"#([0-9A-Fa-f]{6})", out.splitlines()[-1])
    return tuple(int(m.group(1)[i:i + 2], 16) for i in (0, 2, 4))


def corners(convert, path, w, h):
    s = max(8, w // 20)
    return [stats(convert, path, x, y, s, s)[0] for x, y in ((4, 4), (w - s - 4, 4), (4, h // 2), (w - s - 4, h // 2))]


def hint_points(svg):
    root = ET.parse(svg).getroot()
    part = next(g for g in root.iter(NS + "g") if g.get("id") == "part-1")
    return [(float(c.get("cx")), float(c.get("cy"))) for c in part.iter(NS + "circle") if c.get("class") == "hint"]


def main():
    kind = sys.argv[1]
    if kind == "hint":
        svg, before, after, size, convert = sys.argv[2:7]
    else:
        shot, size, convert = sys.argv[2:5]
    w, h = (int(v) for v in size.split("x"))
    if kind == "banner":
        # The strip is 100 canvas units high; its lower part holds the picture, the name and the button.
        strip_h = int(100 * h / 1280)
        mean, spread = stats(convert, shot, 0, h - strip_h + 4, w, strip_h - 4)
        if spread < 0.08:
            sys.exit(f"nothing drawn along the bottom edge (grey spread {spread:.3f}), see {shot}")
        print(f"banner: bottom {strip_h} px drawn (grey mean {mean:.2f}, spread {spread:.3f})")
    elif kind in ("cover", "uncovered"):
        seen = corners(convert, shot, w, h)
        dark = sum(m < 0.3 for m in seen)
        if kind == "cover" and dark < 4:
            sys.exit(f"the window is not covered (corner grey levels {seen}), see {shot}")
        if kind == "uncovered" and dark > 0:
            sys.exit(f"the window is still covered (corner grey levels {seen}), see {shot}")
        print(f"{kind}: corner grey levels {', '.join(f'{m:.2f}' for m in seen)}")
    elif kind == "hint":
        points = [(int(x * w / 720), int(y * h / 1280)) for x, y in hint_points(svg)]
        changed = 0
        for x, y in points:
            a, b = pixel(convert, before, x, y), pixel(convert, after, x, y)
            if sum(abs(p - q) for p, q in zip(a, b)) > 60:
                changed += 1
        if changed * 10 < len(points) * 6:
            sys.exit(f"only {changed} of {len(points)} hint markers appeared, see {before} and {after}")
        print(f"hint: {changed} of {len(points)} markers appeared")
    else:
        sys.exit(f"unknown check {kind}")


if __name__ == "__main__":
    main()
