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

    /// <summary>The line's text handed to Lua: the builder's characters copied in, grown to the longest line.</summary>
    char[] textChars = new char[4096];

    /// <summary>The line's fields, filled again for each line, each in its own type; the Lua table made from them is new each time.</summary>
    readonly LuaLogFields fields = new();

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
        // Each value is kept in its own type and reaches Lua as its box did; the text goes over as the builder's characters.
        fields.clear();
        fields.set("debugName", host.getDebugName());
        fields.set("timeSinceLastPeriodicLog", timeSinceLastPeriodicLog);
        fields.set("clientCount", host.clients.Count);
        fields.set("memberCount", host.matchData.members.Count);
        fields.set("memberPlayerCount", players);
        fields.set("memberBotCount", bots);
        fields.set("memberSpectatorCount", spectators);
        fields.set("simulationTime", host.simulationTime);
        fields.set("unscaledSimulationTime", host.unscaledSimulationTime);
        fields.set("replaySizeMegabytes", (host.replayMemoryStream.CanSeek ? host.replayMemoryStream.Length : 0) / 1_000_000);
        fields.set("averageUpdateDuration", host.averageUpdateDuration);
        fields.set("averageDurationBetweenUpdates", host.averageDurationBetweenUpdates);
        fields.set("highUpdateInterval", host.updateIntervalBuffer.getMax());
        fields.set("overallAverageClientToServerRoundTripTime", clientToServerSum / divisor);
        fields.set("overallAverageServerToClientRoundTripTime", serverToClientSum / divisor);
        fields.set("targetFrameRate", Engine.Application.targetFrameRate);
        host.addMatchPeriodicLogFields(fields);
        if (textChars.Length < text.Length) textChars = new char[Math.Max(text.Length, textChars.Length * 2)];
        text.CopyTo(0, textChars, text.Length);
        // As host.logInfo calls the info log function, with nothing made in managed memory.
        LuaBridge.of(host.lua).callDroppingResults(host.logInfoLuaFunction, host.lua, textChars.AsSpan(0, text.Length), fields);
        fields.clear();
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
