namespace App.Tests;

/// <summary>The executable started with no display in its environment, as on a server or in an SSH session.</summary>
public class LaunchWithoutDisplayTests
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(30);

    public static TheoryData<string[], int, string> launches => new()
    {
        { [], 1, Program.noDisplayLine },
        { ["--server-host", "--quit-after-frames", "30"], 0, "[Info] [Lua] first frame (server host)" },
        { ["-batchmode", "--quit-after-frames", "30"], 0, "[Info] [Lua] first frame (server host)" },
        // A bot match argument that is wrong stops the launch before anything starts.
        { ["--server-host", "--bot-match", "capture", "--result-out", "r.json"], 2, "--bot-match takes 'deathmatch', not 'capture'" },
    };

    [Theory]
    [MemberData(nameof(launches))]
    public void LaunchEndsAsExpected(string[] args, int exitCode, string line)
    {
        AppRunner.Result result = AppRunner.run(timeout, withDisplay: false, args);

        Assert.True(result.exitCode == exitCode, $"exit code {result.exitCode}. Output:\n{result.output}");
        Assert.Single(result.output.Split('\n'), l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.DoesNotContain("[Exception]", result.output, StringComparison.Ordinal);
        Assert.DoesNotContain("(client)", result.output, StringComparison.Ordinal);
    }
}
