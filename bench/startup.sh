#!/usr/bin/env bash
# Time from the process start to the first presented frame, from --stats' start line: the start menu,
# scene 3 opened directly and the headset's main menu, each run in a fresh window (and a fresh Xvfb), with the load average before and after.
#   bench/startup.sh [RUNS] [OTHER]     (RUNS default 5; OTHER: another build's folder with dorvane-tour in it,
#                                        run interleaved with this one, e.g. a checkout of an older commit)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}; other=${2:-}
dotnet build -c Release src/App >/dev/null
apps=("src/App/bin/Release/net10.0")
[ -n "$other" ] && apps+=("$other")
settings=$(mktemp -d)
trap 'rm -rf "$settings"' EXIT
echo "load before: $(cut -d' ' -f1-3 /proc/loadavg)"
for case in menu 3 headset; do
  declare -A firsts=()
  for r in $(seq "$runs"); do
    for i in "${!apps[@]}"; do
      args=(--window 1280x720 --frames 3 --stats --mute --settings "$settings/s$i.json")
      case $case in 3) args+=(--scene 3) ;; headset) args+=(--variant headset) ;; esac
      out=$(xvfb-run -a -s "-screen 0 1920x1080x24" "${apps[$i]}/dorvane-tour" "${args[@]}" 2>&1)
      first=$(sed -n 's/.*first frame presented \([0-9.]*\) s.*/\1/p' <<<"$out")
      loading=$(sed -n 's/.*the first loading frame \([0-9.]*\) s.*/\1/p' <<<"$out")
      steps=$(sed -n 's/^  steps *//p' <<<"$out")
      echo "$case ${apps[$i]} run $r: first frame $first s, first loading frame $loading s${steps:+; $steps}"
      firsts[$i]="${firsts[$i]:-} $first"
    done
  done
  for i in "${!apps[@]}"; do
    median=$(tr ' ' '\n' <<<"${firsts[$i]}" | grep . | sort -n | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}')
    echo "$case ${apps[$i]}: median first frame $median s of $runs runs"
  done
  unset firsts
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
