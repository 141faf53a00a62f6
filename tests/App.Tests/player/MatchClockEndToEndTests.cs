namespace App.Tests;

/// <summary>
/// The local match's clock against the wall clock when the window is held to a slow frame rate by its launch option:
/// the in-process server steps on a thread of its own, in the turns the window gives it while it presents and waits
/// for the frame rate, and its match must keep real time all the same.
/// </summary>
public sealed class MatchClockEndToEndTests
{
    static readonly TimeSpan loadTimeout = TimeSpan.FromSeconds(150);

    // Five frames a second: each frame is twice the longest step the server takes, so a server that stepped once a
    // frame would run its match at half speed. Its thread steps through the frame's wait at its own pace; after a
    // stall it catches up at most half a second, so the match owes each frame at least its wall time up to that
    // bound (on a loaded machine a frame can take longer), and never runs ahead of the wall. The tolerance covers
    // the trace's millisecond figures and where in the frame the server's clock was read.
    [Fact]
    public void At_five_frames_a_second_the_match_clock_keeps_wall_time_and_the_round_trip_stays_within_two_frames()
    {
        using var slot = WindowedMatchSlots.take();
        using var display = PrivateDisplay.start();
        using var game = new LiveGame(display, "--max-fps", "5");
        game.waitFor("the round started", loadTimeout, frame => frame.flag("roundStarted"));
        game.waitFor("two answered heartbeats", loadTimeout, frame => frame.count("heartbeats") >= 2);

        TraceFrame start = game.nextFrame();
        float lastWall = start.number("wall"), wallBefore = lastWall;
        double owed = 0, longestTwoFrames = 0;
        TraceFrame end = game.waitFor("8 s of the game's wall time", TimeSpan.FromSeconds(120), frame =>
        {
            float wall = frame.number("wall");
            owed += Math.Min(wall - lastWall, 0.5);
            longestTwoFrames = Math.Max(longestTwoFrames, wall - wallBefore);
            (wallBefore, lastWall) = (lastWall, wall);
            return wall - start.number("wall") >= 8f;
        });

        double wallSeconds = end.number("wall") - start.number("wall");
        double matchSeconds = end.number("time") - start.number("time");
        int frames = end.count("frame") - start.count("frame");
        double frameSeconds = wallSeconds / frames;
        Assert.True(frameSeconds >= 0.19, $"{frames} frames in {wallSeconds:F2} s: the window was not held at 5 a second");
        Assert.True(owed >= wallSeconds / 2, $"the frames were too slow to tell: {owed:F2} s owed in {wallSeconds:F2} s");
        Assert.True(matchSeconds >= owed - 0.4 && matchSeconds <= wallSeconds + 0.4,
            $"the match clock ran {matchSeconds:F2} s in {wallSeconds:F2} s of wall time, owing {owed:F2} s");
        Assert.True(end.count("heartbeats") > start.count("heartbeats"), "no heartbeat was answered meanwhile");
        // A heartbeat leaves at the end of one frame, the server answers in the next, and the client reads the answer
        // in that frame or the one after it: never more than two frames.
        Assert.True(end.number("roundTrip") <= longestTwoFrames + 0.02,
            $"the loopback round trip took {end.number("roundTrip") * 1000:F0} ms, two frames at most {longestTwoFrames * 1000:F0} ms");
    }
}
