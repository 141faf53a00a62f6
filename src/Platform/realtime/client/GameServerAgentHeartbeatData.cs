namespace Platform;

/// <summary>The heartbeat a connected client sends each frame to the agent on the match server's machine, as JSON.</summary>
public class GameServerAgentHeartbeatData
{
    /// <summary>Milliseconds since 1970, UTC.</summary>
    public long unixTimeMilliseconds { get; set; }

    /// <summary>The latency the player is shown, in seconds.</summary>
    public float lastClientToServerHeartbeat { get; set; }
    public string? userId { get; set; }
    public string? matchId { get; set; }
    public float averageSentBytesPerSecond { get; set; }
    public float averageReceivedBytesPerSecond { get; set; }
}
