namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>Seconds of scaled time between two sends of the metrics.</summary>
    public const float performanceMetricsSendInterval = 3f;

    /// <summary>Clients from this platform version on understand the metrics message.</summary>
    public const int performanceMetricsMinimumPlatformVersion = 129;

    /// <summary>
    /// Folds this step's timings into the running figure, which rises at once and falls by half the distance per
    /// unscaled second, and sends it to the clients that understand it every few seconds of scaled time.
    /// </summary>
    public void averageAndSendPerformanceMetrics(float deltaTimeSeconds, float unscaledDeltaTimeSeconds)
    {
        averagePerformanceMetrics = averagePerformanceMetrics == null
            ? currentFramePerformanceMetrics.copy()
            : averagePerformanceMetrics.lerpDownSnapUp(currentFramePerformanceMetrics, unscaledDeltaTimeSeconds * 0.5f);
        timeSinceSentPerformanceMetrics += deltaTimeSeconds;
        if (!(timeSinceSentPerformanceMetrics > performanceMetricsSendInterval))
        {
            return;
        }

        timeSinceSentPerformanceMetrics = 0f;
        var average = averagePerformanceMetrics;
        foreach (var client in clients)
        {
            if (client.platformVersion >= performanceMetricsMinimumPlatformVersion)
            {
                sendMessageToClient(client, new SkyrendServerSimulationPerformanceMetricsUdpMessage { performanceMetrics = average }, false);
            }
        }
    }
}
