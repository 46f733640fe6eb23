#!/usr/bin/env bash
# Compiles the assemblies in a build's output folder ahead of time, in place. Called by ReadyToRun.targets.
# usage: ready-to-run.sh CROSSGEN2 FRAMEWORK_DIR OUTPUT_DIR WORK_DIR
# WORK_DIR keeps, per assembly, the IL last compiled (NAME.il) and its compiled form (NAME). An output assembly equal
# to its compiled form is done; one equal to the kept IL (the build copied the same IL again) gets the compiled form
# back; any other is compiled. One that cannot be compiled stays IL.
set -uo pipefail
compiler=$1; framework=$2; out=$3; work=$4
mkdir -p "$work"
compiled=0
for input in "$out"/*.dll; do
  name=$(basename "$input")
  case "$name" in *.resources.dll) continue;; esac
  done_copy="$work/$name"
  if [ -f "$done_copy" ] && cmp -s "$input" "$done_copy"; then continue; fi
  if [ -f "$done_copy" ] && [ -f "$done_copy.il" ] && cmp -s "$input" "$done_copy.il"; then
    cp -f "$done_copy" "$input"
    continue
  fi
  cp -f "$input" "$done_copy.il"
  if "$compiler" "$input" -o "$done_copy.tmp" -r "$framework/*.dll" -r "$out/*.dll" --targetos:linux --targetarch:x64 -O >"$work/$name.log" 2>&1; then
    mv -f "$done_copy.tmp" "$done_copy"
    compiled=$((compiled + 1))
  else
    # Already compiled or not compilable: keep what the build gave.
    rm -f "$done_copy.tmp"
    cp -f "$input" "$done_copy"
  fi
  cp -f "$done_copy" "$input"
done
[ "$compiled" -gt 0 ] && echo "ReadyToRun: compiled $compiled assemblies in $out"
exit 0
