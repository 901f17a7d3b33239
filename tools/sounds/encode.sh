#!/bin/sh
# Regenerates the sounds in assets/sounds/ from make_sounds.py (all, or the NAMEs given). Run from the
# repository root:
#   sh tools/sounds/encode.sh [NAME...]
set -eu
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
/usr/bin/python3 tools/sounds/make_sounds.py "$tmp" "$@"
for wav in "$tmp"/*.wav; do
    name=$(basename "$wav" .wav)
    oggenc --quiet -q 4 --serial 1 \
        -t "$name" -a "Dorvane Tour" -c "LICENSE=CC0-1.0" \
        -o "assets/sounds/$name.ogg" "$wav"
done
/usr/bin/python3 tools/sounds/measure.py assets/sounds/*.ogg
