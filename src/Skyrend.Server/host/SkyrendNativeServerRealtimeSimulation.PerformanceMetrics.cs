using System.Text.Json;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>Seconds of scaled time between two sends of the metrics.</summary>
    public const float performanceMetricsSendInterval = ServerMetrics.sendInterval;

    /// <summary>Clients from this platform version on understand the metrics message.</summary>
    public const int performanceMetricsMinimumPlatformVersion = 129;

    /// <summary>Folds this step's timings into the running figure and sends it to the clients that understand it every few seconds of scaled time.</summary>
    public void averageAndSendPerformanceMetrics(float deltaTimeSeconds, float unscaledDeltaTimeSeconds)
    {
        if (metrics.foldIn(deltaTimeSeconds, unscaledDeltaTimeSeconds) is not { } average) return;
        foreach (var client in clients)
        {
            if (client.platformVersion >= performanceMetricsMinimumPlatformVersion)
            {
                sendMessageToClient(client, new SkyrendServerSimulationPerformanceMetricsUdpMessage { performanceMetrics = average }, false);
            }
        }
    }

    /// <summary>Lua: the label every client gets with the match state, for its own performance reports.</summary>
    public void setClientPerformanceLabel(string clientPerformanceLabel)
    {
        ArgumentNullException.ThrowIfNull(clientPerformanceLabel);
        var access = matchServerState ?? throw new InvalidOperationException("setClientPerformanceLabel before the simulation was reset");
        access.modifyState(state =>
        {
            var changed = state.copy();
            changed.clientPerformanceLabel = clientPerformanceLabel;
            return changed;
        });
    }

    static readonly JsonSerializerOptions networkReportJsonOptions = new() { IncludeFields = true };

    /// <summary>Logs, as one JSON object, the players' connections and statistics and who reported latency during the match.</summary>
    public override void sendMatchNetworkReport()
    {
        var playerAccountIds = new List<string>();
        int spectators = 0;
        foreach (var client in clients)
        {
            if (client.matchMemberOrNull is { teamIndex: not null })
            {
                if (!playerAccountIds.Contains(client.accountId)) playerAccountIds.Add(client.accountId);
            }
            else
            {
                spectators++;
            }
        }

        var report = new PlayerTriggeredNetworkReport
        {
            messageTitle = networkReportingAccountIds.Count > 0 ? "PlayerTriggeredNetworkReport" : "RoutineNetworkReport",
            matchId = matchId,
            matchPlayerCount = playerAccountIds.Count,
            spectatorCount = spectators,
            reportingPlayerCount = networkReportingAccountIds.Count,
        };
        foreach (string accountId in playerAccountIds)
        {
            if (buildPlayerNetworkReport(accountId) is { } playerData) report.reportingAccountIdsPlayerData[accountId] = playerData;
        }

        logInfo(JsonSerializer.Serialize(report, networkReportJsonOptions));
    }

    /// <summary>What the report says of the account's connected client; null when none is connected.</summary>
    public NetworkReportPlayerData? buildPlayerNetworkReport(string accountId)
    {
        var client = clients.FirstOrDefault(candidate => candidate.accountId == accountId);
        return client == null ? null : new NetworkReportPlayerData
        {
            deviceType = client.platformShortName,
            connectionType = client.platformShortName,
            didReport = networkReportingAccountIds.Contains(accountId),
            clientNetworkStats = client.connectedClientStats,
        };
    }
}
