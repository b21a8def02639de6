#!/usr/bin/env bash
# Two windows play through nginx in front of two servers; server 1 is killed mid-match and the match plays out (run after dotnet build -c Release, under Xvfb).
set -u
cd "$(dirname "$0")/../.."
D=/tmp/kavro-walk; S=/tmp/kavro-walk-shots; rm -rf $D /tmp/w1 /tmp/w2 $S; mkdir -p $S/1 $S/2
export KAVRO_PROXY_PORT=6795 KAVRO_SERVER_PORTS="6796 6797" KAVRO_REDIS_PORT=6798 KAVRO_PG_PORT=6799
deploy/kavro-local.sh start $D 2 || exit 1
P=http://127.0.0.1:6795/new_ludo_kavro/application
for n in 1 2; do
  m=$((7100000000 + RANDOM * 7 + n)); eval M$n=$m
  curl -s -d "user_id=USER$m&username=Walk$n&phone=$m&password=walk-pass-$n&referral_id=RF$m" $P/user_insert.php; echo
  curl -s -o /dev/null -d "user_id=2026-01-01-00-00-0$n|$m|0&cc=1000&mobile=$m&action=pay" $P/request_coin_test.php
  sed "s/MOBILE/$m/; s/PASSWORD/walk-pass-$n/; s#SHOTS#$S/$n#" docs/scripts/deploy_window.txt > $S/w$n.txt
done
export DISPLAY=${DISPLAY:-:17} KAVRO_TRACE=1
for n in 1 2; do
  XDG_DATA_HOME=/tmp/w$n src/Kavro.Desktop/bin/Release/net10.0/Kavro.Desktop --server http://127.0.0.1:6795 --size 1080x1920 --screen login --script $S/w$n.txt > $S/win$n.log 2>&1 &
  eval W$n=$!
done
# Both on the board, a little play, then server 1 goes.
for i in $(seq 1 120); do [ -f $S/1/board.png ] && [ -f $S/2/board.png ] && break; sleep 1; done
sleep 8
echo "killing server 1 (pid $(cat $D/run/server-1.pid)) at $(date +%T)"
kill -9 "$(cat $D/run/server-1.pid)"
wait $W1; echo "window 1 exit $?"
wait $W2; echo "window 2 exit $?"
grep -E '" 101 ' $D/logs/nginx-access.log
deploy/kavro-local.sh stop $D
