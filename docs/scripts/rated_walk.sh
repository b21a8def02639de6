#!/usr/bin/env bash
# A rated match in two real windows (two data folders, one server) under Xvfb: both players see their
# ratings move on the result screen, the leaderboard screen and the profile; then the public page
# "/leaderboard" in headless Chromium.
# Usage: DISPLAY=:28 docs/scripts/rated_walk.sh PORT SHOTS_DIR
set -euo pipefail
export KAVRO_LOG=stdout
port=${1:-5280}; shots=${2:-/tmp/rated-shots}
here=$(cd "$(dirname "$0")" && pwd); repo=$(cd "$here/../.." && pwd)
bin=$repo/src/Kavro.Desktop/bin/Release/net10.0/Kavro.Desktop
root=$(mktemp -d /tmp/rated-walk.XXXX); mkdir -p "$shots"
for n in 1 2; do sed "s#SHOTS#$shots#g" "$here/rated_window$n.txt" > "$root/w$n.txt"; done
XDG_DATA_HOME=$root/p1 "$bin" --port "$port" --size 540x960 --screen login --script "$root/w1.txt" > "$root/w1.log" 2>&1 &
w1=$!
trap 'kill $w1 ${w2:-} 2>/dev/null || true' EXIT
# The window starts its server on first use; this walk registers players by hand, so it asks for it now.
mkdir -p "$root/p1/kavro-ludo" && touch "$root/p1/kavro-ludo/server-wanted"
for i in $(seq 1 100); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
db=$(ls "$root"/p1/kavro-ludo/*.db | grep -v rooms | head -1)
for n in 1 2; do
  curl -fs -d "user_id=USER910000010$n&username=Rated$n&phone=910000010$n&password=pass-1234&referral_id=RF910000010$n" \
    "http://127.0.0.1:$port/new_ludo_kavro/application/user_insert.php"; echo
  # The coins to stake are booked in the ledger beside the balance, as a grant.
  sqlite3 "$db" "BEGIN; UPDATE users SET special_coin = special_coin + 500 WHERE mobile = '910000010$n';
    INSERT INTO ledger_entries(user_id, reason, op_key, bonus_change, special_change, win_change, bonus_after, special_after, win_after, reference, created_at)
    SELECT id, 'test_grant', 'walk-grant:' || id, 0, 500, 0, bonus_coin, special_coin, win_coin, NULL, 0 FROM users WHERE mobile = '910000010$n'; COMMIT;"
done
XDG_DATA_HOME=$root/p2 "$bin" --server "http://127.0.0.1:$port" --size 540x960 --screen login --script "$root/w2.txt" > "$root/w2.log" 2>&1 &
w2=$!
wait "$w2" || echo "window 2 exited $?"
# The public page while the server's window still runs.
chromium --headless --no-sandbox --disable-gpu --hide-scrollbars --window-size=900,1300 \
  --screenshot="$shots/rated_public_page.png" "http://127.0.0.1:$port/leaderboard" 2>/dev/null || true
curl -fs "http://127.0.0.1:$port/leaderboard" > "$shots/rated_public_page.html" || true
wait "$w1" || echo "window 1 exited $?"
echo "logs in $root"
for l in w1 w2; do echo "== $l"; grep -h "^Rating\|^[0-9]\|±\|games\|Provisional\|screenshot\|error\|Error" "$root/$l.log" | tail -12; done
sqlite3 "$db" "SELECT user_id, round(rating,1), round(deviation,1), games, wins, best_streak FROM ratings;"
