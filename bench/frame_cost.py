#!/usr/bin/env python3
"""Frame cost in the real window, for bench/frame_cost.sh: runs the bare window and the game on the X display in
$DISPLAY, one screen a run, and takes each process's CPU time from /proc/PID/stat over a few seconds, once it has
settled. Screens:

    bare           the bare window (a clear and one rectangle, 60 frames a second): the floor
    play           level 1 in play, nothing touched (its current part's bar pulses, so something always moves)
    play-drawing   level 1 with the pointer held down and moving in a circle (a stroke that grows every frame)
    list-still     the level list open, nothing touched
    list-dragged   the level list dragged up and down without stopping (the pointer moves every frame)
    popup-video    level 1 won, the win popup open with a promotion video playing

Prints each screen's CPU as a share of one core and as a ratio to the bare window, with frames drawn a second and
how many of them only where they changed (from the game's own count, logged at exit, over the whole run), and the
goals.

    frame_cost.py BARE_COMMAND GAME_COMMAND VIDEO       (the game's own --data-dir and --window are added; VIDEO is
                                                         an mp4 cached as both promotion videos)
"""
import json
import math
import os
import re
import shutil
import signal
import sqlite3
import subprocess
import sys
import tempfile
import time

SETTLE, MEASURE = 3.0, 8.0
TICK = os.sysconf("SC_CLK_TCK")
SIZE = (720, 1280)
REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GOALS = {"play": 1.3}


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICK  # utime, stime (fields 14 and 15)


def seed(data_dir, screen, video):
    """A data folder whose store has the tutorials seen; for the list, the last level open and current; for the
    popup, two promotion videos cached."""
    os.makedirs(data_dir, exist_ok=True)
    db = sqlite3.connect(os.path.join(data_dir, "prefs.db"))
    db.execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value)")
    rows = [("TutorialLevel1", 1), ("TutorialLevel2", 1)]
    if screen.startswith("list"):
        rows += [("LastLevelKey", 100), ("CurrentLevelKey", 100)]
    if screen == "popup-video":
        rows.append(("CROSS_TOTAL", 2))
        for i in (0, 1):
            rows.append((f"adsInfor{i}", json.dumps({"ID": i + 1, "GameUrl": "https://store.example/",
                                                     "videoUrl": "http://127.0.0.1/v.mp4", "NameGame": f"Game {i + 1}"},
                                                    separators=(",", ":"))))
            shutil.copy(video, os.path.join(data_dir, f"cache{i + 1}.mp4"))
    db.executemany("INSERT OR REPLACE INTO prefs VALUES (?, ?)", rows)
    db.commit()
    db.close()


def window_of(pid, name):
    for _ in range(300):
        out = subprocess.run(["xdotool", "search", "--onlyvisible", "--pid", str(pid), "--name", f"^{name}$"],
                             capture_output=True, text=True).stdout.split()
        if out:
            return out[0]
        time.sleep(0.05)
    raise SystemExit(f"frame_cost: the {name} window did not appear")


def hold_and_move(wid, end, path):
    """Holds the pointer down and moves it along path(step) about every frame until end."""
    x, y = path(0)
    subprocess.run(["xdotool", "mousemove", "--window", wid, str(x), str(y), "mousedown", "1"], check=True)
    step = 0
    while time.monotonic() < end:
        step += 1
        x, y = path(step)
        subprocess.run(["xdotool", "mousemove", "--window", wid, str(x), str(y)], check=True)
        time.sleep(0.012)
    subprocess.run(["xdotool", "mouseup", "1"], check=True)


def list_drag(step):
    """Up and down 200 pixels, 8 a step."""
    phase = (step * 8) % 400
    return 360, 640 - (phase if phase <= 200 else 400 - phase) + 100


def circle(step):
    """A circle of 120 pixels across in the picture's lower half, about a turn a second."""
    a = step * 2 * math.pi / 60
    return int(360 + 60 * math.cos(a)), int(900 + 60 * math.sin(a))


def run(screen, bare, game, work, video):
    data_dir = os.path.join(work, screen)
    if screen == "bare":
        proc = subprocess.Popen(bare, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, start_new_session=True)
        name = "BareWindow"
    else:
        seed(data_dir, screen, video)
        proc = subprocess.Popen(game + ["--data-dir", data_dir, "--window", f"{SIZE[0]}x{SIZE[1]}"],
                                stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, start_new_session=True)
        name = "Scrivolo"
    try:
        wid = window_of(proc.pid, name)
        if screen == "popup-video":
            time.sleep(2)
            subprocess.run(["python3", os.path.join(REPO, ".ci", "draw_level.py"), os.path.join(REPO, "content", "Levels", "Level1.svg"),
                            wid, f"{SIZE[0]}x{SIZE[1]}"], check=True, stdout=subprocess.DEVNULL)
            time.sleep(5)  # the popup opens and its promotion springs in
        else:
            time.sleep(SETTLE)
        start, cpu0 = time.monotonic(), cpu_seconds(proc.pid)
        if screen == "list-dragged":
            hold_and_move(wid, start + MEASURE, list_drag)
        elif screen == "play-drawing":
            hold_and_move(wid, start + MEASURE, circle)
        else:
            time.sleep(MEASURE)
        cpu = (cpu_seconds(proc.pid) - cpu0) / (time.monotonic() - start)
    finally:
        os.killpg(proc.pid, signal.SIGTERM)
        proc.wait(30)
    if screen == "bare":
        return cpu, None
    log = open(os.path.join(data_dir, "scrivolo.log")).read()
    m = re.search(r"(\d+) frames in ([\d.]+) s \([\d.]+ per second\), (\d+) drawn \((\d+) only where", log)
    if not m:
        return cpu, None
    frames, seconds, drawn, partial = int(m.group(1)), float(m.group(2)), int(m.group(3)), int(m.group(4))
    return cpu, (drawn / seconds, partial / seconds)


def main():
    if len(sys.argv) != 4:
        raise SystemExit(__doc__)
    bare, game, video = sys.argv[1].split(), sys.argv[2].split(), sys.argv[3]
    work = tempfile.mkdtemp(prefix="scrivolo-frames.")
    try:
        results = {}
        for screen in ("bare", "play", "play-drawing", "list-still", "list-dragged", "popup-video"):
            results[screen] = run(screen, bare, game, work, video)
            cpu, frames = results[screen]
            ratio = cpu / results["bare"][0]
            goal = f"  (goal <= {GOALS[screen]}x: {'met' if ratio <= GOALS[screen] else 'MISSED'})" if screen in GOALS else ""
            drawn = f", {frames[0]:4.1f} frames drawn a second, {frames[1]:4.1f} of them only where they changed" if frames else ""
            print(f"  {screen:13} CPU {cpu * 100:5.1f} % of one core, {ratio:4.2f}x bare{drawn}{goal}", flush=True)
        still, dragged = results["list-still"][0], results["list-dragged"][0]
        print(f"still list / dragged list: {still / dragged:.2f}x (goal 0.25x)")
    finally:
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
