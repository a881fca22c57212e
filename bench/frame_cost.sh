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
work=$(mktemp -d "${TMPDIR:-/tmp}/scrivolo-frame-cost.XXXXXX")
xvfb_pid=
cleanup() {
  if [[ -n $xvfb_pid ]]; then kill "$xvfb_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

echo "frame_cost: building (Release, linux-x64) into $work"
dotnet publish src/Scrivolo.Desktop -c Release -r linux-x64 -o "$work/game" --nologo -v quiet >"$work/build.out" 2>&1 \
  || { cat "$work/build.out"; exit 1; }
Xvfb -displayfd 3 -screen 0 1280x1400x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.out" 2>&1 &
xvfb_pid=$!
for _ in $(seq 100); do [[ -s $work/display ]] && break; sleep 0.1; done
[[ -s $work/display ]] || { cat "$work/xvfb.out"; exit 1; }
export DISPLAY=":$(tr -d '[:space:]' <"$work/display")"
echo "frame_cost: Xvfb on $DISPLAY, window 720x1280, load average $(cut -d' ' -f1-3 /proc/loadavg)"
for round in $(seq "$rounds"); do
  echo "== round $round"
  python3 "$repo/bench/frame_cost.py" "$work/game/Scrivolo.Desktop"
done
