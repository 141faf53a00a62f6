/*
 * Runs tests/test-run-summary.sh on made-up logs of a test run and checks its exit status and what
 * it prints. Both tests go through summarize, which writes the log to a temporary file, starts the
 * script under bash with that file, dotnet's exit status, the number of test projects and the name
 * of a failed check, and returns the status with the output split into lines. The logs are put
 * together from the constants, so a case is just a choice and order of lines. The script is found
 * from the folder of the test binaries, so these must lie below a folder that holds test.sh.
 */
using System.Diagnostics;
using System.Globalization;

namespace App.Tests;

/// <summary>The summary test.sh prints from the output of `dotnet test`, fed with small saved outputs.</summary>
public class TestRunSummaryTests
{
    const string runA = "Test run for /repo/tests/A.Tests/bin/Release/net10.0/A.Tests.dll (.NETCoreApp,Version=v10.0)";
    const string runB = "Test run for /repo/tests/B.Tests/bin/Release/net10.0/B.Tests.dll (.NETCoreApp,Version=v10.0)";
    const string passedA = "Passed!  - Failed:     0, Passed:    12, Skipped:     1, Total:    13, Duration: 1 s - A.Tests.dll (net10.0)";
    const string passedB = "Passed!  - Failed:     0, Passed:     3, Skipped:     0, Total:     3, Duration: 2 s - B.Tests.dll (net10.0)";
    const string failedB = "Failed!  - Failed:     2, Passed:     1, Skipped:     0, Total:     3, Duration: 2 s - B.Tests.dll (net10.0)";
    const string crashB = "The active test run was aborted. Reason: Test host process crashed : Segmentation fault";
    const string buildError = "/repo/src/App/Program.cs(12,5): error CS1002: ; expected [/repo/src/App/App.csproj]";

    /// <summary>
    /// Each row holds the log, dotnet's exit status, the number of test projects, the expected exit
    /// status and the expected lines, the totals line last. In the second row the totals add up
    /// over both assemblies: 12 + 1 passed, 0 + 2 failed, 1 + 0 skipped.
    /// </summary>
    public static TheoryData<string[], int, int, int, string[]> runs => new()
    {
        { [runA, passedA, runB, passedB], 0, 2, 0, ["2 of 2 test assemblies reported (2 test projects in the solution)", "15 passed, 0 failed, 1 skipped"] },
        { [runA, passedA, runB, failedB], 1, 2, 1, ["2 of 2 test assemblies reported", "13 passed, 2 failed, 1 skipped"] },
        // A crashed test host prints no summary: its tests must not just vanish from the totals.
        { [runA, passedA, runB, crashB], 1, 2, 1, ["1 of 2 test assemblies reported", "Ran but did not report (the test host may have crashed): B.Tests.dll", "12 passed, 0 failed, 1 skipped"] },
        // One test project failed to build while the others ran.
        { [buildError, runA, passedA], 1, 2, 1, ["1 of 1 test assemblies reported (2 test projects in the solution)", "Only 1 of 2 test projects ran", "12 passed, 0 failed, 1 skipped"] },
        { ["Build FAILED.", buildError, buildError], 1, 2, 1, ["The build failed; no tests ran (exit status 1). Errors:", "/repo/src/App/Program.cs(12,5): error CS1002: ; expected", "Build failed: no tests ran"] },
    };

    [Fact]
    public void AFailedCheckBesideTheTestsIsNamedOnTheTotalsLineAndFailsTheRun()
    {
        (int status, string[] output) = summarize([runA, passedA, runB, passedB], 0, 2, "whitespace");

        // The status handed in for dotnet is 0 and both assemblies passed, so the 1 can only come
        // from the named check.
        Assert.Equal(1, status);
        Assert.Equal("15 passed, 0 failed, 1 skipped; the whitespace check failed", output[^1]);
    }

    [Theory]
    [MemberData(nameof(runs))]
    public void SummaryCountsEveryAssemblyAndEndsWithTheTotals(string[] log, int dotnetStatus, int testProjects, int exitCode, string[] lines)
    {
        (int status, string[] output) = summarize(log, dotnetStatus, testProjects);

        Assert.True(status == exitCode, $"exit status {status}. Output:\n{string.Join("\n", output)}");
        // Expected lines are matched as prefixes, in any position, so a row may leave out a line's
        // tail, as the second does with the count of projects.
        foreach (string line in lines) Assert.Contains(output, l => l.StartsWith(line, StringComparison.Ordinal));
        // The last line must match in full, so nothing may be printed after the totals.
        Assert.Equal(lines[^1], output[^1]);
        Assert.DoesNotContain("0 passed, 0 failed", output);
    }

    static (int status, string[] output) summarize(string[] log, int dotnetStatus, int testProjects, string failedCheck = "")
    {
        string logPath = Path.GetTempFileName();
        try
        {
            File.WriteAllLines(logPath, log);
            var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string arg in new[] { Path.Combine(repositoryRoot, "tests", "test-run-summary.sh"), logPath, dotnetStatus.ToString(CultureInfo.InvariantCulture), testProjects.ToString(CultureInfo.InvariantCulture), failedCheck })
                start.ArgumentList.Add(arg);
            using var process = Process.Start(start)!;
            // Both streams are read while the script runs; left unread, a full pipe would block it
            // until the time limit.
            Task<string> stdout = process.StandardOutput.ReadToEndAsync();
            Task<string> stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                // Programs started by bash must end too, not only bash itself.
                process.Kill(entireProcessTree: true);
                Assert.Fail("the summary script did not end within 30 s");
            }

            Assert.Equal("", stderr.Result);
            // Without the trim the final line break would yield an empty last element, and
            // output[^1] would not be the totals line: "a\nb\n" becomes "a" and "b".
            return (process.ExitCode, stdout.Result.TrimEnd('\n').Split('\n'));
        }
        finally
        {
            File.Delete(logPath);
        }
    }

    /// <summary>The checkout the tests were built from: the first folder above them that holds test.sh.</summary>
    static string repositoryRoot
    {
        get
        {
            // Parent is null at the root of the file system, which ends the walk and leads to the
            // exception.
            for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "test.sh"))) return dir.FullName;
            }

            throw new InvalidOperationException("test.sh not found above " + AppContext.BaseDirectory);
        }
    }
}
