#!/usr/bin/env bash
# The quick game in the real window under Xvfb: an offline quick match against the computer from the
# entry page, then a signed-in quick coin match for four against the computer, played by the room
# service, each to its result.
# Usage: DISPLAY=:31 docs/scripts/quick_walk.sh PORT SHOTS_DIR
set -euo pipefail
export KAVRO_LOG=stdout
port=${1:-5310}; shots=${2:-/tmp/quick-shots}
here=$(cd "$(dirname "$0")" && pwd); repo=$(cd "$here/../.." && pwd)
bin=$repo/src/Kavro.Desktop/bin/Release/net10.0/Kavro.Desktop
root=$(mktemp -d /tmp/quick-walk.XXXX); mkdir -p "$shots"
for n in quick_offline quick_coin_window; do sed "s#SHOTS#$shots#g" "$here/$n.txt" > "$root/$n.txt"; done

XDG_DATA_HOME=$root/p0 "$bin" --port "$port" --size 540x960 --screen first_page --script "$root/quick_offline.txt" > "$root/offline.log" 2>&1 || echo "offline window exited $?"

XDG_DATA_HOME=$root/p1 "$bin" --port "$port" --size 540x960 --screen login --script "$root/quick_coin_window.txt" > "$root/coin.log" 2>&1 &
w1=$!
trap 'kill $w1 2>/dev/null || true' EXIT
# The window starts its server on first use; this walk registers its player by hand, so it asks for it now.
mkdir -p "$root/p1/kavro-ludo" && touch "$root/p1/kavro-ludo/server-wanted"
for i in $(seq 1 100); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
db=$(ls "$root"/p1/kavro-ludo/*.db | grep -v rooms | head -1)
curl -fs -d "user_id=USER9100000201&username=Quick1&phone=9100000201&password=pass-1234&referral_id=RF9100000201" \
  "http://127.0.0.1:$port/new_ludo_kavro/application/user_insert.php"; echo
# The coins to stake are booked in the ledger beside the balance, as a grant.
sqlite3 "$db" "BEGIN; UPDATE users SET special_coin = special_coin + 500 WHERE mobile = '9100000201';
  INSERT INTO ledger_entries(user_id, reason, op_key, bonus_change, special_change, win_change, bonus_after, special_after, win_after, reference, created_at)
  SELECT id, 'test_grant', 'walk-grant:' || id, 0, 500, 0, bonus_coin, special_coin, win_coin, NULL, 0 FROM users WHERE mobile = '9100000201'; COMMIT;"
wait "$w1" || echo "coin window exited $?"
echo "logs in $root"
for l in offline coin; do echo "== $l"; grep -h "screenshot\|quick\|error\|Error\|expect" "$root/$l.log" | tail -12; done
sqlite3 "$db" "SELECT reason, special_change, win_change FROM ledger_entries ORDER BY id;"
