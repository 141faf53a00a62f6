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

    /// <summary>
    /// A display the launch cannot open: refused outright, or let through for the launch's own probe and then
    /// refused to the window library, which left raylib crashing in its GL set-up. Either way the game says so in
    /// one line and exits at once with code 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ADisplayThatRefusesTheWindowEndsTheLaunch(int connectionsLetThrough)
    {
        using RefusingDisplay display = RefusingDisplay.start(connectionsLetThrough);
        // The launch ends in well under a second; the margin is for a loaded machine, not for the window library.
        AppRunner.Result result = AppRunner.runOnce(TimeSpan.FromSeconds(15), display.environment, withDisplay: true, []);

        Assert.True(result.exitCode == 1, $"exit code {result.exitCode}. Output:\n{result.output}");
        Assert.Single(result.errors.Split('\n'), l => l.StartsWith(Program.noDisplayLine, StringComparison.Ordinal));
        Assert.True(display.refusedConnections >= 1, $"no connection was refused. Output:\n{result.output}");
        Assert.DoesNotContain("[Exception]", result.output, StringComparison.Ordinal);
    }
}
