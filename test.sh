#!/usr/bin/env bash
# Runs every test of the solution. Without a display it runs under xvfb-run, so the window tests
# get a virtual screen. Says how many test assemblies reported against how many ran, then ends by printing
# the totals alone on a line: "N passed, N failed[, N skipped]" (or the build errors when the build fails), with
# "; the whitespace check failed" added to that line when the layout check failed.
# Beside the tests it checks the layout of the C# files against .editorconfig, and fails when that check does.
set -uo pipefail
cd "$(dirname "$0")"

# -noreset: a server whose last client leaves resets itself, and a window that connects meanwhile (just after its
# launch's display probe left, say) is refused.
if [ -z "${DISPLAY:-}" ] && [ -z "${SKYREND_UNDER_XVFB:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  export SKYREND_UNDER_XVFB=1
  exec xvfb-run -a -s "-screen 0 1280x720x24 -noreset" bash "$PWD/test.sh" "$@"
fi

log=$(mktemp)
whitespace=$(mktemp)
trap 'rm -f "$log" "$whitespace"' EXIT

# The layout check reads the files alone (no build, no network), beside the tests and at a lower priority, so that
# it finishes within their run without slowing the longest of them. Generator output (committed copies and golden
# files) stays as the generator writes it.
layout=(dotnet format whitespace --folder . --exclude 'src/*/generated/' 'tests/Generators.Tests/golden/')
nice -n 10 "${layout[@]}" --verify-no-changes >"$whitespace" 2>&1 &
whitespace_check=$!

# The build runs first, on its own: its lines would otherwise land in the middle of the test runs' summaries.
dotnet build Skyrend.sln -c Release --nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
if [ "$status" -eq 0 ]; then
  dotnet test Skyrend.sln -c Release --nologo --no-build "$@" 2>&1 | tee -a "$log"
  status=${PIPESTATUS[0]}
fi

# A virtual display under load now and then refuses the window library's connection, and the library then ends
# the process or opens no window (the windowed app runs retry this the same way). A test assembly whose host crashed
# or whose window could not be opened runs once more on its own; its second run's results stand in for the first,
# and a failure that repeats still fails the run.
mapfile -t crashed < <({
  # The crashed assembly's name is the first "- X.dll (" after the crash note, whether or not its summary line
  # came out whole.
  awk '/Test host process crashed/ {c = 1} c && match($0, /- [^ ]+\.dll \(/) { print substr($0, RSTART + 2, RLENGTH - 4); c = 0 }' "$log"
  # The same refusal can end in the window not opening at all: that assembly runs once more too.
  awk '/WindowUnavailableException/ {w = 1} w && match($0, /- [^ ]+\.dll \(/) { print substr($0, RSTART + 2, RLENGTH - 4); w = 0 }' "$log"
} | sort -u)
if [ "${#crashed[@]}" -gt 0 ]; then
  rerun=$(mktemp)
  trap 'rm -f "$log" "$whitespace" "$rerun"' EXIT
  status=0
  for dll in "${crashed[@]}"; do
    name=${dll%.dll}
    echo "The test host of $name crashed; running $name once more"
    dotnet test "tests/$name/$name.csproj" -c Release --nologo --no-build "$@" 2>&1 | tee -a "$rerun"
    [ "${PIPESTATUS[0]}" -ne 0 ] && status=1
    # The crashed run's summary line and abort notes give way to the second run's.
    sed -i -E "/(Passed|Failed)! +- +Failed:.* - ${name}\.dll /d; /Test host process crashed/d; /^Test Run Aborted\./d" "$log"
  done
  cat "$rerun" >> "$log"
fi

wait "$whitespace_check"
whitespace_status=$?
if [ "$whitespace_status" -ne 0 ]; then
  echo "Whitespace check failed (fix with: ${layout[*]}):"
  sed -E 's#^'"$PWD"'/##; s/ \[[^]]*\]$//' "$whitespace"
fi

# Every test project of the solution must run and report; a test host that crashes leaves no summary. A failed
# whitespace check is named on the totals line itself, so that the last line never reads as a clean run.
expected=$(grep -cE '^Project\(.*"[^"]*Tests\.csproj"' Skyrend.sln)
failed_check=""
[ "$whitespace_status" -ne 0 ] && failed_check="whitespace"
bash tests/test-run-summary.sh "$log" "$status" "$expected" "$failed_check"
