#!/usr/bin/env bash
# Frame cost in the real window: publishes the game (Release, linux-x64), starts a private Xvfb and runs
# bench/frame_cost.py, which times the game's CPU on three screens (level 1 in play, the level list still, the level
# list dragged without stopping) and prints the ratios the frame targets name. A benchmark, not a test.
#   bench/frame_cost.sh [ROUNDS]      (default 1; each round measures the three screens)
# Needs Xvfb, xdotool and python3.
set -euo pipefail
repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cd "$repo"
rounds=${1:-1}
source "$repo/bench/private_xvfb.sh"
bench_work frame-cost

echo "frame_cost: building (Release, linux-x64) into $work"
dotnet publish src/Scrivolo.Desktop -c Release -r linux-x64 -o "$work/game" --nologo -v quiet >"$work/build.out" 2>&1 \
  || { cat "$work/build.out"; exit 1; }
bench_xvfb
echo "frame_cost: Xvfb on $DISPLAY, window 720x1280, load average $(cut -d' ' -f1-3 /proc/loadavg)"
for round in $(seq "$rounds"); do
  echo "== round $round"
  python3 "$repo/bench/frame_cost.py" "$work/game/Scrivolo.Desktop"
done
