#!/usr/bin/env bash
# CPU and memory of the window, measured the same way every run: the built game (or EXE) with its
# own embedded server on a fresh data folder reaches a screen by script, settles SETTLE seconds
# (default 5), then its CPU (% of one core) is counted over SPAN seconds (default 20) from
# /proc/PID/stat and its VmRSS read at the end. Cases: first (the first screen of a new player),
# lobby (a new player signed in), match (a four-seat match against the computer, being played),
# online (a free game the room service plays, being played). Needs an X display (DISPLAY, or Xvfb).
# bench/desktop-footprint/run.sh [case ...]     PORT=6400 EXE=path SETTLE=5 SPAN=20
set -euo pipefail
cd "$(dirname "$0")/../.."
cases=("$@"); [ ${#cases[@]} -gt 0 ] || cases=(first lobby match online)
port=${PORT:-6400}
settle=${SETTLE:-5}
span=${SPAN:-20}
[ "$span" -gt 0 ] 2>/dev/null || span=20
exe=${EXE:-}
if [ -z "$exe" ]; then
  dotnet build src/Kavro.Desktop -c Release -v quiet -nologo >/dev/null
  exe=src/Kavro.Desktop/bin/Release/net10.0/Kavro.Desktop
fi
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :158 -screen 0 1280x2000x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb' EXIT
  export DISPLAY=:158
  sleep 1
fi
work=$(mktemp -d)
hz=$(getconf CLK_TCK)

register='expect first_page 30
wait 1
key tab
key tab
key enter
expect resgister 10
wait 2.5
type nametxt Bench Player
type mobile 9000064001
type password bench-pass-1
type confirm_password bench-pass-1
tap registeradd
wait 1.5
tap accept
expect reffer_entry 15
wait 0.5
key escape
expect prize_open 10
wait 2'

script_for() {
  case "$1" in
    first) printf 'wait 2\nscreenshot %s\nwait 600\n' "$2" ;;
    lobby) printf '%s\nscreenshot %s\nwait 600\n' "$register" "$2" ;;
    match) printf 'expect first_page 30\nwait 1\ntap vspc\nexpect game_play 10\nscreenshot %s\nplay 600\n' "$2" ;;
    online) printf '%s\ntap vspc2\nexpect "free_color 1" 20\nwait 1\ntap btn_play\nexpect "pvt game play" 40\nscreenshot %s\nplay 600\n' "$register" "$2" ;;
    *) echo "unknown case $1 (first, lobby, match, online)" >&2; exit 2 ;;
  esac
}

ticks() { awk '{ sub(/^.*\) /, ""); print $12 + $13 }' "/proc/$1/stat"; }

for c in "${cases[@]}"; do
  dir="$work/$c"; mkdir -p "$dir"
  script_for "$c" "$dir/ready.png" > "$dir/script.txt"
  # The first case opens what a new player sees first (the sign-in); the others start from the entry page.
  first=(); [ "$c" = first ] || first=(--screen first_page)
  XDG_DATA_HOME="$dir/data" "$exe" --port "$port" "${first[@]}" --script "$dir/script.txt" >"$dir/out.txt" 2>&1 &
  pid=$!
  for _ in $(seq 1 1200); do [ -e "$dir/ready.png" ] || ! kill -0 "$pid" 2>/dev/null && break; sleep 0.1; done
  if [ ! -e "$dir/ready.png" ]; then echo "$c: never reached its screen"; tail -5 "$dir/out.txt"; kill "$pid" 2>/dev/null || true; continue; fi
  sleep "$settle"
  t0=$(ticks "$pid"); s0=$(date +%s.%N)
  sleep "$span"
  t1=$(ticks "$pid"); s1=$(date +%s.%N)
  rss=$(awk '/VmRSS/ { print int($2 / 1024) }' "/proc/$pid/status")
  hwm=$(awk '/VmHWM/ { print int($2 / 1024) }' "/proc/$pid/status")
  cpu=$(awk -v a="$t0" -v b="$t1" -v s="$s0" -v e="$s1" -v hz="$hz" 'BEGIN { printf "%.1f", (b - a) / hz / (e - s) * 100 }')
  printf '%-7s cpu %6s%% of a core over %s s   VmRSS %4s MB (peak %s MB)\n' "$c" "$cpu" "$span" "$rss" "$hwm"
  kill -TERM "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
done
rm -rf "$work"
