#!/usr/bin/env bash
# Friends in three real windows (three data folders, one server) under Xvfb: window 1 (it runs the
# server) asks window 2 to be friends, window 2 accepts from the lobby's banner, window 1 invites it to
# a private table from the friends list, window 2 joins from the invitation's banner without a code and
# they play; both press "Rematch", the service books both fees again and they play the second match, which
# window 3 (a friend of window 1's player made beforehand) watches. The balances after each match are printed.
# Usage: DISPLAY=:25 docs/scripts/friends_walk.sh PORT SHOTS_DIR
set -euo pipefail
export KAVRO_LOG=stdout
port=${1:-5250}; shots=${2:-/tmp/friends-shots}
here=$(cd "$(dirname "$0")" && pwd); repo=$(cd "$here/../.." && pwd)
bin=$repo/src/Kavro.Desktop/bin/Release/net10.0/Kavro.Desktop
root=$(mktemp -d /tmp/friends-walk.XXXX); mkdir -p "$shots"
for f in "$here"/friends_w*.txt; do sed "s#SHOTS#$shots#g" "$f" > "$root/$(basename "$f")"; done
api=http://127.0.0.1:$port/new_ludo_kavro/application
XDG_DATA_HOME=$root/p1 "$bin" --port "$port" --size 540x960 --screen login --script "$root/friends_w1.txt" > "$root/w1.log" 2>&1 &
w1=$!
trap 'kill $w1 ${w2:-} ${w3:-} 2>/dev/null || true' EXIT
# The window starts its server on first use; this walk registers players by hand, so it asks for it now.
mkdir -p "$root/p1/kavro-ludo" && touch "$root/p1/kavro-ludo/server-wanted"
for i in $(seq 1 100); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
db=$(ls "$root"/p1/kavro-ludo/*.db | grep -v rooms | head -1)
names=(Asha Bilal Chen)
for n in 1 2 3; do
  curl -fs -d "user_id=USER925000000$n&username=${names[$((n-1))]}&phone=925000000$n&password=pass-1234&referral_id=RF925000000$n" "$api/user_insert.php"; echo
  sqlite3 "$db" "BEGIN; UPDATE users SET special_coin = special_coin + 500 WHERE mobile = '925000000$n';
    INSERT INTO ledger_entries(user_id, reason, op_key, bonus_change, special_change, win_change, bonus_after, special_after, win_after, reference, created_at)
    SELECT id, 'test_grant', 'walk-grant:' || id, 0, 500, 0, bonus_coin, special_coin, win_coin, NULL, 0 FROM users WHERE mobile = '925000000$n'; COMMIT;"
done
# Chen and Asha are friends already: Chen may watch Asha's match.
curl -fs -d "user_id=USER9250000003&phone=9250000003&password=pass-1234&friend=USER9250000001" "$api/friend_add.php"; echo
curl -fs -d "user_id=USER9250000001&phone=9250000001&password=pass-1234&friend=USER9250000003&accept=1" "$api/friend_answer.php"; echo
XDG_DATA_HOME=$root/p2 "$bin" --server "http://127.0.0.1:$port" --size 540x960 --screen login --script "$root/friends_w2.txt" > "$root/w2.log" 2>&1 &
w2=$!
balances() { sqlite3 "$db" "SELECT mobile, bonus_coin, special_coin, win_coin FROM users;"; }
# The third window comes once the second match (the rematch) is under way; the balances as the first is settled.
for i in $(seq 1 1200); do [ "$(grep -c 'screen result' "$root/w1.log" "$root/w2.log" | awk -F: '{s+=$2} END {print s}')" -ge 2 ] && break; sleep 1; done
sleep 2
echo "== after the first match"; balances
for i in $(seq 1 240); do [ "$(grep -c 'screen pvt game play' "$root/w2.log" 2>/dev/null)" -ge 2 ] && break; sleep 1; done
echo "== the rematch began"; balances
sleep 5
XDG_DATA_HOME=$root/p3 "$bin" --server "http://127.0.0.1:$port" --size 540x960 --screen login --script "$root/friends_w3.txt" > "$root/w3.log" 2>&1 &
w3=$!
wait "$w3" || echo "window 3 exited $?"
wait "$w2" || echo "window 2 exited $?"
wait "$w1" || echo "window 1 exited $?"
echo "logs in $root"
for l in w1 w2 w3; do echo "== $l"; grep -h "screen \|friends\|error\|expect\|screenshot" "$root/$l.log" | tail -15; done
echo "== after the rematch"; balances
sqlite3 "$db" "SELECT user_id, reason, bonus_change, special_change, win_change, reference FROM ledger_entries ORDER BY id;"
sqlite3 "$db" "SELECT user_id, fee, status, match_key, service_prize FROM coin_matches ORDER BY id;"
