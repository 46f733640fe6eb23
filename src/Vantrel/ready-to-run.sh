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
# Generic code of other assemblies that an assembly uses with its own types (a List of its structs, a dictionary
# keyed by them) is compiled into it too, with the runtime's check that the code it was made from is unchanged
# (otherwise that method is compiled on first use, as before). Without this, a start compiles some 700 such methods on first use.
cross_module=(--opt-cross-module:'*' --non-local-generics-module:'*')
# Compiled forms made with other options are not reused.
stamp="-O ${cross_module[*]}"
if [ "$(cat "$work/options" 2>/dev/null)" != "$stamp" ]; then
  rm -f "$work"/*.dll "$work"/*.dll.il
  printf '%s' "$stamp" > "$work/options"
fi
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
  if "$compiler" "$input" -o "$done_copy.tmp" -r "$framework/*.dll" -r "$out/*.dll" --targetos:linux --targetarch:x64 -O "${cross_module[@]}" >"$work/$name.log" 2>&1; then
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
