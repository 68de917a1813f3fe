#!/usr/bin/env bash
# Builds what a player downloads: the game self-contained (no .NET needed) for Linux as one executable and for
# Windows (cross-built here) as a folder, precompiled so it starts without waiting for the JIT, with its icon and two
# free fonts (with their licences) for machines that have none the game can use; a tarball with a desktop entry for
# Linux and a zip for Windows. Windows gets a folder because a single-file .NET 10 executable does not start under
# Wine 8 ("Failed to load System.Private.CoreLib.dll"), while the folder does.
# Usage: scripts/package.sh [OUT]   (default out/package)
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
out=${1:-out/package}
case "$out" in /*) ;; *) out="$PWD/$out" ;; esac
rm -rf "$out"
mkdir -p "$out"

publish() {
  local rid=$1 dir=$2 single=$3
  # The native window library stays beside the executable: bundled, it would be unpacked on every first start.
  dotnet publish src/App -c Release -r "$rid" --self-contained true -o "$dir" \
    -p:PublishSingleFile="$single" -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false
}

# The Latin face and the CJK face the game falls back to when the machine has neither (a fresh Wine prefix, a
# minimal Linux), from Debian's packages, each with its licence. Installed files are used when there; otherwise the
# packages are downloaded (not installed) and unpacked.
font_dir=$(mktemp -d)
trap 'rm -rf "$font_dir"' EXIT
font_file() { # PACKAGE PATH-IN-PACKAGE
  if [ -f "$2" ]; then echo "$2"; return; fi
  if [ ! -d "$font_dir/$1" ]; then
    (cd "$font_dir" && apt-get download "$1" >/dev/null && dpkg-deb -x "$1"_*.deb "$1")
  fi
  echo "$font_dir/$1$2"
}
ship_fonts() {
  local fonts="$1/fonts"
  mkdir -p "$fonts"
  cp "$(font_file fonts-dejavu-core /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf)" "$fonts/"
  cp "$(font_file fonts-droid-fallback /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf)" "$fonts/"
  cp "$(font_file fonts-dejavu-core /usr/share/doc/fonts-dejavu-core/copyright)" "$fonts/DejaVuSans-Bold.LICENSE.txt"
  {
    echo "Droid Sans Fallback: Copyright (C) 2006-2010 Google Corp. Droid is a trademark of Google Corp."
    echo "Licensed under the Apache License, Version 2.0, whose text follows."
    echo
    cat /usr/share/common-licenses/Apache-2.0
  } > "$fonts/DroidSansFallbackFull.LICENSE.txt"
}

linux="$out/basin-rush-linux-x64"
windows="$out/basin-rush-win-x64"
publish linux-x64 "$linux" true
publish win-x64 "$windows" false
ship_fonts "$linux"
ship_fonts "$windows"

# The icon is drawn by the game itself.
"$linux/basin-rush" --write-icon "$linux/basin-rush.png"
cp "$linux/basin-rush.png" "$windows/basin-rush.png"

cat > "$linux/basin-rush.desktop" <<'ENTRY'
[Desktop Entry]
Type=Application
Name=Basin Rush
Comment=Steer the vehicle, push the balls into the basins
Exec=basin-rush
Icon=basin-rush
Terminal=false
Categories=Game;ArcadeGame;
ENTRY

cat > "$linux/install.sh" <<'INSTALL'
#!/bin/sh
# Puts the game in ~/.local/opt/basin-rush and adds it to the desktop's menu (for this user only).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
dest="$HOME/.local/opt/basin-rush"
mkdir -p "$dest" "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/basin-rush" "$here"/*.so "$here/basin-rush.png" "$dest/"
cp -r "$here/fonts" "$dest/"
cp "$here/basin-rush.png" "$data/icons/hicolor/256x256/apps/basin-rush.png"
sed "s|^Exec=.*|Exec=\"$dest/basin-rush\"|; s|^Icon=.*|Icon=$dest/basin-rush.png|" "$here/basin-rush.desktop" > "$data/applications/basin-rush.desktop"
echo "installed in $dest; Basin Rush is in the menu of your desktop"
INSTALL
chmod +x "$linux/install.sh" "$linux/basin-rush"

cat > "$linux/README.txt" <<'TXT'
Basin Rush
Run ./basin-rush to play (no installation needed), or ./install.sh to add it to your desktop's menu.
Options: ./basin-rush --help
TXT
cat > "$windows/README.txt" <<'TXT'
Basin Rush
Keep this folder together (the game's runtime is the files beside it) and double-click basin-rush.exe to play.
Options: basin-rush.exe --help
TXT

tar -C "$out" -czf "$out/basin-rush-linux-x64.tar.gz" basin-rush-linux-x64
(cd "$out" && python3 -c 'import sys, zipfile, os
with zipfile.ZipFile(sys.argv[1], "w", zipfile.ZIP_DEFLATED) as z:
    for root, _, files in os.walk(sys.argv[2]):
        for f in sorted(files): z.write(os.path.join(root, f))' basin-rush-win-x64.zip basin-rush-win-x64)
ls -l "$out"/*.tar.gz "$out"/*.zip
