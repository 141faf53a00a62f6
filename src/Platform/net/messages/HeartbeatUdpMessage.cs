namespace Platform;

/// <summary>The server's heartbeat: its clocks when it sent the beat.</summary>
[UseStaticSerialization("HB")]
public class HeartbeatUdpMessage : UdpMessage
{
    public float sentSimulationTime;
    public float sentUnscaledSimulationTime;

    /// <summary>The sender's process time in seconds.</summary>
    public double sentProcessTime;
}

/// <summary>The client's heartbeat: the heartbeat's clocks, then the client's bandwidth setting and duplicate rate.</summary>
[UseStaticSerialization("CHB")]
public class ClientHeartbeatUdpMessage : HeartbeatUdpMessage
{
    public int bandwidthReduction;
    public float receivedDuplicateMessagePercentage;
}

/// <summary>The server's answer to a client heartbeat, with its update timings and Lua memory.</summary>
[UseStaticSerialization("SHBR")]
public class ServerHeartbeatResponseMessage : UdpMessage
{
    /// <summary>The <see cref="HeartbeatUdpMessage.sentProcessTime"/> of the heartbeat answered.</summary>
    public double originalSentProcessTime;
    public float averageUpdateDuration;
    public float averageDurationBetweenUpdates;
    public float serverLuaMemoryKb;
    public float highServerUpdateInterval;
}

/// <summary>The client's answer to a server heartbeat, with its round trip and frame times.</summary>
[UseStaticSerialization("CHBR")]
public class ClientHeartbeatResponseMessage : UdpMessage
{
    /// <summary>The <see cref="HeartbeatUdpMessage.sentProcessTime"/> of the heartbeat answered.</summary>
    public double originalSentProcessTime;
    public float averageRoundTripTime;
    public float averageFrameTime;
}

/// <summary>The client asks the server to report the match latency.</summary>
[UseStaticSerialization("RML")]
public class ReportMatchLatencyMessage : UdpMessage
{
}
