using NLua;

namespace Platform;

/// <summary>The match a client joins, as the Lua app describes it in its "simulationContext" table.</summary>
public class ClientRealtimeSimulationContext
{
    public readonly string accountId;
    public readonly string userId;
    public readonly string? appId;
    public readonly string matchId;
    public readonly MatchData matchData;

    /// <summary>The proof of membership sent with the connection request; a secret of this player, never logged.</summary>
    public readonly string matchMemberHash;

    /// <summary>Seconds the first connection attempt may take.</summary>
    public readonly float socketTimeout;
    public readonly int simulationServerUdpPort;
    public readonly string? simulationServerHostNameIpv6;
    public readonly string simulationServerHostNameIpv4;
    public readonly string? simulationServerDns;
    public readonly bool useIpv6;
    public readonly bool isDeveloper;

    /// <summary>The server simulation runs in this process (a local match).</summary>
    public readonly bool isCombinedClientServer;

    /// <summary>Reads the table; the roster is read without any private key, which a client never holds.</summary>
    public ClientRealtimeSimulationContext(LuaTable luaTable, Func<LuaTable, MatchmakingAccountSnapshot> snapshotBuilder)
    {
        ArgumentNullException.ThrowIfNull(luaTable);
        ArgumentNullException.ThrowIfNull(snapshotBuilder);
        accountId = luaTable.getString("accountId");
        userId = luaTable.getString("userId");
        appId = luaTable.getStringOrNull("appId");
        matchId = luaTable.getString("matchId");
        LuaTable matchDataTable = luaTable.getTableOrNull("matchData") ?? throw new InvalidOperationException("matchDataTable is null");
        matchData = new MatchData(matchDataTable, snapshotBuilder, keepPrivateKey: false);
        matchMemberHash = luaTable.getString("matchMemberHash");
        socketTimeout = luaTable.getFloat("socketTimeout");
        simulationServerUdpPort = luaTable.getInt("simulationServerUdpPort");
        simulationServerHostNameIpv6 = luaTable.getStringOrNull("simulationServerHostNameIpv6");
        simulationServerHostNameIpv4 = luaTable.getString("simulationServerHostNameIpv4");
        simulationServerDns = luaTable.getStringOrNull("simulationServerDns");
        useIpv6 = luaTable.getBool("useIpv6");
        isDeveloper = luaTable.getBool("isDeveloper");
        isCombinedClientServer = luaTable.getBool("isCombinedClientServerForNative");
    }
}
