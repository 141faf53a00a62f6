using NLua;

namespace Platform;

/// <summary>The match a server host runs, as the Lua app describes it in its "simulationContext" table.</summary>
public class ServerRealtimeSimulationContext
{
    /// <summary>The secret that member hashes are made with; never sent and never logged.</summary>
    public readonly string? matchPrivateKey;
    public readonly string? appId;
    public readonly MatchData matchData;
    public readonly string matchId;
    public readonly bool isLocalClientSimulation;
    public readonly bool isCombinedClientServer;
    public readonly string? hostRegion;

    /// <summary>
    /// Reads the table. The roster is read with its private key kept: a server needs it to check member hashes.
    /// The key is the table's "matchPrivateKey" when given, else the roster's own key.
    /// </summary>
    public ServerRealtimeSimulationContext(LuaTable luaTable, Func<LuaTable, MatchmakingAccountSnapshot> snapshotBuilder)
    {
        ArgumentNullException.ThrowIfNull(luaTable);
        LuaTable matchDataTable = luaTable.getTableOrNull("matchData") ?? throw new InvalidOperationException("matchDataTable is null");
        matchData = new MatchData(matchDataTable, snapshotBuilder, keepPrivateKey: true);
        matchPrivateKey = luaTable.getStringOrNull("matchPrivateKey") ?? matchData.privateKey;
        appId = luaTable.getStringOrNull("appId");
        matchId = luaTable.getString("matchId");
        isLocalClientSimulation = luaTable.getBool("isLocalClientSimulation");
        isCombinedClientServer = luaTable.getBool("isCombinedClientServerForNative");
        hostRegion = luaTable.getStringOrNull("hostRegion");
    }
}
