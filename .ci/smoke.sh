#!/usr/bin/env bash
# Smoke test of the real desktop program under Xvfb, with the publisher's server (tools/Publisher) beside it: the
# window opens and shows a picture, the game applies the publisher's configuration and logs a message pushed while
# it runs, level 1 can be won with the mouse (progress moves to level 2 in prefs.db, and its analytics reach the
# publisher), the win popup's share button writes a picture of the finished level and the share sheet saves it,
# and SIGTERM ends the game cleanly with exit code 0. The publisher's promotion catalogue (two demo videos) is
# downloaded into the data folder, the win popup's promotion screen plays (two screenshots 0.5 s apart differ
# inside it) and no ffmpeg of the game's is left once it has exited. Sound: that run uses whatever device there is
# (without one the log says so once and the game runs silent); a second short run on ALSA's null output (no sound
# card needed) must open the device and decode every sound it loads.
# Needs Xvfb, xdotool, ImageMagick (import, convert) and python3. Run from anywhere; uses the repo it lives in.
#   SCRIVOLO_GAME=/path/to/Scrivolo.Desktop  run that binary instead of building src/Scrivolo.Desktop
#   SMOKE_LEVEL=N                             draw level N's parts (default 1) and expect level N+1 afterwards
#   SMOKE_KEEP=1                              keep the screenshots and logs even when it passes
#   SMOKE_DISPLAY=N                           run Xvfb on display :N instead of any free one
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cd "$repo"
level=${SMOKE_LEVEL:-1}
win_w=540 win_h=960
work=$(mktemp -d "${TMPDIR:-/tmp}/scrivolo-smoke.XXXXXX")
data="$work/data"
xvfb_pid= game_pid= publisher_pid= ok=0

say() { echo "smoke: $*"; }

cleanup() {
  if [[ -n $game_pid ]] && kill -0 "$game_pid" 2>/dev/null; then kill -KILL "$game_pid" 2>/dev/null || true; fi
  if [[ -n $xvfb_pid ]] && kill -0 "$xvfb_pid" 2>/dev/null; then kill "$xvfb_pid" 2>/dev/null || true; fi
  if [[ -n $publisher_pid ]] && kill -0 "$publisher_pid" 2>/dev/null; then kill "$publisher_pid" 2>/dev/null || true; fi
  if ((ok)) && [[ -z ${SMOKE_KEEP:-} ]]; then rm -rf "$work"; else say "artefacts kept in $work"; fi
}
trap cleanup EXIT

fail() {
  say "FAILED: $*"
  if [[ -f $work/game.out ]]; then say "--- program output ---"; tail -n 60 "$work/game.out"; fi
  if [[ -f $data/scrivolo.log ]]; then say "--- $data/scrivolo.log ---"; tail -n 60 "$data/scrivolo.log"; fi
  exit 1
}

# SIGTERM ends the game cleanly: exit code 0 within 10 s. A watchdog ends it if it is still there after that;
# the flag file tells that case from a real exit code. $1 names the run in the messages.
stop_game() {
  rm -f "$work/timed-out"
  kill -TERM "$game_pid"
  ( sleep 10; if kill -0 "$game_pid" 2>/dev/null; then touch "$work/timed-out"; kill -KILL "$game_pid"; fi ) &
  local watchdog=$!
  set +e; wait "$game_pid"; local rc=$?; set -e
  kill "$watchdog" 2>/dev/null || true
  game_pid=
  [[ ! -e $work/timed-out ]] || fail "$1 did not exit within 10 s of SIGTERM"
  [[ $rc -eq 0 ]] || fail "$1 exited with $rc after SIGTERM, expected 0"
}

for tool in Xvfb xdotool import python3; do
  command -v "$tool" >/dev/null || fail "$tool is not installed"
done
convert=/usr/bin/convert
[[ -x $convert ]] || convert=convert

if [[ -n ${SCRIVOLO_GAME:-} ]]; then
  game=$SCRIVOLO_GAME
else
  say "building src/Scrivolo.Desktop"
  dotnet build src/Scrivolo.Desktop --nologo -v quiet >"$work/build.out" 2>&1 \
    || { cat "$work/build.out"; fail "build failed"; }
  game="$repo/src/Scrivolo.Desktop/bin/Debug/net10.0/Scrivolo.Desktop"
fi

# The command line, before any display is involved.
"$game" --help >"$work/help.out" 2>&1 || fail "--help exited with $?"
grep -q -- "--data-dir" "$work/help.out" || fail "--help did not describe --data-dir"
set +e; "$game" --no-such-option >"$work/badopt.out" 2>&1; rc=$?; set -e
[[ $rc -eq 2 ]] || fail "an unknown option exited with $rc, expected 2"
grep -q "no-such-option" "$work/badopt.out" || fail "an unknown option was not named in the message"
say "command line: --help 0, unknown option 2"

# A screen taller than the window: raylib centres the window and the pointer cannot leave the screen.
# SMOKE_DISPLAY=N: on display :N (someone sharing the machine keeps to their own numbers); else any free one.
if [[ -n ${SMOKE_DISPLAY:-} ]]; then
  Xvfb ":$SMOKE_DISPLAY" -screen 0 1280x1400x24 -nolisten tcp >"$work/xvfb.out" 2>&1 &
  echo "$SMOKE_DISPLAY" >"$work/display"
else
  Xvfb -displayfd 3 -screen 0 1280x1400x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.out" 2>&1 &
fi
xvfb_pid=$!
for _ in $(seq 100); do [[ -s $work/display ]] && break; sleep 0.1; done
[[ -s $work/display ]] || { cat "$work/xvfb.out"; fail "Xvfb did not start"; }
export DISPLAY=":$(tr -d '[:space:]' <"$work/display")"
say "Xvfb on $DISPLAY"

# The publisher's server on a free loopback port, with a configuration and an analytics file of the smoke's own.
say "building tools/Publisher"
dotnet build tools/Publisher --nologo -v quiet >"$work/publisher-build.out" 2>&1 \
  || { cat "$work/publisher-build.out"; fail "the publisher did not build"; }
publisher=(dotnet "$repo/tools/Publisher/bin/Debug/net10.0/Publisher.dll")
# Two promoted games, their videos drawn from levels 5 and 12.
"${publisher[@]}" demo-videos --out "$work/videos" --levels 5,12 >"$work/demo-videos.out" 2>&1 \
  || { cat "$work/demo-videos.out"; fail "the publisher could not make its demo videos"; }
catalogue='[{ "id": 1, "name": "Sky Hopper", "link": "https://store.example/sky", "video": "level5.mp4" },'
catalogue+=' { "id": 2, "name": "Ocean Sketch", "link": "https://store.example/ocean", "video": "level12.mp4" }]'
printf '{ "config": { "adduration": "42", "ad_inhouse": "" }, "analyticsDb": "%s", "videosDir": "%s", "catalogue": %s }\n' \
  "$work/publisher.db" "$work/videos" "$catalogue" >"$work/publisher.json"
"${publisher[@]}" --config "$work/publisher.json" --listen http://127.0.0.1:0 >"$work/publisher.out" 2>&1 &
publisher_pid=$!
publisher_url=
for _ in $(seq 100); do
  publisher_url=$(sed -n 's/^Publisher listening on \([^ ;]*\).*/\1/p' "$work/publisher.out")
  [[ -n $publisher_url ]] && break
  sleep 0.1
done
[[ -n $publisher_url ]] || { cat "$work/publisher.out"; fail "the publisher did not start"; }
say "publisher on $publisher_url"

mkdir -p "$data" "$work/home"
start=$SECONDS
# A home of its own, so saving a picture never touches the real one.
HOME="$work/home" "$game" --data-dir "$data" --window "${win_w}x${win_h}" --publisher "$publisher_url" >"$work/game.out" 2>&1 &
game_pid=$!

wid=$(timeout 30 xdotool search --sync --onlyvisible --all --pid "$game_pid" --name '^Scrivolo$' 2>/dev/null | head -n 1) || true
[[ -n $wid ]] || fail "no Scrivolo window within 30 s"
say "window $wid after $((SECONDS - start)) s"
sleep 2 # the level loads and its first frames are drawn
for _ in $(seq 100); do # up to 10 s for the catalogue's two videos
  (($(grep -c "File Saved!" "$data/scrivolo.log" 2>/dev/null || true) >= 2)) && break
  sleep 0.1
done
(($(grep -c "File Saved!" "$data/scrivolo.log" || true) == 2)) || fail "the catalogue's two videos were not saved"
cmp -s "$work/videos/level12.mp4" "$data/cache2.mp4" || fail "cache2.mp4 is not the publisher's level12.mp4"
say "promotion: the catalogue's two videos are cached"

geometry=$(xdotool getwindowgeometry "$wid" | sed -n 's/.*Geometry: //p')
[[ $geometry == "${win_w}x${win_h}" ]] || fail "window is $geometry, expected ${win_w}x${win_h}"

shot="$work/start.png"
import -window "$wid" "$shot" || fail "screenshot failed"
spread=$("$convert" "$shot" -colorspace Gray -format '%[fx:standard_deviation]' info:)
say "screenshot $shot: grey standard deviation $spread"
python3 -c "import sys; sys.exit(0 if float('$spread') > 0.02 else 1)" \
  || fail "the first frame is blank (standard deviation $spread), see $shot"

# The publisher's configuration is applied, and a message pushed while the game runs shows in its log.
wait_log() { for _ in $(seq 100); do grep -q "$1" "$data/scrivolo.log" 2>/dev/null && return 0; sleep 0.1; done; return 1; }
wait_log "INFO  adduration 42$" || fail "the game did not apply the publisher's adduration 42"
wait_log "INFO  SubscribeAsync completed$" || fail "the game did not subscribe to the publisher's messages"
"${publisher[@]}" push --server "$publisher_url" --title "Smoke" --body "pushed while playing" --data from=smoke >"$work/push.out" 2>&1 \
  || { cat "$work/push.out"; fail "publisher push failed"; }
wait_log "INFO  body: pushed while playing$" || fail "the pushed message is not in the game's log ($(cat "$work/push.out"))"
grep -q "INFO    from: smoke$" "$data/scrivolo.log" || fail "the pushed message's data is not in the game's log"
say "publisher: adduration 42 applied, the pushed message logged"

say "drawing level $level"
python3 .ci/draw_level.py "content/Levels/Level$level.svg" "$wid" "${win_w}x${win_h}" || fail "drawing level $level failed"
import -window "$wid" "$work/after-draw.png" || true

want=$((level + 1))
got=
for _ in $(seq 16); do # up to 8 s for the win sequence to save progress
  got=$(python3 - "$data/prefs.db" <<'EOF'
import sqlite3, sys
try:
    db = sqlite3.connect(f"file:{sys.argv[1]}?mode=ro", uri=True, timeout=2)
    row = db.execute("SELECT value FROM prefs WHERE key = 'CurrentLevelKey'").fetchone()
    print("" if row is None else row[0])
except sqlite3.Error as e:
    print(f"({e})")
EOF
)
  [[ $got == "$want" ]] && break
  sleep 0.5
done
[[ $got == "$want" ]] || fail "CurrentLevelKey is '${got}' after drawing level $level, expected $want (see $work/after-draw.png)"
say "progress saved: CurrentLevelKey = $got"

# The promotion card stands in the win popup's margin left of the board; its screen (97 x 172 canvas units around
# canvas point (70, 630), the card scaled to its slot) plays the video: two screenshots 0.5 s apart differ there.
sleep 3.5 # the popup opens 2.5 s after the win, and the screen springs in 0.6 s later
import -window "$wid" "$work/promotion-1.png" || fail "screenshot failed"
sleep 0.5
import -window "$wid" "$work/promotion-2.png" || fail "screenshot failed"
crop="$((96 * win_w / 720))x$((170 * win_h / 1280))+$((22 * win_w / 720))+$((545 * win_h / 1280))"
changed=$("$convert" "$work/promotion-1.png" "$work/promotion-2.png" -crop "$crop" +repage -compose difference -composite \
  -colorspace Gray -threshold 4% -format '%[fx:mean]' info: 2>/dev/null | tail -n 1)
python3 -c "import sys; sys.exit(0 if float('${changed:-0}') > 0.01 else 1)" \
  || fail "the promotion screen did not change in 0.5 s (${changed:-?} of it changed; see $work/promotion-1.png, -2.png)"
pgrep -f -- "-i $data/cache" >/dev/null || fail "no ffmpeg decodes a cached promotion video"
say "promotion: the screen plays (${changed} of it changed in 0.5 s)"

# Held for a few frames: raylib reads the button once a frame and misses a click released within one.
press_at() { xdotool mousemove --window "$wid" "$1" "$2" mousedown 1; sleep 0.12; xdotool mouseup 1; }
# Canvas point (720 x 1280, y down) to window pixels.
at() { echo $(($1 * win_w / 720)) $(($2 * win_h / 1280)); }

# The win popup's share button (left of next, its centre 185 above the bottom, clear of the banner): pressed until the popup is there and the
# button has grown in (before that the press lands on nothing).
sleep 2.5
picture="$data/cache/shared img.png"
for _ in $(seq 12); do
  import -window "$wid" "$work/win-popup.png" || true
  press_at $(at 270 1095)
  for _ in $(seq 5); do [[ -s $picture ]] && break; sleep 0.1; done
  [[ -s $picture ]] && break
done
[[ -s $picture ]] || fail "pressing share wrote no $picture (see $work/win-popup.png)"
python3 .ci/check_share.py "$picture" "content/Levels/Level$level.svg" "${win_w}x${win_h}" "$convert" \
  || fail "the shared picture does not show level $level"
sleep 0.5
import -window "$wid" "$work/share-sheet.png" || true
# "Save to Pictures" on the sheet copies it into the pictures folder (a home of the smoke's own).
press_at $(at 360 945)
saved="$work/home/Pictures/Scrivolo.png"
for _ in $(seq 30); do [[ -s $saved ]] && break; sleep 0.1; done
cmp -s "$picture" "$saved" || fail "Save to Pictures did not write $saved (see $work/share-sheet.png)"
say "share: the picture shows the level, the sheet saved it to Pictures"

stop_game "the game"
grep -q "SIGTERM" "$data/scrivolo.log" || fail "the log does not record the SIGTERM stop"
sleep 0.2
! pgrep -f -- "-i $data/cache" >/dev/null || fail "an ffmpeg of the game's is still running after it exited"

# What the game reported reached the publisher (sent at the latest when the game closed).
"${publisher[@]}" stats --db "$work/publisher.db" >"$work/stats.out" 2>&1 || { cat "$work/stats.out"; fail "publisher stats failed"; }
grep -q " LevelLoaded_01$" "$work/stats.out" || { cat "$work/stats.out"; fail "the level load did not reach the publisher's analytics"; }
grep -q " lv_completed01$" "$work/stats.out" || { cat "$work/stats.out"; fail "the won level did not reach the publisher's analytics"; }
say "analytics at the publisher: level 1 loaded and won"
# The messaging token is a secret: it is in the preference store and in nothing the game printed or logged.
token=$(python3 -c "import sqlite3,sys; r=sqlite3.connect(sys.argv[1]).execute(\"SELECT value FROM prefs WHERE key='MessagingToken'\").fetchone(); print(r[0] if r else '')" "$data/prefs.db")
[[ ${#token} -eq 43 ]] || fail "no messaging token of 43 characters in prefs.db (got '${#token}')"
! grep -qF -- "$token" "$data/scrivolo.log" "$work/game.out" || fail "the messaging token is in the game's log"

no_device="No sound device"
silent=$(grep -c "$no_device" "$data/scrivolo.log" || true)
if ((silent == 0)); then
  grep -q "Sound device open" "$data/scrivolo.log" || fail "the log says neither that the sound device opened nor that there is none"
  say "sound: device open"
else
  ((silent == 1)) || fail "the log has $silent '$no_device' lines, expected one"
  say "sound: no device here, the game ran silent"
fi

# Sound on ALSA's null output: the device opens, the sounds decode, and the game still ends cleanly.
sound_data="$work/data-sound"
mkdir -p "$sound_data"
printf 'pcm.!default { type null }\nctl.!default { type null }\n' >"$work/alsa-null.conf"
ALSA_CONFIG_PATH="$work/alsa-null.conf" "$game" --data-dir "$sound_data" --window "${win_w}x${win_h}" >"$work/game-sound.out" 2>&1 &
game_pid=$!
data=$sound_data # fail() shows this run's log from here on
for _ in $(seq 100); do # up to 10 s for the device to open and the first level to load
  grep -q "Sound device open\|$no_device" "$data/scrivolo.log" 2>/dev/null && break
  sleep 0.1
done
grep -q "Sound device open" "$data/scrivolo.log" 2>/dev/null || fail "the sound device did not open on ALSA's null output"
sleep 1 # the first level and its sounds load

# Esc opens the level list from play; its cells are drawn.
wid=$(timeout 10 xdotool search --sync --onlyvisible --all --pid "$game_pid" --name '^Scrivolo$' 2>/dev/null | head -n 1) || true
[[ -n $wid ]] || fail "no Scrivolo window for the level-list check"
# Keys go to the focused window (there is no window manager to give it focus), through XTEST like a real key.
xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid"
sleep 0.2
# Held for a few frames: raylib reads key state once a frame and misses a press released within one.
xdotool keydown Escape
sleep 0.1
xdotool keyup Escape
for _ in $(seq 30); do grep -q "Level list opened" "$data/scrivolo.log" 2>/dev/null && break; sleep 0.1; done
grep -q "Level list opened" "$data/scrivolo.log" || fail "Esc did not open the level list"
sleep 0.3
list_shot="$work/level-list.png"
import -window "$wid" "$list_shot" || fail "screenshot of the level list failed"
spread=$("$convert" "$list_shot" -colorspace Gray -format '%[fx:standard_deviation]' info:)
python3 -c "import sys; sys.exit(0 if float('$spread') > 0.02 else 1)" \
  || fail "the level list is blank (standard deviation $spread), see $list_shot"
say "level list: opened with Esc, screenshot $list_shot (grey standard deviation $spread)"

stop_game "the game with sound"
! grep -q "$no_device" "$data/scrivolo.log" || fail "the game found no sound device on ALSA's null output"
! grep -q "could not be decoded\|sound file .* not found" "$data/scrivolo.log" || fail "a sound file did not load"
say "sound: device open on ALSA's null output, every sound loaded"
# Ads on the house network, on a game at level 4 (tutorials seen): the banner along the bottom; the hint button plays a
# rewarded video that pays out when watched to the end; the skip button's video closed early pays nothing; an
# interstitial at the level-select placement once 15 s have passed since the last full-screen ad, closable after 3 s.
ads_data="$work/data-ads"
mkdir -p "$ads_data"
python3 - "$ads_data/prefs.db" <<'EOF'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
db.execute("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value)")
db.executemany("INSERT INTO prefs VALUES (?, ?)",
               [("TutorialLevel1", 1), ("TutorialLevel2", 1), ("LastLevelKey", 5), ("CurrentLevelKey", 4)])
db.commit()
EOF
ALSA_CONFIG_PATH="$work/alsa-null.conf" "$game" --data-dir "$ads_data" --window "${win_w}x${win_h}" >"$work/game-ads.out" 2>&1 &
game_pid=$!
data=$ads_data
wid=$(timeout 30 xdotool search --sync --onlyvisible --all --pid "$game_pid" --name '^Scrivolo$' 2>/dev/null | head -n 1) || true
[[ -n $wid ]] || fail "no Scrivolo window for the ads check"
xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid" # Esc closes the interstitial
log_count() { grep -c -- "$1" "$data/scrivolo.log" 2>/dev/null || true; }
wait_log() { # wait_log TEXT COUNT SECONDS
  for _ in $(seq $(($3 * 10))); do (($(log_count "$1") >= $2)) && return 0; sleep 0.1; done
  fail "the log has fewer than $2 '$1' lines after $3 s"
}
wait_log "HandleAdLoadedVideoRewarded" 1 15
wait_log "HandleAdLoaded event received." 1 15
sleep 0.5
import -window "$wid" "$work/ads-banner.png" || fail "screenshot of the banner failed"
python3 .ci/check_ads.py banner "$work/ads-banner.png" "${win_w}x${win_h}" "$convert" || fail "no banner"

press_at $(at 96 1128) # the hint button
wait_log "HandleAdOpeningVideoRewarded" 1 10
sleep 1.5
import -window "$wid" "$work/ads-rewarded.png" || fail "screenshot of the rewarded video failed"
python3 .ci/check_ads.py cover "$work/ads-rewarded.png" "${win_w}x${win_h}" "$convert" || fail "the rewarded video did not cover the window"
wait_log "Watch Hint 04" 1 10
sleep 0.4
import -window "$wid" "$work/ads-hint.png" || fail "screenshot after the video failed"
python3 .ci/check_ads.py uncovered "$work/ads-hint.png" "${win_w}x${win_h}" "$convert" || fail "the video stayed on screen"
python3 .ci/check_ads.py hint content/Levels/Level4.svg "$work/ads-banner.png" "$work/ads-hint.png" "${win_w}x${win_h}" "$convert" \
  || fail "the hint markers are not visible after the video"
say "ads: banner, rewarded video watched to the end, hint markers shown (see $work/ads-rewarded.png, $work/ads-hint.png)"

wait_log "HandleAdLoadedVideoRewarded" 2 10
press_at $(at 624 1128) # the skip button
wait_log "HandleAdOpeningVideoRewarded" 2 10
sleep 1.5
press_at $(at 642 178) # the video's close button
wait_log "HandleAdCloseVideoRewarded" 2 5
sleep 5 # longer than the video would have run
(($(log_count "Load 05") == 0)) || fail "the skip video closed early still skipped the level"
(($(log_count "HandleRewardBasedVideoRewarded") == 1)) || fail "the skip video closed early still paid a reward"
say "ads: skip video closed early, level 4 kept"

sleep 11 # 15 s after the video closed, the interval has passed
press_at $(at 92 100) # level select: asks for an interstitial from level 3 on
wait_log "BackButtonClick" 1 5
sleep 1
import -window "$wid" "$work/ads-interstitial.png" || fail "screenshot of the interstitial failed"
python3 .ci/check_ads.py cover "$work/ads-interstitial.png" "${win_w}x${win_h}" "$convert" || fail "no interstitial at the level-select placement"
sleep 2.5
xdotool keydown Escape; sleep 0.1; xdotool keyup Escape
sleep 0.5
import -window "$wid" "$work/ads-closed.png" || true
python3 .ci/check_ads.py uncovered "$work/ads-closed.png" "${win_w}x${win_h}" "$convert" || fail "Esc did not close the interstitial after 3 s"
say "ads: interstitial at the placement, closed with Esc after 3 s (see $work/ads-interstitial.png)"
stop_game "the game with ads"

# ---- Frames drawn only where they changed: the same pixels as whole frames (.ci/smoke_repaint.sh) ----
mkdir -p "$work/repaint"
bash .ci/smoke_repaint.sh "$game" "$work/repaint" "$work/videos/level5.mp4" || fail "frames drawn in part differ from whole frames"
# ---- end of the repaint check ----

# ---- The puzzle maker and puzzle files, on the same display with the same program (.ci/smoke_puzzle.sh) ----
SMOKE_WORK="$work" SCRIVOLO_GAME="$game" bash .ci/smoke_puzzle.sh || fail "the puzzle smoke failed (see $work/puzzle)"
# ---- end of the puzzle check ----
ok=1
say "passed in $((SECONDS - start)) s"
