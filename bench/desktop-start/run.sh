#!/usr/bin/env bash
# Window start to first drawn frame: starts the built game RUNS times (default 7) on the entry
# page, quits at once, and reports what the game logs ("first frame drawn N ms after start",
# counted from the process start). Needs an X display (DISPLAY, or Xvfb on PATH). EXE=path measures
# another build (the release: EXE=artifacts/release/linux-x64/Kavro.Desktop). SERVER=own starts each
# run on a fresh data folder with the game's own server (port PORT, default 6410) instead of a
# server named on the command line.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-7}
size=${SIZE:-540x960}
exe=${EXE:-}
if [ -z "$exe" ]; then
  dotnet build src/Kavro.Desktop -c Release -v quiet -nologo >/dev/null
  exe=src/Kavro.Desktop/bin/Release/net10.0/Kavro.Desktop
fi
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :157 -screen 0 1280x2000x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb' EXIT
  export DISPLAY=:157
  sleep 1
fi
work=$(mktemp -d)
printf 'expect first_page 5\nquit\n' > "$work/quit.txt"
times=()
for i in $(seq "$runs"); do
  if [ "${SERVER:-}" = own ]; then where=(--port "${PORT:-6410}"); data="$work/data-$i"; else where=(--server http://127.0.0.1:9); data="$work/data"; fi
  ms=$(XDG_DATA_HOME="$data" KAVRO_LOG=stdout "$exe" --size "$size" --screen first_page "${where[@]}" --script "$work/quit.txt" 2>/dev/null \
       | sed -n 's/.*first frame drawn \([0-9]*\) ms.*/\1/p')
  times+=("$ms")
done
rm -rf "$work"
sorted=$(printf '%s\n' "${times[@]}" | sort -n)
median=$(printf '%s\n' "$sorted" | sed -n "$(( (runs + 1) / 2 ))p")
echo "window start to first drawn frame at $size over $runs runs (ms): $(echo $sorted | tr '\n' ' ')"
echo "median ${median} ms (target under 500 ms)"
