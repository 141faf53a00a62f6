/*
 * Gives callers that hold only the server one place to reach the connection logic, while the state
 * and the work stay in the ConnectionSystem held in connections. Each member passes its arguments
 * on unchanged and keeps nothing here, so a change of behaviour belongs in that system. Both
 * constructors assign connections in their bodies, after the base constructor has run, so no
 * instance member here can be used during base construction.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>The connection members the framework, Lua, tests and the rest of the server call on the server, forwarded to its connection system.</summary>
public partial class SkyrendNativeServerRealtimeSimulation
{
    public int droppedTooFarAheadRequestCount => connections.droppedTooFarAheadRequestCount;
    public bool allUsersHaveConnected => connections.allUsersHaveConnected;
    public bool allUsersAreConnected => connections.allUsersAreConnected;
    public int nextPingId { get => connections.nextPingId; set => connections.nextPingId = value; }
    /// <summary>
    /// Holds one delegate, kept by the connection system: plain assignment replaces the earlier
    /// callback, while += reads the current one and writes back the combination.
    /// </summary>
    public Action<CommunicationMessageType>? serverGotSendCommunicationMessageRequestCallback
    {
        get => connections.serverGotSendCommunicationMessageRequestCallback;
        set => connections.serverGotSendCommunicationMessageRequestCallback = value;
    }
    public override void endForMaxTimeWithNoClientsConnected() => connections.endForMaxTimeWithNoClientsConnected();
    /// <summary>
    /// Static, so it needs no server instance and cannot depend on the state of a match.
    /// </summary>
    public static int getDeveloperDamage(float damagePercent, int maxHp) => ConnectionSystem.getDeveloperDamage(damagePercent, maxHp);
    public SkyrendMatchmakingAccountSnapshot getSkyrendSnapshotForAccountId(string accountId) =>
        connections.getSkyrendSnapshotForAccountId(accountId);
    public SkyrendMatchmakingAccountSnapshot? getSkyrendSnapshotOrNullForAccountId(string accountId) =>
        connections.getSkyrendSnapshotOrNullForAccountId(accountId);
    public override void notifyMemberExited(LuaTable luaMatchMember) => connections.notifyMemberExited(luaMatchMember);
    public override void notifyMemberJoined(LuaTable luaMatchMember) => connections.notifyMemberJoined(luaMatchMember);
    public override void onAllNonServerBotMembersExitedMatch() => connections.onAllNonServerBotMembersExitedMatch();
    public override void onClientConnected(ConnectedClient client) => connections.onClientConnected(client);
    public override void onClientRemoved(ConnectedClient client) => connections.onClientRemoved(client);
    public override void onClientRequestedConnection(ConnectedClient client) => connections.onClientRequestedConnection(client);
    public override void onReceivedClientHeartbeat(ConnectedClient client) => connections.onReceivedClientHeartbeat(client);
    /// <summary>
    /// A constant is copied into the code that uses it at compile time, so assemblies that read it
    /// must be rebuilt when the value changes.
    /// </summary>
    public const int maxDeferredInputsPerClient = ConnectionSystem.maxDeferredInputsPerClient;

    /// <summary>
    /// The logic is only handed on here; whether and when it runs is up to the connection system,
    /// so callers should not count on its effects once this returns.
    /// </summary>
    public void processVehicleInput(float unscaledSimulationTime, int vehicleId, ConnectedClient client, Action<ServerLocalVehicleState> logic) =>
        connections.processVehicleInput(unscaledSimulationTime, vehicleId, client, logic);

    public bool playerHasConfirmedInputSystem() => connections.playerHasConfirmedInputSystem();
    public void updateIdleFromDisconnectedStatus(float unscaledDeltaTimeSeconds) =>
        connections.updateIdleFromDisconnectedStatus(unscaledDeltaTimeSeconds);
}
