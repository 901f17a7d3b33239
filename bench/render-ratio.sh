#!/usr/bin/env bash
# Render cost of the tour against the bare raylib baseline, interleaved in one run so that the machine's
# load falls on both alike: processor time per frame in steady state (all threads, the GL driver's too).
#   bench/render-ratio.sh [ROUNDS] [FRAMES] [WxH]      (needs a display, or runs itself under xvfb-run)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}; frames=${2:-300}; size=${3:-1280x720}
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"; fi
dotnet build -c Release src/App >/dev/null
dotnet build -c Release bench/Baseline >/dev/null
app=src/App/bin/Release/net10.0/dorvane-tour.dll
base=bench/Baseline/bin/Release/net10.0/dorvane-baseline.dll
settings=$(mktemp -d)/settings.json
cpu() { sed -n 's/.*cpu *\([0-9.]*\) ms of processor time.*/\1/p'; }
tour() { dotnet "$app" --window "$size" --scene "Scene 3 (Broken Bridge)" --frames "$frames" --no-vsync --mute --stats --settings "$settings" --quality "$1" | cpu; }
# Other work on the machine moves these figures: say how busy it was.
load() { cut -d' ' -f1-3 /proc/loadavg; }
echo "load average at the start: $(load)"
sum_b=0; sum_h=0; sum_l=0
for r in $(seq "$rounds"); do
  b=$(dotnet "$base" --window "$size" --frames "$frames" | cpu)
  h=$(tour high)
  l=$(tour low)
  echo "round $r: baseline $b ms, high $h ms, low $l ms (cpu per frame)"
  sum_b=$(echo "$sum_b + $b" | bc -l); sum_h=$(echo "$sum_h + $h" | bc -l); sum_l=$(echo "$sum_l + $l" | bc -l)
done
echo "load average at the end: $(load)"
printf 'mean: baseline %.2f ms, high %.2f ms, low %.2f ms; high / baseline %.2f, high / low %.2f\n' \
  "$(echo "$sum_b / $rounds" | bc -l)" "$(echo "$sum_h / $rounds" | bc -l)" "$(echo "$sum_l / $rounds" | bc -l)" \
  "$(echo "$sum_h / $sum_b" | bc -l)" "$(echo "$sum_h / $sum_l" | bc -l)"
