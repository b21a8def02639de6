#!/usr/bin/env bash
# A table of four in three real windows under Xvfb (three data folders, one server): the first window
# runs the server and makes a table of 4 (computer players for the empty seat), two friends join by
# its code; three people and a labelled computer player play to the settled result, then all three
# press "Rematch" and the service books every fee once and opens the second match. A fourth window, a friend
# of the creator's player, watches the first match (all four seats, the computer's labelled).
# Usage: DISPLAY=:26 docs/scripts/table_four_walk.sh PORT SHOTS_DIR
set -euo pipefail
export KAVRO_LOG=stdout
port=${1:-5260}; shots=${2:-/tmp/table4-shots}
here=$(cd "$(dirname "$0")" && pwd); repo=$(cd "$here/../.." && pwd)
bin=$repo/src/Kavro.Desktop/bin/Release/net10.0/Kavro.Desktop
root=$(mktemp -d /tmp/table4-walk.XXXX); mkdir -p "$shots"
sed "s#SHOTS#$shots#g" "$here/table_four_creator.txt" > "$root/creator.txt"
XDG_DATA_HOME=$root/p1 "$bin" --port "$port" --size 540x960 --screen login --script "$root/creator.txt" > "$root/w1.log" 2>&1 &
w1=$!
trap 'kill $w1 ${w2:-} ${w3:-} ${w4:-} 2>/dev/null || true' EXIT
# The window starts its server on first use; this walk registers players by hand, so it asks for it now.
mkdir -p "$root/p1/kavro-ludo" && touch "$root/p1/kavro-ludo/server-wanted"
for i in $(seq 1 150); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
db=$(ls "$root"/p1/kavro-ludo/*.db | grep -v rooms | head -1)
for n in 1 2 3; do
  curl -fs -d "user_id=USER920000000$n&username=Player$n&phone=920000000$n&password=pass-1234&referral_id=RF920000000$n" \
    "http://127.0.0.1:$port/new_ludo_kavro/application/user_insert.php"; echo
  # The coins are booked in the ledger beside the balance, as a grant.
  sqlite3 "$db" "BEGIN; UPDATE users SET special_coin = special_coin + 500 WHERE mobile = '920000000$n';
    INSERT INTO ledger_entries(user_id, reason, op_key, bonus_change, special_change, win_change, bonus_after, special_after, win_after, reference, created_at)
    SELECT id, 'test_grant', 'walk-grant:' || id, 0, 500, 0, bonus_coin, special_coin, win_coin, NULL, 0 FROM users WHERE mobile = '920000000$n'; COMMIT;"
done
# The table's code, as the creator's window prints it.
code=""
for i in $(seq 1 120); do code=$(grep -oE '^[0-9]{8}$' "$root/w1.log" | head -1 || true); [ -n "$code" ] && break; sleep 1; done
echo "table code $code"
for n in 2 3; do
  sed "s#SHOTS#$shots#g; s#CODE#$code#g; s#MOBILE#920000000$n#g" "$here/table_four_joiner.txt" > "$root/joiner$n.txt"
done
XDG_DATA_HOME=$root/p2 "$bin" --server "http://127.0.0.1:$port" --size 540x960 --screen login --script "$root/joiner2.txt" > "$root/w2.log" 2>&1 &
w2=$!
XDG_DATA_HOME=$root/p3 "$bin" --server "http://127.0.0.1:$port" --size 540x960 --screen login --script "$root/joiner3.txt" > "$root/w3.log" 2>&1 &
w3=$!
# A fourth window, a friend of the creator's player, watches the table's match once it is under way.
api=http://127.0.0.1:$port/new_ludo_kavro/application
curl -fs -d "user_id=USER9200000004&username=Dara&phone=9200000004&password=pass-1234&referral_id=RF9200000004" "$api/user_insert.php"; echo
curl -fs -d "user_id=USER9200000004&phone=9200000004&password=pass-1234&friend=USER9200000001" "$api/friend_add.php"; echo
curl -fs -d "user_id=USER9200000001&phone=9200000001&password=pass-1234&friend=USER9200000004&accept=1" "$api/friend_answer.php"; echo
sed "s#SHOTS#$shots#g; s#MOBILE#9200000004#g" "$here/table_watch_window.txt" > "$root/watcher.txt"
for i in $(seq 1 300); do grep -q "screen pvt game play" "$root/w1.log" 2>/dev/null && break; sleep 1; done
sleep 5
XDG_DATA_HOME=$root/p4 "$bin" --server "http://127.0.0.1:$port" --size 540x960 --screen login --script "$root/watcher.txt" > "$root/w4.log" 2>&1 &
w4=$!
# The balances once the first match is settled (before the rematch books the next fees).
for i in $(seq 1 1800); do [ "$(grep -c 'screen result' "$root"/w[123].log | awk -F: '{s+=$2} END {print s}')" -ge 3 ] && break; sleep 1; done
sleep 6
echo "== after the first match"; sqlite3 "$db" "SELECT mobile, bonus_coin, special_coin, win_coin FROM users;"
wait "$w2" || echo "window 2 exited $?"
wait "$w3" || echo "window 3 exited $?"
wait "$w4" || echo "window 4 (watching) exited $?"
wait "$w1" || echo "the server's window exited $?"
echo "logs in $root"
echo "== after the rematch began"; sqlite3 "$db" "SELECT mobile, bonus_coin, special_coin, win_coin FROM users;"
sqlite3 "$db" "SELECT user_id, reason, special_change, win_change, reference FROM ledger_entries ORDER BY id;"
sqlite3 "$db" "SELECT user_id, fee, status, match_key, service_prize, service_seats FROM coin_matches ORDER BY id;"
