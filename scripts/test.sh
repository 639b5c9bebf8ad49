#!/usr/bin/env bash
# Builds and runs every test of the solution. Tests that open the real window need an X display;
# without one, this script starts a virtual X server for the run.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1 && [ -z "${CLEAVE_UNDER_XVFB:-}" ]; then
    export CLEAVE_UNDER_XVFB=1
    # -noreset: the server stays up between windows instead of refusing connections while it resets
    # each time its last program leaves (the window tests open and close many windows in turn).
    exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" bash "$0" "$@"
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
dotnet test Cleave.sln -c Release "$@" 2>&1 | tee "$log" || status=$?

# One summary line over all test assemblies.
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "tests: $passed passed, $failed failed"
exit "$status"
