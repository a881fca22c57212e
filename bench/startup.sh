#!/usr/bin/env bash
# Start-up benchmark: the game against a bare Raylib-cs window (bench/BareWindow: same framework, window library and
# window flags; it clears and draws one rectangle a frame), both built the same way, started alternately N times
# under a private Xvfb. Each time is from process start to the first frame that is not one colour
# (bench/first_frame.py). Prints every time, both medians and the ratio, for:
#   published   dotnet publish -c Release -r linux-x64 of both; the game on a fresh data folder each start
#   warm        the same, the game on a data folder it has started on before (its caches filled)
#   run         dotnet run -c Release --project … of both, as the README's play command starts the game
# A benchmark, not a test: nothing fails on a slow figure.
#   bench/startup.sh [N] [published|warm|run ...]     (default: 12 runs each, all three)
# Needs Xvfb and python3.
set -euo pipefail
repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cd "$repo"
runs=${1:-12}
shift || true
modes=("$@")
((${#modes[@]})) || modes=(published warm run)
source "$repo/bench/private_xvfb.sh"
bench_work startup

echo "startup: building (Release, linux-x64, self-contained) into $work"
for project in src/Scrivolo.Desktop bench/BareWindow; do
  dotnet publish "$project" -c Release -r linux-x64 -o "$work/$(basename "$project")" --nologo -v quiet >"$work/build.out" 2>&1 \
    || { cat "$work/build.out"; exit 1; }
done
game="$work/Scrivolo.Desktop/Scrivolo.Desktop"
bare="$work/BareWindow/BareWindow"

# A black root (-br), so nothing but the program's window is ever more than one colour.
bench_xvfb -br
echo "startup: Xvfb on $DISPLAY, $runs starts of each, alternately"

timer=(python3 "$repo/bench/first_frame.py" "$runs")
for mode in "${modes[@]}"; do
  echo "== $mode"
  case $mode in
    published)
      "${timer[@]}" game -- "$game" --data-dir "$work/data-cold-{run}" --window 720x1280 --- bare -- "$bare" ;;
    warm)
      # One start first fills the folder; every timed start finds it filled.
      "${timer[@]}" game -- "$game" --data-dir "$work/data-warm" --window 720x1280 --- bare -- "$bare" >/dev/null
      "${timer[@]}" game -- "$game" --data-dir "$work/data-warm" --window 720x1280 --- bare -- "$bare" ;;
    run)
      dotnet build -c Release src/Scrivolo.Desktop --nologo -v quiet >"$work/build.out" 2>&1 || { cat "$work/build.out"; exit 1; }
      dotnet build -c Release bench/BareWindow --nologo -v quiet >"$work/build.out" 2>&1 || { cat "$work/build.out"; exit 1; }
      "${timer[@]}" game -- dotnet run -c Release --project src/Scrivolo.Desktop -- --data-dir "$work/data-run-{run}" --window 720x1280 \
        --- bare -- dotnet run -c Release --project bench/BareWindow ;;
    *) echo "startup: unknown mode '$mode' (published, warm or run)"; exit 2 ;;
  esac
done
