namespace Platform;

/// <summary>The client simulation's performance and connection figures of one frame, as the performance overlay shows them.</summary>
public sealed class NativeClientSimulationPerformanceReport
{
    /// <summary>Smoothed and highest recent round trip to the server, in seconds.</summary>
    public float averageRoundTripTime;
    public float highRoundTripTime;
    public double timeSinceReceive;
    public double timeBetweenHeartbeatSendAndResponse;
    public double timeSinceHeartbeatResponse;
    public int totalHeartbeatsSent;
    public int totalHeartbeatsReceived;
    public float simulationTime;
    public float unscaledSimulationTime;
    public int simulationStateCount;
    public long sentBytesCount;
    public long receivedBytesCount;
    public float serverAverageDurationBetweenUpdates;
    public float serverAverageUpdateDuration;
    public float serverLuaMemoryKb;

    /// <summary>Set once the report has been handed to a caller (Lua) that may keep it: its host then writes no figures into it again.</summary>
    internal bool handedOut;
}
