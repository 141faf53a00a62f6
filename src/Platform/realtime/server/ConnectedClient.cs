using System.Globalization;
using System.Net;

namespace Platform;

/// <summary>
/// One client of a server host: the connection it opened, the account that proved its membership, its messenger
/// and what its heartbeats report. The connection is pinned to <see cref="remoteEndPoint"/>; it moves only when
/// a request from the new endpoint proves the same account while the pinned endpoint has fallen silent.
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

    /// <summary>
    /// A request waits for its confirmation: the answer would cost more than three times what the client's address
    /// has sent while it has not proved it is there, so it goes once the client's re-sent requests made up the rest.
    /// </summary>
    public bool isConfirmationHeldBack;
    public int platformVersion;

    /// <summary>Process seconds of the last datagram of this connection from its pinned endpoint.</summary>
    public double lastReceivedFromRemoteEndPointProcessTime;

    /// <summary>Process seconds of the last connection confirmation sent, so a repeated request is answered once a second at most.</summary>
    public double lastConfirmConnectionSentProcessTime = double.NegativeInfinity;

    /// <summary>The beats most recently sent, by process time, and whether each was answered; a ring, newest at <see cref="nextHeartbeatSlot"/> - 1.</summary>
    public readonly double[] recentHeartbeatSentProcessTimes = new double[heartbeatSlots];
    public readonly bool[] recentHeartbeatAnswered = new bool[heartbeatSlots];
    public int nextHeartbeatSlot;

    /// <summary>Beats remembered for their answers: more than a silence limit's worth at the usual send interval.</summary>
    public const int heartbeatSlots = 64;

    /// <summary>Per state key, the newest reliable version the client has not confirmed.</summary>
    public readonly Dictionary<int, UnconfirmedReliableStateUpdate> unconfirmedReliableStateUpdatesByKey = new();

    // Pending entries the client confirmed, for its next versions: once removed on its confirmation an entry is held
    // by nothing (the map was its only holder), as is one a newer version of its state replaces.
    readonly Stack<UnconfirmedReliableStateUpdate> confirmedReliableUpdates = new();
    const int mostConfirmedReliableUpdatesKept = 64;

    /// <summary>Keeps <paramref name="full"/>, first sent at <paramref name="processTime"/>, as the state's pending version, in place of the one it replaces.</summary>
    internal void keepPendingReliableUpdate(int key, ReliableStateUpdatedUdpMessage full, double processTime)
    {
        if (unconfirmedReliableStateUpdatesByKey.TryGetValue(key, out var replaced)) replaced.rewrite(full, processTime);
        else if (confirmedReliableUpdates.TryPop(out var free)) unconfirmedReliableStateUpdatesByKey[key] = free.rewrite(full, processTime);
        else unconfirmedReliableStateUpdatesByKey[key] = new UnconfirmedReliableStateUpdate(full, processTime);
    }

    /// <summary>Removes the pending version the client confirmed and keeps its entry for a later one.</summary>
    internal void removeConfirmedReliableUpdate(int key, UnconfirmedReliableStateUpdate confirmed)
    {
        unconfirmedReliableStateUpdatesByKey.Remove(key);
        if (confirmedReliableUpdates.Count < mostConfirmedReliableUpdatesKept) confirmedReliableUpdates.Push(confirmed);
    }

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
        lastReceivedFromRemoteEndPointProcessTime = processTime;
        Array.Fill(recentHeartbeatSentProcessTimes, double.NaN);
        messenger.connectedClientNetworkStats = connectedClientStats;
    }

    /// <summary>The account as log lines name it, escaped and cut, as every line a peer can cause is keyed by it.</summary>
    public string logPeer => logPeerOrNull ??= "account " + PeerText.forLog(accountId);

    string? logPeerOrNull;

    /// <summary>Remembers a beat sent at <paramref name="processTime"/>, forgetting the oldest.</summary>
    public void noteHeartbeatSent(double processTime)
    {
        recentHeartbeatSentProcessTimes[nextHeartbeatSlot] = processTime;
        recentHeartbeatAnswered[nextHeartbeatSlot] = false;
        nextHeartbeatSlot = (nextHeartbeatSlot + 1) % heartbeatSlots;
    }

    /// <summary>
    /// True, once, for an answer to a beat this host sent at exactly <paramref name="sentProcessTime"/> no longer
    /// than <paramref name="maxAge"/> seconds before <paramref name="now"/>: a stale or repeated answer, or one to a
    /// beat never sent, proves nothing about the client reading now.
    /// </summary>
    public bool takeHeartbeatAnswer(double sentProcessTime, double now, double maxAge)
    {
        if (!(now - sentProcessTime <= maxAge)) return false;
        for (int i = 0; i < heartbeatSlots; i++)
        {
            if (recentHeartbeatSentProcessTimes[i] != sentProcessTime || recentHeartbeatAnswered[i]) continue;
            recentHeartbeatAnswered[i] = true;
            return true;
        }
        return false;
    }

    /// <summary>The endpoint the connection is pinned to.</summary>
    public IPEndPoint remoteEndPoint => messenger.activeRemoteEndPoint!;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "ConnectedClient(accountId = {0}, connectionId = {1}, platformShortName = {2}, hasConfirmedStringLibrary = {3})",
        accountId, connectionId, platformShortName ?? "<none>", hasConfirmedStringLibrary);
}
