using System.Globalization;
using System.Net;

namespace Platform;

/// <summary>
/// One client of a server host: the connection it opened, the account that proved its membership, its messenger
/// and what its heartbeats report. The connection is pinned to <see cref="remoteEndPoint"/>; it moves only when
/// a request from the new endpoint proves the same account.
/// </summary>
public class ConnectedClient
{
    public readonly long connectionId;

    /// <summary>Inputs received since the client finished loading; five or more means it is playing.</summary>
    public int receivedInputAfterLoadingCount;

    /// <summary>Consecutive frames over the silence limit.</summary>
    public int maximumReceiveIntervalFrameCounter;

    public readonly string accountId;
    public readonly string userId;
    public readonly string matchMemberHash;
    public readonly UdpMessenger messenger;
    public readonly MatchMember? matchMemberOrNull;
    public readonly bool isDeveloper;

    /// <summary>Unix seconds of the last heartbeat sent.</summary>
    public double lastHeartbeatSentUnixTime;

    public float averageServerToClientRoundTripTime = 0.1f;
    public float averageClientToServerRoundTripTime = 0.1f;
    public float averageFrameTime = 0.1f;
    public int totalHeartbeatResponsesReceived;
    public int totalHeartbeatRequestsReceived;
    public int totalHeartbeatRequestsSent;
    public readonly ConnectedClientAggregatedNetworkStats connectedClientStats = new();
    public bool hasConfirmedStringLibrary;
    public bool hasLoggedStringLibraryError;

    /// <summary>Process seconds of the last heartbeat response and request received.</summary>
    public double lastReceivedHeartbeatResponseProcessTime;
    public double lastReceivedHeartbeatRequestProcessTime;

    public string? platformShortName;
    public int bandwidthReduction;
    public float receivedDuplicateMessagePercentage;
    public bool hasReceivedRequestConnectionMessage;
    public bool hasSentConfirmConnectionMessage;
    public int platformVersion;

    /// <summary>Per state key, the newest reliable version the client has not confirmed.</summary>
    public readonly Dictionary<int, UnconfirmedReliableStateUpdate> unconfirmedReliableStateUpdatesByKey = new();

    /// <summary>Five inputs after loading: the client plays, and missing confirmations count against it.</summary>
    public bool isLoaded => receivedInputAfterLoadingCount >= 5;

    public ConnectedClient(long connectionId, string accountId, string userId, string matchMemberHash, UdpMessenger messenger,
        MatchMember? matchMemberOrNull, double unixTime, double processTime)
    {
        ArgumentNullException.ThrowIfNull(messenger);
        this.connectionId = connectionId;
        this.accountId = accountId;
        this.userId = userId;
        this.matchMemberHash = matchMemberHash;
        this.messenger = messenger;
        this.matchMemberOrNull = matchMemberOrNull;
        isDeveloper = matchMemberOrNull?.isDeveloper ?? false;
        lastHeartbeatSentUnixTime = unixTime;
        lastReceivedHeartbeatResponseProcessTime = processTime;
        lastReceivedHeartbeatRequestProcessTime = processTime;
        messenger.connectedClientNetworkStats = connectedClientStats;
    }

    /// <summary>The endpoint the connection is pinned to.</summary>
    public IPEndPoint remoteEndPoint => messenger.activeRemoteEndPoint!;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "ConnectedClient(accountId = {0}, connectionId = {1}, platformShortName = {2}, hasConfirmedStringLibrary = {3})",
        accountId, connectionId, platformShortName ?? "<none>", hasConfirmedStringLibrary);
}
