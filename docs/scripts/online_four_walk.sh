#!/usr/bin/env bash
# "Online · 4 players" in two real windows under Xvfb (two data folders, one server): both search at
# the same fee; when the search's time is up labelled computer players take the two empty seats.
# Usage: DISPLAY=:26 docs/scripts/online_four_walk.sh PORT SHOTS_DIR
set -euo pipefail
export KAVRO_LOG=stdout
port=${1:-5261}; shots=${2:-/tmp/online4-shots}
here=$(cd "$(dirname "$0")" && pwd); repo=$(cd "$here/../.." && pwd)
bin=$repo/src/Kavro.Desktop/bin/Release/net10.0/Kavro.Desktop
root=$(mktemp -d /tmp/online4-walk.XXXX); mkdir -p "$shots"
for w in first second; do sed "s#SHOTS#$shots#g" "$here/online_four_$w.txt" > "$root/$w.txt"; done
XDG_DATA_HOME=$root/p1 "$bin" --port "$port" --size 540x960 --screen login --script "$root/first.txt" > "$root/w1.log" 2>&1 &
w1=$!
trap 'kill $w1 ${w2:-} 2>/dev/null || true' EXIT
# The window starts its server on first use; this walk registers players by hand, so it asks for it now.
mkdir -p "$root/p1/kavro-ludo" && touch "$root/p1/kavro-ludo/server-wanted"
for i in $(seq 1 150); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
db=$(ls "$root"/p1/kavro-ludo/*.db | grep -v rooms | head -1)
for n in 1 2; do
  curl -fs -d "user_id=USER930000000$n&username=Searcher$n&phone=930000000$n&password=pass-1234&referral_id=RF930000000$n" \
    "http://127.0.0.1:$port/new_ludo_kavro/application/user_insert.php"; echo
  sqlite3 "$db" "BEGIN; UPDATE users SET special_coin = special_coin + 500 WHERE mobile = '930000000$n';
    INSERT INTO ledger_entries(user_id, reason, op_key, bonus_change, special_change, win_change, bonus_after, special_after, win_after, reference, created_at)
    SELECT id, 'test_grant', 'walk-grant:' || id, 0, 500, 0, bonus_coin, special_coin, win_coin, NULL, 0 FROM users WHERE mobile = '930000000$n'; COMMIT;"
done
sleep 3
XDG_DATA_HOME=$root/p2 "$bin" --server "http://127.0.0.1:$port" --size 540x960 --screen login --script "$root/second.txt" > "$root/w2.log" 2>&1 &
w2=$!
wait "$w2" || echo "window 2 exited $?"
wait "$w1" || echo "the server's window exited $?"
echo "logs in $root"
sqlite3 "$db" "SELECT user_id, fee, status, table_key IS NOT NULL, played_at IS NOT NULL FROM coin_matches ORDER BY id;"
