using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// The match's periodic log line (a text block per client, the match's figures as fields) and the clients' network
/// figures at the end of the match.
/// </summary>
internal sealed class ServerPeriodicLog
{
    readonly NativeServerRealtimeSimulation host;

    internal ServerPeriodicLog(NativeServerRealtimeSimulation host) => this.host = host;

    /// <summary>Unscaled seconds since the last periodic match log.</summary>
    internal float timeSinceLastPeriodicLog { get; private set; }

    /// <summary>Counts the frame towards the periodic log and writes it when due (never in max-speed mode).</summary>
    internal void writeIfDue(float unscaledDeltaTimeSeconds)
    {
        timeSinceLastPeriodicLog += unscaledDeltaTimeSeconds;
        if (timeSinceLastPeriodicLog < host.periodicLogInterval || host.runAtMaxSimulationSpeed) return;
        write();
        timeSinceLastPeriodicLog = 0f;
    }

    /// <summary>One log line with a text block per client and the match's figures as fields.</summary>
    internal void write()
    {
        var invariant = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        double now = host.processClock();
        double unixNow = host.unixClock();
        float clientToServerSum = 0f, serverToClientSum = 0f;
        foreach (var client in host.clients)
        {
            text.Append(string.Format(invariant, "Client: connectionId = {0}, accountId = {1}", client.connectionId, client.accountId)).Append('\n');
            text.Append(string.Format(invariant, "   timeSinceReceivedHeartbeatResponse: {0}", now - client.lastReceivedHeartbeatResponseProcessTime)).Append('\n');
            text.Append(string.Format(invariant, "   timeSinceReceivedHeartbeatRequest: {0}", now - client.lastReceivedHeartbeatRequestProcessTime)).Append('\n');
            text.Append(string.Format(invariant, "   totalHeartbeatRequestsSent: {0}", client.totalHeartbeatRequestsSent)).Append('\n');
            text.Append(string.Format(invariant, "   totalHeartbeatResponsesReceived: {0}", client.totalHeartbeatResponsesReceived)).Append('\n');
            text.Append(string.Format(invariant, "   timeSinceReceived: {0} ", unixNow - client.messenger.lastReceivedUnixTime)).Append('\n');
            text.Append(string.Format(invariant, "   averageClientToServerRoundTripTime: {0} ", client.averageClientToServerRoundTripTime)).Append('\n');
            text.Append(string.Format(invariant, "   averageServerToClientRoundTripTime: {0} ", client.averageServerToClientRoundTripTime)).Append('\n');
            text.Append("   Messenger debug info ").Append(client.messenger.getDebugInfoString()).Append('\n');
            clientToServerSum += client.averageClientToServerRoundTripTime;
            serverToClientSum += client.averageServerToClientRoundTripTime;
        }

        sendClientNetworkStats(false);

        int players = 0, bots = 0, spectators = 0;
        foreach (var member in host.matchData.members)
        {
            if (member.teamIndex == null) spectators++;
            else if (member.isServerBot) bots++;
            else players++;
        }
        float divisor = Math.Max(1, host.clients.Count);
        var fields = new Dictionary<string, object?>
        {
            ["debugName"] = host.getDebugName(),
            ["timeSinceLastPeriodicLog"] = timeSinceLastPeriodicLog,
            ["clientCount"] = host.clients.Count,
            ["memberCount"] = host.matchData.members.Count,
            ["memberPlayerCount"] = players,
            ["memberBotCount"] = bots,
            ["memberSpectatorCount"] = spectators,
            ["simulationTime"] = host.simulationTime,
            ["unscaledSimulationTime"] = host.unscaledSimulationTime,
            ["replaySizeMegabytes"] = (host.replayMemoryStream.CanSeek ? host.replayMemoryStream.Length : 0) / 1_000_000,
            ["averageUpdateDuration"] = host.averageUpdateDuration,
            ["averageDurationBetweenUpdates"] = host.averageDurationBetweenUpdates,
            ["highUpdateInterval"] = host.updateIntervalBuffer.getMax(),
            ["overallAverageClientToServerRoundTripTime"] = clientToServerSum / divisor,
            ["overallAverageServerToClientRoundTripTime"] = serverToClientSum / divisor,
            ["targetFrameRate"] = Engine.Application.targetFrameRate,
        };
        host.addMatchPeriodicLogFields(fields);
        host.logInfo("Match periodic log: clients:\n" + text, fields);
    }

    /// <summary>
    /// The duplicate-message share of every client when the game records resent messages; at the end of the match
    /// also every messenger's envelope report and the server socket's counters.
    /// </summary>
    internal void sendClientNetworkStats(bool final)
    {
        if (UdpMessenger.shouldRecordResentMessages)
        {
            foreach (var client in host.clients)
            {
                host.logInfoNoSample("DupePercent|NetStat", new()
                {
                    ["matchEnd"] = final,
                    ["connectionId"] = client.connectionId,
                    ["accountId"] = client.accountId,
                    ["receivedDuplicateMessagePercentage"] = client.receivedDuplicateMessagePercentage,
                    ["netStatMetricValue"] = client.receivedDuplicateMessagePercentage,
                });
            }
        }
        if (!final) return;
        foreach (var client in host.clients) client.messenger.emitClientEnvelopeContainerMetricsReport(logReport);
        host.socketHolder?.udpSocket.networkMetrics.emitNetworkMetricsReport(logReport);
    }

    void logReport(string message, OrderedDictionary<string, object> report)
    {
        var fields = new Dictionary<string, object?>(report.Count);
        foreach (var (key, value) in report) fields[key] = value;
        host.logInfoNoSample(message, fields);
    }
}
