using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Platform;

public partial class NativeClientRealtimeSimulation
{
    // ----- connection and heartbeat state -----
    /// <summary>The heartbeats both ways, the round-trip figures they give, the server's silence and the agent's beat.</summary>
    readonly ClientHeartbeat heartbeat;

    /// <summary>Checks what the server sends against the ranges this client's loop can run with.</summary>
    internal readonly ServerValueGuard serverValues;

    public bool canSendMessages { get; private set; }
    public bool hasConnected { get; private set; }
    public bool hasDisconnected { get; private set; }
    public bool simulationWillFinish;
    public bool didReceiveFirstStateCreatedMessage { get; private set; }
    double connectionAttemptStartTime;
    public double lastHeartbeatSendTime;
    public double lastHeartbeatResponseReceivedProcessTime;
    public int totalHeartbeatsSent;
    public int totalHeartbeatsReceived;
    public double heartbeatSendInterval = 1.0;
    public float lastMeasuredRoundTripTime = 0.1f;
    public float averageRoundTripTime = 0.1f;
    public float highRoundTripTime = 0.1f;
    public float highServerUpdateInterval = 0.1f;
    public float serverAverageDurationBetweenUpdates;
    public float serverAverageUpdateDuration;
    public float serverLuaMemoryKb;
    Timeout? connectTimeout;

    /// <summary>Frames over the silence limit that must pass, with <see cref="receiveTimeoutSeconds"/>, before the connection counts as lost.</summary>
    public const int receiveTimeoutFrames = 20;

    /// <summary>Counted silence, in unscaled seconds (each frame adds at most 0.1 s), before the connection counts as lost.</summary>
    public const float receiveTimeoutSeconds = 1.5f;

    /// <summary>A raw frame delta from which a heartbeat answer is not timed: the frame itself would skew it.</summary>
    public const float roundTripFilterDeltaTime = 0.5f;

    // ----- figures -----

    public float timeSinceReceive => (float)(unixClock() - messenger.lastReceivedUnixTime);

    public float timeSinceReceivedHeartbeatResponse =>
        (float)Math.Max(0.0, processClock() - lastHeartbeatResponseReceivedProcessTime - heartbeatSendInterval);

    public float userDisplayedLatency => Math.Max(averageRoundTripTime, timeSinceReceivedHeartbeatResponse);

    /// <summary>The spread (largest minus smallest) of the recent round trips once the buffer is full; 0 before.</summary>
    public float roundTripTimeVariance
    {
        get
        {
            if (!heartbeat.roundTripTimeBuffer.isFull()) return 0f;
            float min = float.MaxValue, max = float.MinValue;
            foreach (float value in heartbeat.roundTripTimeBuffer.buffer)
            {
                min = Math.Min(min, value);
                max = Math.Max(max, value);
            }

            return max - min;
        }
    }

    public float timeBetweenHeartbeatSendAndResponse =>
        isReplay ? 0f
        : lastHeartbeatSendTime > lastHeartbeatResponseReceivedProcessTime ? (float)(processClock() - lastHeartbeatSendTime)
        : (float)(lastHeartbeatResponseReceivedProcessTime - lastHeartbeatSendTime);

    public float sentBytesPerSecond => messenger.getBytesSentPerSecond();

    public float receivedBytesPerSecond => messenger.getBytesReceivedPerSecond();

    public long sentBytesCount => udpSocket?.networkMetrics.totalBytesSent ?? 0;

    /// <summary>Bytes of the datagrams this host took from its socket; 0 once the socket is gone.</summary>
    public long receivedBytesCount => udpSocket != null ? receivedDatagramBytes : 0;

    long receivedDatagramBytes;

    public string messengerDebugInfoString => messenger.getDebugInfoString();

    // ----- sending on Lua's behalf -----

    public void sendMessage(UdpMessage message, bool allowNullOutboundStringLibrary) =>
        messenger.sendMessage(message, null, allowNullOutboundStringLibrary, null);

    /// <summary>Logs the report; sends its first 500 characters while the client can send.</summary>
    public void sendClientErrorReport(string message)
    {
        message ??= "";
        Engine.Debug.LogError("sendClientErrorReport: " + message);
        if (!canSendMessages) return;
        sendMessage(new ClientErrorReportUdpMessage { errorMessage = message.Length > 500 ? message[..500] : message }, true);
    }

    public void sendClientWillDisconnectMessage(string reason)
    {
        sendMessage(new ClientWillDisconnectMessage { reason = reason ?? "" }, false);
        messenger.sendPendingEnvelopes(forceSendAll: false);
    }

    public void sendReportNetworkMessage()
    {
        sendMessage(new ReportMatchLatencyMessage(), false);
        messenger.sendPendingEnvelopes(forceSendAll: false);
    }

    public void developerJumpToCheckpointForLua(string checkpointName) =>
        sendMessage(new DeveloperJumpToCheckpointUdpMessage { checkpointName = checkpointName }, false);

    public void requestTimeScaleForLua(string key, float timeScale)
    {
        if (isReplay) this.timeScale.setTimeScaleForKey(key, timeScale);
        else sendMessage(new DeveloperSetTimeScaleUdpMessage { timeScale = timeScale, key = key }, false);
    }

    public void requestResetSimulation()
    {
        Engine.Debug.Log("in native requestResetSimulation");
        sendMessage(new DeveloperResetSimulationUdpMessage(), false);
    }

    public void requestDeveloperThrowSimulationLogicErrorForLua() => sendMessage(new DeveloperThrowSimulationLogicErrorUdpMessage(), false);

    public void requestDeveloperThrowMessageHandlerErrorForLua() => sendMessage(new DeveloperThrowMessageHandlerErrorUdpMessage(), false);

    // ----- ends of the connection -----

    public void onLostConnection(string reason)
    {
        Engine.Debug.Log("Client simulation onLostConnection: " + PeerText.forLog(reason));
        notifyLua("ClientRealtimeSimulation_notifyNativeLostConnection_v2", reason);
        disconnect();
    }

    public void onEndConnectionForServerError(string userFacingErrorMessage, string serverErrorId)
    {
        Engine.Debug.Log("Client simulation onEndConnectionForServerError: " + PeerText.forLog(userFacingErrorMessage) + ", " + PeerText.forLog(serverErrorId));
        notifyLua("ClientRealtimeSimulation_notifyNativeEndConnectionForServerError", userFacingErrorMessage, serverErrorId);
        disconnect();
    }

    public void onEndConnectionForClientError(string userFacingErrorMessage, string fullErrorMessage)
    {
        Engine.Debug.Log("Client simulation onEndConnectionForClientError: " + PeerText.forLog(userFacingErrorMessage) + ", " + PeerText.forLog(fullErrorMessage));
        notifyLua("ClientRealtimeSimulation_notifyNativeEndConnectionForClientError", userFacingErrorMessage, PeerText.forLog(fullErrorMessage));
        disconnect();
    }

    // ----- connecting -----

    void startConnecting()
    {
        // Only a live attempt that is still waiting ends for the time-out; a host that has gone tells Lua nothing more.
        connectTimeout = new Timeout(simulationContext.socketTimeout, () =>
        {
            if (!hasDisconnected && !hasConnected) onLostConnection("Socket connect timeout");
        });
        connectTimeout.begin();
        messenger.registerMessageHandler<ConfirmConnectionUdpMessage>(handleConfirmConnection);

        List<string> notKnown = outboundStringLibrary.notKnownContents;
        string knownHash = outboundStringLibrary.buildKnownContentsHash(outboundStringLibrary.buildKnownContentsJoinedString());
        // The member hash proves membership: it goes to the server only, never into a log.
        Engine.Debug.Log("Realtime simulation client sending connection request: " + accountId + ", " + platformShortName
            + ", matchId = " + simulationContext.matchId);
        Engine.Debug.Log("knownStringLibraryHashString: " + knownHash);
        connectionAttemptStartTime = processClock();
        sendMessage(new RequestConnectionUdpMessage
        {
            clientPlatformVersion = clientPlatformVersion,
            matchMemberHash = simulationContext.matchMemberHash,
            userId = userId,
            accountId = accountId,
            matchId = simulationContext.matchId,
            platformShortName = platformShortName ?? "",
            stringLibraryContents = notKnown,
            knownStringLibraryHash = knownHash,
            bandwidthReduction = ClientSettings.current.bandwidthReduction,
        }, true);
        messenger.sendPendingEnvelopes(forceSendAll: true);
    }

    void handleConfirmConnection(ConfirmConnectionUdpMessage message)
    {
        Engine.Debug.Log("Realtime simulation client got ConfirmConnectionUdpMessage: " + accountId);
        if (serverValues.refusesServerClocks(message.serverSimulationTime, message.serverUnscaledSimulationTime)
            || serverValues.refusesServerTimeScale(message.simulationTimeScale)
            || serverValues.refusesServerStrings(message.notKnownStringLibraryContents))
        {
            return;
        }
        connectTimeout?.markSucceeded();
        receivedServerSimulationTime = correctedServerReceivedSimulationTime = message.serverSimulationTime;
        receivedServerUnscaledSimulationTime = correctedServerReceivedUnscaledSimulationTime = message.serverUnscaledSimulationTime;
        // A live local match shares its time-scale registry with its server, which keeps the server's scale itself.
        if (!simulationContext.isCombinedClientServer || isReplay)
            timeScale.setTimeScaleForKey(serverTimeScaleKey, message.simulationTimeScale);
        var inbound = sharedSimulation.createStringLibraryWithNotKnownStrings(message.notKnownStringLibraryContents ?? []);
        Engine.Debug.Log("Confirm connection");
        messenger.inboundStringLibraryOrNull = inbound;
        messenger.outboundStringLibraryOrNull = outboundStringLibrary;
        sendMessage(new ConfirmStringLibraryUdpMessage { timeToEstablishConnection = processClock() - connectionAttemptStartTime }, false);
        messenger.sendPendingEnvelopes(forceSendAll: true);
        canSendMessages = true;
        if (!hasConnected)
        {
            hasConnected = true;
            notifyLua("ClientRealtimeSimulation_notifyNativeConnected");
        }
    }

    // ----- values from the server -----

    /// <summary>
    /// The largest clock a server may send, in seconds (about 115 days); beyond it a 32-bit clock no longer
    /// resolves a frame, and no match runs so long.
    /// </summary>
    public const float maximumServerClock = 1e7f;

    /// <summary>The most not-known strings, and the longest, a server's confirmation may bring into the inbound library.</summary>
    public const int maximumServerNotKnownStrings = 65536;
    public const int maximumServerStringLength = 4096;

    /// <summary>Why the connection ended for a value out of range; the full line says which value.</summary>
    public const string serverValueOutOfRangeMessage = "The server sent a value this client cannot use.";

    // ----- receiving -----

    /// <summary>Hands every datagram received since the last frame to the receive path, until the host disconnects.</summary>
    void receivePendingDatagrams()
    {
        var socket = udpSocket;
        if (socket == null) return;
        frameMetrics.consumeMetric.beginTimeValue("Sim consume");
        var slices = socket.consumePendingMessageSlices();
        frameMetrics.consumeMetric.endTimeValue();
        frameMetrics.receiveLoopMetric.beginTimeValue("Sim receive loop");
        for (int i = 0; i < slices.Count; i++)
        {
            if (hasDisconnected) break;
            receivedDatagramBytes += slices[i].data.Count;
            frameMetrics.receiveMetric.beginTimeValue("Sim receive");
            handleReceivedUdpData(slices[i]);
            frameMetrics.receiveMetric.endTimeValue();
        }
        frameMetrics.receiveLoopMetric.endTimeValue();
    }

    /// <summary>
    /// One datagram: only the server's endpoint may speak for this connection; the messenger reads the container,
    /// drops what is not this connection's or does not read, and dispatches each message to its handler.
    /// </summary>
    void handleReceivedUdpData(in ReceivedUdpSlice slice)
    {
        if (!isServerEndPoint(slice.remoteEndpoint))
        {
            logDroppedStateMessage("foreign endpoint", "Ignoring datagram from an endpoint other than the server: " + slice.remoteEndpointString);
            return;
        }
        messenger.receiveEnvelopeContainer(slice.data.Array!, slice.data.Offset, slice.data.Count);
    }

    bool isServerEndPoint(IPEndPoint remote)
    {
        IPEndPoint? server = messenger.activeRemoteEndPoint;
        if (server == null) return false;
        return remote.Port == server.Port && sameAddress(remote.Address, server.Address);
    }

    // Asked for every datagram: two addresses of one family compare as they are, and only a mixed pair (an IPv4
    // server heard on a dual-stack socket) is mapped, so the usual datagram makes no garbage.
    static bool sameAddress(IPAddress a, IPAddress b) =>
        a.AddressFamily == b.AddressFamily ? a.Equals(b) : a.MapToIPv6().Equals(b.MapToIPv6());

    // ----- message handlers -----

    void registerSimulationLifecycleMessageHandlers()
    {
        messenger.registerMessageHandler<SimulationDidResetUdpMessage>(_ => handleSimulationDidReset());
        messenger.registerMessageHandler<SimulationNotFoundUdpMessage>(_ =>
        {
            if (hasConnected) return;
            notifyLua("ClientRealtimeSimulation_notifyNativeSimulationNotFound");
            disconnect();
        });
        messenger.registerMessageHandler<SimulationWillFinishUdpMessage>(_ =>
        {
            notifyLua("ClientRealtimeSimulation_notifyNativeSimulationWillFinish");
            simulationWillFinish = true;
            // A replay has no connection to end; disconnecting would drop the handlers that a jump back needs.
            if (!isReplay) disconnect();
        });
    }

    void registerConnectionMessageHandlers()
    {
        messenger.registerMessageHandler<HeartbeatUdpMessage>(heartbeat.handleServerHeartbeat);
        messenger.registerMessageHandler<ServerHeartbeatResponseMessage>(heartbeat.handleServerHeartbeatResponse);
        messenger.registerMessageHandler<ServerTimeScaleChangedUdpMessage>(handleServerTimeScaleChanged);
        // The server's texts reach the log and the notice escaped and cut to a line.
        messenger.registerMessageHandler<ClientDisconnectedUdpMessage>(message =>
        {
            if (message.errorIdOrNull != null) onEndConnectionForServerError(PeerText.forLog(message.reason), PeerText.forLog(message.errorIdOrNull));
            else onLostConnection(PeerText.forLog(message.reason));
        });
        messenger.registerMessageHandler<CloseConnectionUdpMessage>(_ => onLostConnection("Client received CloseConnectionUdpMessage"));
    }

    void handleServerTimeScaleChanged(ServerTimeScaleChangedUdpMessage message)
    {
        if (!isReplay && (serverValues.refusesServerClocks(message.simulationTime, message.unscaledSimulationTime) || serverValues.refusesServerTimeScale(message.serverTimeScale))) return;
        float at = float.IsFinite(message.unscaledSimulationTime) ? message.unscaledSimulationTime : 0f;
        sharedSimulation.callAtSimulationTime(at, "ServerTimeScaleChanged", () =>
        {
            if (!isReplay)
            {
                if (float.IsFinite(message.simulationTime) && float.IsFinite(message.unscaledSimulationTime))
                {
                    correctedServerReceivedSimulationTime = message.simulationTime;
                    correctedServerReceivedUnscaledSimulationTime = message.unscaledSimulationTime;
                }
                if (simulationContext.isCombinedClientServer) return;
            }
            if (TimeScale.isPeerTimeScale(message.serverTimeScale)) timeScale.setTimeScaleForKey(serverTimeScaleKey, message.serverTimeScale);
        }, invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: true);
    }


}
