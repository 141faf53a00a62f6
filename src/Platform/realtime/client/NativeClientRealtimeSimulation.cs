using System.Globalization;
using System.Net;
using System.Net.Sockets;
using NLua;
using LuaFunction = NLua.LuaFunction;

namespace Platform;

/// <summary>
/// The client host of one match, owned for the match's whole life: it connects to the match server, keeps the
/// registry of the states the server creates, runs the client frame and keeps a clock that runs ahead of the
/// server's by about a round trip and a send interval. The Lua app builds it (through the game's subclass),
/// calls <see cref="start"/> once, <see cref="dispatchUpdate"/> once per rendered frame and <see cref="destroy"/> at
/// the end; the host answers through named functions of its Lua object. Main thread only.
/// </summary>
public partial class NativeClientRealtimeSimulation : SimulationStateContextDelegate
{
    /// <summary>The key under which the server's time scale is kept in the app's time-scale registry.</summary>
    public const string serverTimeScaleKey = "serverTimeScale";

    // ----- collaborators -----
    public readonly TimeScale timeScale;
    public readonly LuaTable lua;
    public UdpSocket? udpSocket;
    public readonly UdpMessenger messenger;
    public readonly ClientRealtimeSimulationContext simulationContext;
    public readonly SimulationStateContext simulationStateContext;
    public readonly SharedRealtimeSimulation sharedSimulation;
    public readonly MatchData matchData;
    public readonly LuaTable? luaMatchType;
    public readonly ContentProvider contentProvider;
    public readonly ConfigContext configContext;
    public readonly MatchMember? sessionMember;
    public readonly StringLibrary outboundStringLibrary;
    public readonly IPEndPoint serverEndPoint;

    // ----- identity -----
    public readonly string accountId;
    public readonly string userId;
    public readonly string? appId;
    public readonly int clientPlatformVersion;
    public readonly string? platformShortName;

    // ----- clocks, seconds -----
    public float simulationTime;
    public float unscaledSimulationTime;
    public float resolvedTimeScale;
    float interpolatedClientSimulationTimeOffset;
    public float smoothedRoundTripTimeForClientSimulationTimeOffset = 0.1f;
    public float receivedServerSimulationTime;
    internal float correctedServerReceivedSimulationTime;
    public float receivedServerUnscaledSimulationTime;
    internal float correctedServerReceivedUnscaledSimulationTime;
    internal float unclampedDeltaTimeForUdpMessageFiltering;

    // ----- life -----
    public bool isDestroyed { get; private set; }
    public int simulationResetCounter { get; private set; }

    /// <summary>Counts a reset the replay made by jumping back to its start.</summary>
    internal void countSimulationReset() => simulationResetCounter++;

    /// <summary>True while a recorded match plays instead of a live connection.</summary>
    public bool isReplay { get; protected set; }
    public bool didFinishReplayForNative;
    public bool enableInspectionValues;

    // ----- frame timing -----
    public float previousNativeUpdateTime;
    public float averageNativeUpdateTime;
    readonly FloatRingBuffer nativeUpdateTimeBuffer = new(10, 0.01f);

    /// <summary>Process seconds (a double); tests hand in a clock of their own.</summary>
    internal readonly Func<double> processClock;

    /// <summary>Unix seconds; tests hand in a clock of their own.</summary>
    internal readonly Func<double> unixClock;

    /// <summary>The form Lua builds: the time-scale registry and clocks of the loaded runtime.</summary>
    public NativeClientRealtimeSimulation(
        NativeClientLuaContext luaContext,
        Func<SimulationStateContext, SharedRealtimeSimulation> buildSharedRealtimeSimulation,
        Func<LuaTable, ConfigContext, MatchmakingAccountSnapshot> snapshotBuilder)
        : this(luaContext, buildSharedRealtimeSimulation, snapshotBuilder,
            KotlinLuaRuntimeDriver.runtime.timeScale ?? throw new InvalidOperationException("The Lua runtime has no time-scale registry"))
    {
    }

    /// <summary>Builds the host; nothing is sent and the socket stays unbound until <see cref="start"/>.</summary>
    public NativeClientRealtimeSimulation(
        NativeClientLuaContext luaContext,
        Func<SimulationStateContext, SharedRealtimeSimulation> buildSharedRealtimeSimulation,
        Func<LuaTable, ConfigContext, MatchmakingAccountSnapshot> snapshotBuilder,
        TimeScale timeScale,
        Func<double>? processClock = null,
        Func<double>? unixClock = null)
    {
        ArgumentNullException.ThrowIfNull(luaContext);
        ArgumentNullException.ThrowIfNull(buildSharedRealtimeSimulation);
        ArgumentNullException.ThrowIfNull(snapshotBuilder);
        ArgumentNullException.ThrowIfNull(timeScale);
        this.processClock = processClock ?? (static () => ProcessTime.seconds);
        this.unixClock = unixClock ?? (static () => UnixTime.currentTimeDuration);
        double now = this.processClock();
        lastHeartbeatSendTime = now;
        lastHeartbeatResponseReceivedProcessTime = now;
        frameMetrics = new ClientFrameMetrics(this);

        this.timeScale = timeScale;
        replayPlayback = new ClientReplayPlayback(this);
        heartbeat = new ClientHeartbeat(this);
        serverValues = new ServerValueGuard(this);
        resolvedTimeScale = timeScale.resolvedTimeScale;

        lua = luaContext.clientRealtimeSimulation;
        configContext = new ConfigContext(lua.getTableOrNull("configContext"), allowLocalization: true);
        var localConfigContext = configContext;
        simulationContext = new ClientRealtimeSimulationContext(
            lua.getTableOrNull("simulationContext") ?? throw new InvalidOperationException("simulationContext is null"),
            table => snapshotBuilder(table, localConfigContext));

        udpSocket = ClientSettings.current.useUnitySocketsForClient || SimulationGlobals.current.useUnitySocketsForClient
            ? new UnityUdpClientSocket("CLIENT", simulationContext.useIpv6)
            : new NativeUdpSocket("CLIENT", simulationContext.useIpv6);

        clientPlatformVersion = lua.getIntOrNull("clientPlatformVersionForNative") ?? 0;
        platformShortName = lua.getStringOrNull("platformShortNameForNative");
        contentProvider = new ContentProvider(configContext);
        accountId = simulationContext.accountId;
        userId = simulationContext.userId;
        appId = simulationContext.appId;
        matchData = simulationContext.matchData;
        luaMatchType = lua.getTableOrNull("matchType");
        sessionMember = matchData.members.FirstOrDefault(member => member.accountId == accountId);

        simulationStateContext = new SimulationStateContext(this, simulationContext.matchId, matchData, isServer: false,
            buildSharedRealtimeSimulation, contentProvider, resolvedTimeScale);
        sharedSimulation = simulationStateContext.sharedSimulation;

        serverEndPoint = resolveServerEndPoint(simulationContext);
        outboundStringLibrary = sharedSimulation.createStringLibrary();
        long connectionId = Utils.generateInt64Guid();
        Engine.Debug.Log(string.Format(CultureInfo.InvariantCulture,
            "NativeClientRealtimeSimulation constructed: endpoint = {0}:{1}, useIpv6 = {2}, clientConnectionId = {3}, port = {4}, accountId = {5}",
            serverEndPoint.Address, serverEndPoint.Port, simulationContext.useIpv6, connectionId, simulationContext.simulationServerUdpPort, accountId));

        messenger = new UdpMessenger
        {
            udpSocket = udpSocket,
            activeRemoteEndPoint = serverEndPoint,
            connectionId = connectionId,
            matchId = simulationContext.matchId,
            accountId = accountId,
            userId = userId,
            matchMemberHash = simulationContext.matchMemberHash,
            debugName = "client-to-server(" + accountId + ")",
            unixClock = this.unixClock,
            processClock = this.processClock,
        };
        messenger.lastReceivedUnixTime = this.unixClock();
        messenger.logErrorCallback = text => Engine.Debug.LogError("Client UdpMessenger error: " + text);
        messenger.endConnectionForClientErrorCallback = (userFacing, full) =>
        {
            Engine.Debug.LogError("Got endConnectionForErrorCallback: " + PeerText.forLog(full));
            onEndConnectionForClientError(userFacing, full);
        };
        registerSimulationLifecycleMessageHandlers();
        registerConnectionMessageHandlers();
        registerSimulationStateMessageHandlers();
    }

    /// <summary>
    /// The server's address with its port: the dotted IPv4 address, or, over IPv6, the DNS name mapped to an IPv6
    /// address.
    /// </summary>
    static IPEndPoint resolveServerEndPoint(ClientRealtimeSimulationContext context)
    {
        IPAddress address = IPAddress.Parse(context.simulationServerHostNameIpv4);
        if (context.useIpv6)
        {
            Engine.Debug.Log("simulationServerDns: " + context.simulationServerDns);
            string mapped = mapToIpv6AddressString(context.simulationServerDns ?? context.simulationServerHostNameIpv4);
            Engine.Debug.Log("mappedIpv6AddressString: " + mapped);
            address = IPAddress.Parse(mapped);
        }
        return new IPEndPoint(address, context.simulationServerUdpPort);
    }

    /// <summary>An address text, or the first address a name resolves to, as an IPv6 address text (IPv4 mapped).</summary>
    public static string mapToIpv6AddressString(string nameOrAddress)
    {
        if (!IPAddress.TryParse(nameOrAddress, out IPAddress? address))
        {
            var addresses = Dns.GetHostAddresses(nameOrAddress);
            address = addresses.FirstOrDefault(candidate => candidate.AddressFamily == AddressFamily.InterNetworkV6)
                ?? addresses.FirstOrDefault()
                ?? throw new InvalidOperationException("No address for " + nameOrAddress);
        }
        return address.MapToIPv6().ToString();
    }

    // ----- hooks of the game's subclass -----

    public SimulationStateAccess<STATE>? getSimulationStateAccessOrNull<STATE>(int id) where STATE : SimulationState =>
        privateClientSimulationStatesByIdByClass.TryGetValue(typeof(STATE), out var byId) && byId.TryGetValue(id, out var record)
            ? record.accessAs<STATE>()
            : null;

    /// <summary>While true the frame neither advances nor interpolates the states.</summary>
    public virtual bool isHalted => false;

    public virtual bool consumeInputFromLua() => false;

    public virtual bool wantsScreenLocking() => false;

    public virtual void simulationDidReset() { }

    public virtual void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime) { }

    public virtual void onStart() { }

    public virtual void onDestroy() { }

    /// <summary>True when the game applies engine physics to the state itself in <see cref="applyPhysics"/>.</summary>
    public virtual bool willUseEnginePhysicsForSimulationState(ClientSimulationState clientSimulationState) => false;

    public virtual void applyPhysics(float deltaTimeSeconds) { }

    /// <summary>
    /// True when nothing outside the record keeps a state the record showed once a newer one has been shown for a whole
    /// frame, so the record's step and blend may write into such a state (<see cref="ClientSimulationState.update"/>,
    /// <see cref="ClientSimulationState.interpolateTo(float, SimulationState, SimulationStateContext, float?, bool)"/>). The framework
    /// cannot know who the game hands shown states to, so by default nothing is reused.
    /// </summary>
    public virtual bool mayReuseRetiredStates(ClientSimulationState clientSimulationState) => false;

    /// <summary>The game's client step, once per frame after the states were updated and interpolated.</summary>
    public virtual void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, float rawDeltaTimeSeconds) { }

    // ----- properties for Lua and the game -----

    public bool isDeveloper => simulationContext.isDeveloper;

    public float clientSimulationTimeOffset => interpolatedClientSimulationTimeOffset;

    public bool isRunningSimulationScript => findScriptState()?.runningScriptClassName != null;

    public string? currentSimulationScriptCheckpointName => findScriptState()?.currentCheckpointName;

    SimulationScriptState? findScriptState() => getSimulationStateAccessOrNull<SimulationScriptState>(-1)?.state;

    public float getGyroscopeCalibrationTotalTime() => callLuaForFloat("getGyroscopeCalibrationTotalTimeForNative");

    public float getGyroscopeCalibrationWarmUpTime() => callLuaForFloat("getGyroscopeCalibrationWarmUpTimeForNative");

    float callLuaForFloat(string functionName)
    {
        using LuaFunction function = lua.getFunction(functionName);
        return (float)LuaExtensions.toDouble(function.invokeForResult(lua));
    }

    /// <summary>Calls the Lua object's function with the object as self; an object without it is not told.</summary>
    void notifyLua(string functionName, params object?[] arguments)
    {
        if (lua.get(functionName) is not LuaFunction function) return;
        using (function)
        {
            var all = new object?[arguments.Length + 1];
            all[0] = lua;
            arguments.CopyTo(all, 1);
            function.invokeForResult(all);
        }
    }

    // ----- life -----

    /// <summary>Opens the socket and starts connecting.</summary>
    public void start()
    {
        Engine.Debug.Log("NativeClientRealtimeSimulation.start");
        onStart();
        var socket = udpSocket;
        if (socket == null) return;
        socket.fakeNetworkConditions = NativeSimulationGlobals.current.realtimeSimulationFakeNetworkConditions;
        if (!socket.bind(null, 0)) Engine.Debug.LogError("NativeClientRealtimeSimulation: the client socket could not bind");
        startConnecting();
    }

    /// <summary>Ends the connection: no datagram is received or sent afterwards, while the frame keeps running.</summary>
    public void disconnect()
    {
        if (hasDisconnected)
        {
            Engine.Debug.LogWarning("NativeClientRealtimeSimulation: disconnect called when already disconnected");
            return;
        }
        hasDisconnected = true;
        canSendMessages = false;
        messenger.clearMessageHandlers();
        messenger.close();
        udpSocket?.close();
        udpSocket = null;
        // No agent heartbeat follows a disconnection: its socket goes with the match's.
        heartbeat.releaseAgentSender();
        notifyLua("ClientRealtimeSimulation_notifyNativeDisconnected");
    }

    public void destroy()
    {
        if (isDestroyed)
        {
            Engine.Debug.LogWarning("NativeClientRealtimeSimulation: destroy called when already destroyed");
            return;
        }
        if (!isReplay && !hasDisconnected) disconnect();
        isDestroyed = true;
        onDestroy();
        notifyLua("ClientRealtimeSimulation_notifyNativeDestroyed");
    }
}
