#!/usr/bin/env bash
# Compiles the assemblies in a build's output folder ahead of time, in place. Called by ReadyToRun.targets.
# usage: ready-to-run.sh CROSSGEN2 FRAMEWORK_DIR OUTPUT_DIR WORK_DIR
# WORK_DIR keeps, per assembly, the IL last compiled (il/NAME) and its compiled form (NAME). An output assembly equal
# to its compiled form is done; one equal to the kept IL (the build copied the same IL again) gets the compiled form
# back; any other is compiled, and so is every assembly that references one being compiled. One that cannot be
# compiled stays IL.
set -uo pipefail
compiler=$1; framework=$2; out=$3; work=$4
mkdir -p "$work/il"
compiled=0
# Generic code of other assemblies that an assembly uses with its own types (a List of its structs, a dictionary
# keyed by them) is compiled into it too, with the runtime's check that the code it was made from is unchanged
# (otherwise that method is compiled on first use, as before). Without this, a start compiles some 700 such methods on first use.
cross_module=(--opt-cross-module:'*' --non-local-generics-module:'*')
# Compiled forms made with other options are not reused.
stamp="2 -O ${cross_module[*]}"
if [ "$(cat "$work/options" 2>/dev/null)" != "$stamp" ]; then
  rm -f "$work"/*.dll "$work"/*.dll.il "$work"/il/*.dll
  printf '%s' "$stamp" > "$work/options"
fi
# What each assembly needs: done (the output is its compiled form), restore (the build copied the same IL again: the
# compiled form goes back) or compile.
declare -A need
names=()
for input in "$out"/*.dll; do
  name=$(basename "$input")
  case "$name" in *.resources.dll) continue;; esac
  names+=("$name")
  done_copy="$work/$name"
  if [ -f "$done_copy" ] && cmp -s "$input" "$done_copy"; then
    need[$name]=done
  elif [ -f "$done_copy" ] && [ -f "$work/il/$name" ] && cmp -s "$input" "$work/il/$name"; then
    need[$name]=restore
  else
    cp -f "$input" "$work/il/$name"
    need[$name]=compile
  fi
done
# Code inlined from another assembly is checked by the runtime against that assembly's IL and refused when it changed,
# so an assembly that references one being compiled is compiled again too (a reference is its name in the metadata).
again=1
while [ "$again" = 1 ]; do
  again=0
  for name in "${names[@]}"; do
    [ "${need[$name]}" = compile ] && continue
    for other in "${names[@]}"; do
      if [ "${need[$other]}" = compile ] && grep -q -a -F "${other%.dll}" "$work/il/$name" 2>/dev/null; then
        need[$name]=compile
        again=1
        break
      fi
    done
  done
done
for name in "${names[@]}"; do
  input="$out/$name"
  done_copy="$work/$name"
  case "${need[$name]}" in
    done) continue;;
    restore) cp -f "$done_copy" "$input"; continue;;
  esac
  # Compiled in place, from the IL, so that it is not also among the references under another path.
  cp -f "$work/il/$name" "$input"
  if "$compiler" "$input" -o "$done_copy.tmp" -r "$framework/*.dll" -r "$out/*.dll" --targetos:linux --targetarch:x64 -O "${cross_module[@]}" >"$work/$name.log" 2>&1; then
    mv -f "$done_copy.tmp" "$done_copy"
    compiled=$((compiled + 1))
  else
    # Already compiled or not compilable: keep what the build gave.
    rm -f "$done_copy.tmp"
    cp -f "$work/il/$name" "$done_copy"
  fi
  cp -f "$done_copy" "$input"
done
[ "$compiled" -gt 0 ] && echo "ReadyToRun: compiled $compiled assemblies in $out"
exit 0
