#!/usr/bin/env bash
# Builds everything and runs every test project. The window tests need a display: they run
# with $DISPLAY, or under xvfb-run when it is installed; with neither they are skipped with
# one line saying so. Ends with one summary line: "tests: N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")/.."

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0

if ! dotnet build Compline.slnx -c Release -nologo -v q 2>&1 | tee -a "$log" | grep -E ' error |Build succeeded|Warn' ; then :; fi
if grep -q ' error ' "$log"; then echo "tests: build failed"; echo "0 passed, 1 failed"; exit 1; fi

run() { dotnet test "$@" -c Release --no-build -nologo 2>&1 | tee -a "$log"; return "${PIPESTATUS[0]}"; }

run tests/Compline.Engine.Tests || status=1
run tests/Compline.Game.Tests || status=1
if [ -n "${DISPLAY:-}" ]; then
  run tests/Compline.Window.Tests || status=1
elif command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet test tests/Compline.Window.Tests -c Release --no-build -nologo 2>&1 | tee -a "$log"
  [ "${PIPESTATUS[0]}" -eq 0 ] || status=1
else
  echo "window tests skipped: no display and no xvfb-run (install xvfb, or run .ci/run)"
fi

read -r p f s < <(grep -oE 'Failed: +[0-9]+, Passed: +[0-9]+, Skipped: +[0-9]+' "$log" \
  | awk -F'[:,]' '{f+=$2; p+=$4; s+=$6} END {print p+0, f+0, s+0}')
# A test host that crashed ends its run without counting the test that killed it.
aborted=$(grep -c 'Test Run Aborted' "$log" || true)
f=$((f + aborted))
echo "tests: $p passed, $f failed, $s skipped"
[ "$f" -eq 0 ] || status=1
exit $status
