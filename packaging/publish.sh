#!/usr/bin/env bash
# The installable build: a self-contained linux-x64 folder (its own .NET runtime, the game compiled
# ahead of time with ReadyToRun) that runs on a machine with no .NET installed, with the game's icon
# and a desktop entry pointing at the program.
#
#   packaging/publish.sh [FOLDER]      (default: dist/cubeclimb-linux-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-dist/cubeclimb-linux-x64}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

dotnet publish src/Cubeclimb.Desktop -p:PublishProfile=linux-x64 -p:PublishDir="$out/" -nologo -v quiet

# The icon is the one the window shows, drawn by the game itself.
"$out/cubeclimb" --icon "$out/cubeclimb.png"

# Inside a quoted Exec argument ", `, $ and \ take a backslash, and the file's own string
# escaping doubles every backslash.
exec_path="$(printf '%s' "$out/cubeclimb" | sed -e 's/[\\"`$]/\\\\&/g')"
icon_path="$(printf '%s' "$out/cubeclimb.png" | sed -e 's/\\/\\\\/g')"
cat > "$out/cubeclimb.desktop" <<ENTRY
[Desktop Entry]
Type=Application
Version=1.5
Name=Cubeclimb
GenericName=Racing game
Comment=Stack cubes, break walls, climb!
Exec="$exec_path"
Icon=$icon_path
Terminal=false
Categories=Game;ActionGame;
ENTRY
chmod +x "$out/cubeclimb.desktop"

echo "published to $out ($(du -sh "$out" | cut -f1)): run $out/cubeclimb, or copy $out/cubeclimb.desktop to ~/.local/share/applications/"
