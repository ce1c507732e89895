#!/bin/sh
# Adds Sandpins to the desktop's application menu for this user, pointing at the folder this script is in.
# Run it again after moving the folder; remove ~/.local/share/applications/sandpins.desktop to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/assets/Icon/sandpins.png" "$data/icons/hicolor/256x256/apps/sandpins.png"
# Exec needs the full path; a path with spaces is quoted as the desktop entry format asks.
sed -e "s|^Exec=.*|Exec=\"$here/Sandpins\"|" -e "s|^Icon=.*|Icon=sandpins|" "$here/sandpins.desktop" > "$data/applications/sandpins.desktop"
chmod +x "$here/Sandpins"
echo "Sandpins added to the application menu ($data/applications/sandpins.desktop)"
