#!/usr/bin/env bash
# Runs a packaged tour as a visitor's machine would: from another working folder, headless, scene 3 played
# by the autoplay to its end (the load of scene 4) and on as far as the autoplay goes. Fails loudly otherwise.
#
#   tools/package/smoke.sh dist/dorvane-tour-VERSION-linux-x64
set -euo pipefail
dir=$(realpath "$1")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cd "$work"   # nowhere near the package: its assets must be found beside the executable
set +e
"$dir/dorvane-tour" --headless --scene 3 --autoplay --settings "$work/settings.json" >"$work/out.log" 2>&1
code=$?
set -e
if [ $code -ne 0 ] || ! grep -q "\[Autoplay\] left 'DorvaneDesktop/Scenes/Scene 3 (Broken Bridge)' after .*; now in 'DorvaneDesktop/Scenes/Scene 4" "$work/out.log" \
   || grep -q " ERROR " "$work/out.log"; then
  echo "smoke: the packaged tour did not play scene 3 to its end (exit $code)" >&2
  tail -20 "$work/out.log" >&2
  exit 1
fi
"$dir/dorvane-tour" --version
echo "smoke: scene 3 played to its end from $dir"
