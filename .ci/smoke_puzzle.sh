#!/usr/bin/env bash
# Smoke test of the puzzle maker in the real window: a puzzle drawn with the mouse (a house and its roof as the part)
# is solved by its author and kept; its file is taken out of the data folder's puzzles, opened again from the command
# line and solved again; a hostile file and an unfair one named on the command line are refused with their line in
# the log and nothing written. Called by smoke.sh with its display and program; alone it starts Xvfb on
# SMOKE_DISPLAY (:77) and builds the program.
#   SCRIVOLO_GAME=/path/to/Scrivolo.Desktop  the program (default: build src/Scrivolo.Desktop)
#   SMOKE_WORK=DIR                            where to keep screenshots and logs (default: a new temporary folder)
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cd "$repo"
win_w=540 win_h=960
work=${SMOKE_WORK:-$(mktemp -d "${TMPDIR:-/tmp}/scrivolo-puzzle.XXXXXX")}/puzzle
mkdir -p "$work"
xvfb_pid= game_pid=

say() { echo "smoke puzzle: $*"; }
cleanup() {
  if [[ -n $game_pid ]] && kill -0 "$game_pid" 2>/dev/null; then kill -KILL "$game_pid" 2>/dev/null || true; fi
  if [[ -n $xvfb_pid ]]; then kill "$xvfb_pid" 2>/dev/null || true; fi
}
trap cleanup EXIT
fail() {
  say "FAILED: $*"
  if [[ -f $data/scrivolo.log ]]; then say "--- $data/scrivolo.log ---"; tail -n 40 "$data/scrivolo.log"; fi
  say "screenshots and logs in $work"
  exit 1
}

if [[ -z ${DISPLAY:-} ]]; then
  export DISPLAY=${SMOKE_DISPLAY:-:77}
  Xvfb "$DISPLAY" -screen 0 1280x1400x24 -nolisten tcp >"$work/xvfb.out" 2>&1 &
  xvfb_pid=$!
  sleep 1
fi
game=${SCRIVOLO_GAME:-}
if [[ -z $game ]]; then
  dotnet build src/Scrivolo.Desktop --nologo -v quiet >"$work/build.out" 2>&1 || { cat "$work/build.out"; exit 1; }
  game="$repo/src/Scrivolo.Desktop/bin/Debug/net10.0/Scrivolo.Desktop"
fi

data="$work/data"
mkdir -p "$data" "$work/home"
# Tutorials seen, so no hand moves over the board.
python3 - "$data/prefs.db" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
db.execute("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value)")
db.executemany("INSERT INTO prefs VALUES (?, ?)", [("TutorialLevel1", 1), ("TutorialLevel2", 1), ("HasRateKey", 1)])
db.commit()
PY

log_count() { grep -c -- "$1" "$data/scrivolo.log" 2>/dev/null || true; }
wait_log() { # wait_log TEXT COUNT SECONDS
  for _ in $(seq $(($3 * 10))); do (($(log_count "$1") >= $2)) && return 0; sleep 0.1; done
  fail "the log has fewer than $2 '$1' lines after $3 s"
}
start_game() { # start_game NAME [ARGS]
  local name=$1; shift
  HOME="$work/home" "$game" --data-dir "$data" --window "${win_w}x${win_h}" "$@" >"$work/$name.out" 2>&1 &
  game_pid=$!
  wid=$(timeout 30 xdotool search --sync --onlyvisible --all --pid "$game_pid" --name '^Scrivolo$' 2>/dev/null | head -n 1) || true
  [[ -n $wid ]] || fail "no Scrivolo window for $name"
  xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid"
}
stop_game() {
  kill -TERM "$game_pid"
  local rc=0
  for _ in $(seq 100); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.1; done
  if kill -0 "$game_pid" 2>/dev/null; then kill -KILL "$game_pid"; fail "$1 did not stop on SIGTERM"; fi
  wait "$game_pid" || rc=$?
  game_pid=
  ((rc == 0)) || fail "$1 exited with $rc"
}
# Canvas point (720 x 1280, y down) to window pixels.
at() { python3 -c "import sys; s=$win_w/720; print(round($1*s), round($2*s))"; }
tap() { xdotool mousemove --window "$wid" $(at "$1" "$2") mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 0.5; }
# A stroke through canvas points, ten moves a segment, as a hand draws.
stroke() {
  local pts=("$@")
  xdotool mousemove --window "$wid" $(at "${pts[0]}" "${pts[1]}") mousedown 1
  sleep 0.05
  for ((i = 2; i < ${#pts[@]}; i += 2)); do
    python3 -c "
s=$win_w/720; x0,y0,x1,y1=${pts[i-2]},${pts[i-1]},${pts[i]},${pts[i+1]}
for k in range(1, 11): print(round((x0+(x1-x0)*k/10)*s), round((y0+(y1-y0)*k/10)*s))" |
      while read -r x y; do xdotool mousemove --window "$wid" "$x" "$y"; sleep 0.02; done
  done
  sleep 0.05
  xdotool mouseup 1
  sleep 0.2
}
roof=(200 620 280 520 360 420 440 520 520 620)
puzzles="$data/puzzles"

# 1. Drawn on the board, solved by its author, kept.
start_game "maker"
sleep 1.5
xdotool keydown Escape; sleep 0.1; xdotool keyup Escape
wait_log "Level list opened" 1 5
tap 630 110 # the pencil beside the list's title
wait_log "Puzzle maker opened" 1 5
stroke 200 900 520 900
stroke 200 900 200 620
stroke 520 900 520 620
stroke 330 900 330 780
stroke "${roof[@]}"
tap 495 110 # parts
tap 280 520 # the roof is the part
import -window "$wid" "$work/drawn.png" || true
tap 630 110 # try
wait_log 'Puzzle "My puzzle" opened' 1 5
sleep 0.5
stroke "${roof[@]}"
wait_log 'Puzzle "My puzzle" won' 1 8
sleep 4 # the popup's buttons come in after the reveal
import -window "$wid" "$work/author-won.png" || true
tap 449 1093 # next: back to the maker
wait_log "Puzzle maker opened" 2 5
tap 630 110 # keep
wait_log "Puzzle kept: " 1 5
kept="$puzzles/Puzzle 1.scrivolo.svg"
[[ -f $kept ]] || fail "no $kept after keeping"
grep -q 'data-author-solved="1"' "$kept" || fail "the kept puzzle does not record its author's solve"
stop_game "the maker run"
say "drawn with the mouse, solved by its author, kept as $kept"

# 2. Out of the data folder, opened from the command line, solved again.
mkdir -p "$work/gifts"
mv "$kept" "$work/gifts/House.scrivolo.svg"
[[ -z $(ls -A "$puzzles") ]] || fail "the puzzles folder is not empty after the file was taken out"
start_game "opened" "$work/gifts/House.scrivolo.svg"
wait_log 'Puzzle "House" opened' 1 10
sleep 0.5
import -window "$wid" "$work/opened.png" || true
stroke "${roof[@]}"
wait_log 'Puzzle "House" won' 1 8
[[ -f $puzzles/House.scrivolo.svg ]] || fail "the opened puzzle was not kept under My puzzles"
cmp -s "$work/gifts/House.scrivolo.svg" "$puzzles/House.scrivolo.svg" || fail "the kept copy differs from the file opened"
stop_game "the command-line run"
say "opened from the command line, solved again, kept as House"

# 3. A hostile file and an unfair one: refused with a line, nothing written.
sed 's|<g id="before">|<g id="before"><g class="image"><image href="file:///etc/passwd" width="9" height="9"/></g>|' \
  "$work/gifts/House.scrivolo.svg" >"$work/gifts/Hostile.scrivolo.svg"
python3 - "$work/gifts/House.scrivolo.svg" "$work/gifts/Bare.scrivolo.svg" <<'PY'
import re, sys
text = open(sys.argv[1]).read()
# The picture without anything but the card and its part: unfair.
text = re.sub(r'(<g id="before">\n\s*<g class="image" id="card-before">.*?</g>\n).*?(\s*</g>\n\s*<g id="part-1")', r'\1\2', text, flags=re.S)
open(sys.argv[2], "w").write(text)
PY
before=$(ls "$puzzles" | wc -l)
for bad in Hostile Bare; do
  refused=$(log_count "Puzzle refused: ")
  start_game "$bad" "$work/gifts/$bad.scrivolo.svg"
  wait_log "Puzzle refused: $work/gifts/$bad.scrivolo.svg" 1 10
  sleep 0.3
  import -window "$wid" "$work/refused-$bad.png" || true
  (($(log_count "Puzzle refused: ") == refused + 1)) || fail "$bad: not exactly one refusal line"
  stop_game "the $bad run"
  (($(ls "$puzzles" | wc -l) == before)) || fail "$bad: a file was written into the puzzles folder"
done
grep "Puzzle refused: " "$data/scrivolo.log" | sed 's/^/smoke puzzle:   /'
say "hostile and unfair files refused, nothing written"
say "passed"
