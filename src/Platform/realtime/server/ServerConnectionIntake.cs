using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Platform;

/// <summary>
/// What a peer reaches before it is a client: the socket's datagrams, routed by connection id; the connection
/// request, checked and answered; the new connection's messenger; and the answers to what cannot be read, under
/// their budget. The connected clients themselves stay with the host.
/// </summary>
internal sealed class ServerConnectionIntake
{
    readonly NativeServerRealtimeSimulation host;

    internal ServerConnectionIntake(NativeServerRealtimeSimulation host) => this.host = host;

    /// <summary>Invalid responses sent, and those dropped past the budget.</summary>
    internal int invalidResponsesSent { get; private set; }
    internal int invalidResponsesSuppressed { get; private set; }

    double invalidResponseWindowStart = double.NegativeInfinity;
    int invalidResponsesInWindow;

    /// <summary>Per account that proved its membership: its connections in a row and the time of the last.</summary>
    readonly Dictionary<string, (int count, double lastTime)> recentConnectionsByAccountId = new(StringComparer.Ordinal);

    /// <summary>The length of the datagram being handled outside a pinned connection: what a new connection's first answers may spend.</summary>
    int receivedDatagramLength;

    /// <summary>Connection requests dropped unanswered because their account had to wait.</summary>
    internal int backedOffReconnectCount { get; private set; }

    /// <summary>Connection requests refused because the connection they would take over was still live.</summary>
    internal int refusedTakeoverCount { get; private set; }

    // ----- receiving -----

    /// <summary>Takes the socket's received datagrams and handles each in isolation.</summary>
    internal void consumePendingUdpMessages()
    {
        var socket = host.socketHolder?.udpSocket;
        if (socket == null) return;
        socket.logBudget ??= host.peerLogBudget;
        host.peerLogCountSink ??= line => host.logInfo(line);
        host.peerLogBudget.report(host.peerLogCountSink);
        try
        {
            var slices = socket.consumePendingMessageSlices(host.udpSocketLogCallback);
            // The connected clients' datagrams first, then everybody else's: a flood of unknown senders is handled
            // after the players' heartbeats and inputs of the same frame.
            var filter = host.socketHolder!.sourceFilter;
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
            host.logError("Exception in consumePendingUdpMessages: " + error);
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
            host.logPeerError("datagram exception", NativeServerRealtimeSimulation.peerOf(slice.remoteEndpoint), "Exception in handleReceivedUdpData: " + error.GetType().FullName + ": "
                + PeerText.forLog(error.Message) + "\n" + error.StackTrace);
        }
    }

    void noteDatagramFromEndpoint(IPEndPoint endPoint, string endpoint, int length)
    {
        double now = host.processClock();
        if (host.lastReceivedDataProcessTimeByIpEndpoints.TryGetValue(endpoint, out double previous))
        {
            if (now - previous > 1.0 && host.allowPeerLine("datagram after silence", NativeServerRealtimeSimulation.peerOf(endPoint)))
                host.logDebug(string.Format(CultureInfo.InvariantCulture, "Server got UDP message from remote endpoint after {0:0.00}s: ", now - previous) + endpoint);
        }
        else
        {
            if (host.lastReceivedDataProcessTimeByIpEndpoints.Count >= NativeServerRealtimeSimulation.maxTrackedEndpoints) host.lastReceivedDataProcessTimeByIpEndpoints.Clear();
            if (host.allowPeerLine("first datagram", NativeServerRealtimeSimulation.peerOf(endPoint))) host.logDebug("Server got first UDP message from remote endpoint: " + endpoint);
        }
        host.lastReceivedDataProcessTimeByIpEndpoints[endpoint] = now;
        if (NativeSimulationGlobals.current.verboseLogging) host.logInfo("Consume pending message for server: " + length.ToString(CultureInfo.InvariantCulture));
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
            host.logPeerError("short datagram", NativeServerRealtimeSimulation.peerOf(slice.remoteEndpoint), "Dropping datagram too short for a connection id from " + slice.remoteEndpointString);
            return;
        }
        host.clientsByClientConnectionId.TryGetValue(connectionId, out ConnectedClient? client);
        // A connection's own client tags its containers once it holds the secret; the tag is checked and taken off
        // here, and only a tagged container may carry more than the handshake (UdpMessenger.inboundAuthenticationSecret).
        bool tagged = client?.messenger.inboundAuthenticationSecret is { } secret && ConnectionAuthenticator.hasValidTag(secret, data, position, length);
        if (tagged) length -= ConnectionAuthenticator.tagLength;
        if (client != null && sameEndpoint(client.remoteEndPoint, slice.remoteEndpoint))
        {
            client.lastReceivedFromRemoteEndPointProcessTime = host.processClock();
            client.messenger.creditUnprovenSendAllowance(slice.data.Count);
            client.messenger.receiveEnvelopeContainer(data, position, length, tagged);
            sendHeldConfirmationIfAllowed(client);
            return;
        }
        handleDatagramOffItsPinnedEndpoint(slice, connectionId, client, data, position, length, tagged);
    }

    /// <summary>
    /// A datagram of an unknown connection, or of a known one from another endpoint: read whole, envelope by
    /// envelope. Kept apart from the pinned clients' path, whose datagrams would otherwise each make the closure of
    /// the reader's error line.
    /// </summary>
    void handleDatagramOffItsPinnedEndpoint(in ReceivedUdpSlice slice, long connectionId, ConnectedClient? client, byte[] data, int position, int length, bool tagged)
    {
        receivedDatagramLength = slice.data.Count;

        string peer = NativeServerRealtimeSimulation.peerOf(slice.remoteEndpoint);
        var reader = new UdpEnvelopeReader(connectionId, text => host.logPeerError("unreadable datagram", peer, text));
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
            host.clientsByClientConnectionId.TryGetValue(connectionId, out client);
            try
            {
                if (!handleReceivedMessageEnvelope(reader, envelopes[i], slice.remoteEndpoint, connectionId, client)) break;
            }
            catch (Exception error)
            {
                host.logPeerError("envelope exception", peer, string.Format(CultureInfo.InvariantCulture, "Exception in handleReceivedMessageEnvelope: {0}: {1}", connectionId,
                    PeerText.forLog(error.Message)) + "\n" + error.StackTrace);
                break;
            }
        }
        if (host.clientsByClientConnectionId.TryGetValue(connectionId, out client))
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
                && request.accountId == client.accountId && request.matchId == host.matchId && isMemberHashValid(request.accountId, request.matchMemberHash))
            {
                proven = true;
                break;
            }
        }
        IPEndPoint previous = client.remoteEndPoint;
        if (!proven)
        {
            host.logPeerError("endpoint mismatch", client.logPeer, string.Format(CultureInfo.InvariantCulture,
                "Dropping datagram for connection {0} (accountId {1}) from {2}: the connection belongs to {3}:{4}",
                client.connectionId, PeerText.forLog(client.accountId), slice.remoteEndpointString, previous.Address, previous.Port));
            return;
        }
        if (refuseTakeoverOfLiveClient(client, slice.remoteEndpoint, client.connectionId)) return;
        host.logPeerInfo("endpoint change", client.logPeer, string.Format(CultureInfo.InvariantCulture, "Client changing remote endpoint {0} from {1}:{2} to {3}:{4}",
            PeerText.forLog(client.accountId), previous.Address, previous.Port, slice.remoteEndpoint.Address, slice.remoteEndpoint.Port));
        host.socketHolder?.sourceFilter.removeKnownPeer(previous);
        client.messenger.activeRemoteEndPoint = new IPEndPoint(slice.remoteEndpoint.Address, slice.remoteEndpoint.Port);
        host.socketHolder?.sourceFilter.addKnownPeer(slice.remoteEndpoint);
        // A new address proves nothing until a tagged container comes from it.
        if (!tagged) client.messenger.unprovenSendAllowance = (long)UdpMessenger.unprovenAmplificationFactor * slice.data.Count;
        client.lastReceivedFromRemoteEndPointProcessTime = host.processClock();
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
        double silence = host.processClock() - client.lastReceivedFromRemoteEndPointProcessTime;
        if (silence >= NativeServerRealtimeSimulation.endpointSilenceBeforeTakeover) return false;
        refusedTakeoverCount++;
        IPEndPoint pinned = client.remoteEndPoint;
        host.logPeerError("takeover refused", client.logPeer, string.Format(CultureInfo.InvariantCulture,
            "Refusing connection request {0} from {1}:{2} for {3}: its connection {4} at {5}:{6} was heard {7:0.00} s ago",
            requestConnectionId, endPoint.Address, endPoint.Port, client.logPeer, client.connectionId, pinned.Address, pinned.Port, silence));
        return true;
    }

    internal static bool sameEndpoint(IPEndPoint a, IPEndPoint b) => a.Port == b.Port && a.Address.Equals(b.Address);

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
        host.logPeerInfo("no connection", NativeServerRealtimeSimulation.peerOf(endPoint), "Ignoring message from client key because there is no connection for ID " + connectionId.ToString(CultureInfo.InvariantCulture)
            + ", message class " + PeerText.forLog(envelope.messageSerializationClassName));
        sendInvalidMessageResponse(text, connectionId, endPoint);
        return false;
    }

    // ----- invalid responses -----

    /// <param name="loggedReason">The reason as the log shows it, when the answer carries what the log must not (a member hash).</param>
    void sendInvalidMessageResponse(string reason, long connectionId, IPEndPoint endPoint, string? loggedReason = null)
    {
        host.logPeerError("invalid response", NativeServerRealtimeSimulation.peerOf(endPoint), string.Format(CultureInfo.InvariantCulture, "sendInvalidMessageResponse: reason {0}, connectionId = {1}",
            PeerText.forLog(loggedReason ?? reason), connectionId));
        sendOutsideMessenger(new InvalidRequestUdpMessage { cause = reason }, connectionId, endPoint);
    }

    void sendInvalidMessageResponse(UdpMessage messageToSend, string reason, long connectionId, IPEndPoint endPoint)
    {
        host.logPeerError("invalid response", NativeServerRealtimeSimulation.peerOf(endPoint), string.Format(CultureInfo.InvariantCulture, "sendInvalidMessageResponse: messageToSend = {0}, reason = {1}",
            messageToSend, PeerText.forLog(reason)));
        sendOutsideMessenger(messageToSend, connectionId, endPoint);
    }

    /// <summary>A container of one envelope with message index 0, every text inline, sent straight from the server socket.</summary>
    void sendOutsideMessenger(UdpMessage message, long connectionId, IPEndPoint endPoint)
    {
        var socket = host.socketHolder?.udpSocket;
        if (socket == null) return;
        double now = host.processClock();
        if (now - invalidResponseWindowStart >= 1.0)
        {
            invalidResponseWindowStart = now;
            invalidResponsesInWindow = 0;
        }
        if (++invalidResponsesInWindow > NativeServerRealtimeSimulation.maxInvalidResponsesPerSecond)
        {
            invalidResponsesSuppressed++;
            return;
        }
        invalidResponsesSent++;
        byte[] container = buildSingleEnvelopeContainer(message, connectionId);
        socket.send(container, container.Length, endPoint, "server handleReceivedUdpData");
    }

    /// <summary>The bytes of a container holding only <paramref name="message"/>, readable without a string library.</summary>
    internal static byte[] buildSingleEnvelopeContainer(UdpMessage message, long connectionId)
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
        string? key = host.simulationContext.matchPrivateKey;
        if (key == null || receivedHash == null) return false;
        string expected = MatchMember.buildMatchMemberHash(key, host.matchId, accountId);
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(receivedHash));
    }

    /// <summary>The first field of a connection request that is missing or out of range, or null when all are sound.</summary>
    static string? findRequestFieldOutOfRange(RequestConnectionUdpMessage request)
    {
        if (request.userId.Length > NativeServerRealtimeSimulation.maxRequestTextLength) return "userId";
        if (request.accountId.Length > NativeServerRealtimeSimulation.maxRequestTextLength) return "accountId";
        if (request.matchMemberHash.Length > NativeServerRealtimeSimulation.maxRequestTextLength) return "matchMemberHash";
        if (request.platformShortName != null && request.platformShortName.Length > NativeServerRealtimeSimulation.maxRequestTextLength) return "platformShortName";
        if (request.clientPlatformVersion < 0) return "clientPlatformVersion";
        if (request.bandwidthReduction < 0) return "bandwidthReduction";
        var strings = request.stringLibraryContents;
        if (strings == null) return "stringLibraryContents";
        if (strings.Count > NativeServerRealtimeSimulation.maxClientNotKnownStrings) return "stringLibraryContents";
        foreach (string text in strings)
        {
            if (text == null || text.Length > NativeServerRealtimeSimulation.maxRequestTextLength) return "stringLibraryContents";
        }
        return null;
    }

    /// <summary>
    /// A connection request that did not come through a pinned connection: it may open a new one. False when it
    /// was refused.
    /// </summary>
    bool handleConnectionRequest(UdpMessageEnvelope envelope, RequestConnectionUdpMessage request, long connectionId, ConnectedClient? existingClient, IPEndPoint endPoint)
    {
        string peer = NativeServerRealtimeSimulation.peerOf(endPoint);
        host.logPeerInfo("connection request", peer, string.Format(CultureInfo.InvariantCulture, "Got requestConnectionMessage accountId = {0}, connectionId = {1}, existingClient != null = {2}",
            PeerText.forLog(request.accountId), connectionId, existingClient != null));
        if (string.IsNullOrEmpty(request.matchId)) return refuse("matchId is missing");
        if (request.matchId.Length > NativeServerRealtimeSimulation.maxRequestTextLength) return refuse("matchId out of range");
        if (request.matchId != host.matchId)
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
            if (clientHash != host.outboundStringLibraryKnownHash)
            {
                host.logPeerError("library digest mismatch", peer, string.Format(CultureInfo.InvariantCulture,
                    "handleRequestConnectionMessage: Outbound string library hash from client does not match: Server hash ({0}), client hash ({1}), accountId = {2}, connectionId = {3}, existingClient != null = {4}",
                    host.outboundStringLibraryKnownHash, PeerText.forLog(clientHash), PeerText.forLog(request.accountId), connectionId, existingClient != null));
                // Messages read with different libraries decode into wrong strings, so the client is refused.
                return refuse("Known string library mismatch: the client's match and configuration strings differ from the server's");
            }
            host.logPeerDebug("library digest match", peer,
                "handleRequestConnectionMessage: Outbound string library hash from client match: Server hash (" + host.outboundStringLibraryKnownHash + "), client hash (" + clientHash + ")");
        }

        // The answer names the hash its sender sent; the log does not, as a log reader could replay a valid one.
        if (!isMemberHashValid(request.accountId, request.matchMemberHash))
            return refuse("match member hash mismatch: got " + request.matchMemberHash, "match member hash mismatch");

        foreach (var other in host.clients)
        {
            if (other.accountId == request.accountId && refuseTakeoverOfLiveClient(other, endPoint, connectionId)) return false;
        }
        if (mustBackOff(request.accountId, endPoint)) return false;

        ConnectedClient client;
        try
        {
            client = registerNewClient(request, connectionId, endPoint);
            client.messenger.receiveMessage(envelope, request);
            host.onClientRequestedConnection(client);
        }
        catch (Exception error)
        {
            host.logError(string.Format(CultureInfo.InvariantCulture, "Exception while handling new connection {0} {1}: ", PeerText.forLog(request.accountId), connectionId)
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
        double now = host.processClock();
        recentConnectionsByAccountId.TryGetValue(accountId, out var recent);
        if (now - recent.lastTime >= NativeServerRealtimeSimulation.reconnectBackOffResetSeconds) recent = (0, double.NegativeInfinity);
        int excess = recent.count - NativeServerRealtimeSimulation.reconnectsWithoutBackOff;
        if (excess >= 0)
        {
            double wait = Math.Min(NativeServerRealtimeSimulation.reconnectBackOffMaxSeconds, NativeServerRealtimeSimulation.reconnectBackOffBaseSeconds * Math.Pow(2, Math.Min(excess, 16)));
            if (now - recent.lastTime < wait)
            {
                backedOffReconnectCount++;
                host.logPeerInfo("reconnect back-off", "account " + PeerText.forLog(accountId), string.Format(CultureInfo.InvariantCulture,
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
        host.logPeerDebug("new connection", peer, string.Format(CultureInfo.InvariantCulture, "Got new connection for requestConnectionMessage (v2): accountId = {0}, connectionId = {1}, address = {2}:{3}",
            loggedAccountId, connectionId, endPoint.Address, endPoint.Port));
        foreach (var other in new List<ConnectedClient>(host.clients))
        {
            if (sameEndpoint(other.remoteEndPoint, endPoint))
            {
                host.logPeerInfo("same endpoint", peer, string.Format(CultureInfo.InvariantCulture, "New connection from same remote endpoint: accountId = {0}, connectionId = {1}, address = {2}:{3}",
                    PeerText.forLog(other.accountId), other.connectionId, endPoint.Address, endPoint.Port));
            }
            if (other.accountId == accountId)
            {
                host.logPeerInfo("same account", peer, string.Format(CultureInfo.InvariantCulture, "New connection from same account ID: accountId = {0}, connectionId = {1}, address = {2}:{3}",
                    loggedAccountId, connectionId, endPoint.Address, endPoint.Port));
                host.removeClient(other, "Connection replaced.", string.Format(CultureInfo.InvariantCulture,
                    "New connection from same account ID: accountId = {0}, connectionId = {1}, previous = {2}, address = {3}:{4}",
                    loggedAccountId, connectionId, other.connectionId, endPoint.Address, endPoint.Port), "_CONNECTION_REPLACED_");
            }
        }

        var messenger = new UdpMessenger
        {
            udpSocket = host.socketHolder!.udpSocket,
            activeRemoteEndPoint = new IPEndPoint(endPoint.Address, endPoint.Port),
            connectionId = connectionId,
            matchId = host.matchId,
            accountId = accountId,
            userId = request.userId,
            matchMemberHash = request.matchMemberHash,
            debugName = "server-to-client(" + loggedAccountId + ")",
            inboundStringLibraryOrNull = host.sharedSimulation.createStringLibraryWithNotKnownStrings(request.stringLibraryContents),
            unixClock = host.unixClock,
            processClock = host.processClock,
            inboundAuthenticationSecret = ConnectionAuthenticator.newSecret(),
            unprovenSendAllowance = (long)UdpMessenger.unprovenAmplificationFactor * receivedDatagramLength,
        };
        messenger.lastReceivedUnixTime = host.unixClock();
        string errorPrefix = string.Format(CultureInfo.InvariantCulture, "Server UdpMessenger error (accountId {0}, connectionId {1}): ", loggedAccountId, connectionId);
        // The messenger rate-limits its own receive errors; this also holds the lines it does not, one kind each.
        messenger.logErrorCallback = text => host.logPeerError("messenger error", peer, errorPrefix + text);
        double now = host.processClock();
        var client = new ConnectedClient(connectionId, accountId, request.userId, request.matchMemberHash, messenger,
            host.matchData.getMemberOrNullForAccountId(accountId), host.unixClock(), now)
        {
            hasReceivedRequestConnectionMessage = true,
        };
        messenger.endConnectionForClientErrorCallback = (userFacing, full) =>
        {
            if (host.clientsByClientConnectionId.TryGetValue(connectionId, out var registered) && registered == client)
                host.removeClient(client, userFacing, full, Utils.randomString()[..6].ToUpperInvariant());
        };
        foreach (var (messageClass, handler) in host.handlersByMessageClass)
        {
            messenger.handlersByMessageClass[messageClass] = message => dispatchClientMessage(client, handler, message);
        }

        foreach (var (messageClass, create) in host.lentMessageFactoriesByClass) messenger.lendMessagesOf(messageClass, create);

        if (host.clientsByClientConnectionId.Count != host.clients.Count)
        {
            string text = string.Format(CultureInfo.InvariantCulture, "clientsByClientKey and clients is out of sync (before) {0} {1}, accountId = {2}, connectionId = {3}",
                host.clients.Count, host.clientsByClientConnectionId.Count, accountId, connectionId);
            host.logError(text);
            throw new InvalidOperationException(text);
        }
        if (host.clientsByClientConnectionId.ContainsKey(connectionId))
        {
            host.logInfo(string.Format(CultureInfo.InvariantCulture, "clientsByClientConnectionId already contains connection id {0} {1}", connectionId, accountId));
            throw new InvalidOperationException("clientsByClientConnectionId race condition!!! Did not find connection ID prior to connection message handling.");
        }
        host.clientsByClientConnectionId[connectionId] = client;
        host.clientsByClientAccountId[accountId] = client;
        host.clients.Add(client);
        host.socketHolder?.sourceFilter.addKnownPeer(endPoint);
        if (host.clientsByClientConnectionId.Count != host.clients.Count)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "clientsByClientConnectionId and clients is out of sync (after) {0} {1}",
                host.clients.Count, host.clientsByClientConnectionId.Count));
        }
        return client;
    }

    /// <summary>
    /// Runs one client's handler; what it throws is logged once with the client's account and the message is
    /// dropped, so one client's bad message neither ends its connection nor reaches the frame.
    /// </summary>
    internal void dispatchClientMessage(ConnectedClient client, Action<ConnectedClient, UdpMessage> handler, UdpMessage message)
    {
        try
        {
            handler(client, message);
        }
        catch (Exception error)
        {
            host.logPeerError("handler error " + message.GetType().Name, client.logPeer, string.Format(CultureInfo.InvariantCulture,
                "Error handling UDP message from accountId {0}, connectionId {1}: {2}: {3}: {4}\n{5}",
                PeerText.forLog(client.accountId), client.connectionId, message.GetType().FullName, error.GetType().FullName, PeerText.forLog(error.Message), error.StackTrace));
        }
    }

    /// <summary>Answers every connection request that reaches a client's messenger with the server's clocks and library.</summary>
    internal void handleRequestConnectionForClient(ConnectedClient client, RequestConnectionUdpMessage message)
    {
        IPEndPoint endPoint = client.remoteEndPoint;
        double now = host.processClock();
        // A request the connection's own checks would refuse, or one repeated within the interval, changes nothing
        // and is not answered: the answer is larger than the request.
        bool outOfRange = findRequestFieldOutOfRange(message) != null || message.matchId != host.matchId || message.accountId != client.accountId;
        if (outOfRange || now - client.lastConfirmConnectionSentProcessTime < NativeServerRealtimeSimulation.repeatedRequestAnswerInterval)
        {
            host.logPeerInfo("repeated connection request", client.logPeer, string.Format(CultureInfo.InvariantCulture,
                "Dropping repeated RequestConnectionUdpMessage: {0}, connectionId = {1}, {2}", client.logPeer, client.connectionId,
                outOfRange ? "a field is out of range or differs from the connection's" : "answered less than a second ago"));
            return;
        }
        host.logPeerInfo("connection request answer", client.logPeer, string.Format(CultureInfo.InvariantCulture,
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
    internal void sendHeldConfirmationIfAllowed(ConnectedClient client)
    {
        if (!client.isConfirmationHeldBack) return;
        var notKnown = host.outboundStringLibrary.notKnownContents;
        var confirmation = new ConfirmConnectionUdpMessage
        {
            serverSimulationTime = host.simulationTime,
            serverUnscaledSimulationTime = host.unscaledSimulationTime,
            simulationTimeScale = host.simulationStateContext.resolvedTimeScale,
            notKnownStringLibraryContents = notKnown,
            connectionSecret = client.messenger.inboundAuthenticationSecret,
        };
        IPEndPoint endPoint = client.remoteEndPoint;
        if (!client.messenger.canSendWithinUnprovenAllowance(confirmation))
        {
            client.messenger.discardPendingEnvelopes();
            host.logPeerInfo("connection confirmation held", client.logPeer, string.Format(CultureInfo.InvariantCulture,
                "Holding ConfirmConnectionUdpMessage: accountId = {0}, connectionId = {1}, endpoint = {2}: it would exceed three times what the address has sent",
                PeerText.forLog(client.accountId), client.connectionId, endPoint.Address));
            return;
        }
        int totalSize = 0;
        foreach (string text in notKnown) totalSize += text.Length;
        host.logPeerDebug("connection confirmation", client.logPeer, string.Format(CultureInfo.InvariantCulture,
            "Sending ConfirmConnectionUdpMessage: accountId = {0}, connectionId = {1}, endpoint = {2}, platformShortName = {3}, notKnownStringLibraryContentsTotalSize = {4}, notKnownStringLibraryContents count {5}",
            PeerText.forLog(client.accountId), client.connectionId, endPoint.Address, PeerText.forLog(client.platformShortName), totalSize, notKnown.Count));
        client.isConfirmationHeldBack = false;
        client.hasSentConfirmConnectionMessage = true;
        client.lastConfirmConnectionSentProcessTime = host.processClock();
        client.messenger.sendMessage(confirmation, allowNullOutboundStringLibrary: true);
        client.messenger.sendPendingEnvelopes(forceSendAll: true);
    }

    internal void handleConfirmStringLibrary(ConnectedClient client, ConfirmStringLibraryUdpMessage message)
    {
        if (client.hasConfirmedStringLibrary) return;
        client.hasConfirmedStringLibrary = true;
        client.messenger.outboundStringLibraryOrNull = host.outboundStringLibrary;
        // The states that exist before the hook are sent below; those the hook creates reach the client through
        // their own announcement, as the client has now confirmed its library, and must not arrive twice.
        var holders = new List<UntypedServerSimulationState>(host.serverSimulationStatesByKey.Values);
        try
        {
            host.onClientConnected(client);
        }
        catch (Exception error)
        {
            host.logError("NativeServerRealtimeSimulation: Exception while calling onClientConnected: " + error);
        }
        if (isPlausibleDuration(message.timeToEstablishConnection))
            host.logInfoNoSample("ClientConn|NetStat", new() { ["netStatMetricValue"] = message.timeToEstablishConnection, ["accountId"] = client.accountId });
        host.onClientConnectedCallback?.Invoke(client);
        host.sendMessageToClient(client, host.buildTimeScaleChangedMessage(host.simulationStateContext.resolvedTimeScale), includeInRecording: false);
        host.logPeerInfo("library confirmed", client.logPeer, "Server got ConfirmStringLibraryUdpMessage: " + PeerText.forLog(client.accountId));

        holders.RemoveAll(holder => !holder.isExisting);
        holders.Sort((a, b) => a.serverSimulationTimelineIndex.CompareTo(b.serverSimulationTimelineIndex));
        foreach (var holder in holders)
        {
            if (holder.synchronizationMode == SynchronizationMode.None) continue;
            var created = host.buildStateCreatedMessage(holder, holder.createdAtSimulationTime(), holder.createdAtUnscaledSimulationTime);
            client.unconfirmedReliableStateUpdatesByKey.Remove(holder.key);
            client.messenger.sendMessage(created, debugInfo: holder.debugInfo);
        }
        if (host.simulationWillFinish) client.messenger.sendMessage(new SimulationWillFinishUdpMessage());
        host.udpSocketLogCallback ??= text => host.logInfo("UDP socket log callback: " + text);
    }

    /// <summary>Seconds a client reports for a stage of its connection: finite and within a day.</summary>
    internal static bool isPlausibleDuration(double seconds) => double.IsFinite(seconds) && seconds >= 0 && seconds <= 86400;

}
