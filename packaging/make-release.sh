#!/usr/bin/env bash
# Makes the builds a player unpacks and runs, self-contained (no .NET to install), in
# artifacts/release/: kavro-ludo-linux-x64.tar.gz (with a .desktop entry, the icon and install.sh),
# kavro-ludo-win-x64.zip (the icon in Kavro.Desktop.exe) and kavro-ludo-osx-arm64.zip (Kavro Ludo.app).
# bash packaging/make-release.sh [linux-x64] [win-x64] [osx-arm64]
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@"); [ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
out=artifacts/release
version=$(git describe --tags --always 2>/dev/null || echo 1.0)
mkdir -p "$out"
for rid in "${rids[@]}"; do
  dir="$out/$rid"
  rm -rf "$dir"
  echo "[release] $rid"
  dotnet publish src/Kavro.Desktop -p:PublishProfile="$rid" -v quiet -nologo >/dev/null
  # The server is a library inside the window here; its own start-up files are not the player's.
  rm -f "$dir/Kavro.Server" "$dir/Kavro.Server.exe" "$dir/Kavro.Server.runtimeconfig.json"
  case "$rid" in
    linux-*)
      cp src/Kavro.Desktop/Assets/kavro.png "$dir/kavro-ludo.png"
      # install.sh puts the entry, with this folder's path, into the applications menu.
      sed -e 's|@EXEC@|Kavro.Desktop|' -e 's|@ICON@|kavro-ludo|' packaging/kavro-ludo.desktop > "$dir/kavro-ludo.desktop"
      install -m 755 packaging/install-linux.sh "$dir/install.sh"
      chmod +x "$dir/Kavro.Desktop" "$dir/kavro-ludo.desktop"
      tar -C "$out" -czf "$out/kavro-ludo-$rid.tar.gz" --transform "s|^$rid|kavro-ludo|" "$rid"
      ;;
    win-*)
      (cd "$out" && rm -f "kavro-ludo-$rid.zip" && zip -qr "kavro-ludo-$rid.zip" "$rid")
      ;;
    osx-*)
      app="$out/$rid-app/Kavro Ludo.app"
      rm -rf "$out/$rid-app"
      mkdir -p "$app/Contents/Resources"
      mv "$dir" "$app/Contents/MacOS"
      cp src/Kavro.Desktop/Assets/kavro.icns "$app/Contents/Resources/kavro.icns"
      sed "s|@VERSION@|$version|g" packaging/Info.plist > "$app/Contents/Info.plist"
      chmod +x "$app/Contents/MacOS/Kavro.Desktop"
      mv "$out/$rid-app" "$dir"
      (cd "$dir" && rm -f "../kavro-ludo-$rid.zip" && zip -qry "../kavro-ludo-$rid.zip" "Kavro Ludo.app")
      ;;
  esac
  echo "[release] $(ls -d "$out"/kavro-ludo-"$rid".* )"
done
