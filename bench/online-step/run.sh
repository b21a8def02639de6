#!/usr/bin/env bash
# How far apart two windows start the same move of an online coin game for two: both windows sign in
# (two fresh accounts with bought coins on the first window's own server), search for each other, and
# play with the script's "play" until the match ends. Each roll and each walk is a KAVRO_TRACE line with
# the wall clock; the n-th roll (walk) of one window is the n-th of the other, and the lag of a move is
# the watcher's start minus the mover's. Needs an X display (DISPLAY, or Xvfb on PATH).
# Usage: bench/online-step/run.sh [PORT] [SECONDS]
set -euo pipefail
cd "$(dirname "$0")/../.."
port=${1:-6510}
seconds=${2:-240}
dotnet build src/Kavro.Desktop -c Release -v quiet -nologo >/dev/null
exe=src/Kavro.Desktop/bin/Release/net10.0/Kavro.Desktop
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :158 -screen 0 1280x2000x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb' EXIT
  export DISPLAY=:158
  sleep 1
fi
work=$(mktemp -d)
url=http://127.0.0.1:$port
api=$url/new_ludo_kavro/application
m1=71$(date +%s | tail -c 9); m2=72$(date +%s | tail -c 9)
for w in 1 2; do
  mobile=$([ $w = 1 ] && echo $m1 || echo $m2)
  cat > "$work/s$w.txt" <<SCRIPT
expect login 60
wait $([ $w = 1 ] && echo 12 || echo 2)
type mobile $mobile
type password bench-pass
tap loginadd
expect prize_open 20
wait 2
tap accept
wait 1
tap vsmp2
expect prize_color 10
wait 1
tap btn_play
expect "pvt game play" 60
wait 1
screenshot $work/board$w.png
play $seconds
wait 2
quit
SCRIPT
done
XDG_DATA_HOME=$work/p1 KAVRO_TRACE=1 "$exe" --port "$port" --size 540x960 --screen login --script "$work/s1.txt" >"$work/w1.log" 2>&1 &
w1=$!
for _ in $(seq 60); do curl -sf -o /dev/null "$url/fair-dice" && break; sleep 0.5; done
for m in $m1 $m2; do
  curl -sf "$api/user_insert.php" -d "user_id=USER$m&username=P$m&phone=$m&password=bench-pass&referral_id=RF$m" >/dev/null
  curl -sf "$api/request_coin_test.php" -d "user_id=2026-01-01-00-00-00|$m|0&cc=1000&mobile=$m&action=pay" >/dev/null
done
XDG_DATA_HOME=$work/p2 KAVRO_TRACE=1 "$exe" --server "$url" --size 540x960 --screen login --script "$work/s2.txt" >"$work/w2.log" 2>&1 &
w2=$!
wait $w2 || true
wait $w1 || true
python3 - "$work/w1.log" "$work/w2.log" <<'PY'
import re, sys, statistics
def lines(path):
    out = {"roll": [], "walk": []}
    for l in open(path):
        m = re.search(r"debug (roll|walk) (\S+) (\d).* at (\d\d):(\d\d):(\d\d\.\d+)$", l.rstrip())
        if m:
            t = int(m[4]) * 3600 + int(m[5]) * 60 + float(m[6])
            # the own seat is 4 (blue) on either window
            own = m[2] == "4" or m[2].startswith("b")
            out[m[1]].append((t, own, m[3]))
    return out
a, b = lines(sys.argv[1]), lines(sys.argv[2])
for kind in ("roll", "walk"):
    lags = []
    for x, y in zip(a[kind], b[kind]):
        if x[2] != y[2] or x[1] == y[1]:
            print(f"{kind}s out of step: {x} {y}"); break
        mover, watcher = (x, y) if x[1] else (y, x)
        lags.append((watcher[0] - mover[0]) * 1000)
    if lags:
        s = sorted(lags)
        print(f"{kind}: {len(lags)} pairs, watcher after mover (ms): median {statistics.median(s):.0f}, min {s[0]:.0f}, max {s[-1]:.0f}, p90 {s[int(len(s)*0.9)]:.0f}")
    else:
        print(f"{kind}: no pairs")
PY
echo "logs: $work/w1.log $work/w2.log; boards: $work/board1.png $work/board2.png"
