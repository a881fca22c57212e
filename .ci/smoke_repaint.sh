#!/usr/bin/env bash
# Part of the smoke test: frames drawn only where they changed are the same pixels as the same frames drawn whole, in
# the real window. The game runs with --check-repaint 1 (each frame drawn in part is drawn again whole off the window
# and the two compared, byte for byte) through level 1 at rest, the level list opened and dragged, and level 1 drawn
# and won, with the win popup and its promotion video; the log must say how many frames were compared and that none
# differed. Screenshots of each screen are left in the work folder; where frames differ, both pictures are too.
#   .ci/smoke_repaint.sh GAME WORK [VIDEO]     (on the X display in $DISPLAY; VIDEO is cached as both promotion videos)
# Needs xdotool, ImageMagick's import and python3.
set -euo pipefail
repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
game=$1 work=$2 video=${3:-}
win_w=540 win_h=960
data="$work/data"
mkdir -p "$data"
say() { echo "smoke (repaint): $*"; }
fail() {
  say "FAILED: $*"
  [[ -f $data/scrivolo.log ]] && tail -n 30 "$data/scrivolo.log"
  [[ -d $data/repaint-check ]] && say "the two pictures: $data/repaint-check/kept.png (drawn in part) and whole.png"
  exit 1
}

python3 "$repo/bench/seed_prefs.py" "$data/prefs.db" "${video:+promotion}"
if [[ -n $video ]]; then cp "$video" "$data/cache1.mp4"; cp "$video" "$data/cache2.mp4"; fi

"$game" --data-dir "$data" --window "${win_w}x${win_h}" --check-repaint 1 >"$work/game.out" 2>&1 &
pid=$!
trap 'kill -KILL $pid 2>/dev/null || true' EXIT
wid=$(timeout 30 xdotool search --sync --onlyvisible --all --pid "$pid" --name '^Scrivolo$' 2>/dev/null | head -n 1) || true
[[ -n $wid ]] || fail "no Scrivolo window within 30 s"
xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid"
sleep 3 # level 1 loads and rests: its part's bar pulses, the banner shows
import -window "$wid" "$work/rest.png"

# The level list: Esc opens it; dragged up and down, held, about a step a frame.
xdotool keydown Escape; sleep 0.1; xdotool keyup Escape
sleep 1
xdotool mousemove --window "$wid" 270 480 mousedown 1
for step in $(seq 60); do
  xdotool mousemove --window "$wid" 270 $((480 - (step % 30 < 15 ? step % 15 : 15 - step % 15) * 8))
  sleep 0.02
done
xdotool mouseup 1
sleep 1
import -window "$wid" "$work/list.png"
xdotool keydown Escape; sleep 0.1; xdotool keyup Escape # back to level 1
sleep 1

# Level 1 drawn and won: the win popup and its promotion.
python3 "$repo/.ci/draw_level.py" "$repo/content/Levels/Level1.svg" "$wid" "${win_w}x${win_h}" >/dev/null || fail "drawing level 1 failed"
sleep 4
import -window "$wid" "$work/popup.png"

kill -TERM "$pid"
for _ in $(seq 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
trap - EXIT
line=$(grep "repaint check:" "$data/scrivolo.log" || true)
[[ -n $line ]] || fail "the game did not log its repaint check"
read -r compared differed < <(sed -n 's/.*repaint check: \([0-9]*\) frames .*, \([0-9]*\) differed.*/\1 \2/p' <<<"$line")
((compared >= 100)) || fail "only $compared frames drawn in part were compared: $line"
((differed == 0)) || fail "$differed frames drawn in part differ from the same frames drawn whole: $line"
say "$compared frames drawn only where they changed, each the same pixels as the frame drawn whole (screens in $work)"
