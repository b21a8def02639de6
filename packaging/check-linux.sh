#!/usr/bin/env bash
# Starts the published Linux build (artifacts/release/linux-x64, made here when missing) on the
# entry page, without a server, and checks the frame it draws: the window opened, drew its first
# frame, and the screenshot is the entry page at the window's size, not a blank. Also installs its
# menu entry into a scratch folder. Needs an X display (DISPLAY, or Xvfb on PATH).
set -euo pipefail
cd "$(dirname "$0")/.."
dir=artifacts/release/linux-x64
[ -x "$dir/Kavro.Desktop" ] || bash packaging/make-release.sh linux-x64
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :159 -screen 0 1280x2000x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb' EXIT
  export DISPLAY=:159
  sleep 1
fi
work=$(mktemp -d)
fail() { echo "[release check] FAILED: $*"; [ -f "$work/out.txt" ] && tail -20 "$work/out.txt"; rm -rf "$work"; exit 1; }
printf 'expect first_page 30\nwait 0.5\nscreenshot %s/frame.png\nquit\n' "$work" > "$work/script.txt"
KAVRO_LOG=stdout XDG_DATA_HOME="$work/data" "$dir/Kavro.Desktop" --size 540x960 --screen first_page --server http://127.0.0.1:9 --script "$work/script.txt" >"$work/out.txt" 2>&1 \
  || fail "the published build exited with $?"
grep -q "first frame drawn" "$work/out.txt" || fail "no frame was drawn"
[ -s "$work/frame.png" ] || fail "no screenshot"
# The PNG's own header: its width and height, and a size no single-colour frame compresses to.
size=$(od -An -tu1 -j16 -N8 "$work/frame.png" | awk '{ printf "%dx%d", $1*16777216 + $2*65536 + $3*256 + $4, $5*16777216 + $6*65536 + $7*256 + $8 }')
[ "$size" = 540x960 ] || fail "the frame is $size, not 540x960"
bytes=$(stat -c %s "$work/frame.png")
[ "$bytes" -gt 30000 ] || fail "the frame is nearly blank ($bytes bytes)"
XDG_DATA_HOME="$work/menu" sh "$dir/install.sh" >/dev/null
entry="$work/menu/applications/kavro-ludo.desktop"
grep -q "^Exec=\"$(cd "$dir" && pwd)/Kavro.Desktop\"$" "$entry" || fail "the menu entry does not start the build: $(grep ^Exec "$entry")"
[ -s "$work/menu/icons/hicolor/256x256/apps/kavro-ludo.png" ] || fail "the menu icon is missing"
if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$entry" || fail "the menu entry is not valid"; fi
echo "[release check] the published Linux build drew the entry page ($size, $bytes bytes); $(sed -n 's/.*\(first frame drawn [0-9]* ms\).*/\1/p' "$work/out.txt")"
rm -rf "$work"
