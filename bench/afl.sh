#!/usr/bin/env bash
# Coverage-guided fuzzing of the byte decoders and the progress store with afl-fuzz through
# SharpFuzz: `bash bench/afl.sh png|wav|obj|store [MINUTES]` (default 10). Builds the target
# (bench/Compline.Fuzz), instruments a copy of the engine with the sharpfuzz tool, starts from
# one good file, and prints executions, paths found and crashes (each crash input is kept under
# the printed folder). Needs afl-fuzz (Debian: apt-get install afl++) and the sharpfuzz tool
# (dotnet tool install -g SharpFuzz.CommandLine).
set -euo pipefail
cd "$(dirname "$0")/.."
target=${1:-}
minutes=${2:-10}
case "$target" in png|wav|obj|store) ;; *) echo "usage: bash bench/afl.sh png|wav|obj|store [MINUTES]"; exit 2;; esac
if ! command -v afl-fuzz >/dev/null; then echo "afl.sh: afl-fuzz is not installed (Debian: apt-get install afl++)"; exit 2; fi
sharpfuzz=$(command -v sharpfuzz || echo "$HOME/.dotnet/tools/sharpfuzz")
if [ ! -x "$sharpfuzz" ]; then echo "afl.sh: the sharpfuzz tool is not installed (dotnet tool install -g SharpFuzz.CommandLine)"; exit 2; fi

dotnet build bench/Compline.Fuzz -c Release -nologo -v q >/dev/null
work=$(mktemp -d /tmp/compline-afl-XXXXXX)
# The seed comes from the plain build: instrumented code runs only under afl-fuzz.
bench/Compline.Fuzz/bin/Release/net10.0/Compline.Fuzz seed "$target" "$work/in"
cp -r bench/Compline.Fuzz/bin/Release/net10.0 "$work/bin"
"$sharpfuzz" "$work/bin/Compline.Engine.dll" >/dev/null

# The target is a managed program behind the dotnet host: afl-fuzz cannot see its
# instrumentation in the binary, and a crash is an exception, not a core dump.
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_AFFINITY=1 AFL_SKIP_CPUFREQ=1
afl-fuzz -i "$work/in" -o "$work/out" -V $((minutes * 60)) -t 5000 -m none -- "$work/bin/Compline.Fuzz" "$target" > "$work/afl.log" 2>&1 || true

stats="$work/out/default/fuzzer_stats"
if [ ! -f "$stats" ]; then echo "afl.sh: afl-fuzz did not start; its log:"; tail -20 "$work/afl.log"; exit 1; fi
get() { awk -F': *' -v k="$1" '$1 ~ "^"k" *$" {print $2}' "$stats"; }
crashes=$(get saved_crashes); [ -n "$crashes" ] || crashes=$(get unique_crashes)
echo "afl $target: $(get execs_done) executions in $minutes min, $(get corpus_count) paths, ${crashes:-0} crashes, $(get saved_hangs) hangs (inputs in $work/out/default)"
[ "${crashes:-0}" = "0" ]
