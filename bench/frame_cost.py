#!/usr/bin/env python3
"""Frame cost in the real window, for bench/frame_cost.sh: runs the game on the X display in $DISPLAY once per screen
and takes its CPU time from /proc/PID/stat over a few seconds, after it has settled. Screens:

    play         level 1 in play (its current part's bar pulses, so something always moves)
    list-still   the level list open, nothing touched
    list-moving  the level list dragged up and down without stopping (the pointer moves every frame)

Prints each screen's CPU as a share of one core and its frames drawn a second (from the game's own count, logged at
exit, over the whole run), then the ratios the targets name: the still list against the moving list, and a drawn
list frame against a drawn play frame. The moving list's frames drawn while it was dragged are its run's count less
what the still list draws in the rest of the run (the start and the settling, when it is still).

    frame_cost.py GAME_COMMAND...      (the game's own --data-dir and --window are added)
"""
import os
import re
import signal
import sqlite3
import subprocess
import sys
import tempfile
import time

SETTLE, MEASURE = 3.0, 8.0
TICK = os.sysconf("SC_CLK_TCK")


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICK  # utime, stime (fields 14 and 15)


def seed(data_dir, list_open):
    """A data folder whose store has the tutorials seen and, for the list, the last level open and current."""
    os.makedirs(data_dir, exist_ok=True)
    db = sqlite3.connect(os.path.join(data_dir, "prefs.db"))
    db.execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value)")
    rows = [("TutorialLevel1", 1), ("TutorialLevel2", 1)]
    if list_open:
        rows += [("LastLevelKey", 100), ("CurrentLevelKey", 100)]
    db.executemany("INSERT OR REPLACE INTO prefs VALUES (?, ?)", rows)
    db.commit()
    db.close()


def window_of(pid):
    for _ in range(300):
        out = subprocess.run(["xdotool", "search", "--onlyvisible", "--pid", str(pid), "--name", "^Scrivolo$"],
                             capture_output=True, text=True).stdout.split()
        if out:
            return out[0]
        time.sleep(0.05)
    raise SystemExit("frame_cost: the game's window did not appear")


def drag_until(wid, end):
    """Holds the pointer down on the list and moves it up and down 200 pixels, a step about every frame."""
    subprocess.run(["xdotool", "mousemove", "--window", wid, "360", "640", "mousedown", "1"], check=True)
    step, y, direction = 0, 640, -1
    while time.monotonic() < end:
        y += direction * 8
        if abs(y - 640) >= 100:
            direction = -direction
        subprocess.run(["xdotool", "mousemove", "--window", wid, "360", str(y)], check=True)
        step += 1
        time.sleep(0.012)
    subprocess.run(["xdotool", "mouseup", "1"], check=True)


def run(screen, command, work):
    data_dir = os.path.join(work, screen)
    seed(data_dir, list_open=screen.startswith("list"))
    game = subprocess.Popen(command + ["--data-dir", data_dir, "--window", "720x1280"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, start_new_session=True)
    try:
        wid = window_of(game.pid)
        time.sleep(SETTLE)
        start, cpu0 = time.monotonic(), cpu_seconds(game.pid)
        if screen == "list-moving":
            drag_until(wid, start + MEASURE)
        else:
            time.sleep(MEASURE)
        cpu = (cpu_seconds(game.pid) - cpu0) / (time.monotonic() - start)
    finally:
        os.killpg(game.pid, signal.SIGTERM)
        game.wait(30)
    log = open(os.path.join(data_dir, "scrivolo.log")).read()
    m = re.search(r"(\d+) frames in ([\d.]+) s \([\d.]+ per second\), (\d+) drawn", log)
    frames, seconds, drawn = (int(m.group(1)), float(m.group(2)), int(m.group(3))) if m else (0, 1.0, 0)
    return cpu, drawn, seconds, frames / seconds


def main():
    command = sys.argv[1:]
    if not command:
        raise SystemExit(__doc__)
    work = tempfile.mkdtemp(prefix="scrivolo-frames.")
    results = {}
    for screen in ("play", "list-still", "list-moving"):
        cpu, drawn, seconds, stepped = run(screen, command, work)
        rate = drawn / seconds
        if screen == "list-moving":
            rate = (drawn - results["list-still"][1] * (seconds - MEASURE)) / MEASURE
        results[screen] = (cpu, rate)
        print(f"  {screen:12} CPU {cpu * 100:5.1f} % of one core, {rate:4.1f} frames drawn a second "
              f"({stepped:.1f} stepped); {cpu / rate * 1000 if rate else 0:5.1f} ms of CPU a drawn frame", flush=True)
    still, moving, play = results["list-still"], results["list-moving"], results["play"]
    print(f"still list / moving list: {still[0] / moving[0]:.2f}x (target 0.25x)")
    print(f"a drawn list frame / a drawn play frame: {(moving[0] / moving[1]) / (play[0] / play[1]):.2f}x (target 1.3x)")


if __name__ == "__main__":
    main()
