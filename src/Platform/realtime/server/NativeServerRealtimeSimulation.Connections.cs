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

    /// <summary>Invalid responses sent, and those dropped past the budget.</summary>
    public int invalidResponsesSent { get; private set; }
    public int invalidResponsesSuppressed { get; private set; }

    double invalidResponseWindowStart = double.NegativeInfinity;
    int invalidResponsesInWindow;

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

    /// <summary>Per account that proved its membership: its connections in a row and the time of the last.</summary>
    readonly Dictionary<string, (int count, double lastTime)> recentConnectionsByAccountId = new(StringComparer.Ordinal);

    /// <summary>The length of the datagram being handled outside a pinned connection: what a new connection's first answers may spend.</summary>
    int receivedDatagramLength;

    /// <summary>Connection requests dropped unanswered because their account had to wait.</summary>
    public int backedOffReconnectCount { get; private set; }

    /// <summary>
    /// Where every line a peer can cause is rate-limited, by kind and by peer: the sender's address before the
    /// handshake (a host picks its ports freely), its account after. A flood costs one line per interval.
    /// </summary>
    RepeatedLogLimiter? peerLogLimiter;
    Action<string>? peerLogCountSink;

    /// <summary>
    /// The one budget of all lines peers can cause on this host, the socket's included (the messengers' reach it through their error callback): past
    /// the per-source limits, thousands of sources together still cost a few lines a second.
    /// </summary>
    public PeerLogBudget peerLogBudget => peerLogBudgetOrNull ??= new PeerLogBudget(() => processClock());
    PeerLogBudget? peerLogBudgetOrNull;

    /// <summary>Reliable confirmations dropped because they named a version never sent.</summary>
    public int droppedReliableConfirmationCount { get; private set; }

    /// <summary>Connection requests refused because the connection they would take over was still live.</summary>
    public int refusedTakeoverCount { get; private set; }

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

    /// <summary>Sets the handler of exactly <typeparamref name="MESSAGE_TYPE"/>; a later one replaces it. Register before clients connect.</summary>
    public void registerMessageHandler<MESSAGE_TYPE>(Action<ConnectedClient, MESSAGE_TYPE> handler) where MESSAGE_TYPE : UdpMessage
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlersByMessageClass[typeof(MESSAGE_TYPE)] = (client, message) => handler(client, (MESSAGE_TYPE)message);
    }

    void registerFrameworkMessageHandlers()
    {
        registerMessageHandler<RequestConnectionUdpMessage>(handleRequestConnectionForClient);
        registerMessageHandler<ConfirmStringLibraryUdpMessage>(handleConfirmStringLibrary);
        registerMessageHandler<ClientHeartbeatResponseMessage>(handleClientHeartbeatResponse);
        registerMessageHandler<ClientHeartbeatUdpMessage>(handleClientHeartbeat);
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
        registerMessageHandler<ReliableStateUpdateConfirmedUdpMessage>(handleReliableStateUpdateConfirmed);
        registerMessageHandler<ReliableStateUpdateDiffOutOfSyncUdpMessage>(handleReliableStateUpdateDiffOutOfSync);
        registerMessageHandler<ReceivedStateCreationUdpMessage>((client, message) =>
        {
            if (!isPlausibleDuration(message.timeToFirstStateReceived)) return;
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

    // ----- receiving -----

    /// <summary>Takes the socket's received datagrams and handles each in isolation.</summary>
    void consumePendingUdpMessages()
    {
        var socket = socketHolder?.udpSocket;
        if (socket == null) return;
        socket.logBudget ??= peerLogBudget;
        peerLogCountSink ??= line => logInfo(line);
        peerLogBudget.report(peerLogCountSink);
        try
        {
            var slices = socket.consumePendingMessageSlices(udpSocketLogCallback);
            // The connected clients' datagrams first, then everybody else's: a flood of unknown senders is handled
            // after the players' heartbeats and inputs of the same frame.
            var filter = socketHolder!.sourceFilter;
            for (int pass = 0; pass < 2; pass++)
            {
                bool known = pass == 0;
                for (int i = 0; i < slices.Count; i++)
                {
                    var slice = slices[i];
                    if (filter.isKnownPeer(slice.remoteEndpointString) != known) continue;
                    handleOneDatagram(slice);
                }
            }
        }
        catch (Exception error)
        {
            logError("Exception in consumePendingUdpMessages: " + error);
        }
    }

    void handleOneDatagram(in ReceivedUdpSlice slice)
    {
        noteDatagramFromEndpoint(slice.remoteEndpoint, slice.remoteEndpointString, slice.data.Count);
        try
        {
            handleReceivedUdpData(slice);
        }
        catch (Exception error)
        {
            logPeerError("datagram exception", peerOf(slice.remoteEndpoint), "Exception in handleReceivedUdpData: " + error.GetType().FullName + ": "
                + PeerText.forLog(error.Message) + "\n" + error.StackTrace);
        }
    }

    void noteDatagramFromEndpoint(IPEndPoint endPoint, string endpoint, int length)
    {
        double now = processClock();
        if (lastReceivedDataProcessTimeByIpEndpoints.TryGetValue(endpoint, out double previous))
        {
            if (now - previous > 1.0 && allowPeerLine("datagram after silence", peerOf(endPoint)))
                logDebug(string.Format(CultureInfo.InvariantCulture, "Server got UDP message from remote endpoint after {0:0.00}s: ", now - previous) + endpoint);
        }
        else
        {
            if (lastReceivedDataProcessTimeByIpEndpoints.Count >= maxTrackedEndpoints) lastReceivedDataProcessTimeByIpEndpoints.Clear();
            if (allowPeerLine("first datagram", peerOf(endPoint))) logDebug("Server got first UDP message from remote endpoint: " + endpoint);
        }
        lastReceivedDataProcessTimeByIpEndpoints[endpoint] = now;
        if (NativeSimulationGlobals.current.verboseLogging) logInfo("Consume pending message for server: " + length.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Routes one datagram by the connection id it starts with. A known connection's datagram from the endpoint the
    /// connection is pinned to goes straight to its messenger; from any other endpoint it is read only to see
    /// whether it proves the same account (then the connection moves), and is otherwise dropped before any of its
    /// messages reaches the client's messenger. Unknown connections may only open one.
    /// </summary>
    void handleReceivedUdpData(in ReceivedUdpSlice slice)
    {
        byte[] data = slice.data.Array!;
        int position = slice.data.Offset, length = slice.data.Count;
        if (!UdpEnvelopeReader.tryReadConnectionId(data, position, length, out long connectionId))
        {
            logPeerError("short datagram", peerOf(slice.remoteEndpoint), "Dropping datagram too short for a connection id from " + slice.remoteEndpointString);
            return;
        }
        clientsByClientConnectionId.TryGetValue(connectionId, out ConnectedClient? client);
        // A connection's own client tags its containers once it holds the secret; the tag is checked and taken off
        // here, and only a tagged container may carry more than the handshake (UdpMessenger.inboundAuthenticationSecret).
        bool tagged = client?.messenger.inboundAuthenticationSecret is { } secret && ConnectionAuthenticator.hasValidTag(secret, data, position, length);
        if (tagged) length -= ConnectionAuthenticator.tagLength;
        if (client != null && sameEndpoint(client.remoteEndPoint, slice.remoteEndpoint))
        {
            client.lastReceivedFromRemoteEndPointProcessTime = processClock();
            client.messenger.creditUnprovenSendAllowance(slice.data.Count);
            client.messenger.receiveEnvelopeContainer(data, position, length, tagged);
            sendHeldConfirmationIfAllowed(client);
            return;
        }
        receivedDatagramLength = slice.data.Count;

        string peer = peerOf(slice.remoteEndpoint);
        var reader = new UdpEnvelopeReader(connectionId, text => logPeerError("unreadable datagram", peer, text));
        var container = reader.readContainerOrNull(data, position, length);
        if (container == null) return;
        if (client != null)
        {
            handleDatagramFromNewEndpoint(client, reader, container, slice, data, position, length, tagged);
            return;
        }

        var envelopes = container.serializedEnvelopes;
        for (int i = 0; i < envelopes.Count; i++)
        {
            clientsByClientConnectionId.TryGetValue(connectionId, out client);
            try
            {
                if (!handleReceivedMessageEnvelope(reader, envelopes[i], slice.remoteEndpoint, connectionId, client)) break;
            }
            catch (Exception error)
            {
                logPeerError("envelope exception", peer, string.Format(CultureInfo.InvariantCulture, "Exception in handleReceivedMessageEnvelope: {0}: {1}", connectionId,
                    PeerText.forLog(error.Message)) + "\n" + error.StackTrace);
                break;
            }
        }
        if (clientsByClientConnectionId.TryGetValue(connectionId, out client))
        {
            client.messenger.notifyBytesReceivedForMetrics(length);
            sendHeldConfirmationIfAllowed(client);
        }
    }

    /// <summary>
    /// A known connection id from an endpoint it is not pinned to: a spoof unless the datagram carries a connection
    /// request that proves the connection's own account, in which case the connection moves to the new endpoint.
    /// </summary>
    void handleDatagramFromNewEndpoint(ConnectedClient client, UdpEnvelopeReader reader, UdpMessageEnvelopeContainer container,
        in ReceivedUdpSlice slice, byte[] data, int position, int length, bool tagged)
    {
        bool proven = false;
        foreach (var serializedEnvelope in container.serializedEnvelopes)
        {
            if (reader.readEnvelopeOrNull(serializedEnvelope, client.messenger.inboundStringLibraryOrNull) is not { } envelope) break;
            if (reader.readMessageOrNull(envelope, client.messenger.inboundStringLibraryOrNull) is RequestConnectionUdpMessage request
                && request.accountId == client.accountId && request.matchId == matchId && isMemberHashValid(request.accountId, request.matchMemberHash))
            {
                proven = true;
                break;
            }
        }
        IPEndPoint previous = client.remoteEndPoint;
        if (!proven)
        {
            logPeerError("endpoint mismatch", client.logPeer, string.Format(CultureInfo.InvariantCulture,
                "Dropping datagram for connection {0} (accountId {1}) from {2}: the connection belongs to {3}:{4}",
                client.connectionId, PeerText.forLog(client.accountId), slice.remoteEndpointString, previous.Address, previous.Port));
            return;
        }
        if (refuseTakeoverOfLiveClient(client, slice.remoteEndpoint, client.connectionId)) return;
        logPeerInfo("endpoint change", client.logPeer, string.Format(CultureInfo.InvariantCulture, "Client changing remote endpoint {0} from {1}:{2} to {3}:{4}",
            PeerText.forLog(client.accountId), previous.Address, previous.Port, slice.remoteEndpoint.Address, slice.remoteEndpoint.Port));
        socketHolder?.sourceFilter.removeKnownPeer(previous);
        client.messenger.activeRemoteEndPoint = new IPEndPoint(slice.remoteEndpoint.Address, slice.remoteEndpoint.Port);
        socketHolder?.sourceFilter.addKnownPeer(slice.remoteEndpoint);
        // A new address proves nothing until a tagged container comes from it.
        if (!tagged) client.messenger.unprovenSendAllowance = (long)UdpMessenger.unprovenAmplificationFactor * slice.data.Count;
        client.lastReceivedFromRemoteEndPointProcessTime = processClock();
        client.messenger.receiveEnvelopeContainer(data, position, length, tagged);
        sendHeldConfirmationIfAllowed(client);
    }

    /// <summary>
    /// True, with a rate-limited line, when a proven request from <paramref name="endPoint"/> would take over
    /// <paramref name="client"/> while its pinned endpoint is still live; the request is then dropped unanswered, so
    /// a client that really rebinds or reconnects keeps re-sending it and gets through once the old address is silent.
    /// </summary>
    bool refuseTakeoverOfLiveClient(ConnectedClient client, IPEndPoint endPoint, long requestConnectionId)
    {
        double silence = processClock() - client.lastReceivedFromRemoteEndPointProcessTime;
        if (silence >= endpointSilenceBeforeTakeover) return false;
        refusedTakeoverCount++;
        IPEndPoint pinned = client.remoteEndPoint;
        logPeerError("takeover refused", client.logPeer, string.Format(CultureInfo.InvariantCulture,
            "Refusing connection request {0} from {1}:{2} for {3}: its connection {4} at {5}:{6} was heard {7:0.00} s ago",
            requestConnectionId, endPoint.Address, endPoint.Port, client.logPeer, client.connectionId, pinned.Address, pinned.Port, silence));
        return true;
    }

    static bool sameEndpoint(IPEndPoint a, IPEndPoint b) => a.Port == b.Port && a.Address.Equals(b.Address);

    /// <summary>One envelope for a connection that has no client yet (or got one from an earlier envelope); false drops the rest.</summary>
    bool handleReceivedMessageEnvelope(UdpEnvelopeReader reader, Serialization.BufferAccess serializedEnvelope, IPEndPoint endPoint, long connectionId, ConnectedClient? client)
    {
        StringLibrary? inbound = client?.messenger.inboundStringLibraryOrNull;
        if (reader.readEnvelopeOrNull(serializedEnvelope, inbound) is not { } envelope) return false;
        if (envelope.serializedMessage == null)
        {
            sendInvalidMessageResponse("serializedMessage is null", connectionId, endPoint);
            return false;
        }
        if (reader.readMessageOrNull(envelope, inbound) is not { } message)
        {
            sendInvalidMessageResponse("Exception in to getMessageFromEnvelope", connectionId, endPoint);
            return false;
        }
        if (message is RequestConnectionUdpMessage request)
        {
            // A refused request ends its container: the envelopes after it would only repeat the refusal.
            return handleConnectionRequest(envelope, request, connectionId, client, endPoint);
        }
        if (client != null)
        {
            client.messenger.receiveMessage(envelope, message);
            return true;
        }
        string text = "No connection for ID: " + connectionId.ToString(CultureInfo.InvariantCulture) + ", message class " + envelope.messageSerializationClassName;
        logPeerInfo("no connection", peerOf(endPoint), "Ignoring message from client key because there is no connection for ID " + connectionId.ToString(CultureInfo.InvariantCulture)
            + ", message class " + PeerText.forLog(envelope.messageSerializationClassName));
        sendInvalidMessageResponse(text, connectionId, endPoint);
        return false;
    }

    // ----- lines a peer can cause -----

    /// <summary>The peer of a line before the handshake: the sender's address, whatever its port.</summary>
    static string peerOf(IPEndPoint endPoint) => endPoint.Address.ToString();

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

    // ----- invalid responses -----

    /// <param name="loggedReason">The reason as the log shows it, when the answer carries what the log must not (a member hash).</param>
    void sendInvalidMessageResponse(string reason, long connectionId, IPEndPoint endPoint, string? loggedReason = null)
    {
        logPeerError("invalid response", peerOf(endPoint), string.Format(CultureInfo.InvariantCulture, "sendInvalidMessageResponse: reason {0}, connectionId = {1}",
            PeerText.forLog(loggedReason ?? reason), connectionId));
        sendOutsideMessenger(new InvalidRequestUdpMessage { cause = reason }, connectionId, endPoint);
    }

    void sendInvalidMessageResponse(UdpMessage messageToSend, string reason, long connectionId, IPEndPoint endPoint)
    {
        logPeerError("invalid response", peerOf(endPoint), string.Format(CultureInfo.InvariantCulture, "sendInvalidMessageResponse: messageToSend = {0}, reason = {1}",
            messageToSend, PeerText.forLog(reason)));
        sendOutsideMessenger(messageToSend, connectionId, endPoint);
    }

    /// <summary>A container of one envelope with message index 0, every text inline, sent straight from the server socket.</summary>
    void sendOutsideMessenger(UdpMessage message, long connectionId, IPEndPoint endPoint)
    {
        var socket = socketHolder?.udpSocket;
        if (socket == null) return;
        double now = processClock();
        if (now - invalidResponseWindowStart >= 1.0)
        {
            invalidResponseWindowStart = now;
            invalidResponsesInWindow = 0;
        }
        if (++invalidResponsesInWindow > maxInvalidResponsesPerSecond)
        {
            invalidResponsesSuppressed++;
            return;
        }
        invalidResponsesSent++;
        byte[] container = buildSingleEnvelopeContainer(message, connectionId);
        socket.send(container, container.Length, endPoint, "server handleReceivedUdpData");
    }

    /// <summary>The bytes of a container holding only <paramref name="message"/>, readable without a string library.</summary>
    public static byte[] buildSingleEnvelopeContainer(UdpMessage message, long connectionId)
    {
        var envelope = new UdpMessageEnvelope
        {
            messageIndex = 0,
            messageSerializationClassName = UdpMessenger.geSerializationClassName(message),
            serializedMessage = Serialization.serialize(message, NativeSimulationGlobals.current.includeHeaderInUdpMessages, null),
        };
        byte[] envelopeBytes = Serialization.serialize(envelope, false, null);
        var container = new UdpMessageEnvelopeContainer
        {
            connectionId = connectionId,
            serializedEnvelopes = [new Serialization.BufferAccess(envelopeBytes, 0, envelopeBytes.Length)],
        };
        return Serialization.serialize(container, false, null);
    }

    // ----- the handshake -----

    bool isMemberHashValid(string accountId, string? receivedHash)
    {
        string? key = simulationContext.matchPrivateKey;
        if (key == null || receivedHash == null) return false;
        string expected = MatchMember.buildMatchMemberHash(key, matchId, accountId);
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(receivedHash));
    }

    /// <summary>The first field of a connection request that is missing or out of range, or null when all are sound.</summary>
    static string? findRequestFieldOutOfRange(RequestConnectionUdpMessage request)
    {
        if (request.userId.Length > maxRequestTextLength) return "userId";
        if (request.accountId.Length > maxRequestTextLength) return "accountId";
        if (request.matchMemberHash.Length > maxRequestTextLength) return "matchMemberHash";
        if (request.platformShortName != null && request.platformShortName.Length > maxRequestTextLength) return "platformShortName";
        if (request.clientPlatformVersion < 0) return "clientPlatformVersion";
        if (request.bandwidthReduction < 0) return "bandwidthReduction";
        var strings = request.stringLibraryContents;
        if (strings == null) return "stringLibraryContents";
        if (strings.Count > maxClientNotKnownStrings) return "stringLibraryContents";
        foreach (string text in strings)
        {
            if (text == null || text.Length > maxRequestTextLength) return "stringLibraryContents";
        }
        return null;
    }

    /// <summary>
    /// A connection request that did not come through a pinned connection: it may open a new one. False when it
    /// was refused.
    /// </summary>
    bool handleConnectionRequest(UdpMessageEnvelope envelope, RequestConnectionUdpMessage request, long connectionId, ConnectedClient? existingClient, IPEndPoint endPoint)
    {
        string peer = peerOf(endPoint);
        logPeerInfo("connection request", peer, string.Format(CultureInfo.InvariantCulture, "Got requestConnectionMessage accountId = {0}, connectionId = {1}, existingClient != null = {2}",
            PeerText.forLog(request.accountId), connectionId, existingClient != null));
        if (string.IsNullOrEmpty(request.matchId)) return refuse("matchId is missing");
        if (request.matchId.Length > maxRequestTextLength) return refuse("matchId out of range");
        if (request.matchId != matchId)
        {
            sendInvalidMessageResponse(new SimulationNotFoundUdpMessage(), "Match ID mismatch, got " + request.matchId, connectionId, endPoint);
            return false;
        }
        if (string.IsNullOrEmpty(request.matchMemberHash)) return refuse("matchMemberHash missing from udp message envelope");
        if (string.IsNullOrEmpty(request.accountId)) return refuse("accountId missing from udp message envelope");
        if (string.IsNullOrEmpty(request.userId)) return refuse("userId missing from udp message envelope");
        if (findRequestFieldOutOfRange(request) is { } field) return refuse("connection request field out of range: " + field);

        string? clientHash = string.IsNullOrEmpty(request.knownStringLibraryHash) ? null : request.knownStringLibraryHash;
        if (clientHash != null)
        {
            if (clientHash != outboundStringLibraryKnownHash)
            {
                logPeerError("library digest mismatch", peer, string.Format(CultureInfo.InvariantCulture,
                    "handleRequestConnectionMessage: Outbound string library hash from client does not match: Server hash ({0}), client hash ({1}), accountId = {2}, connectionId = {3}, existingClient != null = {4}",
                    outboundStringLibraryKnownHash, PeerText.forLog(clientHash), PeerText.forLog(request.accountId), connectionId, existingClient != null));
                // Messages read with different libraries decode into wrong strings, so the client is refused.
                return refuse("Known string library mismatch: the client's match and configuration strings differ from the server's");
            }
            logPeerDebug("library digest match", peer,
                "handleRequestConnectionMessage: Outbound string library hash from client match: Server hash (" + outboundStringLibraryKnownHash + "), client hash (" + clientHash + ")");
        }

        // The answer names the hash its sender sent; the log does not, as a log reader could replay a valid one.
        if (!isMemberHashValid(request.accountId, request.matchMemberHash))
            return refuse("match member hash mismatch: got " + request.matchMemberHash, "match member hash mismatch");

        foreach (var other in clients)
        {
            if (other.accountId == request.accountId && refuseTakeoverOfLiveClient(other, endPoint, connectionId)) return false;
        }
        if (mustBackOff(request.accountId, endPoint)) return false;

        ConnectedClient client;
        try
        {
            client = registerNewClient(request, connectionId, endPoint);
            client.messenger.receiveMessage(envelope, request);
            onClientRequestedConnection(client);
        }
        catch (Exception error)
        {
            logError(string.Format(CultureInfo.InvariantCulture, "Exception while handling new connection {0} {1}: ", PeerText.forLog(request.accountId), connectionId)
                + PeerText.forLog(error.Message ?? "<none>") + ", " + error.StackTrace);
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Exception while handling new connection {0} {1}", PeerText.forLog(request.accountId), connectionId), error);
        }
        return true;

        bool refuse(string reason, string? loggedReason = null)
        {
            sendInvalidMessageResponse(reason, connectionId, endPoint, loggedReason);
            return false;
        }
    }

    /// <summary>
    /// True, with a rate-limited line, when the account opened too many connections in a row to open another now;
    /// the request is dropped unanswered, so the client's own re-sends get through once the wait is over. Only
    /// accounts of the roster that proved their membership are counted, so the table stays as small as the roster.
    /// </summary>
    bool mustBackOff(string accountId, IPEndPoint endPoint)
    {
        double now = processClock();
        recentConnectionsByAccountId.TryGetValue(accountId, out var recent);
        if (now - recent.lastTime >= reconnectBackOffResetSeconds) recent = (0, double.NegativeInfinity);
        int excess = recent.count - reconnectsWithoutBackOff;
        if (excess >= 0)
        {
            double wait = Math.Min(reconnectBackOffMaxSeconds, reconnectBackOffBaseSeconds * Math.Pow(2, Math.Min(excess, 16)));
            if (now - recent.lastTime < wait)
            {
                backedOffReconnectCount++;
                logPeerInfo("reconnect back-off", "account " + PeerText.forLog(accountId), string.Format(CultureInfo.InvariantCulture,
                    "Dropping connection request of {0} from {1}:{2}: its {3} connections in a row ask for {4:0.0} s between connections",
                    PeerText.forLog(accountId), endPoint.Address, endPoint.Port, recent.count, wait));
                return true;
            }
        }
        recentConnectionsByAccountId[accountId] = (recent.count + 1, now);
        return false;
    }

    ConnectedClient registerNewClient(RequestConnectionUdpMessage request, long connectionId, IPEndPoint endPoint)
    {
        string accountId = request.accountId;
        string loggedAccountId = PeerText.forLog(accountId);
        string peer = "account " + loggedAccountId;
        logPeerDebug("new connection", peer, string.Format(CultureInfo.InvariantCulture, "Got new connection for requestConnectionMessage (v2): accountId = {0}, connectionId = {1}, address = {2}:{3}",
            loggedAccountId, connectionId, endPoint.Address, endPoint.Port));
        foreach (var other in new List<ConnectedClient>(clients))
        {
            if (sameEndpoint(other.remoteEndPoint, endPoint))
            {
                logPeerInfo("same endpoint", peer, string.Format(CultureInfo.InvariantCulture, "New connection from same remote endpoint: accountId = {0}, connectionId = {1}, address = {2}:{3}",
                    PeerText.forLog(other.accountId), other.connectionId, endPoint.Address, endPoint.Port));
            }
            if (other.accountId == accountId)
            {
                logPeerInfo("same account", peer, string.Format(CultureInfo.InvariantCulture, "New connection from same account ID: accountId = {0}, connectionId = {1}, address = {2}:{3}",
                    loggedAccountId, connectionId, endPoint.Address, endPoint.Port));
                removeClient(other, "Connection replaced.", string.Format(CultureInfo.InvariantCulture,
                    "New connection from same account ID: accountId = {0}, connectionId = {1}, previous = {2}, address = {3}:{4}",
                    loggedAccountId, connectionId, other.connectionId, endPoint.Address, endPoint.Port), "_CONNECTION_REPLACED_");
            }
        }

        var messenger = new UdpMessenger
        {
            udpSocket = socketHolder!.udpSocket,
            activeRemoteEndPoint = new IPEndPoint(endPoint.Address, endPoint.Port),
            connectionId = connectionId,
            matchId = matchId,
            accountId = accountId,
            userId = request.userId,
            matchMemberHash = request.matchMemberHash,
            debugName = "server-to-client(" + loggedAccountId + ")",
            inboundStringLibraryOrNull = sharedSimulation.createStringLibraryWithNotKnownStrings(request.stringLibraryContents),
            unixClock = unixClock,
            processClock = processClock,
            inboundAuthenticationSecret = ConnectionAuthenticator.newSecret(),
            unprovenSendAllowance = (long)UdpMessenger.unprovenAmplificationFactor * receivedDatagramLength,
        };
        messenger.lastReceivedUnixTime = unixClock();
        string errorPrefix = string.Format(CultureInfo.InvariantCulture, "Server UdpMessenger error (accountId {0}, connectionId {1}): ", loggedAccountId, connectionId);
        // The messenger rate-limits its own receive errors; this also holds the lines it does not, one kind each.
        messenger.logErrorCallback = text => logPeerError("messenger error", peer, errorPrefix + text);
        double now = processClock();
        var client = new ConnectedClient(connectionId, accountId, request.userId, request.matchMemberHash, messenger,
            matchData.getMemberOrNullForAccountId(accountId), unixClock(), now)
        {
            hasReceivedRequestConnectionMessage = true,
        };
        messenger.endConnectionForClientErrorCallback = (userFacing, full) =>
        {
            if (clientsByClientConnectionId.TryGetValue(connectionId, out var registered) && registered == client)
                removeClient(client, userFacing, full, Utils.randomString()[..6].ToUpperInvariant());
        };
        foreach (var (messageClass, handler) in handlersByMessageClass)
        {
            messenger.handlersByMessageClass[messageClass] = message => dispatchClientMessage(client, handler, message);
        }

        if (clientsByClientConnectionId.Count != clients.Count)
        {
            string text = string.Format(CultureInfo.InvariantCulture, "clientsByClientKey and clients is out of sync (before) {0} {1}, accountId = {2}, connectionId = {3}",
                clients.Count, clientsByClientConnectionId.Count, accountId, connectionId);
            logError(text);
            throw new InvalidOperationException(text);
        }
        if (clientsByClientConnectionId.ContainsKey(connectionId))
        {
            logInfo(string.Format(CultureInfo.InvariantCulture, "clientsByClientConnectionId already contains connection id {0} {1}", connectionId, accountId));
            throw new InvalidOperationException("clientsByClientConnectionId race condition!!! Did not find connection ID prior to connection message handling.");
        }
        clientsByClientConnectionId[connectionId] = client;
        clientsByClientAccountId[accountId] = client;
        clients.Add(client);
        socketHolder?.sourceFilter.addKnownPeer(endPoint);
        if (clientsByClientConnectionId.Count != clients.Count)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "clientsByClientConnectionId and clients is out of sync (after) {0} {1}",
                clients.Count, clientsByClientConnectionId.Count));
        }
        return client;
    }

    /// <summary>
    /// Runs one client's handler; what it throws is logged once with the client's account and the message is
    /// dropped, so one client's bad message neither ends its connection nor reaches the frame.
    /// </summary>
    void dispatchClientMessage(ConnectedClient client, Action<ConnectedClient, UdpMessage> handler, UdpMessage message)
    {
        try
        {
            handler(client, message);
        }
        catch (Exception error)
        {
            logPeerError("handler error " + message.GetType().Name, client.logPeer, string.Format(CultureInfo.InvariantCulture,
                "Error handling UDP message from accountId {0}, connectionId {1}: {2}: {3}: {4}\n{5}",
                PeerText.forLog(client.accountId), client.connectionId, message.GetType().FullName, error.GetType().FullName, PeerText.forLog(error.Message), error.StackTrace));
        }
    }

    /// <summary>Answers every connection request that reaches a client's messenger with the server's clocks and library.</summary>
    void handleRequestConnectionForClient(ConnectedClient client, RequestConnectionUdpMessage message)
    {
        IPEndPoint endPoint = client.remoteEndPoint;
        double now = processClock();
        // A request the connection's own checks would refuse, or one repeated within the interval, changes nothing
        // and is not answered: the answer is larger than the request.
        bool outOfRange = findRequestFieldOutOfRange(message) != null || message.matchId != matchId || message.accountId != client.accountId;
        if (outOfRange || now - client.lastConfirmConnectionSentProcessTime < repeatedRequestAnswerInterval)
        {
            logPeerInfo("repeated connection request", client.logPeer, string.Format(CultureInfo.InvariantCulture,
                "Dropping repeated RequestConnectionUdpMessage: {0}, connectionId = {1}, {2}", client.logPeer, client.connectionId,
                outOfRange ? "a field is out of range or differs from the connection's" : "answered less than a second ago"));
            return;
        }
        logPeerInfo("connection request answer", client.logPeer, string.Format(CultureInfo.InvariantCulture,
            "Realtime simulation server got RequestConnectionUdpMessage: accountId = {0}, connectionId = {1}, endpoint = {2}, platformShortName = {3}, knownStringLibraryHashStringOrNull = {4}",
            PeerText.forLog(client.accountId), client.connectionId, endPoint.Address, PeerText.forLog(message.platformShortName),
            string.IsNullOrEmpty(message.knownStringLibraryHash) ? "<null>" : PeerText.forLog(message.knownStringLibraryHash)));
        client.platformVersion = message.clientPlatformVersion;
        if (message.platformShortName != null) client.platformShortName = message.platformShortName;
        client.bandwidthReduction = message.bandwidthReduction;
        client.isConfirmationHeldBack = true;
        sendHeldConfirmationIfAllowed(client);
    }

    /// <summary>
    /// Sends a connection's awaited confirmation once its address has sent a third of what the answer costs. The
    /// address of a request may be forged, and a short request draws a long answer, so until then nothing at all
    /// goes there: an acknowledgement alone would end the client's re-sends of its request, which are what bring
    /// the rest of the allowance (the request is reliable, so its client sends it again until it is answered).
    /// </summary>
    void sendHeldConfirmationIfAllowed(ConnectedClient client)
    {
        if (!client.isConfirmationHeldBack) return;
        var notKnown = outboundStringLibrary.notKnownContents;
        var confirmation = new ConfirmConnectionUdpMessage
        {
            serverSimulationTime = simulationTime,
            serverUnscaledSimulationTime = unscaledSimulationTime,
            simulationTimeScale = simulationStateContext.resolvedTimeScale,
            notKnownStringLibraryContents = notKnown,
            connectionSecret = client.messenger.inboundAuthenticationSecret,
        };
        IPEndPoint endPoint = client.remoteEndPoint;
        if (!client.messenger.canSendWithinUnprovenAllowance(confirmation))
        {
            client.messenger.discardPendingEnvelopes();
            logPeerInfo("connection confirmation held", client.logPeer, string.Format(CultureInfo.InvariantCulture,
                "Holding ConfirmConnectionUdpMessage: accountId = {0}, connectionId = {1}, endpoint = {2}: it would exceed three times what the address has sent",
                PeerText.forLog(client.accountId), client.connectionId, endPoint.Address));
            return;
        }
        int totalSize = 0;
        foreach (string text in notKnown) totalSize += text.Length;
        logPeerDebug("connection confirmation", client.logPeer, string.Format(CultureInfo.InvariantCulture,
            "Sending ConfirmConnectionUdpMessage: accountId = {0}, connectionId = {1}, endpoint = {2}, platformShortName = {3}, notKnownStringLibraryContentsTotalSize = {4}, notKnownStringLibraryContents count {5}",
            PeerText.forLog(client.accountId), client.connectionId, endPoint.Address, PeerText.forLog(client.platformShortName), totalSize, notKnown.Count));
        client.isConfirmationHeldBack = false;
        client.hasSentConfirmConnectionMessage = true;
        client.lastConfirmConnectionSentProcessTime = processClock();
        client.messenger.sendMessage(confirmation, allowNullOutboundStringLibrary: true);
        client.messenger.sendPendingEnvelopes(forceSendAll: true);
    }

    void handleConfirmStringLibrary(ConnectedClient client, ConfirmStringLibraryUdpMessage message)
    {
        if (client.hasConfirmedStringLibrary) return;
        client.hasConfirmedStringLibrary = true;
        client.messenger.outboundStringLibraryOrNull = outboundStringLibrary;
        // The states that exist before the hook are sent below; those the hook creates reach the client through
        // their own announcement, as the client has now confirmed its library, and must not arrive twice.
        var holders = new List<UntypedServerSimulationState>(serverSimulationStatesByKey.Values);
        try
        {
            onClientConnected(client);
        }
        catch (Exception error)
        {
            logError("NativeServerRealtimeSimulation: Exception while calling onClientConnected: " + error);
        }
        if (isPlausibleDuration(message.timeToEstablishConnection))
            logInfoNoSample("ClientConn|NetStat", new() { ["netStatMetricValue"] = message.timeToEstablishConnection, ["accountId"] = client.accountId });
        onClientConnectedCallback?.Invoke(client);
        sendMessageToClient(client, buildTimeScaleChangedMessage(simulationStateContext.resolvedTimeScale), includeInRecording: false);
        logPeerInfo("library confirmed", client.logPeer, "Server got ConfirmStringLibraryUdpMessage: " + PeerText.forLog(client.accountId));

        holders.RemoveAll(holder => !holder.isExisting);
        holders.Sort((a, b) => a.serverSimulationTimelineIndex.CompareTo(b.serverSimulationTimelineIndex));
        foreach (var holder in holders)
        {
            if (holder.synchronizationMode == SynchronizationMode.None) continue;
            var created = buildStateCreatedMessage(holder, holder.createdAtSimulationTime(), holder.createdAtUnscaledSimulationTime);
            client.unconfirmedReliableStateUpdatesByKey.Remove(holder.key);
            client.messenger.sendMessage(created, debugInfo: holder.debugInfo);
        }
        if (simulationWillFinish) client.messenger.sendMessage(new SimulationWillFinishUdpMessage());
        udpSocketLogCallback ??= text => logInfo("UDP socket log callback: " + text);
    }

    /// <summary>Seconds a client reports for a stage of its connection: finite and within a day.</summary>
    static bool isPlausibleDuration(double seconds) => double.IsFinite(seconds) && seconds >= 0 && seconds <= 86400;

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
        string? debugInfo = null, int minimumClientPlatformVersion = 0)
    {
        ArgumentNullException.ThrowIfNull(message);
        byte[] bytes = Serialization.serialize(message, NativeSimulationGlobals.current.includeHeaderInUdpMessages, outboundStringLibrary);
        if (shouldRecord) addRecordedMessage(bytes, message, null);
        if (!shouldSend) return;
        foreach (var client in clientsByClientConnectionId.Values)
        {
            if (!client.hasConfirmedStringLibrary || client.platformVersion < minimumClientPlatformVersion) continue;
            if (filter != null && !filter(client)) continue;
            client.messenger.sendMessage(message, bytes, debugInfo: debugInfo);
        }
    }

    public void sendMessageToClient(ConnectedClient client, UdpMessage message, bool includeInRecording)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(message);
        byte[] bytes = Serialization.serialize(message, NativeSimulationGlobals.current.includeHeaderInUdpMessages, outboundStringLibrary);
        if (includeInRecording) addRecordedMessage(bytes, message, [client.accountId]);
        if (client.hasConfirmedStringLibrary)
        {
            client.messenger.sendMessage(message, bytes);
            return;
        }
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
        if (client.messenger.activeRemoteEndPoint is { } gone && !clients.Exists(other => other.messenger.activeRemoteEndPoint is { } endPoint && sameEndpoint(endPoint, gone)))
            socketHolder?.sourceFilter.removeKnownPeer(gone);
        onClientRemoved(client);
    }
}
