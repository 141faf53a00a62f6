using System.Globalization;
using System.Text;

namespace Platform;

public partial class NativeServerRealtimeSimulation
{
    /// <summary>Unscaled seconds since the last periodic match log.</summary>
    public float timeSinceLastPeriodicLog;

    /// <summary>Unscaled seconds between periodic match logs: a local match logs more often, having no fleet to watch it.</summary>
    public float periodicLogInterval => simulationContext.isCombinedClientServer ? 5f : 30f;

    /// <summary>Counts the frame towards the periodic log and writes it when due (never in max-speed mode).</summary>
    void writePeriodicLogIfDue(float unscaledDeltaTimeSeconds)
    {
        timeSinceLastPeriodicLog += unscaledDeltaTimeSeconds;
        if (timeSinceLastPeriodicLog < periodicLogInterval || runAtMaxSimulationSpeed) return;
        writePeriodicLog();
        timeSinceLastPeriodicLog = 0f;
    }

    /// <summary>One log line with a text block per client and the match's figures as fields.</summary>
    public void writePeriodicLog()
    {
        var invariant = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        double now = processClock();
        double unixNow = unixClock();
        float clientToServerSum = 0f, serverToClientSum = 0f;
        foreach (var client in clients)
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
        foreach (var member in matchData.members)
        {
            if (member.teamIndex == null) spectators++;
            else if (member.isServerBot) bots++;
            else players++;
        }
        float divisor = Math.Max(1, clients.Count);
        var fields = new Dictionary<string, object?>
        {
            ["debugName"] = getDebugName(),
            ["timeSinceLastPeriodicLog"] = timeSinceLastPeriodicLog,
            ["clientCount"] = clients.Count,
            ["memberCount"] = matchData.members.Count,
            ["memberPlayerCount"] = players,
            ["memberBotCount"] = bots,
            ["memberSpectatorCount"] = spectators,
            ["simulationTime"] = simulationTime,
            ["unscaledSimulationTime"] = unscaledSimulationTime,
            ["replaySizeMegabytes"] = (replayMemoryStream.CanSeek ? replayMemoryStream.Length : 0) / 1_000_000,
            ["averageUpdateDuration"] = averageUpdateDuration,
            ["averageDurationBetweenUpdates"] = averageDurationBetweenUpdates,
            ["highUpdateInterval"] = updateIntervalBuffer.getMax(),
            ["overallAverageClientToServerRoundTripTime"] = clientToServerSum / divisor,
            ["overallAverageServerToClientRoundTripTime"] = serverToClientSum / divisor,
            ["targetFrameRate"] = Engine.Application.targetFrameRate,
        };
        addMatchPeriodicLogFields(fields);
        logInfo("Match periodic log: clients:\n" + text, fields);
    }

    /// <summary>
    /// The duplicate-message share of every client when the game records resent messages; at the end of the match
    /// also every messenger's envelope report and the server socket's counters.
    /// </summary>
    public void sendClientNetworkStats(bool final)
    {
        if (UdpMessenger.shouldRecordResentMessages)
        {
            foreach (var client in clients)
            {
                logInfoNoSample("DupePercent|NetStat", new()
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
        foreach (var client in clients) client.messenger.emitClientEnvelopeContainerMetricsReport(logReport);
        socketHolder?.udpSocket.networkMetrics.emitNetworkMetricsReport(logReport);
    }

    void logReport(string message, OrderedDictionary<string, object> report)
    {
        var fields = new Dictionary<string, object?>(report.Count);
        foreach (var (key, value) in report) fields[key] = value;
        logInfoNoSample(message, fields);
    }

    /// <summary>Hands the event, as a table, to the Lua app's "ServerRealtimeSimulation_saveEventFromNative".</summary>
    public void saveAnalyticsEventToSend(AnalyticsEvent analyticsEvent, string? contextAccountIdOrNull)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        using NLua.LuaTable table = analyticsEvent.toLuaTable(LuaBridge.of(lua));
        saveEventLuaFunction.invoke(lua, table, contextAccountIdOrNull);
    }

    /// <summary>
    /// Takes the Lua app's gauge metrics (a table from Lua, a list from native code); this host keeps no metrics
    /// store, so they go nowhere.
    /// </summary>
    public void recordMetrics(object? metrics)
    {
    }
}
