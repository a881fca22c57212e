#!/usr/bin/env python3
"""Draws every part of a level into the game window with xdotool, as a player would with the mouse.

usage: draw_level.py LEVEL.svg WINDOW_ID WIDTHxHEIGHT [--dry-run]

Each <g class="part"> contributes its <path class="stroke">, in document order. Paths may use absolute M, L, Q
and C commands; curves are flattened here. Canvas units (720 x 1280, y down) map to window pixels by
x * W / 720 and y * H / 1280, exact for a 9:16 window. --dry-run prints the xdotool commands instead.
"""
import re
import subprocess
import sys
import xml.etree.ElementTree as ET

CANVAS_W, CANVAS_H = 720.0, 1280.0
STEP_PX = 5.0          # distance between pointer moves
MIN_STEP_PX = 3.0      # moves closer than this may be merged by the game
MOVE_S = 0.025         # time between moves: more than one frame at 60 fps
HOLD_S = 0.12          # press held still before moving, and after the last move (several frames)
BETWEEN_PARTS_S = 0.6  # let the accepted part settle before the next one

TOKEN = re.compile(r"[A-Za-z]|[-+]?(?:\d+\.?\d*|\.\d+)(?:[eE][-+]?\d+)?")


def flatten(d):
    """Points of an SVG path made of absolute M, L, Q and C commands."""
    tokens = TOKEN.findall(d)
    points, i, cmd = [], 0, None

    def nums(n):
        nonlocal i
        values = tokens[i:i + n]
        if len(values) < n or any(v.isalpha() for v in values):
            raise ValueError(f"path {d!r}: command {cmd} needs {n} numbers")
        i += n
        return [float(v) for v in values]

    while i < len(tokens):
        if tokens[i].isalpha():
            cmd = tokens[i]
            i += 1
            if cmd not in "MLQC":
                raise ValueError(f"path {d!r}: only absolute M, L, Q and C are supported, found {cmd}")
        elif cmd is None:
            raise ValueError(f"path {d!r} does not start with a command")
        if cmd == "M":
            points.append(tuple(nums(2)))
            cmd = "L"  # further pairs after M are lines
        elif cmd == "L":
            points.append(tuple(nums(2)))
        elif cmd in "QC":
            if not points:
                raise ValueError(f"path {d!r}: {cmd} before M")
            ctrl = nums(4 if cmd == "Q" else 6)
            p0 = points[-1]
            pts = [p0] + [tuple(ctrl[k:k + 2]) for k in range(0, len(ctrl), 2)]
            for s in range(1, 17):
                t = s / 16.0
                points.append(bezier(pts, t))
    return points


def bezier(pts, t):
    while len(pts) > 1:
        pts = [((1 - t) * a[0] + t * b[0], (1 - t) * a[1] + t * b[1]) for a, b in zip(pts, pts[1:])]
    return pts[0]


def resample(points, step, min_step):
    """Points along the polyline about `step` apart; none closer than `min_step` to the one before but the last."""
    dense = [points[0]]
    for a, b in zip(points, points[1:]):
        dx, dy = b[0] - a[0], b[1] - a[1]
        length = (dx * dx + dy * dy) ** 0.5
        n = max(1, int(length // step))
        for k in range(1, n + 1):
            dense.append((a[0] + dx * k / n, a[1] + dy * k / n))
    out = [dense[0]]
    for p in dense[1:-1]:
        if dist(p, out[-1]) >= min_step:
            out.append(p)
    if len(dense) > 1:
        if len(out) > 1 and dist(dense[-1], out[-1]) < min_step:
            out[-1] = dense[-1]
        else:
            out.append(dense[-1])
    return out


def dist(a, b):
    return ((a[0] - b[0]) ** 2 + (a[1] - b[1]) ** 2) ** 0.5


def part_strokes(svg_path):
    root = ET.parse(svg_path).getroot()
    strokes = []
    for g in root.iter():
        if g.tag.rsplit("}", 1)[-1] != "g" or "part" not in (g.get("class") or "").split():
            continue
        paths = [p for p in g.iter() if "stroke" in (p.get("class") or "").split() and p.get("d")]
        if len(paths) != 1:
            raise ValueError(f"{svg_path}: part {g.get('id')} has {len(paths)} stroke paths, expected 1")
        strokes.append((g.get("id"), flatten(paths[0].get("d"))))
    if not strokes:
        raise ValueError(f"{svg_path}: no <g class=\"part\"> found")
    return strokes


def main(argv):
    if len(argv) not in (3, 4) or (len(argv) == 4 and argv[3] != "--dry-run"):
        print(__doc__, file=sys.stderr)
        return 2
    svg, wid, size = argv[0], argv[1], argv[2]
    w, h = (float(v) for v in size.lower().split("x"))
    dry = len(argv) == 4
    for name, canvas_points in part_strokes(svg):
        window_points = [(x * w / CANVAS_W, y * h / CANVAS_H) for x, y in canvas_points]
        pts = [(round(x), round(y)) for x, y in resample(window_points, STEP_PX, MIN_STEP_PX)]
        cmd = ["xdotool", "mousemove", "--window", wid, str(pts[0][0]), str(pts[0][1]),
               "sleep", str(HOLD_S), "mousedown", "1", "sleep", str(HOLD_S)]
        for x, y in pts[1:]:
            cmd += ["mousemove", "--window", wid, str(x), str(y), "sleep", str(MOVE_S)]
        cmd += ["sleep", str(HOLD_S), "mouseup", "1", "sleep", str(BETWEEN_PARTS_S)]
        print(f"draw_level: {name}: {len(pts)} points from {pts[0]} to {pts[-1]}", flush=True)
        if dry:
            print(" ".join(cmd))
        else:
            subprocess.run(cmd, check=True, timeout=60)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
