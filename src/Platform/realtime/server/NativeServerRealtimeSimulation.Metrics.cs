namespace Platform;

public partial class NativeServerRealtimeSimulation
{
    /// <summary>The periodic match log and the clients' network figures.</summary>
    readonly ServerPeriodicLog periodicLog;

    /// <summary>Unscaled seconds since the last periodic match log.</summary>
    public float timeSinceLastPeriodicLog => periodicLog.timeSinceLastPeriodicLog;

    /// <summary>Unscaled seconds between periodic match logs: a local match logs more often, having no fleet to watch it.</summary>
    public float periodicLogInterval => simulationContext.isCombinedClientServer ? 5f : 30f;

    void writePeriodicLogIfDue(float unscaledDeltaTimeSeconds) => periodicLog.writeIfDue(unscaledDeltaTimeSeconds);

    /// <summary>One log line with a text block per client and the match's figures as fields.</summary>
    public void writePeriodicLog() => periodicLog.write();

    /// <summary>
    /// The duplicate-message share of every client when the game records resent messages; at the end of the match
    /// also every messenger's envelope report and the server socket's counters.
    /// </summary>
    public void sendClientNetworkStats(bool final) => periodicLog.sendClientNetworkStats(final);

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
