#!/usr/bin/env bash
# Runs every test of the solution and ends with one line "N passed, N failed".
# Tests that need a window run under Xvfb when there is none.
set -uo pipefail
cd "$(dirname "$0")"
log=$(mktemp)
cmd=(dotnet test RickshawHills.slnx --nologo -v q)
run() {
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 1920x1080x24" "${cmd[@]}" 2>&1 | tee "$log"
  else
    "${cmd[@]}" 2>&1 | tee "$log"
  fi
  status=${PIPESTATUS[0]}
}
run
if grep -q "Test host process crashed" "$log" && ! grep -qE '^\s*Failed [A-Za-z]' "$log"; then
  # A test host that dies with no test failing by its assertions gets one more whole run, said here so
  # that it is never silent. The deaths seen in the window tests (a virtual X server resetting between
  # two windows of one process) are mended in the display check; what is left is the kernel ending the
  # largest processes of a machine out of memory, which no test can help.
  echo "A test host crashed with no failing test; running the whole suite once more."
  run
fi
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | grep -oE '[0-9]+' | paste -sd+ - | bc 2>/dev/null)
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | grep -oE '[0-9]+' | paste -sd+ - | bc 2>/dev/null)
passed=${passed:-0}
failed=${failed:-0}
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  # The build or a test host failed before any test could report.
  failed=1
fi
rm -f "$log"
echo "$passed passed, $failed failed"
[ "$status" -eq 0 ]
