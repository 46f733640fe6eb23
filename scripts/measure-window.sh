#!/usr/bin/env bash
# Frame times of the demo scene in a real window under Xvfb (software OpenGL), every quality level, capped and
# uncapped. Usage: scripts/measure-window.sh [FRAMES] [WIDTH HEIGHT]
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-900}; width=${2:-1280}; height=${3:-720}
dotnet build src/Vantrel -c Release -v quiet -nologo >/dev/null
exe=src/Vantrel/bin/Release/net10.0/vantrel.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
printf '%-7s %-9s %8s %10s %10s %8s %8s\n' level cap fps fps@median median_ms p95_ms max_ms
for q in 0 1 2; do
  for cap in capped uncapped; do
    extra=(); [ "$cap" = uncapped ] && extra=(--uncapped)
    xvfb-run -a -s "-screen 0 ${width}x${height}x24" dotnet "$exe" --data-dir "$data" --scene Demo --frames "$frames" \
      --width "$width" --height "$height" --quality "$q" "${extra[@]}" --report "$data/report.json" >/dev/null 2>&1
    python3 - "$data/report.json" "$cap" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
m = r["frameMs"]
print(f'{r["quality"]:<7} {sys.argv[2]:<9} {r["fps"]:8.1f} {1000 / m["median"]:10.1f} {m["median"]:10.2f} {m["p95"]:8.2f} {m["max"]:8.2f}')
PY
  done
done
