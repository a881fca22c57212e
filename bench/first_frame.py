#!/usr/bin/env python3
"""Start-up timer for bench/startup.sh: starts programs on the X display in $DISPLAY (a private Xvfb with a black
root, -br) and measures the time from process start to the first frame that is not one colour: the screen's middle
row and middle column, read from the root window about every millisecond, holding more than one colour. Then the
program is stopped (SIGTERM to its process group) and waited for.

    first_frame.py RUNS NAME_A -- CMD_A... --- NAME_B -- CMD_B...

runs A and B alternately RUNS times each and prints every time, the medians and the ratio A / B. In a command,
{run} is replaced by the run's number (for a fresh data folder per run)."""
import ctypes
import ctypes.util
import os
import signal
import statistics
import subprocess
import sys
import time

TIMEOUT = 60.0


class XImage(ctypes.Structure):
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int),
                ("format", ctypes.c_int), ("data", ctypes.POINTER(ctypes.c_ubyte)),
                ("byte_order", ctypes.c_int), ("bitmap_unit", ctypes.c_int), ("bitmap_bit_order", ctypes.c_int),
                ("bitmap_pad", ctypes.c_int), ("depth", ctypes.c_int), ("bytes_per_line", ctypes.c_int),
                ("bits_per_pixel", ctypes.c_int)]


x11 = ctypes.cdll.LoadLibrary(ctypes.util.find_library("X11") or "libX11.so.6")
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
x11.XDefaultRootWindow.restype = ctypes.c_ulong
x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x11.XGetImage.restype = ctypes.POINTER(XImage)
x11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint,
                          ctypes.c_ulong, ctypes.c_int]
x11.XDisplayWidth.argtypes = x11.XDisplayHeight.argtypes = [ctypes.c_void_p, ctypes.c_int]
x11.XFree.argtypes = [ctypes.c_void_p]

display = x11.XOpenDisplay(None)
if not display:
    sys.exit("first_frame: cannot open the display " + os.environ.get("DISPLAY", "(none)"))
root = x11.XDefaultRootWindow(display)
screen_w, screen_h = x11.XDisplayWidth(display, 0), x11.XDisplayHeight(display, 0)
ZPIXMAP, ALL_PLANES = 2, 0xFFFFFFFF


def colours(x, y, w, h):
    """The set of 24-bit colours in a one-pixel-wide strip of the root window."""
    img = x11.XGetImage(display, root, x, y, w, h, ALL_PLANES, ZPIXMAP)
    if not img:
        return set()
    im = img.contents
    step = im.bits_per_pixel // 8
    raw = ctypes.string_at(im.data, im.bytes_per_line * im.height)
    x11.XFree(im.data)
    x11.XFree(img)
    if w == 1:
        return {raw[i * im.bytes_per_line:i * im.bytes_per_line + 3] for i in range(h)}
    return {raw[i:i + 3] for i in range(0, w * step, step)}


def drawn():
    return len(colours(0, screen_h // 2, screen_w, 1) | colours(screen_w // 2, 0, 1, screen_h)) > 1


def time_one(cmd):
    if drawn():
        sys.exit("first_frame: the screen is not blank before the start (another window is open?)")
    start = time.monotonic()
    proc = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, start_new_session=True)
    try:
        while not drawn():
            if proc.poll() is not None:
                sys.exit(f"first_frame: {cmd[0]} exited with {proc.returncode} before drawing")
            if time.monotonic() - start > TIMEOUT:
                sys.exit(f"first_frame: {cmd[0]} drew nothing in {TIMEOUT:.0f} s")
            time.sleep(0.001)
        return (time.monotonic() - start) * 1000.0
    finally:
        try:
            os.killpg(proc.pid, signal.SIGTERM)
            proc.wait(timeout=20)
        except (ProcessLookupError, subprocess.TimeoutExpired):
            os.killpg(proc.pid, signal.SIGKILL)
            proc.wait()
        # The window must be gone before the next start is timed.
        deadline = time.monotonic() + 5
        while drawn() and time.monotonic() < deadline:
            time.sleep(0.01)


def main(argv):
    runs = int(argv[0])
    split = argv.index("---")
    programs = []
    for part in (argv[1:split], argv[split + 1:]):
        programs.append((part[0], part[part.index("--") + 1:]))
    times = {name: [] for name, _ in programs}
    for run in range(1, runs + 1):
        for name, cmd in programs:
            ms = time_one([c.replace("{run}", str(run)) for c in cmd])
            times[name].append(ms)
            print(f"  {name}: run {run}: {ms:.0f} ms", flush=True)
    (na, ta), (nb, tb) = times.items()
    ma, mb = statistics.median(ta), statistics.median(tb)
    print(f"{na}: median {ma:.0f} ms; {nb}: median {mb:.0f} ms; ratio {ma / mb:.2f}x")


if __name__ == "__main__":
    main(sys.argv[1:])
