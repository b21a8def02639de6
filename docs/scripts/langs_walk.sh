#!/usr/bin/env bash
# The game in Hindi and in Spanish, two real windows under Xvfb: each first starts under that system
# language (LANG), then the other chooses its language in the settings; lobby, board and result of a
# free game against the computer in each.
# Usage: DISPLAY=:32 docs/scripts/langs_walk.sh PORT SHOTS_DIR   (uses PORT and PORT+1)
set -euo pipefail
export KAVRO_LOG=stdout
port=${1:-5320}; shots=${2:-/tmp/langs-shots}
here=$(cd "$(dirname "$0")" && pwd); repo=$(cd "$here/../.." && pwd)
bin=$repo/src/Kavro.Desktop/bin/Release/net10.0/Kavro.Desktop
root=$(mktemp -d /tmp/langs-walk.XXXX); mkdir -p "$shots"
pids=()
trap 'kill ${pids[*]:-} 2>/dev/null || true' EXIT
# hi: the system says Hindi, and the settings keep it; es: the system says English, the player picks Spanish.
for run in "hi hi_IN.UTF-8 lang_hi 9100000201 0" "es en_US.UTF-8 lang_es 9100000202 1"; do
  set -- $run
  sed "s#SHOTS#$shots#g; s#LANG_CHOICE#$3#g; s#LANG_#$1_#g; s#MOBILE#$4#g" "$here/langs_window.txt" > "$root/$1.txt"
  p=$((port + $5))
  LANG=$2 LC_ALL= XDG_DATA_HOME=$root/$1 "$bin" --port "$p" --size 540x960 --screen login --script "$root/$1.txt" > "$root/$1.log" 2>&1 &
  pids+=($!)
  mkdir -p "$root/$1/kavro-ludo" && touch "$root/$1/kavro-ludo/server-wanted"
  for i in $(seq 1 100); do curl -s -o /dev/null "http://127.0.0.1:$p/" && break; sleep 0.2; done
  curl -fs -d "user_id=USER$4&username=Walker$1&phone=$4&password=pass-1234&referral_id=RF$4" \
    "http://127.0.0.1:$p/new_ludo_kavro/application/user_insert.php"; echo
done
for pid in "${pids[@]}"; do wait "$pid" || echo "a window exited $?"; done
echo "logs in $root"
for l in hi es; do echo "== $l"; grep -h "fonts\|screenshot\|error\|Error\|expect" "$root/$l.log" | tail -8; done
