#!/usr/bin/env bash
# Promotion video playback at 240 x 426, 30 fps. First the decoder: ffmpeg run with the game's player's arguments
# (FfmpegVideoPlayer.Arguments) on a 4 s test pattern, looping, its CPU time read from /proc over 20 s after a 2 s
# start. Then the whole game side by side: its CPU (all its threads, ffmpeg not counted) over 10 s with level 1 won
# and the win popup open, once with two cached promotion videos playing and once with none. Then the main loop's
# side per frame (VideoFrameBench: taking the frame, uploading it) under Xvfb.
# Needs ffmpeg, Xvfb, xdotool and python3. Extra arguments go to BenchmarkDotNet (e.g. --quick).
set -euo pipefail
repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/scrivolo-video.XXXXXX")
xvfb_pid= ffmpeg_pid=
cleanup() {
  [[ -n $ffmpeg_pid ]] && kill "$ffmpeg_pid" 2>/dev/null || true
  [[ -n $xvfb_pid ]] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

ffmpeg -nostdin -hide_banner -loglevel error -y -f lavfi -i testsrc2=size=240x426:rate=30:duration=4 \
  -pix_fmt yuv420p -c:v libx264 "$work/promo.mp4"
ffmpeg -nostdin -hide_banner -loglevel error -re -stream_loop -1 -i "$work/promo.mp4" -an -sn \
  -vf 'scale=240:426:force_original_aspect_ratio=decrease,pad=240:426:(ow-iw)/2:(oh-ih)/2' \
  -f rawvideo -pix_fmt rgba pipe:1 > >(cat >/dev/null) &
ffmpeg_pid=$!
ticks() { awk '{print $14 + $15}' "/proc/$ffmpeg_pid/stat"; }
sleep 2
t0=$(ticks); s0=$(date +%s.%N)
sleep 20
t1=$(ticks); s1=$(date +%s.%N)
hz=$(getconf CLK_TCK)
awk -v t="$((t1 - t0))" -v hz="$hz" -v s0="$s0" -v s1="$s1" \
  'BEGIN { printf "decoder: %.2f %% of one core (%.2f s of CPU in %.1f s of playback)\n", 100 * t / hz / (s1 - s0), t / hz, s1 - s0 }'
kill "$ffmpeg_pid"; ffmpeg_pid=

Xvfb -displayfd 3 -screen 0 1280x1400x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 100); do [[ -s $work/display ]] && break; sleep 0.1; done
export DISPLAY=":$(tr -d '[:space:]' <"$work/display")"
cd "$repo"

dotnet build src/Scrivolo.Desktop -c Release --nologo -v quiet >"$work/build.out" || { cat "$work/build.out"; exit 1; }
game="$repo/src/Scrivolo.Desktop/bin/Release/net10.0/Scrivolo.Desktop"
# $1: "promotion" seeds the store and the cache with two videos, anything else leaves them empty.
popup_cpu() {
  local data="$work/data-$1"
  mkdir -p "$data"
  python3 "$repo/bench/seed_prefs.py" "$data/prefs.db" "$1"
  if [[ $1 == promotion ]]; then cp "$work/promo.mp4" "$data/cache1.mp4"; cp "$work/promo.mp4" "$data/cache2.mp4"; fi
  "$game" --data-dir "$data" --window 540x960 >"$work/game-$1.out" 2>&1 &
  local pid=$!
  local wid
  wid=$(timeout 30 xdotool search --sync --onlyvisible --all --pid "$pid" --name '^Scrivolo$' | head -n 1)
  sleep 2
  python3 .ci/draw_level.py content/Levels/Level1.svg "$wid" 540x960 >/dev/null
  sleep 5 # the popup opens and its promotion springs in
  local c0 c1 hz
  c0=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  sleep 10
  c1=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  hz=$(getconf CLK_TCK)
  local decoders
  decoders=$(pgrep -c -f -- "-i $data/cache" || true)
  kill -TERM "$pid"; wait "$pid" || true
  awk -v t="$((c1 - c0))" -v hz="$hz" -v what="$1" -v d="$decoders" \
    'BEGIN { printf "game, popup open, %s: %.1f %% of one core (%.2f ms of CPU per 60 fps frame; %d decoder running)\n", what, 100 * t / hz / 10, 1000 * t / hz / 600, d }'
}
popup_cpu none
popup_cpu promotion
dotnet run -c Release --project bench/Scrivolo.Bench -- --filter '*VideoFrameBench*' "$@"
