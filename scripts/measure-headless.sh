#!/usr/bin/env bash
# Headless autopilot laps, several runs per track, medians of the report's figures and of the whole process's time.
# Usage: bash scripts/measure-headless.sh [RUNS] [DLL] [TRACK...]   (DLL defaults to this checkout's Release build)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}; dll=${2:-src/Vantrel/bin/Release/net10.0/vantrel.dll}; shift $(( $# > 2 ? 2 : $# )) || true
tracks=("$@"); [ ${#tracks[@]} -gt 0 ] || tracks=(Austria_GP Netherlands_GP Egypt_GP)
for track in "${tracks[@]}"; do
  out=$(mktemp)
  for _ in $(seq "$runs"); do
    data=$(mktemp -d)
    start=$(date +%s.%N)
    dotnet "$dll" --scene "$track" --headless --autopilot --quit-after-finish --report - --data-dir "$data" 2>/dev/null > "$out.json"
    end=$(date +%s.%N)
    python3 -c "import json,sys; d=json.load(open('$out.json')); print(d['lapTime'], d['steadyRealTimeFactor'], d['wallSeconds'], d['managedBytesPerFrame'], $end-$start)" >> "$out"
    rm -rf "$data"
  done
  python3 - "$track" "$out" <<'PY'
import statistics, sys
rows = [list(map(float, l.split())) for l in open(sys.argv[2])]
med = lambda i: statistics.median(r[i] for r in rows)
laps = sorted({r[0] for r in rows})
print(f"{sys.argv[1]}: lap {laps} steady {med(1):.0f}x  wall {med(2):.3f} s  {med(3):.1f} B/frame  process {med(4):.2f} s  ({len(rows)} runs)")
PY
  rm -f "$out" "$out.json"
done
