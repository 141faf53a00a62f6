#!/usr/bin/env bash
# Sums the output of `dotnet test` over a solution, as test.sh saved it.
# Usage: test-run-summary.sh LOG STATUS EXPECTED [FAILED_CHECK]
#   LOG       the saved output; STATUS the exit status of `dotnet test`; EXPECTED the test projects in the solution;
#   FAILED_CHECK the name of a check beside the tests that failed (the whitespace check), if one did.
# Prints how many test assemblies reported against how many ran (naming those that did not), then the totals
# alone on the last line: "N passed, N failed[, N skipped]", followed on that line by "; the X check failed" when
# a check beside the tests failed, so that the line never reads as a clean run then. When the build failed and no
# tests ran, it prints the build errors instead of totals. Exits 1 unless every expected assembly ran and reported,
# none failed, some passed and no check beside them failed.
set -uo pipefail
log=$1
status=$2
expected=$3
failed_check=${4:-}

# "Test run for /path/X.Tests.dll (.NETCoreApp,Version=v10.0)" starts an assembly's run.
mapfile -t ran < <(sed -nE 's#^Test run for (.*/)?([^/]+\.dll) .*#\2#p' "$log" | sort -u)
# "Passed!  - Failed: 0, Passed: 12, Skipped: 0, Total: 12, Duration: 1 s - X.Tests.dll (net10.0)" ends it;
# an assembly whose tests the filter leaves out reports "No test matches the given testcase filter ... X.dll".
mapfile -t reported < <({
  sed -nE 's#^(Passed|Failed)! +- +Failed:.* - ([^ ]+\.dll) .*#\2#p' "$log"
  sed -nE 's#.*No test matches the given testcase filter .* (.*/)?([^/ ]+\.dll).*#\2#p' "$log"
} | sort -u)

if [ "${#ran[@]}" -eq 0 ]; then
  echo "The build failed; no tests ran (exit status $status). Errors:"
  errors=$(grep -E ': error [A-Z]+[0-9]*:' "$log" | sed -E 's/ \[[^]]*\]$//' | sort -u)
  if [ -n "$errors" ]; then echo "$errors"; else tail -n 20 "$log"; fi
  echo "Build failed: no tests ran"
  exit 1
fi

echo "${#reported[@]} of ${#ran[@]} test assemblies reported (${expected} test projects in the solution)"
missing=$(comm -23 <(printf '%s\n' "${ran[@]}") <(printf '%s\n' "${reported[@]}"))
[ -n "$missing" ] && echo "Ran but did not report (the test host may have crashed): $(echo $missing)"
[ "${#ran[@]}" -lt "$expected" ] && echo "Only ${#ran[@]} of ${expected} test projects ran; the build output above says why"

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
[ -n "$failed_check" ] && line="$line; the $failed_check check failed"
echo "$line"

if [ "$status" -ne 0 ] || [ "$failed" -gt 0 ] || [ "$passed" -eq 0 ] || [ -n "$missing" ] || [ "${#ran[@]}" -lt "$expected" ] \
  || [ -n "$failed_check" ]; then
  exit 1
fi
exit 0
