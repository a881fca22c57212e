#!/usr/bin/env bash
# Frame cost in the real window: publishes the game and bench/BareWindow the same way (Release, linux-x64,
# self-contained, composite ReadyToRun), starts a private Xvfb and runs bench/frame_cost.py, which times the bare
# window's CPU and the game's on five screens (level 1 at rest, level 1 while drawing, the level list still and
# dragged, the win popup with a promotion video) in one run, and prints each as a share of one core and as a ratio to
# the bare window, with the goals. A benchmark, not a test.
#   bench/frame_cost.sh [ROUNDS]      (default 1; each round measures every screen)
# Needs Xvfb, xdotool, ffmpeg and python3.
set -euo pipefail
repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cd "$repo"
rounds=${1:-1}
source "$repo/bench/private_xvfb.sh"
bench_work frame-cost

echo "frame_cost: building (Release, linux-x64, self-contained) into $work"
for project in src/Scrivolo.Desktop bench/BareWindow; do
  dotnet publish "$project" -c Release -r linux-x64 -o "$work/$(basename "$project")" --nologo -v quiet >"$work/build.out" 2>&1 \
    || { cat "$work/build.out"; exit 1; }
done
# The promotion video: a 4 s test pattern at the promotion's size.
ffmpeg -nostdin -hide_banner -loglevel error -y -f lavfi -i testsrc2=size=240x426:rate=30:duration=4 \
  -pix_fmt yuv420p -c:v libx264 "$work/promo.mp4"
bench_xvfb
# No sound device: on ALSA's null output raylib's mixer thread never waits and spins a core (bench/README.md), so
# the game is measured silent, with an ALSA configuration that defines no device.
: >"$work/alsa-none.conf"
export ALSA_CONFIG_PATH="$work/alsa-none.conf"
echo "frame_cost: Xvfb on $DISPLAY, window 720x1280, load average $(cut -d' ' -f1-3 /proc/loadavg)"
for round in $(seq "$rounds"); do
  echo "== round $round"
  python3 "$repo/bench/frame_cost.py" "$work/BareWindow/BareWindow" "$work/Scrivolo.Desktop/Scrivolo.Desktop" "$work/promo.mp4"
done
