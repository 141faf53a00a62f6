using Platform;

namespace FrameBench;

/// <summary>The loopback round trips the client measured from its heartbeats, one sample for each answered heartbeat.</summary>
internal sealed class RoundTrips(NativeClientRealtimeSimulation client)
{
    readonly List<float> samples = new(1024);
    int heartbeatsSeen = client.totalHeartbeatsReceived;

    /// <summary>Once a frame: takes the newest round trip when another heartbeat was answered since the last frame.</summary>
    public void sample()
    {
        if (client.totalHeartbeatsReceived == heartbeatsSeen) return;
        heartbeatsSeen = client.totalHeartbeatsReceived;
        samples.Add(client.lastMeasuredRoundTripTime);
    }

    public float median
    {
        get
        {
            if (samples.Count == 0) return 0;
            float[] sorted = [.. samples];
            Array.Sort(sorted);
            return sorted[sorted.Length / 2];
        }
    }

    public float highest => samples.Count == 0 ? 0 : samples.Max();
}
