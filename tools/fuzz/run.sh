#!/usr/bin/env bash
# Fuzzes the save-text reader or the level-file reader with AFL++ (Debian's afl++ package) through
# SharpFuzz: builds the harness, instruments the game's assembly and runs afl-fuzz for a number of
# executions. Usage: tools/fuzz/run.sh save|level [EXECUTIONS] (default 1000000).
# Needs: apt-get install afl++; dotnet tool install --global SharpFuzz.CommandLine --version 2.3.0
set -euo pipefail
cd "$(dirname "$0")"
target=${1:?save or level}
execs=${2:-1000000}
out=/tmp/wreckway-fuzz-$target
rm -rf "$out/bin"
dotnet publish -c Release -o "$out/bin" >/dev/null
"${HOME}/.dotnet/tools/sharpfuzz" "$out/bin/Wreckway.Game.dll"
mkdir -p "$out/findings"
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1
afl-fuzz -i "corpus/$target" -o "$out/findings" -E "$execs" -t 10000 -m none -- "$out/bin/Wreckway.Fuzz" "$target"
echo "findings in $out/findings/default (crashes/, hangs/, queue/)"
