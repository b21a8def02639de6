#!/usr/bin/env bash
# "Rejoin your match" in two real windows (two data folders, one server) under Xvfb.
#   a: the window without the server is killed mid-match (kill -9) and opened again inside the 15 s grace;
#   b: the server's window (its data folder holds the server) is killed mid-match and started again.
# Usage: DISPLAY=:11 docs/scripts/rejoin_walk.sh a|b PORT SHOTS_DIR
set -euo pipefail
# The walk reads what the windows do from their standard output.
export KAVRO_LOG=stdout
mode=${1:-a}; port=${2:-6150}; shots=${3:-/tmp/rejoin-shots}
here=$(cd "$(dirname "$0")" && pwd); repo=$(cd "$here/../.." && pwd)
bin=$repo/src/Kavro.Desktop/bin/Release/net10.0/Kavro.Desktop
root=$(mktemp -d /tmp/rejoin-walk.XXXX); mkdir -p "$shots"
for f in "$here"/rejoin_"$mode"_*.txt; do sed "s#SHOTS#$shots#g" "$f" > "$root/$(basename "$f")"; done
if [ "$mode" = a ]; then first1=rejoin_a_server_window first2=rejoin_a_killed_window; else first1=rejoin_b_server_window first2=rejoin_b_other_window; fi
XDG_DATA_HOME=$root/p1 "$bin" --port "$port" --size 540x960 --screen login --script "$root/$first1.txt" > "$root/w1.log" 2>&1 &
w1=$!
trap 'kill $w1 ${w2:-} ${again:-} 2>/dev/null || true' EXIT
# The server's database exists once it answers: two accounts with 500 coins each to stake.
# The window starts its server on first use; this walk registers players by hand, so it asks for it now.
mkdir -p "$root/p1/kavro-ludo" && touch "$root/p1/kavro-ludo/server-wanted"
for i in $(seq 1 100); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
db=$(ls "$root"/p1/kavro-ludo/*.db | grep -v rooms | head -1)
for n in 1 2; do
  curl -fs -d "user_id=USER910000000$n&username=Player$n&phone=910000000$n&password=pass-1234&referral_id=RF910000000$n" \
    "http://127.0.0.1:$port/new_ludo_kavro/application/user_insert.php"; echo
  # The coins are booked in the ledger beside the balance, as a grant.
  sqlite3 "$db" "BEGIN; UPDATE users SET special_coin = special_coin + 500 WHERE mobile = '910000000$n';
    INSERT INTO ledger_entries(user_id, reason, op_key, bonus_change, special_change, win_change, bonus_after, special_after, win_after, reference, created_at)
    SELECT id, 'test_grant', 'walk-grant:' || id, 0, 500, 0, bonus_coin, special_coin, win_coin, NULL, 0 FROM users WHERE mobile = '910000000$n'; COMMIT;"
done
XDG_DATA_HOME=$root/p2 "$bin" --server "http://127.0.0.1:$port" --size 540x960 --screen login --script "$root/$first2.txt" > "$root/w2.log" 2>&1 &
w2=$!
# Mid-match: the boards open about 45 s in; some play, then the kill.
for i in $(seq 1 120); do grep -q "screen pvt game play" "$root/w2.log" 2>/dev/null && break; sleep 1; done
sleep 40
if [ "$mode" = a ]; then
  kill -9 "$w2"; echo "killed window 2 at $(date +%T.%N)"
  sleep 4
  XDG_DATA_HOME=$root/p2 "$bin" --server "http://127.0.0.1:$port" --size 540x960 --script "$root/rejoin_a_reopened_window.txt" > "$root/again.log" 2>&1 &
  again=$!
  wait "$again" || echo "the reopened window exited $?"
  wait "$w1" || echo "the server's window exited $?"
else
  kill -9 "$w1"; echo "killed the server's window at $(date +%T.%N)"
  sleep 3
  XDG_DATA_HOME=$root/p1 "$bin" --port "$port" --size 540x960 --script "$root/rejoin_b_server_reopened.txt" > "$root/again.log" 2>&1 &
  again=$!
  wait "$again" || echo "the restarted server's window exited $?"
  wait "$w2" || echo "the other window exited $?"
fi
echo "logs in $root"
for l in w1 w2 again; do echo "== $l"; grep -h "rejoin\|Your\|reconnect\|Connection\|^[0-9]\|result\|screenshot" "$root/$l.log" | tail -12; done
sqlite3 "$db" "SELECT mobile, bonus_coin, special_coin, win_coin FROM users;" 
