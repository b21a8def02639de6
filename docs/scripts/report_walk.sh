#!/usr/bin/env bash
# Report, block and the same-address warning in two real windows (two data folders, one server, one machine,
# so one address) under Xvfb, then the operator console in the machine's chromium.
# Usage: DISPLAY=:27 KAVRO_CHROMIUM=$(command -v chromium) docs/scripts/report_walk.sh PORT SHOTS_DIR
set -euo pipefail
export KAVRO_LOG=stdout
port=${1:-5270}; shots=$(realpath -m "${2:-/tmp/report-shots}")
here=$(cd "$(dirname "$0")" && pwd); repo=$(cd "$here/../.." && pwd)
bin=$repo/src/Kavro.Desktop/bin/Release/net10.0/Kavro.Desktop
root=$(mktemp -d /tmp/report-walk.XXXX); mkdir -p "$shots"
for f in report_a_window report_b_window; do sed "s#SHOTS#$shots#g" "$here/$f.txt" > "$root/$f.txt"; done
XDG_DATA_HOME=$root/p1 "$bin" --port "$port" --size 540x960 --screen login --script "$root/report_a_window.txt" > "$root/w1.log" 2>&1 &
w1=$!
trap 'kill $w1 ${w2:-} 2>/dev/null || true' EXIT
# The window starts its server on first use; this walk registers players by hand, so it asks for it now.
mkdir -p "$root/p1/kavro-ludo" && touch "$root/p1/kavro-ludo/server-wanted"
for i in $(seq 1 100); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
db=$(ls "$root"/p1/kavro-ludo/*.db | grep -v rooms | head -1)
for n in 1 2; do
  curl -fs -d "user_id=USER910000000$n&username=Player$n&phone=910000000$n&password=pass-1234&referral_id=RF910000000$n" \
    "http://127.0.0.1:$port/new_ludo_kavro/application/user_insert.php"; echo
  sqlite3 "$db" "BEGIN; UPDATE users SET special_coin = special_coin + 500 WHERE mobile = '910000000$n';
    INSERT INTO ledger_entries(user_id, reason, op_key, bonus_change, special_change, win_change, bonus_after, special_after, win_after, reference, created_at)
    SELECT id, 'test_grant', 'walk-grant:' || id, 0, 500, 0, bonus_coin, special_coin, win_coin, NULL, 0 FROM users WHERE mobile = '910000000$n'; COMMIT;"
done
XDG_DATA_HOME=$root/p2 "$bin" --server "http://127.0.0.1:$port" --size 540x960 --screen login --script "$root/report_b_window.txt" > "$root/w2.log" 2>&1 &
w2=$!
# Once window 2 is back in the lobby after the match, the console: the report, its lines, a warning to player 2.
for i in $(seq 1 400); do [ "$(grep -c 'screen prize_open' "$root/w2.log" 2>/dev/null)" -ge 2 ] && break; sleep 1; done
cp "$here/ConsoleReportsWalk.cs" "$root/"
(cd "$root" && dotnet run ConsoleReportsWalk.cs -- "http://127.0.0.1:$port" "$(cat "$root/p1/kavro-ludo/operator-password")" "$shots")
wait "$w2" || echo "window 2 exited $?"
wait "$w1" || echo "window 1 exited $?"
echo "logs in $root"
for l in w1 w2; do echo "== $l"; grep -h "report\|Report\|shared\|refused\|^[0-9]\|result\|screenshot\|error" "$root/$l.log" | tail -15; done
sqlite3 "$db" "SELECT id, reporter_id, reported_id, reason, text, lines FROM player_reports; SELECT * FROM shared_tables; SELECT kind, note, operator, seen_at IS NOT NULL FROM moderation_actions;"
