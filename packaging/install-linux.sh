#!/bin/sh
# Adds Kavro Ludo to this user's applications menu, run from the unpacked folder: ./install.sh
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/kavro-ludo.png" "$icons/kavro-ludo.png"
sed -e "s|^Exec=.*|Exec=\"$here/Kavro.Desktop\"|" -e "s|^Icon=.*|Icon=kavro-ludo|" "$here/kavro-ludo.desktop" > "$apps/kavro-ludo.desktop"
chmod +x "$apps/kavro-ludo.desktop"
echo "Kavro Ludo is in the applications menu ($apps/kavro-ludo.desktop)."
