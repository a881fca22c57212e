# Sourced by the bench scripts: a work folder and a private Xvfb, both gone when the script exits.
#   bench_work NAME         makes $work, a fresh folder under $TMPDIR
#   bench_xvfb [ARGS...]    starts Xvfb on a display no other server holds, 1280 x 1400, with ARGS (-br for a black
#                           root, say); sets $xvfb_pid and exports DISPLAY. BENCH_DISPLAY=N uses display :N instead
#                           (when several people share a machine and each has display numbers of their own)
work= xvfb_pid=
bench_cleanup() {
  if [[ -n $xvfb_pid ]]; then kill "$xvfb_pid" 2>/dev/null || true; fi
  if [[ -n $work ]]; then rm -rf "$work"; fi
}
trap bench_cleanup EXIT

bench_work() { work=$(mktemp -d "${TMPDIR:-/tmp}/scrivolo-$1.XXXXXX"); }

bench_xvfb() {
  if [[ -n ${BENCH_DISPLAY:-} ]]; then
    Xvfb ":$BENCH_DISPLAY" -screen 0 1280x1400x24 "$@" -nolisten tcp >"$work/xvfb.out" 2>&1 &
    xvfb_pid=$!
    export DISPLAY=":$BENCH_DISPLAY"
    for _ in $(seq 100); do xdpyinfo >/dev/null 2>&1 && return 0; [[ -e /tmp/.X11-unix/X$BENCH_DISPLAY ]] && sleep 0.2 && return 0; sleep 0.1; done
    cat "$work/xvfb.out"; exit 1
  fi
  Xvfb -displayfd 3 -screen 0 1280x1400x24 "$@" -nolisten tcp 3>"$work/display" >"$work/xvfb.out" 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 100); do [[ -s $work/display ]] && break; sleep 0.1; done
  [[ -s $work/display ]] || { cat "$work/xvfb.out"; exit 1; }
  export DISPLAY=":$(tr -d '[:space:]' <"$work/display")"
}
