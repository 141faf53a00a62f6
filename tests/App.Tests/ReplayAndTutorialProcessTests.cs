using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>
/// The window's other matches, launched as a user does: a server host's recorded bot match played back, and the
/// tutorial's lesson as a local match, side by side.
/// </summary>
public abstract class ReplayAndTutorialProcessTests : IDisposable
{
    protected static readonly TimeSpan timeout = TimeSpan.FromMinutes(3);

    protected readonly string folder = Path.Combine(Path.GetTempPath(), "skyrend-replay-" + Guid.NewGuid().ToString("N"));

    protected ReplayAndTutorialProcessTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);
}

public sealed class ReplayProcessTests : ReplayAndTutorialProcessTests
{
    [WindowFact]
    public void ABotMatchRecordedByAServerHostPlaysBackInTheWindow()
    {
        using var slot = WindowedMatchSlots.take();
        // A real-time match (a match at --max-speed records nothing) that ends at the first kill.
        string replay = Path.Combine(folder, "match.replay");
        var recorded = AppRunner.run(timeout, withDisplay: false, "--server-host", "--bot-match", "deathmatch", "--kill-limit", "1", "--seed", "3",
            "--replay-out", replay);
        Assert.True(recorded.exitCode == 0, $"exit code {recorded.exitCode}. Output:\n{recorded.output}");
        // Written whole and then moved: only the replay is left.
        Assert.Equal([replay], Directory.GetFiles(folder));
        long size = new FileInfo(replay).Length;
        Assert.Contains($"[Lua] bot match replay written to {replay} ({size} bytes)", recorded.output, StringComparison.Ordinal);

        string shot = Path.Combine(folder, "replay.png");
        string dump = Path.Combine(folder, "replay.txt");
        // Frames, not seconds: the round starts some 5 s into the recording and ends at its first kill, about 50 s
        // later. At a cap of 20 a second 240 frames are 12 s, and they stay inside the round down to about 4 frames a
        // second (600 frames at the 60 cap stayed inside it only down to 10, which a loaded machine went below).
        using var display = PrivateDisplay.start();
        var played = AppRunner.run(timeout, display.environment, "--replay", replay, "--max-fps", "20", "--quit-after-frames", "240", "--screenshot", shot,
            "--scene-dump", dump);
        Assert.True(played.exitCode == 0, $"exit code {played.exitCode}. Output:\n{played.output}");
        Assert.Contains("NativeClientRealtimeSimulation.enterReplayFromLua", played.output, StringComparison.Ordinal);
        Assert.Contains($"[Lua] playing a replay of {size} bytes", played.output, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", played.output, StringComparison.Ordinal);
        AppRunner.assertScreenshotIsNotBlank(shot);

        // The recorded round runs on the match clock: the timer has left the round's full 10:00, and aircraft fly.
        string text = File.ReadAllText(dump);
        var timer = Regex.Match(text, @"timerLabelText #\d+ active .*Text \{""(?<time>\d+:\d\d)""");
        Assert.True(timer.Success, "the match timer shows");
        Assert.NotEqual("10:00", timer.Groups["time"].Value);
        Assert.Contains("aircraft-", text, StringComparison.Ordinal);
    }
}

public sealed class TutorialProcessTests : ReplayAndTutorialProcessTests
{
    [WindowFact]
    public void TheTutorialPlaysItsLessonAsALocalMatch()
    {
        using var slot = WindowedMatchSlots.take();
        string dump = Path.Combine(folder, "tutorial.txt");
        using var display = PrivateDisplay.start();
        // 30 seconds of match at the least: 600 frames at a cap of 20 a second. The local match's server keeps wall time
        // on its own thread, and its round start with the player's spawn takes two to five seconds on a quiet machine but
        // more than ten beside the other test assemblies of a fresh checkout's run. Nobody flies, so at about 54 s the
        // aircraft has flown straight out of the battle area and is dead for five seconds: frames of up to 88 ms stay
        // clear of that. The lesson waits on the guns, which nobody fires here, so the step stays.
        string trace = Path.Combine(folder, "player.jsonl");
        var run = AppRunner.run(timeout, display.environment, "--tutorial", "--max-fps", "20", "--quit-after-frames", "600", "--scene-dump", dump,
            "--trace-player", trace);
        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}. Output:\n{run.output}");
        Assert.Contains("[Lua] tutorial local-match-1: the lesson starts once your aircraft flies, with one enemy bot on archipelago", run.output,
            StringComparison.Ordinal);
        Assert.Contains("Running script: Skyrend.IntroMissionSimulationScript", run.output, StringComparison.Ordinal);
        // The lesson's first step: once the player's aircraft flies, it points at the guns.
        Assert.Contains("[Lua] tutorial: started", run.output, StringComparison.Ordinal);
        Assert.Contains("[Lua] tutorial: fire-guns", run.output, StringComparison.Ordinal);
        Assert.DoesNotContain("spawnVehicleForAccount bot-1,", run.output, StringComparison.Ordinal);
        Assert.Contains("spawnVehicleForAccount bot-9, teamIndex 2", run.output, StringComparison.Ordinal);
        // Shown on the touch layout the lesson teaches: the ping rings around the guns' button, at the left edge.
        var ping = Regex.Match(File.ReadAllText(dump), @"\n\s*PingAttractAnimationElement-container #\d+ active layer=\d+ pos=\((?<x>-?[\d.]+), ");
        Assert.True(ping.Success, $"the ping of the lesson's first step shows. The player at the last frame: {File.ReadLines(trace).LastOrDefault()}\nOutput:\n{run.output}");
        Assert.InRange(float.Parse(ping.Groups["x"].Value, System.Globalization.CultureInfo.InvariantCulture), -960f, -600f);
    }
}
