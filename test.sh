#!/usr/bin/env bash
# Runs every test of the solution. Without a display it runs under xvfb-run, so the window tests
# get a virtual screen. Ends by printing the totals alone on a line: "N passed, N failed[, N skipped]".
set -uo pipefail
cd "$(dirname "$0")"

if [ -z "${DISPLAY:-}" ] && [ -z "${SKYREND_UNDER_XVFB:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  export SKYREND_UNDER_XVFB=1
  exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$PWD/test.sh" "$@"
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
dotnet test Skyrend.sln -c Release --nologo "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# Sum the per-assembly summaries ("Passed!  - Failed: 0, Passed: 12, Skipped: 0, Total: 12").
read -r passed failed skipped < <(awk '
  /(Passed|Failed)! +- +Failed:/ {
    for (i = 1; i <= NF; i++) {
      v = $(i + 1); gsub(/,/, "", v)
      if ($i == "Failed:") f += v
      if ($i == "Passed:") p += v
      if ($i == "Skipped:") s += v
    }
  }
  END { printf "%d %d %d\n", p, f, s }' "$log")

line="$passed passed, $failed failed"
[ "$skipped" -gt 0 ] && line="$line, $skipped skipped"
echo "$line"

if [ "$status" -ne 0 ] || [ "$failed" -gt 0 ] || [ "$passed" -eq 0 ]; then
  exit 1
fi
exit 0
