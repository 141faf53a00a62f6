namespace Skyrend;

/// <summary>The server's step timings: this step's, the running figure the clients are sent, and when it was last sent.</summary>
public sealed class ServerMetrics
{
    /// <summary>Seconds of scaled time between two sends of the running figure.</summary>
    public const float sendInterval = 3f;

    public SkyrendServerSimulationPerformanceMetrics currentFramePerformanceMetrics = new();
    public SkyrendServerSimulationPerformanceMetrics? averagePerformanceMetrics;
    public float timeSinceSentPerformanceMetrics = 100f;

    /// <summary>This step's timings of the parts the performance metrics leave out (a benchmark's figures; never sent).</summary>
    public readonly ServerStepTimings currentStepTimings = new();

    /// <summary>
    /// Folds this step's timings into the running figure, which rises at once and falls by half the distance per
    /// unscaled second; returns the figure when it is due to be sent, else null.
    /// </summary>
    public SkyrendServerSimulationPerformanceMetrics? foldIn(float deltaTimeSeconds, float unscaledDeltaTimeSeconds)
    {
        var average = averagePerformanceMetrics;
        float percent = unscaledDeltaTimeSeconds * 0.5f;
        averagePerformanceMetrics = average == null ? currentFramePerformanceMetrics.copy()
            : ReferenceEquals(average, writable) ? average.writeLerpDownSnapUp(average, currentFramePerformanceMetrics, percent)
            : average.lerpDownSnapUp(currentFramePerformanceMetrics, percent);
        writable = averagePerformanceMetrics;
        timeSinceSentPerformanceMetrics += deltaTimeSeconds;
        if (!(timeSinceSentPerformanceMetrics > sendInterval)) return null;
        timeSinceSentPerformanceMetrics = 0f;
        // Handed out for a send: the message has it from now on.
        writable = null;
        return averagePerformanceMetrics;
    }

    /// <summary>
    /// The running figure the last fold made, while nobody else can have it: the next fold writes into it. A figure
    /// handed out for a send, or one set from outside, is never written.
    /// </summary>
    SkyrendServerSimulationPerformanceMetrics? writable;
}
