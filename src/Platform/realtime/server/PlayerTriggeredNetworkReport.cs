namespace Platform;

/// <summary>What a match's network report says of one player: its device, its connection and its statistics.</summary>
public class NetworkReportPlayerData
{
    public string? deviceType;
    public string? connectionType;

    /// <summary>The player sent a latency report during the match.</summary>
    public bool didReport;
    public ConnectedClientAggregatedNetworkStats? clientNetworkStats;
}

/// <summary>The network report of a match in which players complained of latency; the game fills and logs it.</summary>
public class PlayerTriggeredNetworkReport
{
    public string messageTitle = "PlayerTriggeredNetworkReport";
    public string? matchId;
    public Dictionary<string, NetworkReportPlayerData> reportingAccountIdsPlayerData = new(StringComparer.Ordinal);
    public int matchPlayerCount;
    public int spectatorCount;
    public int reportingPlayerCount;
}
