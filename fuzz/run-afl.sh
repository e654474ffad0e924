#!/usr/bin/env bash
# Fuzz one target with AFL++ through SharpFuzz: fuzz/run-afl.sh prefs|board [EXECUTIONS]
# Needs afl++ (apt-get install afl++) and the SharpFuzz instrumenter (installed here on first use).
# Works in a copy of the build under ${FUZZ_WORK:-/tmp/kickslide-fuzz}: the instrumented
# Kickslide.dll never replaces the one the game and the tests use.
set -euo pipefail
cd "$(dirname "$0")/.."
target=${1:?usage: fuzz/run-afl.sh prefs|board [EXECUTIONS]}
execs=${2:-1000000}
work=${FUZZ_WORK:-/tmp/kickslide-fuzz}
tools="$work/tools"
mkdir -p "$work"

command -v afl-fuzz >/dev/null || { echo "afl-fuzz not found: apt-get install afl++" >&2; exit 2; }
[[ -x "$tools/sharpfuzz" ]] || dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$tools" >/dev/null

dotnet build fuzz/Kickslide.Fuzz -c Release -v q -nologo >/dev/null
rm -rf "$work/bin-$target" "$work/out-$target"
cp -r fuzz/Kickslide.Fuzz/bin/Release/net10.0 "$work/bin-$target"
"$tools/sharpfuzz" "$work/bin-$target/Kickslide.dll"

# dotnet itself is not instrumented, only our assembly is: AFL must not insist on its own build.
AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_NO_AFFINITY=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 \
  afl-fuzz -i "fuzz/corpus/$target" -o "$work/out-$target" -t 5000 -m none -E "$execs" \
  -- dotnet "$work/bin-$target/Kickslide.Fuzz.dll" afl "$target" || true

stats="$work/out-$target/default/fuzzer_stats"
grep -E '^(execs_done|execs_per_sec|corpus_count|saved_crashes|edges_found)' "$stats"
# The instrumented build cannot run outside AFL; replay the finds with the plain one.
shopt -s nullglob
crashes=("$work/out-$target/default/crashes"/id*)
if ((${#crashes[@]})); then
  echo "faults found: ${#crashes[@]} (in $work/out-$target/default/crashes); replaying:"
  dotnet fuzz/Kickslide.Fuzz/bin/Release/net10.0/Kickslide.Fuzz.dll replay "$target" "${crashes[@]}" || true
  echo "keep each one under fuzz/crashes/$target/ once it is fixed"
fi
