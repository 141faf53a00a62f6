using System.Net;

namespace Platform;

/// <summary>
/// The client's side of the heartbeats: its own beat and the server's answers (the round-trip figures and the
/// offset they drive), the answers to the server's beat, the time-out when the server falls silent, and the beat
/// to the game server agent on the server's machine.
/// </summary>
internal sealed class ClientHeartbeat
{
    readonly NativeClientRealtimeSimulation host;

    internal ClientHeartbeat(NativeClientRealtimeSimulation host) => this.host = host;

    internal readonly FloatRingBuffer roundTripTimeBuffer = new(20, 0.2f);
    int maximumReceiveIntervalFrameCounter;
    float maximumReceiveIntervalTimeCounter;
    int framesSinceLastHeartbeat;
    AgentHeartbeatSender? gsaHeartbeatClient;

    /// <summary>Lets the agent's socket go; a later beat opens a new one.</summary>
    internal void releaseAgentSender()
    {
        gsaHeartbeatClient?.Dispose();
        gsaHeartbeatClient = null;
    }

    /// <summary>
    /// True when the server has been silent so long, over enough frames and enough unscaled time, that the
    /// connection is lost; a single long frame or many very short ones are not enough, and a paused client counts no time.
    /// </summary>
    internal bool checkReceiveTimeout(float unscaledDelta)
    {
        double silence = Math.Max(0.0, host.processClock() - host.lastHeartbeatResponseReceivedProcessTime - host.heartbeatSendInterval);
        if (silence > ClientSimulationGlobals.current.maximumReceiveInterval && NativeSimulationGlobals.allowClientTimeoutsOnClient)
        {
            maximumReceiveIntervalFrameCounter++;
            maximumReceiveIntervalTimeCounter += Math.Min(unscaledDelta, 0.1f);
            if (maximumReceiveIntervalFrameCounter > NativeClientRealtimeSimulation.receiveTimeoutFrames && maximumReceiveIntervalTimeCounter > NativeClientRealtimeSimulation.receiveTimeoutSeconds)
            {
                host.onLostConnection("Client hasn't received message from server in too long");
                return true;
            }
            return false;
        }
        maximumReceiveIntervalFrameCounter = 0;
        maximumReceiveIntervalTimeCounter = 0f;
        return false;
    }

    internal void sendHeartbeatIfNeeded()
    {
        double now = host.processClock();
        if (now - host.lastHeartbeatSendTime < host.heartbeatSendInterval || !host.hasConnected) return;
        host.lastHeartbeatSendTime = now;
        host.totalHeartbeatsSent++;
        host.sendMessage(new ClientHeartbeatUdpMessage
        {
            sentSimulationTime = host.simulationTime,
            sentUnscaledSimulationTime = host.unscaledSimulationTime,
            sentProcessTime = now,
            bandwidthReduction = ClientSettings.current.bandwidthReduction,
            receivedDuplicateMessagePercentage = host.messenger.getReceivedDuplicateMessagePercentage(),
        }, true);
    }

    internal void handleServerHeartbeat(HeartbeatUdpMessage message)
    {
        if (host.isReplay) throw new InvalidOperationException("HeartbeatUdpMessage not expected in replay");
        // A server beats only once the connection is confirmed; an earlier beat has nothing to be answered with.
        if (!host.canSendMessages) return;
        if (host.serverValues.refusesServerClocks(message.sentSimulationTime, message.sentUnscaledSimulationTime)) return;
        host.correctedServerReceivedSimulationTime = message.sentSimulationTime;
        host.correctedServerReceivedUnscaledSimulationTime = message.sentUnscaledSimulationTime;
        host.sendMessage(new ClientHeartbeatResponseMessage
        {
            originalSentProcessTime = message.sentProcessTime,
            averageFrameTime = Engine.Time.unscaledDeltaTime,
            averageRoundTripTime = host.averageRoundTripTime,
        }, false);
    }

    internal void handleServerHeartbeatResponse(ServerHeartbeatResponseMessage message)
    {
        double now = host.processClock();
        host.lastHeartbeatResponseReceivedProcessTime = now;
        host.totalHeartbeatsReceived++;
        float rawDelta = host.unclampedDeltaTimeForUdpMessageFiltering;
        double roundTrip = now - message.originalSentProcessTime;
        // Only an answer to a beat this client sent can be timed: it lies in the past.
        if (rawDelta < NativeClientRealtimeSimulation.roundTripFilterDeltaTime && double.IsFinite(roundTrip) && roundTrip >= 0)
        {
            host.lastMeasuredRoundTripTime = (float)roundTrip;
            roundTripTimeBuffer.add((float)Math.Min(roundTrip, 1.0));
        }
        host.averageRoundTripTime = roundTripTimeBuffer.getAverage();
        host.highRoundTripTime = Math.Max(0f, roundTripTimeBuffer.getMax());
        host.highServerUpdateInterval = message.highServerUpdateInterval;
        // The offset grows quickly when the connection gets worse and shrinks slowly when it gets better.
        float rate = host.averageRoundTripTime > host.smoothedRoundTripTimeForClientSimulationTimeOffset ? rawDelta * 2f : rawDelta * 0.5f;
        host.smoothedRoundTripTimeForClientSimulationTimeOffset = UtilExtensions.lerp(host.smoothedRoundTripTimeForClientSimulationTimeOffset, host.averageRoundTripTime, rate);
        host.serverAverageDurationBetweenUpdates = message.averageDurationBetweenUpdates;
        host.serverAverageUpdateDuration = message.averageUpdateDuration;
        host.serverLuaMemoryKb = message.serverLuaMemoryKb;
    }

    /// <summary>After a number of frames, one JSON datagram per frame to the agent on the server's machine.</summary>
    internal void pingGameServerAgent()
    {
        if (ClientSimulationGlobals.current.disableGsaPing) return;
        if (ClientSimulationGlobals.current.disableGsaPingOnAndroid && Engine.Application.platform == Engine.RuntimePlatform.Android) return;
        if (framesSinceLastHeartbeat < ClientSimulationGlobals.current.framesPerGameServerAgentHeartbeat)
        {
            framesSinceLastHeartbeat++;
            return;
        }
        if (host.hasDisconnected || !host.hasConnected) return;
        IPAddress? address = host.messenger.activeRemoteEndPoint?.Address;
        if (address == null) return;
        gsaHeartbeatClient ??= new AgentHeartbeatSender(address.AddressFamily);
        GameServerAgentHeartbeatData data = gsaHeartbeatClient.data;
        data.unixTimeMilliseconds = (long)(host.unixClock() * 1000.0);
        data.lastClientToServerHeartbeat = host.userDisplayedLatency;
        data.userId = host.accountId;
        data.matchId = host.simulationContext.matchId;
        data.averageSentBytesPerSecond = host.messenger.getBytesSentPerSecond();
        data.averageReceivedBytesPerSecond = host.messenger.getBytesReceivedPerSecond();
        gsaHeartbeatClient.send(address, ClientSimulationGlobals.current.gameServerAgentHeartbeatPort);
    }
}
