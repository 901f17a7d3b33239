#!/usr/bin/env sh
# Adds Dorvane Tour to this user's application menu, pointing at this folder (run it again after moving it).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/dorvane-tour\"|" -e "s|^Icon=.*|Icon=$here/dorvane-tour.png|" \
    "$here/dorvane-tour.desktop" > "$apps/dorvane-tour.desktop"
echo "Added $apps/dorvane-tour.desktop"
