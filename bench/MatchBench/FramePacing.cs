using System.Diagnostics;

namespace MatchBench;

/// <summary>
/// Paces a match that plays in a world of its own to wall time, one frame every <c>frameSeconds</c>: the thread sleeps
/// until the next frame is due. A thread that falls behind by more than a frame starts its schedule again from now
/// instead of running the frames it owes back to back (the server's frame measures the longer time itself).
/// </summary>
public sealed class FramePacing(double frameSeconds)
{
    long nextFrameAt = -1;
    readonly long frameTicks = (long)(frameSeconds * Stopwatch.Frequency);

    /// <summary>Waits until the next frame is due and gives the seconds it slept.</summary>
    public double waitForNextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (nextFrameAt < 0 || now - nextFrameAt > frameTicks)
        {
            nextFrameAt = now + frameTicks;
            return 0;
        }

        long waitTicks = nextFrameAt - now;
        nextFrameAt += frameTicks;
        if (waitTicks <= 0) return 0;
        Thread.Sleep(TimeSpan.FromSeconds(waitTicks / (double)Stopwatch.Frequency));
        return Stopwatch.GetElapsedTime(now).TotalSeconds;
    }
}
