using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Platform;

public partial class NativeServerRealtimeSimulation
{
    /// <summary>Bytes a client's messenger may hold unsent after its frame's send before the client is dropped; tests lower it.</summary>
    internal int maxRemainingUnsentBytesPerClient = 307200;

    /// <summary>Consecutive frames over the silence limit after which a client is removed.</summary>
    public const int maximumReceiveIntervalFrameLimit = 16;

    /// <summary>Endpoints whose last datagram time is kept; past it the table starts afresh, so spoofed sources cannot grow it.</summary>
    public const int maxTrackedEndpoints = UdpSocket.maxConnections;

    /// <summary>The longest account id, user id, match id, member hash or platform name a request may carry.</summary>
    public const int maxRequestTextLength = 256;

    /// <summary>The most not-known strings a client's request may bring into its inbound library.</summary>
    public const int maxClientNotKnownStrings = 4096;

    public readonly Dictionary<Type, Action<ConnectedClient, UdpMessage>> handlersByMessageClass = new();

    /// <summary>The classes whose handler only borrows its messages, with how to make one: each client's messenger reuses them.</summary>
    internal readonly Dictionary<Type, Func<UdpMessage>> lentMessageFactoriesByClass = new();
    public readonly Dictionary<string, ConnectedClient> clientsByClientAccountId = new(StringComparer.Ordinal);
    public readonly Dictionary<long, ConnectedClient> clientsByClientConnectionId = new();
    public readonly List<ConnectedClient> clients = new();
    public float maximumReceiveInterval;
    public float heartbeatSendInterval;
    public bool ignoreHeartbeats;
    public readonly Dictionary<string, double> lastReceivedDataProcessTimeByIpEndpoints = new(StringComparer.Ordinal);
    public Action<string>? udpSocketLogCallback;
    public Action<ConnectedClient>? onClientConnectedCallback;
    public float timeWithNoClients;
    public float maxTimeWithNoClients = 120f;
    public bool hasLoggedAnyNonExistingClientStringLibraryErrors;
    public StringLibrary outboundStringLibrary;
    public string outboundStringLibraryKnownHash;
    public readonly List<string> networkReportingAccountIds = new();

    /// <summary>
    /// Invalid responses the host sends a second at most. They go to whatever address a datagram names as its
    /// sender, which may be forged, so past the budget they are dropped: the host never turns a flood into a
    /// flood of answers at someone else.
    /// </summary>
    public const int maxInvalidResponsesPerSecond = 100;


    /// <summary>
    /// Seconds a connection's pinned endpoint must have been silent before a request may move the connection to
    /// another endpoint or replace it under a new connection id. A NAT that rebinds leaves the old address silent;
    /// a player who is still playing is not, so a request sniffed off the path cannot take the connection over.
    /// </summary>
    public const double endpointSilenceBeforeTakeover = 2.0;

    /// <summary>Seconds between two answers to repeated connection requests of one connection.</summary>
    public const double repeatedRequestAnswerInterval = 1.0;

    /// <summary>
    /// New connections one account may open in a row without waiting. Past them each new one must come at least
    /// <see cref="reconnectBackOffBaseSeconds"/> seconds after the last, twice that after the next, and so on up to
    /// <see cref="reconnectBackOffMaxSeconds"/>; a quiet minute starts the account afresh. A player who drops and
    /// rejoins never waits; a member cycling connect and leave costs the others a few notices.
    /// </summary>
    public const int reconnectsWithoutBackOff = 3;
    public const double reconnectBackOffBaseSeconds = 1.0;
    public const double reconnectBackOffMaxSeconds = 30.0;
    public const double reconnectBackOffResetSeconds = 60.0;


    /// <summary>
    /// Where every line a peer can cause is rate-limited, by kind and by peer: the sender's address before the
    /// handshake (a host picks its ports freely), its account after. A flood costs one line per interval.
    /// </summary>
    RepeatedLogLimiter? peerLogLimiter;
    internal Action<string>? peerLogCountSink;

    /// <summary>
    /// The one budget of all lines peers can cause on this host, the socket's included (the messengers' reach it through their error callback): past
    /// the per-source limits, thousands of sources together still cost a few lines a second.
    /// </summary>
    public PeerLogBudget peerLogBudget => peerLogBudgetOrNull ??= new PeerLogBudget(() => processClock());
    PeerLogBudget? peerLogBudgetOrNull;

    /// <summary>Reliable confirmations dropped because they named a version never sent.</summary>
    public int droppedReliableConfirmationCount { get; private set; }


    /// <summary>Datagrams in, the handshake and the answers to what cannot be read: what a peer reaches before it is a client.</summary>
    internal readonly ServerConnectionIntake intake;

    /// <summary>Invalid responses sent, and those dropped past the budget.</summary>
    public int invalidResponsesSent => intake.invalidResponsesSent;
    public int invalidResponsesSuppressed => intake.invalidResponsesSuppressed;

    /// <summary>Connection requests dropped unanswered because their account had to wait.</summary>
    public int backedOffReconnectCount => intake.backedOffReconnectCount;

    /// <summary>Connection requests refused because the connection they would take over was still live.</summary>
    public int refusedTakeoverCount => intake.refusedTakeoverCount;

    /// <summary>The bytes of a container holding only <paramref name="message"/>, readable without a string library.</summary>
    public static byte[] buildSingleEnvelopeContainer(UdpMessage message, long connectionId) =>
        ServerConnectionIntake.buildSingleEnvelopeContainer(message, connectionId);

    void consumePendingUdpMessages() => intake.consumePendingUdpMessages();

    /// <summary>Also readable from Lua: clients whose member has a team, counted by account.</summary>
    public int connectedPlayers => countDistinctAccounts(client => client.matchMemberOrNull?.teamIndex != null);

    public int connectedSpectators => countDistinctAccounts(client => client.matchMemberOrNull?.teamIndex == null);

    int countDistinctAccounts(Func<ConnectedClient, bool> filter)
    {
        var accounts = new HashSet<string>(StringComparer.Ordinal);
        foreach (var client in clients)
        {
            if (filter(client)) accounts.Add(client.accountId);
        }
        return accounts.Count;
    }

    /// <summary>Sets the handler of exactly <typeparamref name="MESSAGE_TYPE"/>, which may keep its messages; a later one replaces it. Register before clients connect.</summary>
    public void registerMessageHandler<MESSAGE_TYPE>(Action<ConnectedClient, MESSAGE_TYPE> handler) where MESSAGE_TYPE : UdpMessage
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlersByMessageClass[typeof(MESSAGE_TYPE)] = (client, message) => handler(client, (MESSAGE_TYPE)message);
        lentMessageFactoriesByClass.Remove(typeof(MESSAGE_TYPE));
    }

    /// <summary>As <see cref="registerMessageHandler{MESSAGE_TYPE}"/>, for a handler that only borrows its message: the client's messenger
    /// reads later ones into the same instance once it has returned (<see cref="UdpMessenger.registerLentMessageHandler{M}"/>).</summary>
    public void registerLentMessageHandler<MESSAGE_TYPE>(Action<ConnectedClient, MESSAGE_TYPE> handler) where MESSAGE_TYPE : UdpMessage, new()
    {
        registerMessageHandler(handler);
        lentMessageFactoriesByClass[typeof(MESSAGE_TYPE)] = static () => new MESSAGE_TYPE();
    }

    void registerFrameworkMessageHandlers()
    {
        registerMessageHandler<RequestConnectionUdpMessage>(intake.handleRequestConnectionForClient);
        registerMessageHandler<ConfirmStringLibraryUdpMessage>(intake.handleConfirmStringLibrary);
        registerLentMessageHandler<ClientHeartbeatResponseMessage>(handleClientHeartbeatResponse);
        registerLentMessageHandler<ClientHeartbeatUdpMessage>(handleClientHeartbeat);
        registerMessageHandler<CloseConnectionUdpMessage>((client, _) =>
            removeClient(client, "Connection closed.", "Server received CloseConnectionUdpMessage", null));
        registerMessageHandler<ClientWillDisconnectMessage>((client, message) =>
        {
            string reason = PeerText.forLog(message.reason);
            logPeerInfo("client will disconnect", client.logPeer, string.Format(CultureInfo.InvariantCulture, "Server got ClientWillDisconnectMessage ({0}, {1}, {2})",
                PeerText.forLog(client.accountId), client.connectionId, reason));
            removeClient(client, "Client Disconnect", string.Format(CultureInfo.InvariantCulture, "ClientWillDisconnectMessage: ({0}, {1}, {2})",
                PeerText.forLog(client.accountId), client.connectionId, reason), "_CLIENT_DISCONNECT_");
        });
        registerMessageHandler<ClientErrorReportUdpMessage>((client, message) =>
        {
            if (!allowPeerLine("client error report", client.logPeer)) return;
            logError("realtimeClientErrorReport", new() { ["clientError"] = PeerText.forLog(message.errorMessage), ["accountId"] = client.accountId, ["connectionId"] = client.connectionId });
        });
        registerMessageHandler<ReportMatchLatencyMessage>((client, _) =>
        {
            logPeerInfo("match latency report", client.logPeer, string.Format(CultureInfo.InvariantCulture, "Server got ReportMatchLatencyMessage ({0}, {1})",
                PeerText.forLog(client.accountId), client.connectionId));
            // Once per account: a client repeating the report cannot grow the list.
            if (!networkReportingAccountIds.Contains(client.accountId)) networkReportingAccountIds.Add(client.accountId);
        });
        registerLentMessageHandler<ReliableStateUpdateConfirmedUdpMessage>(handleReliableStateUpdateConfirmed);
        registerMessageHandler<ReliableStateUpdateDiffOutOfSyncUdpMessage>(handleReliableStateUpdateDiffOutOfSync);
        registerMessageHandler<ReceivedStateCreationUdpMessage>((client, message) =>
        {
            if (!ServerConnectionIntake.isPlausibleDuration(message.timeToFirstStateReceived)) return;
            logInfoNoSample("RecvFirstState|NetStat", new() { ["netStatMetricValue"] = message.timeToFirstStateReceived, ["accountId"] = client.accountId });
        });
        registerDeveloperHandler<DeveloperThrowSimulationLogicErrorUdpMessage>((_, _) => isPendingDeveloperThrowSimulationLogicError = true);
        registerDeveloperHandler<DeveloperThrowMessageHandlerErrorUdpMessage>((_, _) =>
            throw new InvalidOperationException("Exception for DeveloperThrowMessageHandlerErrorUdpMessage"));
        registerDeveloperHandler<DeveloperSetTimeScaleUdpMessage>((_, message) =>
        {
            if (!TimeScale.isPeerTimeScale(message.timeScale) || string.IsNullOrEmpty(message.key) || message.key.Length > maxRequestTextLength) return;
            timeScale.setTimeScaleForKey(message.key, message.timeScale);
            receivedDeveloperTimeScaleKeys.Add(message.key);
            broadcastMessage(message, shouldRecord: false, shouldSend: true);
        });
        registerDeveloperHandler<DeveloperResetSimulationUdpMessage>((_, _) => resetSimulation());
        registerDeveloperHandler<DeveloperJumpToCheckpointUdpMessage>((_, message) => handleDeveloperJumpToCheckpoint(message));
    }

    /// <summary>A developer command runs only for a developer account on a host whose game allows cheating.</summary>
    void registerDeveloperHandler<M>(Action<ConnectedClient, M> handler) where M : UdpMessage =>
        registerMessageHandler<M>((client, message) =>
        {
            if (isAccountDeveloper(client.accountId) && allowDeveloperCheating()) handler(client, message);
        });

    // ----- lines a peer can cause -----

    /// <summary>The peer of a line before the handshake: the sender's address, whatever its port.</summary>
    internal static string peerOf(IPEndPoint endPoint) => endPoint.Address.ToString();

    /// <summary>
    /// True when a line of <paramref name="kind"/> caused by <paramref name="peer"/> (an address, or a client's
    /// <see cref="ConnectedClient.logPeer"/>) is to be written now; lines held back are counted and their count
    /// written with the next one. Every line a peer can cause asks first, and shows the peer's text through
    /// <see cref="PeerText.forLog"/>.
    /// </summary>
    public bool allowPeerLine(string kind, string peer)
    {
        peerLogLimiter ??= new RepeatedLogLimiter(() => processClock()) { budget = peerLogBudget };
        peerLogCountSink ??= line => logInfo(line);
        return peerLogLimiter.allow(kind, peer, peerLogCountSink);
    }

    public void logPeerError(string kind, string peer, string text)
    {
        if (allowPeerLine(kind, peer)) logError(text);
    }

    public void logPeerInfo(string kind, string peer, string text)
    {
        if (allowPeerLine(kind, peer)) logInfo(text);
    }

    public void logPeerDebug(string kind, string peer, string text)
    {
        if (allowPeerLine(kind, peer)) logDebug(text);
    }

    // ----- heartbeats -----

    void handleClientHeartbeatResponse(ConnectedClient client, ClientHeartbeatResponseMessage message)
    {
        double now = processClock();
        double rtt = now - message.originalSentProcessTime;
        // Only an answer to a beat this host sent within the silence limit counts, once: a client that answers a
        // stale beat over and over proves nothing about reading now, and times out as a silent one.
        if (!float.IsFinite(message.averageRoundTripTime) || message.averageRoundTripTime < 0f || message.averageRoundTripTime > 60f) return;
        if (!float.IsFinite(message.averageFrameTime) || message.averageFrameTime < 0f || message.averageFrameTime > 60f) return;
        if (!client.takeHeartbeatAnswer(message.originalSentProcessTime, now, maximumReceiveInterval)) return;
        var stats = client.connectedClientStats;
        stats.latestServerToClientRoundTripTime = rtt;
        client.totalHeartbeatResponsesReceived++;
        client.averageFrameTime = message.averageFrameTime;
        client.averageServerToClientRoundTripTime += ((float)rtt - client.averageServerToClientRoundTripTime) * 0.333f;
        stats.addServerToClientRoundTripTime((float)rtt);
        client.averageClientToServerRoundTripTime = message.averageRoundTripTime;
        stats.addClientToServerRoundTripTime(message.averageRoundTripTime);
        client.lastReceivedHeartbeatResponseProcessTime = now;
        onReceivedClientHeartbeat(client);
    }

    void handleClientHeartbeat(ConnectedClient client, ClientHeartbeatUdpMessage message)
    {
        if (!double.IsFinite(message.sentProcessTime)) return;
        client.lastReceivedHeartbeatRequestProcessTime = processClock();
        client.totalHeartbeatRequestsReceived++;
        if (message.bandwidthReduction >= 0) client.bandwidthReduction = message.bandwidthReduction;
        if (float.IsFinite(message.receivedDuplicateMessagePercentage) && message.receivedDuplicateMessagePercentage is >= 0f and <= 100f)
            client.receivedDuplicateMessagePercentage = message.receivedDuplicateMessagePercentage;
        if (ignoreHeartbeats) return;
        client.messenger.sendMessage(new ServerHeartbeatResponseMessage
        {
            originalSentProcessTime = message.sentProcessTime,
            averageUpdateDuration = averageUpdateDuration,
            averageDurationBetweenUpdates = averageDurationBetweenUpdates,
            serverLuaMemoryKb = serverLuaMemoryKb,
            highServerUpdateInterval = updateIntervalBuffer.getMax(),
        }, allowNullOutboundStringLibrary: true);
    }

    // ----- client maintenance -----

    /// <summary>
    /// Every frame after the sends: each client's messenger sends its queue; a client whose backlog passes the limit,
    /// or that stayed silent too long, is removed while the others go on; heartbeats go out when due.
    /// </summary>
    void maintainClients(float rawFrameDuration)
    {
        if (clients.Count > 0)
        {
            var snapshot = maintenanceSnapshot;
            snapshot.Clear();
            snapshot.AddRange(clients);
            foreach (var client in snapshot) maintainClient(client);
            snapshot.Clear();
        }

        if (clients.Count == 0 && !runAtMaxSimulationSpeed && !scriptKeepsEmptyMatchAlive && matchExpectsClients)
        {
            timeWithNoClients += rawFrameDuration;
            if (timeWithNoClients > maxTimeWithNoClients) endForMaxTimeWithNoClientsConnected();
        }
        else
        {
            timeWithNoClients = 0f;
        }
    }

    readonly List<ConnectedClient> maintenanceSnapshot = new();

    /// <summary>
    /// Whether any member is someone who joins through a client. A match of server bots alone never has a client,
    /// so the time-out for an empty match would end it long before its result.
    /// </summary>
    bool matchExpectsClients
    {
        get
        {
            foreach (var member in matchData.members)
            {
                if (!member.isServerBot) return true;
            }

            return false;
        }
    }

    void maintainClient(ConnectedClient client)
    {
        if (!clientsByClientConnectionId.TryGetValue(client.connectionId, out var registered) || registered != client) return;
        int remaining = client.messenger.update(shouldSendPendingEnvelopes: true);
        if (remaining > maxRemainingUnsentBytesPerClient && !runAtMaxSimulationSpeed)
        {
            string text = "Very large remaining unsent bytes: " + remaining.ToString(CultureInfo.InvariantCulture);
            logError(text + ", accountId = " + PeerText.forLog(client.accountId));
            removeClient(client, "Connection too slow.", text, null);
            return;
        }

        double now = processClock();
        bool silent = now - client.lastReceivedHeartbeatResponseProcessTime > maximumReceiveInterval && NativeSimulationGlobals.allowClientTimeoutsOnServer;
        if (silent || runAtMaxSimulationSpeed)
        {
            client.maximumReceiveIntervalFrameCounter++;
            if (client.maximumReceiveIntervalFrameCounter >= maximumReceiveIntervalFrameLimit)
            {
                logDebug("Removing client due to connection timeout.", new() { ["accountId"] = client.accountId, ["connectionId"] = client.connectionId });
                removeClient(client, "Client connection timed out.", "Client connection timed out: Too long since server has received message from client.", null);
                return;
            }
        }
        else
        {
            client.maximumReceiveIntervalFrameCounter = 0;
        }

        double unixNow = unixClock();
        if (client.hasConfirmedStringLibrary && unixNow - client.lastHeartbeatSentUnixTime > heartbeatSendInterval)
        {
            client.messenger.sendMessage(new HeartbeatUdpMessage
            {
                sentSimulationTime = simulationTime,
                sentUnscaledSimulationTime = unscaledSimulationTime,
                sentProcessTime = now,
            }, allowNullOutboundStringLibrary: true);
            client.totalHeartbeatRequestsSent++;
            client.noteHeartbeatSent(now);
            client.lastHeartbeatSentUnixTime = unixNow;
        }
    }

    // ----- sending -----

    /// <summary>
    /// Serializes the message once and hands the bytes to every client that confirmed its library, runs at least
    /// the given platform version and passes the filter; records it for replays when asked.
    /// </summary>
    public void broadcastMessage(UdpMessage message, bool shouldRecord, bool shouldSend, Func<ConnectedClient, bool>? filter = null,
        object? debugInfo = null, int minimumClientPlatformVersion = 0)
    {
        ArgumentNullException.ThrowIfNull(message);
        // The recording and each client's messenger copy the encoding, so its block is lent for this call only.
        byte[] bytes = sendBlocks.lend(Serialization.serialize_temp(message, NativeSimulationGlobals.current.includeHeaderInUdpMessages, outboundStringLibrary));
        if (shouldRecord) addRecordedMessage(bytes, message, null);
        if (shouldSend)
        {
            foreach (var client in clientsByClientConnectionId.Values)
            {
                if (!client.hasConfirmedStringLibrary || client.platformVersion < minimumClientPlatformVersion) continue;
                if (filter != null && !filter(client)) continue;
                client.messenger.sendMessageCopying(message, bytes, debugInfo: debugInfo);
            }
        }
        sendBlocks.giveBack(bytes);
    }

    public void sendMessageToClient(ConnectedClient client, UdpMessage message, bool includeInRecording)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(message);
        byte[] bytes = sendBlocks.lend(Serialization.serialize_temp(message, NativeSimulationGlobals.current.includeHeaderInUdpMessages, outboundStringLibrary));
        if (includeInRecording) addRecordedMessage(bytes, message, [client.accountId]);
        bool confirmed = client.hasConfirmedStringLibrary;
        if (confirmed) client.messenger.sendMessageCopying(message, bytes);
        sendBlocks.giveBack(bytes);
        if (confirmed) return;
        if (!allowPeerLine("library not confirmed", client.logPeer)) return;
        logInfo(string.Format(CultureInfo.InvariantCulture, "Not sending message to client because string library is not confirmed: {0}, accountId = {1}, connectionId = {2}",
            message.GetType().Name, PeerText.forLog(client.accountId), client.connectionId),
            new() { ["messageType"] = message.GetType().Name, ["accountId"] = client.accountId, ["connectionId"] = client.connectionId });
    }

    public void sendMessageToClientForAccountId(string accountId, UdpMessage message, bool includeInRecording)
    {
        foreach (var client in new List<ConnectedClient>(clients))
        {
            if (client.accountId == accountId) sendMessageToClient(client, message, includeInRecording);
        }
    }

    /// <summary>Tells the client why it goes, at once, and forgets it.</summary>
    public void removeClient(ConnectedClient client, string userFacingErrorMessage, string fullErrorMessage, string? errorIdOrNull)
    {
        ArgumentNullException.ThrowIfNull(client, "client");
        logPeerInfo("removing client", client.logPeer, (errorIdOrNull != null ? "Removing client for error: " : "Removing client: ") + string.Format(CultureInfo.InvariantCulture,
            "connectionId = {0}, accountId = {1}, fullErrorMessage = {2}, errorIdOrNull = {3}, hasReceivedRequestConnectionMessage = {4}, hasSentConfirmConnectionMessage = {5}, hasConfirmedStringLibrary {6}, totalHeartbeatRequestsReceived = {7}, totalHeartbeatResponsesReceived = {8}, platformShortName = {9}",
            client.connectionId, PeerText.forLog(client.accountId), fullErrorMessage == null ? "<none>" : PeerText.forLog(fullErrorMessage), errorIdOrNull ?? "<none>",
            client.hasReceivedRequestConnectionMessage, client.hasSentConfirmConnectionMessage, client.hasConfirmedStringLibrary, client.totalHeartbeatRequestsReceived,
            client.totalHeartbeatResponsesReceived, client.platformShortName == null ? "<none>" : PeerText.forLog(client.platformShortName)));
        if (!clientsByClientConnectionId.TryGetValue(client.connectionId, out var registered) || registered != client)
        {
            logError(string.Format(CultureInfo.InvariantCulture,
                registered == null ? "Attempted to remove client, but no client for key exists: {0} ({1})" : "Attempted to remove client, but existing client for key is different: {0} ({1})",
                client.connectionId, userFacingErrorMessage));
            return;
        }
        client.messenger.sendMessage(new ClientDisconnectedUdpMessage { reason = userFacingErrorMessage, errorIdOrNull = errorIdOrNull }, allowNullOutboundStringLibrary: true);
        client.messenger.sendPendingEnvelopes(forceSendAll: true);
        client.messenger.close();
        clientsByClientConnectionId.Remove(client.connectionId);
        if (clientsByClientAccountId.TryGetValue(client.accountId, out var byAccount) && byAccount == client) clientsByClientAccountId.Remove(client.accountId);
        if (!clients.Remove(client)) throw new InvalidOperationException("Client was not removed from client list: " + client.accountId);
        if (client.messenger.activeRemoteEndPoint is { } gone && !clients.Exists(other => other.messenger.activeRemoteEndPoint is { } endPoint && ServerConnectionIntake.sameEndpoint(endPoint, gone)))
            socketHolder?.sourceFilter.removeKnownPeer(gone);
        onClientRemoved(client);
    }
}
