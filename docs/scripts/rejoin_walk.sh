#!/usr/bin/env bash
# Walk (a) of "Rejoin your match" in two real windows (two data folders, one server) under Xvfb:
# the window without the server is killed mid-match (kill -9) and opened again inside the 15 s grace.
# Usage: DISPLAY=:11 docs/scripts/rejoin_walk.sh PORT SHOTS_DIR
set -euo pipefail
port=${1:-6150}; shots=${2:-/tmp/rejoin-shots}
here=$(cd "$(dirname "$0")" && pwd); repo=$(cd "$here/../.." && pwd)
bin=$repo/src/Kavro.Desktop/bin/Release/net10.0/Kavro.Desktop
root=$(mktemp -d /tmp/rejoin-walk.XXXX); mkdir -p "$shots"
for f in rejoin_a_server_window rejoin_a_killed_window rejoin_a_reopened_window; do sed "s#SHOTS#$shots#g" "$here/$f.txt" > "$root/$f.txt"; done
XDG_DATA_HOME=$root/p1 "$bin" --port "$port" --size 540x960 --screen login --script "$root/rejoin_a_server_window.txt" > "$root/w1.log" 2>&1 &
w1=$!
trap 'kill $w1 ${w2:-} ${w2b:-} 2>/dev/null || true' EXIT
# The server's database exists once it answers: a sign-up bonus to play with, and the two accounts.
for i in $(seq 1 100); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
db=$(ls "$root"/p1/kavro-ludo/*.db | grep -v rooms | head -1)
for n in 1 2; do
  curl -fs -d "user_id=USER910000000$n&username=Player$n&phone=910000000$n&password=pass-1234&referral_id=RF910000000$n" \
    "http://127.0.0.1:$port/new_ludo_kavro/application/user_insert.php"; echo
  # 500 coins to stake, booked in the ledger beside the balance as a grant.
  sqlite3 "$db" "BEGIN; UPDATE users SET special_coin = special_coin + 500 WHERE mobile = '910000000$n';
    INSERT INTO ledger_entries(user_id, reason, op_key, bonus_change, special_change, win_change, bonus_after, special_after, win_after, reference, created_at)
    SELECT id, 'test_grant', 'walk-grant:' || id, 0, 500, 0, bonus_coin, special_coin, win_coin, NULL, 0 FROM users WHERE mobile = '910000000$n'; COMMIT;"
done
XDG_DATA_HOME=$root/p2 "$bin" --server "http://127.0.0.1:$port" --size 540x960 --screen login --script "$root/rejoin_a_killed_window.txt" > "$root/w2.log" 2>&1 &
w2=$!
# Mid-match: both boards opened about 45 s in; twenty seconds of play, then the window is killed.
for i in $(seq 1 120); do grep -q "screen pvt game play" "$root/w2.log" 2>/dev/null && break; sleep 1; done
sleep 45
kill -9 "$w2"; killed=$(date +%s.%N); echo "killed window 2 at $killed"
sleep 4
XDG_DATA_HOME=$root/p2 "$bin" --server "http://127.0.0.1:$port" --size 540x960 --script "$root/rejoin_a_reopened_window.txt" > "$root/w2b.log" 2>&1 &
w2b=$!
wait "$w2b" || echo "reopened window exited $?"
wait "$w1" || echo "server window exited $?"
echo "logs in $root"; grep -h "rejoin\|coin\|Your" "$root/w2b.log" | head -20
