#!/usr/bin/env bash
# Brings up a whole Kavro deployment on loopback: PostgreSQL, a redis-server with persistence, N game
# servers and nginx in front of them, each in DIR; or stops one.
#
#   deploy/kavro-local.sh start DIR [N]   # N game servers (default 2); prints the proxy's address
#   deploy/kavro-local.sh stop DIR
#
# Ports (each on 127.0.0.1): KAVRO_PROXY_PORT (6780), KAVRO_SERVER_PORTS ("6781 6782 ..."),
# KAVRO_REDIS_PORT (6790), KAVRO_PG_PORT (6791). KAVRO_SERVER is the built server
# (default src/Kavro.Server/bin/Release/net10.0/Kavro.Server). With KAVRO_SIGNING_KEY set the servers run
# as Production with that key; without it as Development (the development key, loopback only).
# Extra settings for every server: KAVRO_SERVER_ARGS ("--Kavro:Operations:Metrics true" ...).
# DIR/run holds the pid files, DIR/logs every log, DIR/env the addresses (sourced by tests and by hand).
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
repo=$(dirname "$here")
cmd=${1:-}
dir=${2:-}
[ -n "$cmd" ] && [ -n "$dir" ] || { echo "usage: $0 start|stop DIR [N]" >&2; exit 2; }
mkdir -p "$dir"
dir=$(cd "$dir" && pwd)
run="$dir/run"
logs="$dir/logs"

pg_bin() { dirname "$(ls /usr/lib/postgresql/*/bin/postgres 2>/dev/null | sort -V | tail -n 1)"; }
# initdb and pg_ctl refuse root: as root they run as Debian's postgres user.
as_pg() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
nginx_bin() { command -v nginx 2>/dev/null || { [ -x /usr/sbin/nginx ] && echo /usr/sbin/nginx; } || true; }
say() { printf '[kavro-local] %s\n' "$*" >&2; }

wait_for() { # URL SECONDS: until it answers 200
  local url=$1 until=$((SECONDS + $2))
  while [ $SECONDS -lt $until ]; do
    if [ "$(curl -s -o /dev/null -w '%{http_code}' --max-time 2 "$url" || true)" = 200 ]; then return 0; fi
    sleep 0.2
  done
  return 1
}

stop() {
  if [ -f "$run/nginx.pid" ]; then kill "$(cat "$run/nginx.pid")" 2>/dev/null || true; rm -f "$run/nginx.pid"; fi
  for f in "$run"/server-*.pid; do
    [ -f "$f" ] || continue
    # SIGTERM: the wallet writer books what is queued before the process ends.
    kill "$(cat "$f")" 2>/dev/null || true
  done
  for f in "$run"/server-*.pid; do
    [ -f "$f" ] || continue
    for _ in $(seq 1 100); do kill -0 "$(cat "$f")" 2>/dev/null || break; sleep 0.1; done
    kill -9 "$(cat "$f")" 2>/dev/null || true
    rm -f "$f"
  done
  if [ -f "$dir/env" ]; then
    # shellcheck disable=SC1091
    . "$dir/env"
    redis-cli -p "$KAVRO_REDIS_PORT" shutdown >/dev/null 2>&1 || true
    if [ -d "$dir/pg" ]; then as_pg "$(pg_bin)/pg_ctl" -D "$dir/pg" -m fast -w stop >/dev/null 2>&1 || true; fi
  fi
  say "stopped $dir"
}

start() {
  local n=${3:-2}
  local proxy=${KAVRO_PROXY_PORT:-6780} redis=${KAVRO_REDIS_PORT:-6790} pg=${KAVRO_PG_PORT:-6791}
  local ports=${KAVRO_SERVER_PORTS:-$(seq -s ' ' 6781 $((6780 + n)))}
  local server=${KAVRO_SERVER:-$repo/src/Kavro.Server/bin/Release/net10.0/Kavro.Server}
  local nginx; nginx=$(nginx_bin)
  [ -x "$server" ] || { say "no server at $server: run 'dotnet build -c Release' first or set KAVRO_SERVER"; exit 1; }
  [ -n "$nginx" ] || { say "nginx is not installed (apt-get install nginx)"; exit 1; }
  command -v redis-server >/dev/null || { say "redis-server is not installed (apt-get install redis-server)"; exit 1; }
  [ -n "$(pg_bin)" ] && [ "$(pg_bin)" != . ] || { say "PostgreSQL is not installed (apt-get install postgresql)"; exit 1; }
  mkdir -p "$run" "$logs" "$dir/redis" "$dir/nginx"
  if [ "$(id -u)" -eq 0 ]; then chmod 755 "$dir" "$logs"; fi

  # PostgreSQL: a cluster of its own, trusted on loopback only (production: scram-sha-256 and a password).
  # Each server's pool may grow to 100 (Npgsql's default): room for all of them and for psql and a bench beside.
  if [ ! -f "$dir/pg/PG_VERSION" ]; then
    mkdir -p "$dir/pg"
    if [ "$(id -u)" -eq 0 ]; then chown postgres "$dir/pg"; fi
    as_pg "$(pg_bin)/initdb" -D "$dir/pg" -U kavro --auth=trust >"$logs/initdb.log"
  fi
  as_pg "$(pg_bin)/pg_ctl" -D "$dir/pg" -w -l "$dir/pg/server.log" \
    -o "-p $pg -k $dir/pg -c listen_addresses=127.0.0.1 -c max_connections=$((100 * n + 50))" start >/dev/null
  "$(pg_bin)/psql" -h 127.0.0.1 -p "$pg" -U kavro -d postgres -tAc "SELECT 1 FROM pg_database WHERE datname='kavro'" | grep -q 1 \
    || "$(pg_bin)/createdb" -h 127.0.0.1 -p "$pg" -U kavro kavro
  say "PostgreSQL on 127.0.0.1:$pg"

  # Redis keeps rooms through its own restart: every write is in the append-only file before it is answered.
  redis-server --port "$redis" --bind 127.0.0.1 --dir "$dir/redis" --appendonly yes --appendfsync always --save "" \
    --daemonize yes --pidfile "$run/redis.pid" --logfile "$logs/redis.log"
  for _ in $(seq 1 100); do [ "$(redis-cli -p "$redis" ping 2>/dev/null)" = PONG ] && break; sleep 0.1; done
  say "redis-server on 127.0.0.1:$redis (appendonly, fsync always)"

  local env=Development key_args=()
  if [ -n "${KAVRO_SIGNING_KEY:-}" ]; then env=Production; key_args=(--Kavro:SigningKey "$KAVRO_SIGNING_KEY"); fi
  local i=0 upstream=""
  for port in $ports; do
    i=$((i + 1))
    mkdir -p "$dir/server-$i"
    # shellcheck disable=SC2086
    ASPNETCORE_ENVIRONMENT=$env setsid "$server" --urls "http://127.0.0.1:$port" \
      --ConnectionStrings:Kavro "Host=127.0.0.1;Port=$pg;Database=kavro;Username=kavro" \
      --Kavro:Redis "127.0.0.1:$redis" --Kavro:DataFolder "$dir/server-$i" "${key_args[@]}" ${KAVRO_SERVER_ARGS:-} \
      </dev/null >"$logs/server-$i.log" 2>&1 &
    echo $! >"$run/server-$i.pid"
    upstream+="    server 127.0.0.1:$port max_fails=1 fail_timeout=3s;"$'\n'
  done
  i=0
  for port in $ports; do
    i=$((i + 1))
    wait_for "http://127.0.0.1:$port/readyz" 60 || { say "server $i (port $port) is not ready; see $logs/server-$i.log"; exit 1; }
    say "server $i on 127.0.0.1:$port ready (pid $(cat "$run/server-$i.pid"))"
  done

  # nginx: one worker, so round robin hands consecutive connections to the servers in turn.
  local user_line=""
  if [ "$(id -u)" -eq 0 ]; then user_line="user root;"; fi
  cat >"$dir/nginx/nginx.conf" <<CONF
$user_line
worker_processes 1;
# Each player's socket holds two connections (theirs and the one to a server): 8192 keeps 4,000 players.
worker_rlimit_nofile 16384;
pid $run/nginx.pid;
error_log $logs/nginx-error.log warn;
events { worker_connections 8192; }
http {
    client_body_temp_path $dir/nginx/body;
    proxy_temp_path $dir/nginx/proxy;
    fastcgi_temp_path $dir/nginx/fastcgi;
    uwsgi_temp_path $dir/nginx/uwsgi;
    scgi_temp_path $dir/nginx/scgi;
    include $here/nginx/kavro-http.conf;
    access_log $logs/nginx-access.log kavro;
    upstream kavro_servers {
$upstream        keepalive 16;
    }
    server {
        listen 127.0.0.1:$proxy;
        location / {
            include $here/nginx/kavro-proxy.conf;
        }
    }
}
CONF
  "$nginx" -p "$dir/nginx" -c "$dir/nginx/nginx.conf" -t 2>"$logs/nginx-test.log" || { cat "$logs/nginx-test.log" >&2; exit 1; }
  "$nginx" -p "$dir/nginx" -c "$dir/nginx/nginx.conf"
  wait_for "http://127.0.0.1:$proxy/readyz" 20 || { say "nginx on $proxy does not reach the servers"; exit 1; }
  cat >"$dir/env" <<ENV
KAVRO_PROXY_URL=http://127.0.0.1:$proxy
KAVRO_PROXY_PORT=$proxy
KAVRO_SERVER_PORTS="$ports"
KAVRO_REDIS_PORT=$redis
KAVRO_PG_PORT=$pg
KAVRO_PG="Host=127.0.0.1;Port=$pg;Database=kavro;Username=kavro"
ENV
  say "nginx on 127.0.0.1:$proxy in front of: $ports"
  echo "http://127.0.0.1:$proxy"
}

case "$cmd" in
  start) start "$@" ;;
  stop) stop ;;
  *) echo "usage: $0 start|stop DIR [N]" >&2; exit 2 ;;
esac
