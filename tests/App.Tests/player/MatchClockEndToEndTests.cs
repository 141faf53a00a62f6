using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// The local match's clock against the wall clock when the window is held to a slow frame rate by its launch option:
/// the in-process server steps in the client's frame, and its match must keep real time all the same.
/// </summary>
[Collection(WindowedMatchCollection.name)]
public sealed class MatchClockEndToEndTests
{
    static readonly TimeSpan loadTimeout = TimeSpan.FromSeconds(150);

    // Five frames a second: each frame is twice the longest step the server takes, so a server that stepped once a
    // frame would run its match at half speed. The tolerance covers when the trace is read (a frame and a poll at
    // either end), not a slower clock.
    [Fact]
    public void At_five_frames_a_second_the_match_clock_keeps_wall_time_and_the_round_trip_stays_within_two_frames()
    {
        using var display = new PrivateDisplay();
        using var game = new LiveGame(display.name, "--max-fps", "5");
        game.waitFor("the round started", loadTimeout, frame => frame.flag("roundStarted"));
        game.waitFor("two answered heartbeats", loadTimeout, frame => frame.count("heartbeats") >= 2);

        TraceFrame start = game.nextFrame();
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(8));
        TraceFrame end = game.nextFrame();
        double wallSeconds = wall.Elapsed.TotalSeconds;

        double matchSeconds = end.number("time") - start.number("time");
        int frames = end.count("frame") - start.count("frame");
        double frameSeconds = wallSeconds / frames;
        Assert.True(frameSeconds >= 0.19, $"{frames} frames in {wallSeconds:F2} s: the window was not held at 5 a second");
        Assert.True(Math.Abs(matchSeconds - wallSeconds) <= 0.6, $"the match clock ran {matchSeconds:F2} s in {wallSeconds:F2} s of wall time");
        Assert.True(end.count("heartbeats") > start.count("heartbeats"), "no heartbeat was answered meanwhile");
        Assert.True(end.number("roundTrip") <= 2.2 * frameSeconds,
            $"the loopback round trip took {end.number("roundTrip") * 1000:F0} ms at {frameSeconds * 1000:F0} ms a frame");
    }
}
