using System.Globalization;
using NLua;
using LuaFunction = NLua.LuaFunction;

namespace Platform;

/// <summary>
/// The authoritative match server of one match: it owns the simulation clocks, the replicated server states, the
/// connected clients and the replay recording. The Lua app builds it (through the game's subclass), starts it with
/// a socket holder and calls <see cref="updateIfNeeded"/> once per frame of its own: a host's engine frame, or a frame of
/// the local match's server thread. One thread at a time.
/// </summary>
public partial class NativeServerRealtimeSimulation : SimulationStateContextDelegate, IDisposable
{
    // ----- configuration -----
    public ContentProvider contentProvider;
    public readonly ServerRealtimeSimulationContext simulationContext;
    public readonly bool allowReplays;
    public bool shouldEnableUpdateStateDeltaCompression;

    // ----- reliable resends (the game switches these) -----
    public bool useExponentialBackoffForReliableResends;
    public bool disconnectPlayersAfterMaxReliableRetry;
    public bool limitPerClientResends;
    public bool useAggressiveResendLogic;
    public bool logReliableStateDisconnects = true;
    public readonly bool isLocalClientSimulation;

    /// <summary>
    /// The world the server was built in, which holds its scene, colliders and clock: its entry points (start, the
    /// frame, the teardown) run in it whichever world calls them, so a local match's client can drive it from its own.
    /// </summary>
    public Engine.GameWorld world { get; } = Engine.GameWorld.current;

    /// <summary>The Lua table the host was built from; its functions are called with it as self.</summary>
    public readonly LuaTable lua;
    public readonly string matchId;
    public readonly LuaTable? luaMatchType;
    public readonly ConfigContext configContext;
    public readonly MatchData matchData;
    public readonly List<string> additionalSimulationInitStrings = new();

    // ----- simulation -----
    public readonly SimulationStateContext simulationStateContext;
    public float simulationTime;
    public float unscaledSimulationTime;
    public readonly SharedRealtimeSimulation sharedSimulation;
    public double lastUpdateProcessTime;
    public bool runAtMaxSimulationSpeed;
    public float previousTimeScale = 1f;
    public int resetCounter;
    public bool isPendingDeveloperThrowSimulationLogicError;
    public bool simulationWillFinish;
    public bool hasCalledDestroySimulation;
    public readonly HashSet<string> receivedDeveloperTimeScaleKeys = new(StringComparer.Ordinal);
    public NativeServerRealtimeSimulationSocketHolder? socketHolder;

    /// <summary>The Lua app's time-scale registry.</summary>
    public readonly TimeScale timeScale;

    // ----- metrics read by the heartbeats and the bad-frame report -----
    public float averageUpdateDuration;
    public float averageDurationBetweenUpdates;
    public readonly FloatRingBuffer updateIntervalBuffer = new(20, 0.05f);
    public float lastReliableSendDuration;
    public float lastUnreliableSendDuration;
    public int lastReliableResendCount;
    public int consecutiveSlowFrameCount;
    public int maxClientUnconfirmedReliableMessages;
    public float averageUnconfirmedReliableMessageCount;
    public float serverLuaMemoryKb;

    // ----- Lua log functions -----
    public readonly LuaFunction saveEventLuaFunction;
    public readonly LuaFunction logInfoLuaFunction;
    public readonly LuaFunction logInfoNoSampleLuaFunction;
    public readonly LuaFunction logDebugLuaFunction;
    public readonly LuaFunction logErrorLuaFunction;
    public readonly LuaFunction setLogContextFieldLuaFunction;

    /// <summary>Process seconds (a double); tests put a clock of their own here before the first frame.</summary>
    internal Func<double> processClock = static () => ProcessTime.seconds;

    /// <summary>The host's process time in seconds, for the game's limits that run on wall time rather than simulation time.</summary>
    public double processTimeSeconds => processClock();

    /// <summary>Unix seconds, for heartbeats; handed to every client messenger the host builds.</summary>
    internal Func<double> unixClock = static () => UnixTime.currentTimeDuration;

    /// <summary>
    /// Builds the host from the Lua app's table: its log functions and flags, its "configContext" and its
    /// "simulationContext" (the match, with the roster's private key kept for the member-hash check).
    /// </summary>
    public NativeServerRealtimeSimulation(
        LuaTable lua,
        Func<SimulationStateContext, SharedRealtimeSimulation> buildSharedRealtimeSimulation,
        Func<LuaTable, ConfigContext, MatchmakingAccountSnapshot> snapshotBuilder,
        TimeScale timeScale)
    {
        ArgumentNullException.ThrowIfNull(lua);
        ArgumentNullException.ThrowIfNull(buildSharedRealtimeSimulation);
        ArgumentNullException.ThrowIfNull(snapshotBuilder);
        ArgumentNullException.ThrowIfNull(timeScale);
        this.lua = lua;
        this.timeScale = timeScale;
        intake = new ServerConnectionIntake(this);
        periodicLog = new ServerPeriodicLog(this);
        replay = new ServerReplayRecording(this);
        lastUpdateProcessTime = processClock();
        maximumReceiveInterval = SimulationGlobals.current.serverMaximumReceiveFromClientInterval;
        heartbeatSendInterval = SimulationGlobals.current.serverHeartbeatSendToClientInterval;

        saveEventLuaFunction = lua.getFunction("ServerRealtimeSimulation_saveEventFromNative");
        logInfoLuaFunction = lua.getFunction("ServerRealtimeSimulation_logInfo");
        logInfoNoSampleLuaFunction = lua.getFunction("ServerRealtimeSimulation_logInfoNoSample");
        logDebugLuaFunction = lua.getFunction("ServerRealtimeSimulation_logDebug");
        logErrorLuaFunction = lua.getFunction("ServerRealtimeSimulation_logError");
        setLogContextFieldLuaFunction = lua.getFunction("ServerRealtimeSimulation_setLogContextField");
        isLocalClientSimulation = lua.getBool("isLocalClientSimulation");
        allowReplays = lua.getBool("allowReplays");
        shouldEnableUpdateStateDeltaCompression = lua.getBool("shouldEnableUpdateStateDeltaCompression");

        configContext = new ConfigContext(lua.getTableOrNull("configContext"), allowLocalization: false);
        contentProvider = new ContentProvider(configContext);

        simulationContext = new ServerRealtimeSimulationContext(
            lua.getTableOrNull("simulationContext") ?? throw new InvalidOperationException("simulationContext is null"),
            table => snapshotBuilder(table, configContext));
        matchId = simulationContext.matchId;
        matchData = simulationContext.matchData;
        luaMatchType = matchData.luaMatchType;
        setLogContextField("matchId", matchId);

        simulationStateContext = new SimulationStateContext(this, matchId, matchData, isServer: true, buildSharedRealtimeSimulation,
            contentProvider, timeScale.resolvedTimeScale);
        sharedSimulation = simulationStateContext.sharedSimulation;
        outboundStringLibrary = sharedSimulation.createStringLibrary();

        replay.open(outboundStringLibrary);
        registerFrameworkMessageHandlers();
        outboundStringLibraryKnownHash = outboundStringLibrary.buildKnownContentsHash(outboundStringLibrary.buildKnownContentsJoinedString());
        logInfo("outboundStringLibraryKnownHash: " + outboundStringLibraryKnownHash);
    }

    /// <summary>
    /// A host outside any match: no Lua table, clients, states or clocks beyond their defaults. Only for a game's own
    /// code that needs nothing but the host's plain fields (its rule evaluation under test); it cannot start.
    /// </summary>
    protected NativeServerRealtimeSimulation()
    {
        lua = null!;
        timeScale = null!;
        intake = new ServerConnectionIntake(this);
        periodicLog = new ServerPeriodicLog(this);
        replay = new ServerReplayRecording(this);
        simulationContext = null!;
        matchId = null!;
        configContext = null!;
        contentProvider = null!;
        matchData = null!;
        simulationStateContext = null!;
        sharedSimulation = null!;
        saveEventLuaFunction = logInfoLuaFunction = logInfoNoSampleLuaFunction = logDebugLuaFunction = logErrorLuaFunction = setLogContextFieldLuaFunction = null!;
        outboundStringLibrary = null!;
        outboundStringLibraryKnownHash = null!;
    }

    /// <summary>
    /// The form Lua builds: the framework's shared simulation and account snapshots, and the time-scale registry
    /// of the loaded runtime.
    /// </summary>
    public NativeServerRealtimeSimulation(LuaTable lua)
        : this(lua, context => new SharedRealtimeSimulation(context), (table, _) => new MatchmakingAccountSnapshot(table),
            KotlinLuaRuntimeDriver.runtime.timeScale ?? throw new InvalidOperationException("The Lua runtime has no time-scale registry"))
    {
    }

    /// <summary>Starts the match on the holder's socket, then runs the first reset.</summary>
    public void start(NativeServerRealtimeSimulationSocketHolder socketHolder)
    {
        ArgumentNullException.ThrowIfNull(socketHolder);
        using var inWorld = world.enter();
        timeScale.reset();
        this.socketHolder = socketHolder;
        onStart();
        dispatchSimulationDidReset();
    }

    void dispatchSimulationDidReset()
    {
        createSimulationScriptServerState();
        simulationDidReset();
    }

    // ----- hooks of the game's subclass -----

    public virtual bool allowDeveloperCheating() => false;

    public virtual void onReceivedClientHeartbeat(ConnectedClient client) { }

    public virtual void notifyMemberJoined(LuaTable member) { }

    public virtual void notifyMemberExited(LuaTable member) { }

    public virtual void onAllNonServerBotMembersExitedMatch() { }

    public virtual void simulationDidReset() { }

    public virtual bool sceneAllowsPhysics() => true;

    public virtual string getDebugName() => GetType().Name;

    public virtual void addMatchPeriodicLogFields(LuaLogFields fields) { }

    /// <summary>The game's whole server step.</summary>
    public virtual void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds) { }

    public virtual void endForMaxTimeWithNoClientsConnected() => destroySimulation("Exceeded max time with no clients connected", null);

    public virtual void onClientRequestedConnection(ConnectedClient client) { }

    public virtual void onClientConnected(ConnectedClient client) { }

    public virtual void onDestroy() { }

    public virtual void onClientRemoved(ConnectedClient client) { }

    public virtual void onStart() { }

    public virtual void sendMatchNetworkReport() { }

    public void notifyMemberJoinedFromLua(LuaTable member) => notifyMemberJoined(member);

    public void notifyMemberExitedFromLua(LuaTable member) => notifyMemberExited(member);

    public void notifyAllNonServerBotMembersExitedMatchFromLua() => onAllNonServerBotMembersExitedMatch();

    // ----- Lua services -----

    /// <summary>Asks the Lua app's "isAccountDeveloper".</summary>
    public bool isAccountDeveloper(string accountId) => callLuaPredicate("isAccountDeveloper", accountId);

    /// <summary>Asks the Lua app's "getIsInSceneForNative"; false when the app has none.</summary>
    public bool isInScene() => LuaBridge.of(lua).callMethodForTrue(lua, "getIsInSceneForNative");

    bool callLuaPredicate(string functionName, params object?[] arguments)
    {
        if (lua.get(functionName) is not LuaFunction function) return false;
        using (function)
        {
            var all = new object?[arguments.Length + 1];
            all[0] = lua;
            arguments.CopyTo(all, 1);
            return function.invokeForResult(all) is true;
        }
    }

    public bool allowEnginePhysicsForSimulation() =>
        NativeSimulationGlobals.current.globalAllowEnginePhysicsForSimulation && isInScene() && sceneAllowsPhysics();

    public void logInfo(string message, Dictionary<string, object?>? fields = null) => logWithLuaFunction(logInfoLuaFunction, message, fields);

    public void logInfoNoSample(string message, Dictionary<string, object?>? fields = null) => logWithLuaFunction(logInfoNoSampleLuaFunction, message, fields);

    public void logDebug(string message, Dictionary<string, object?>? fields = null) => logWithLuaFunction(logDebugLuaFunction, message, fields);

    public void logError(string message, Dictionary<string, object?>? fields = null) => logWithLuaFunction(logErrorLuaFunction, message, fields);

    /// <summary><see cref="logError(string, Dictionary{string, object?}?)"/> of the two texts as one line, joined in Lua:
    /// a long line is not built in managed memory.</summary>
    public void logError(ReadOnlySpan<char> textStart, string textEnd) => LuaBridge.of(lua).callDroppingResults(logErrorLuaFunction, lua, textStart, textEnd);

    public void setLogContextField(string key, object? value) => setLogContextFieldLuaFunction.invoke(lua, key, value);

    /// <summary>Calls a Lua log function with the host table, the message and the fields as a fresh table (or nil).</summary>
    public void logWithLuaFunction(LuaFunction function, string message, Dictionary<string, object?>? fields)
    {
        if (fields == null)
        {
            function.invoke(lua, message, null);
            return;
        }
        var bridge = LuaBridge.of(lua);
        using LuaTable table = bridge.newTable();
        foreach (var (key, value) in fields) bridge.setValue(table, key, value);
        function.invoke(lua, message, table);
    }

    // ----- reset and end -----

    /// <summary>Starts the match over: simulation time from 0 (the unscaled clock runs on), every state gone.</summary>
    public void resetSimulation()
    {
        resetCounter++;
        foreach (var client in clients) client.receivedInputAfterLoadingCount = 0;
        simulationTime = 0f;
        simulationStateContext.simulationTime = 0f;
        sharedSimulation.simulationWillReset();
        broadcastMessage(new SimulationDidResetUdpMessage(), shouldRecord: true, shouldSend: true);
        broadcastMessage(buildTimeScaleChangedMessage(timeScale.resolvedTimeScale), shouldRecord: true, shouldSend: true);
        foreach (var holder in new List<UntypedServerSimulationState>(serverSimulationStatesByKey.Values))
        {
            if (holder.exists()) destroyState(holder.stateType, holder.getId(), notifyClients: false);
        }
        dispatchSimulationDidReset();
        foreach (var client in new List<ConnectedClient>(clients)) onClientConnected(client);
    }

    public void notifySimulationWillFinish()
    {
        simulationWillFinish = true;
        broadcastMessage(new SimulationWillFinishUdpMessage(), shouldRecord: true, shouldSend: true);
    }

    /// <summary>Asks the Lua app, once, to tear the match down through its "destroySimulation".</summary>
    public void destroySimulation(string reason, string? errorIdOrNull)
    {
        if (hasCalledDestroySimulation) return;
        hasCalledDestroySimulation = true;
        logInfo("Getting destroySimulationFunction: " + reason);
        using LuaFunction function = lua.getFunction("destroySimulation");
        logInfo("Calling destroySimulationFunction:" + reason + ", errorIdOrNull = " + (errorIdOrNull ?? "<none>"));
        function.invoke(lua, reason, errorIdOrNull);
        logInfo("Done calling destroySimulationFunction: " + reason);
    }

    /// <summary>The Lua app has torn the match down: every client is told, at once, and the script and the replay are let go.</summary>
    public void dispatchOnDestroyFromLua(string reason, string? errorIdOrNull)
    {
        using var inWorld = world.enter();
        if (!simulationContext.isCombinedClientServer) timeScale.reset();
        foreach (var client in new List<ConnectedClient>(clients))
        {
            client.messenger.sendMessage(new ClientDisconnectedUdpMessage { reason = reason, errorIdOrNull = errorIdOrNull }, allowNullOutboundStringLibrary: true);
            client.messenger.sendPendingEnvelopes(forceSendAll: true);
        }
        onDestroy();
        Dispose();
    }

    internal ServerTimeScaleChangedUdpMessage buildTimeScaleChangedMessage(float scale) => new()
    {
        serverTimeScale = scale,
        simulationTime = simulationTime,
        unscaledSimulationTime = unscaledSimulationTime,
    };
}
