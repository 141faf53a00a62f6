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

    /// <summary>The line's text, written again for each line: only the finished text is a new string.</summary>
    readonly StringBuilder text = new();

    /// <summary>The line's fields, filled again for each line; the Lua table made from them is new each time.</summary>
    readonly Dictionary<string, object?> fields = new(32, StringComparer.Ordinal);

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
        // Each value is formatted into the text in place (the invariant culture's, as string.Format gave it): no
        // boxes, no piece of text of its own.
        text.Clear();
        text.Append("Match periodic log: clients:\n");
        double now = host.processClock();
        double unixNow = host.unixClock();
        float clientToServerSum = 0f, serverToClientSum = 0f;
        foreach (var client in host.clients)
        {
            text.Append(invariant, $"Client: connectionId = {client.connectionId}, accountId = {client.accountId}\n");
            text.Append(invariant, $"   timeSinceReceivedHeartbeatResponse: {now - client.lastReceivedHeartbeatResponseProcessTime}\n");
            text.Append(invariant, $"   timeSinceReceivedHeartbeatRequest: {now - client.lastReceivedHeartbeatRequestProcessTime}\n");
            text.Append(invariant, $"   totalHeartbeatRequestsSent: {client.totalHeartbeatRequestsSent}\n");
            text.Append(invariant, $"   totalHeartbeatResponsesReceived: {client.totalHeartbeatResponsesReceived}\n");
            text.Append(invariant, $"   timeSinceReceived: {unixNow - client.messenger.lastReceivedUnixTime} \n");
            text.Append(invariant, $"   averageClientToServerRoundTripTime: {client.averageClientToServerRoundTripTime} \n");
            text.Append(invariant, $"   averageServerToClientRoundTripTime: {client.averageServerToClientRoundTripTime} \n");
            client.messenger.appendDebugInfo(text.Append("   Messenger debug info ")).Append('\n');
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
        // The values are boxed, as the fields have always been handed on; the map they go in is the same each time.
        fields.Clear();
        fields["debugName"] = host.getDebugName();
        fields["timeSinceLastPeriodicLog"] = timeSinceLastPeriodicLog;
        fields["clientCount"] = host.clients.Count;
        fields["memberCount"] = host.matchData.members.Count;
        fields["memberPlayerCount"] = players;
        fields["memberBotCount"] = bots;
        fields["memberSpectatorCount"] = spectators;
        fields["simulationTime"] = host.simulationTime;
        fields["unscaledSimulationTime"] = host.unscaledSimulationTime;
        fields["replaySizeMegabytes"] = (host.replayMemoryStream.CanSeek ? host.replayMemoryStream.Length : 0) / 1_000_000;
        fields["averageUpdateDuration"] = host.averageUpdateDuration;
        fields["averageDurationBetweenUpdates"] = host.averageDurationBetweenUpdates;
        fields["highUpdateInterval"] = host.updateIntervalBuffer.getMax();
        fields["overallAverageClientToServerRoundTripTime"] = clientToServerSum / divisor;
        fields["overallAverageServerToClientRoundTripTime"] = serverToClientSum / divisor;
        fields["targetFrameRate"] = Engine.Application.targetFrameRate;
        host.addMatchPeriodicLogFields(fields);
        host.logInfo(text.ToString(), fields);
        fields.Clear();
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
