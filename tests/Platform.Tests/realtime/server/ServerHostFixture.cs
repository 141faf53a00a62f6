/*
 * Runs a real server host and its clients inside a test, over loopback sockets and on clocks that
 * the test moves by hand. ServerHostFixture writes the simulation settings, builds the host's Lua
 * table and time-scale registry from Lua text, then binds a socket and starts a TestServerHost on
 * it. Each call of frame moves both clocks, updates the host and polls the clients, so what a
 * client sends while polled is handled by the host in a later frame. TestClient goes through the
 * handshake and sorts what it receives into lists for the tests to read. The settings are
 * process-wide, so a fixture has to be disposed to put them back, and tests that use one must not
 * run in parallel.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using NLua;
using Platform.Tests.Net;

namespace Platform.Tests.Realtime.Server;

/// <summary>A replicated counter: every server step makes a new snapshot one higher.</summary>
[UseStaticSerialization("T_Count", allowDiffSerialization: true)]
public class TestCounterState : SimulationState
{
    public int counter;
    public string label = "";

    /// <summary>
    /// Returns a new state and leaves this one unchanged, so earlier snapshots keep their count.
    /// The count rises by one a step, whatever the step's length.
    /// </summary>
    public override SimulationState simulate(int id, SimulationStateContext context, float deltaTimeSeconds, float predictedTime,
        SimulationMode simulationMode, bool shouldApplyPhysics, Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact) =>
        new TestCounterState { counter = counter + 1, label = label };
}

/// <summary>A state replicated only when it changes.</summary>
[UseStaticSerialization("T_RelState", allowDiffSerialization: true)]
public class TestReliableState : SimulationState
{
    public int value;

    public override SynchronizationMode getSynchronizationMode() => SynchronizationMode.ReliableChanges;
}

/// <summary>A state that is never replicated.</summary>
[UseStaticSerialization("T_Hidden", allowDiffSerialization: true)]
public class TestHiddenState : SimulationState
{
    public override SynchronizationMode getSynchronizationMode() => SynchronizationMode.None;
}

/// <summary>A state never replicated whose every step counts one more: a holder of the plain class can be handed one.</summary>
[UseStaticSerialization("T_HidStep", allowDiffSerialization: true)]
public class TestSteppingHiddenState : TestHiddenState
{
    public int steps;

    /// <summary>
    /// Returns its own class and not the plain hidden state, so that the next step can count on
    /// from it.
    /// </summary>
    public override SimulationState simulate(int id, SimulationStateContext context, float deltaTimeSeconds, float predictedTime,
        SimulationMode simulationMode, bool shouldApplyPhysics, Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact) =>
        new TestSteppingHiddenState { steps = steps + 1 };
}

/// <summary>Sent by a test client to the server; the server host's handler for it throws.</summary>
[UseStaticSerialization("T_SrvThrow")]
public class TestServerThrowingMessage : UdpMessage
{
    public override bool isReliable() => true;
}

/// <summary>A host that creates one counter state at every reset and records what its hooks see.</summary>
public sealed class TestServerHost : NativeServerRealtimeSimulation
{
    /// <summary>
    /// Null until the first simulationDidReset, which the host's start brings about. Each reset
    /// puts another object with another id here, so read it again after a reset.
    /// </summary>
    public ServerSimulationState<TestCounterState>? counter;
    /// <summary>
    /// Entries have the form account id, colon, number, in the order in which the messages were
    /// handled.
    /// </summary>
    public readonly List<string> handledReliableNumbers = new();
    public readonly List<string> removedAccounts = new();

    /// <summary>
    /// Adds two handlers to those of the base class: one that fails on purpose and one that notes
    /// which account sent which number.
    /// </summary>
    public TestServerHost(LuaTable lua, TimeScale timeScale)
        : base(lua, context => new SharedRealtimeSimulation(context), (table, _) => new MatchmakingAccountSnapshot(table), timeScale)
    {
        registerMessageHandler<TestServerThrowingMessage>((_, _) => throw new InvalidOperationException("handler fails on purpose"));
        registerMessageHandler<TestReliableMessage>((client, message) => handledReliableNumbers.Add(client.accountId + ":" + message.number));
    }

    /// <summary>
    /// Called by the host at its start and at each reset. The id comes from getNextStateId, so the
    /// new counter can be told from the old one.
    /// </summary>
    public override void simulationDidReset() =>
        counter = createSimulationState(new TestCounterState { label = "counter" }, 1, false, getNextStateId(), true, "test counter");

    /// <summary>When set, every connected client gets a state of its own, which goes with the client.</summary>
    public bool statePerClient;
    /// <summary>
    /// Keyed by account id, filled in onClientConnected and emptied in onClientRemoved.
    /// </summary>
    public readonly Dictionary<string, ServerSimulationState<TestCounterState>> clientStates = new();

    /// <summary>Whether the game lets developer accounts cheat.</summary>
    public bool cheatingAllowed;

    /// <summary>
    /// Reads the field at each call, so a test can change it after the client has connected.
    /// </summary>
    public override bool allowDeveloperCheating() => cheatingAllowed;

    /// <summary>
    /// The flag is looked at only here, so it has to be set before a client connects; clients
    /// connected earlier get no state.
    /// </summary>
    public override void onClientConnected(ConnectedClient client)
    {
        if (statePerClient) clientStates[client.accountId] = createSimulationState(new TestCounterState { label = client.accountId }, 1, false, getNextStateId(), true, client.accountId);
    }

    public override void onClientRemoved(ConnectedClient client)
    {
        removedAccounts.Add(client.accountId);
        // Remove also hands back the state it took out, so a state is destroyed only if this
        // account had one.
        if (clientStates.Remove(client.accountId, out var state)) destroyState<TestCounterState>(state.id);
    }

    /// <summary>Runs at every simulation step, as the game's step does.</summary>
    public Action? stepHook;

    /// <summary>
    /// The two step lengths are not passed on; a hook that needs the time reads simulationTime from
    /// the host.
    /// </summary>
    public override void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds) => stepHook?.Invoke();
}

/// <summary>
/// A server host on a loopback socket, driven frame by frame on a clock of the test's own, with its Lua table,
/// time-scale registry and match, and the simulation settings it reads (put back afterwards).
/// </summary>
public sealed class ServerHostFixture : IDisposable
{
    /// <summary>
    /// The match id and the key are written out again in hostChunk. The two places must agree,
    /// because clients build their member hash from these constants while the host reads the Lua
    /// table.
    /// </summary>
    public const string matchId = "match-1";
    public const string privateKey = "k3y-of-the-match";
    /// <summary>
    /// Also set as the simulation's fixed step, so a default frame is as long as one step.
    /// </summary>
    public const float frameSeconds = 1f / 60f;

    public readonly LuaBridge bridge = new();
    public readonly LuaTable hostTable;
    public readonly TestServerHost host;
    public readonly NativeServerRealtimeSimulationSocketHolder socketHolder = new();
    /// <summary>
    /// The host reads both clocks through closures, so a new value counts from its next reading.
    /// They are separate fields so that a test can move one alone, as the heartbeat test does with
    /// unixNow.
    /// </summary>
    public double now = 100.0;
    public double unixNow = 1_000_000.0;
    readonly List<TestClient> clients = new();

    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the settings as they
    /// were before the fixture overwrites them.
    /// </summary>
    readonly (float fixedStep, int baseUpdates, float silence, float heartbeat, int packets, string? timeKey, string? pauseKey) saved =
        (SimulationGlobals.current.realtimeSimulationFixedDeltaTime, SimulationGlobals.current.baseUpdatesPerUnreliableStateSend,
            SimulationGlobals.current.serverMaximumReceiveFromClientInterval, SimulationGlobals.current.serverHeartbeatSendToClientInterval,
            SimulationGlobals.current.maxPacketsPerTick, SimulationGlobals.current.clientTimeScaleKey, SimulationGlobals.current.clientPauseTimeScaleKey);

    readonly Engine.RuntimePlatform savedPlatform = Engine.Application.platform;

    /// <summary>
    /// Lua source for the match's members, put in place of MEMBERS in hostChunk. Account a3 is the
    /// one that hostChunk reports as a developer.
    /// </summary>
    public const string defaultMembers = """
        {
          { userSnapshot = { accountId = "a1" }, teamIndex = 1 },
          { userSnapshot = { accountId = "a2" }, teamIndex = 2 },
          { userSnapshot = { accountId = "a3" }, teamIndex = 2 },
        }
        """;

    /// <summary>
    /// Settings come first, then the Lua table and the registry, then the host, and last the socket
    /// and the start, since each needs the one before it. A combined local match also counts as a
    /// local client simulation.
    /// </summary>
    public ServerHostFixture(bool deltaCompression = true, int maxPacketsPerTick = 32, string members = defaultMembers, bool isLocalClientSimulation = false,
        bool combinedLocalMatch = false)
    {
        // A dedicated Linux host: the only kind that times silent clients out.
        Engine.Application.platform = Engine.RuntimePlatform.LinuxServer;
        SimulationGlobals.current.realtimeSimulationFixedDeltaTime = frameSeconds;
        SimulationGlobals.current.baseUpdatesPerUnreliableStateSend = 1;
        SimulationGlobals.current.serverMaximumReceiveFromClientInterval = 2f;
        SimulationGlobals.current.serverHeartbeatSendToClientInterval = 0.5f;
        SimulationGlobals.current.maxPacketsPerTick = maxPacketsPerTick;
        SimulationGlobals.current.clientTimeScaleKey = "client";
        SimulationGlobals.current.clientPauseTimeScaleKey = "clientPause";

        // The upper-case words are replaced as plain text, with case respected, so the DELTA
        // replacement does not touch the word Delta in a field name. The members go in before the
        // last two replacements, so their text must not contain LOCAL_CLIENT or COMBINED.
        hostTable = (LuaTable)run(hostChunk.Replace("DELTA", deltaCompression ? "true" : "false", StringComparison.Ordinal).Replace("MEMBERS", members, StringComparison.Ordinal)
            .Replace("LOCAL_CLIENT", isLocalClientSimulation || combinedLocalMatch ? "true" : "false", StringComparison.Ordinal)
            .Replace("COMBINED", combinedLocalMatch ? "true" : "false", StringComparison.Ordinal))!;
        var timeScale = new TimeScale((LuaTable)run(timeScaleChunk)!);
        // The clocks are set before start is called. The last update time is set to now, so the
        // first frame is measured from 100 and not from some other value.
        host = new TestServerHost(hostTable, timeScale)
        {
            processClock = () => now,
            unixClock = () => unixNow,
            lastUpdateProcessTime = now,
        };
        // Port 0 takes any free port. The socket must be bound before a client is made, since the
        // client's constructor reads serverEndPoint.
        Assert.True(socketHolder.start(0));
        host.start(socketHolder);
    }

    /// <summary>
    /// The table that stands for the game's side of the host. Its functions take self and write
    /// into lists on the table: logs, savedEvents and destroyedReasons. In fieldsByMessage a later
    /// line with the same message replaces the earlier fields. A word left without replacement
    /// would be an undefined global, which plain Lua reads as nil without an error.
    /// </summary>
    const string hostChunk = """
        local logs = {}
        local fieldsByMessage = {}
        local function logger(level)
          return function(self, message, fields)
            logs[#logs + 1] = level .. ": " .. message
            if fields then fieldsByMessage[message] = fields end
          end
        end
        return {
          logs = logs,
          fieldsByMessage = fieldsByMessage,
          savedEvents = {},
          destroyedReasons = {},
          isLocalClientSimulation = LOCAL_CLIENT,
          allowReplays = true,
          shouldEnableUpdateStateDeltaCompression = DELTA,
          configContext = {
            getOrderedConfigIds = function(self) return { "config-a", "config-b" } end,
            getConfigOrNullUntyped = function() end,
          },
          simulationContext = {
            matchId = "match-1",
            isCombinedClientServerForNative = COMBINED,
            matchData = {
              privateKey = "k3y-of-the-match",
              members = MEMBERS,
            },
          },
          ServerRealtimeSimulation_logInfo = logger("info"),
          ServerRealtimeSimulation_logInfoNoSample = logger("info"),
          ServerRealtimeSimulation_logDebug = logger("debug"),
          ServerRealtimeSimulation_logError = logger("error"),
          ServerRealtimeSimulation_saveEventFromNative = function(self, event, accountId)
            self.savedEvents[#self.savedEvents + 1] = { event = event, accountId = accountId }
          end,
          ServerRealtimeSimulation_setLogContextField = function() end,
          destroySimulation = function(self, reason) self.destroyedReasons[#self.destroyedReasons + 1] = reason end,
          isAccountDeveloper = function(self, accountId) return accountId == "a3" end,
        }
        """;

    /// <summary>
    /// Each change runs resolve, which multiplies all the scales again: 2 for one key and 0.5 for
    /// another give 1, and no keys at all give 1. An unset key reads as 1, while a key set to 0
    /// reads as 0, because 0 counts as true in Lua.
    /// </summary>
    public const string timeScaleChunk = """
        local registry = { scalesByKey = {}, resolvedTimeScale = 1 }
        function registry:resolve()
          local resolved = 1
          for _, scale in pairs(self.scalesByKey) do resolved = resolved * scale end
          self.resolvedTimeScale = resolved
        end
        function registry:TimeScale_setTimeScaleForKey(key, scale) self.scalesByKey[key] = scale; self:resolve() end
        function registry:TimeScale_removeTimeScaleForKey(key) self.scalesByKey[key] = nil; self:resolve() end
        function registry:TimeScale_getTimeScaleForKey(key) return self.scalesByKey[key] or 1 end
        function registry:TimeScale_reset() self.scalesByKey = {}; self:resolve() end
        return registry
        """;

    /// <summary>
    /// Gives the first value the chunk returns, or null when it returns none.
    /// </summary>
    public object? run(string chunk) => bridge.runChunk(Encoding.UTF8.GetBytes(chunk), "server-fixture").FirstOrDefault();

    /// <summary>
    /// Built anew at each reading from the port the socket holder got.
    /// </summary>
    public IPEndPoint serverEndPoint => new(IPAddress.Loopback, socketHolder.boundPort);

    /// <summary>Every line the host logged through Lua, as "level: message".</summary>
    public List<string> logs() => hostTable.getTable("logs").luaArrayMap(LuaExtensions.toText);

    /// <summary>The fields of the last line logged with this message, or null when it had none.</summary>
    public LuaTable? fieldsOf(string message) => hostTable.getTable("fieldsByMessage").getTableOrNull(message);

    /// <summary>
    /// Relies on the level prefix that the Lua logger puts before each message.
    /// </summary>
    public List<string> errors() => logs().Where(line => line.StartsWith("error: ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Only makes the client and adds it to those that frame polls and Dispose closes; nothing is
    /// sent until connect or requestConnection.
    /// </summary>
    public TestClient client(string accountId, long connectionId) => track(new TestClient(this, accountId, connectionId));

    TestClient track(TestClient client)
    {
        clients.Add(client);
        return client;
    }

    /// <summary>A loopback socket closed with the fixture.</summary>
    public UdpSocket socket(string name)
    {
        var socket = Loopback.bound(Backend.native, name);
        // Sockets from here are closed with the fixture but not polled by frame, so the test has
        // to read them itself.
        extraSockets.Add(socket);
        return socket;
    }

    readonly List<UdpSocket> extraSockets = new();

    /// <summary>
    /// The hash a member shows when it requests a connection, made from the key, the match id and
    /// the account id.
    /// </summary>
    public static string memberHash(string accountId) => MatchMember.buildMatchMemberHash(privateKey, matchId, accountId);

    /// <summary>One server frame a fixed step after the last, then every client polls.</summary>
    public void frame(double seconds = frameSeconds)
    {
        // The clocks move before the update, so the host sees the whole of this frame's time. Zero
        // is allowed and runs an update with the clocks standing still.
        now += seconds;
        unixNow += seconds;
        host.updateIfNeeded();
        foreach (var client in clients) client.poll();
    }

    /// <summary>Runs frames until the condition holds; fails after the loopback timeout.</summary>
    public void frameUntil(Func<bool> condition, string what)
    {
        // The limit is measured in real time, while each frame moves the fixture's clocks by 1/60
        // s. How much fixture time passes therefore depends on the number of frames run, so tests
        // should compare with now instead of a fixed time.
        var clock = Stopwatch.StartNew();
        // Checked before the first frame, so a condition that already holds runs none.
        while (!condition())
        {
            if (clock.Elapsed > Loopback.timeout) Assert.Fail("timed out waiting for " + what + "; the host's last lines:\n" + string.Join("\n", logs().TakeLast(12)));
            frame();
            // Gives the datagrams time to cross the loopback before the next poll.
            Thread.Sleep(1);
        }
    }

    /// <summary>A client whose connection the server confirmed, but which does not confirm the library.</summary>
    public ConnectedClient connectWithoutConfirmingLibrary(string accountId, long connectionId)
    {
        var waiting = client(accountId, connectionId);
        // Must be set before the first frame, because the client reads it when the confirmation
        // arrives.
        waiting.confirmsLibrary = false;
        waiting.requestConnection();
        frameUntil(() => waiting.confirmations > 0, "the connection's confirmation");
        // The server's record of the client, not the test's own end of the connection.
        return host.clientsByClientAccountId[accountId];
    }

    /// <summary>Connects the client and runs frames until the server sent it the first state.</summary>
    public void connect(TestClient client)
    {
        client.requestConnection();
        // The host's script state is kept out of created, so this waits for a state of the game.
        frameUntil(() => client.created.Count > 0, client.accountId + " connected");
    }

    public void Dispose()
    {
        // Sockets are closed before the Lua bridge, and the settings go back last, when no client
        // can be polled any more.
        foreach (var client in clients) client.Dispose();
        foreach (var socket in extraSockets) socket.close();
        socketHolder.close();
        bridge.close();
        Engine.Application.platform = savedPlatform;
        SimulationGlobals.current.realtimeSimulationFixedDeltaTime = saved.fixedStep;
        SimulationGlobals.current.baseUpdatesPerUnreliableStateSend = saved.baseUpdates;
        SimulationGlobals.current.serverMaximumReceiveFromClientInterval = saved.silence;
        SimulationGlobals.current.serverHeartbeatSendToClientInterval = saved.heartbeat;
        SimulationGlobals.current.maxPacketsPerTick = saved.packets;
        // The saved keys may be null, if none was set before the fixture; the exclamation mark
        // only quiets the compiler and null is written back as it was.
        SimulationGlobals.current.clientTimeScaleKey = saved.timeKey!;
        SimulationGlobals.current.clientPauseTimeScaleKey = saved.pauseKey!;
    }
}

/// <summary>
/// The client end of the handshake over its own loopback socket: it requests a connection, installs the server's
/// library when confirmed, answers heartbeats while <see cref="answersHeartbeats"/>, and keeps what it receives.
/// </summary>
public sealed class TestClient : IDisposable
{
    public readonly string accountId;
    public readonly UdpSocket socket;
    public readonly UdpMessenger messenger = new();
    readonly ServerHostFixture fixture;
    /// <summary>
    /// Read as each beat arrives, so a test can switch it at any time.
    /// </summary>
    public bool answersHeartbeats = true;
    /// <summary>
    /// When false, poll does nothing at all: the client neither reads its socket nor sends what it
    /// has queued.
    /// </summary>
    public bool reads = true;

    /// <summary>Answers the first beat it reads at every poll, and no later one: a client that no longer reads.</summary>
    public bool answersOnlyFirstBeat;
    /// <summary>
    /// Set by the first beat and kept from then on.
    /// </summary>
    double? firstBeatSentProcessTime;

    /// <summary>Whether the client confirms the server's string library when the server confirms the connection.</summary>
    public bool confirmsLibrary = true;
    public readonly List<StateCreatedUdpMessage> created = new();

    /// <summary>The announcements of the host's script state, kept apart from the game's states in <see cref="created"/>.</summary>
    public readonly List<StateCreatedUdpMessage> scriptStatesCreated = new();
    /// <summary>
    /// Unreliable state versions, full or diff, in arrival order.
    /// </summary>
    public readonly List<UdpMessage> stateUpdates = new();

    /// <summary>Reliable state versions received, full or diff, in arrival order.</summary>
    public readonly List<UdpMessage> reliableUpdates = new();
    /// <summary>
    /// Causes of refused requests as the server sent them, or a fixed text when it had no
    /// simulation.
    /// </summary>
    public readonly List<string> refusals = new();
    public readonly List<ClientDisconnectedUdpMessage> disconnects = new();

    /// <summary>Resets, time-scale changes and destructions, in arrival order.</summary>
    public readonly List<string> sequence = new();
    public int blobsReceived;
    public int confirmations;

    /// <summary>
    /// Points the messenger at the fixture's server and registers the handlers before anything is
    /// sent, so that the first answer already finds them. The caller chooses the connection id.
    /// </summary>
    public TestClient(ServerHostFixture fixture, string accountId, long connectionId)
    {
        this.fixture = fixture;
        this.accountId = accountId;
        socket = Loopback.bound(Backend.native, "client-" + accountId);
        messenger.udpSocket = socket;
        messenger.activeRemoteEndPoint = fixture.serverEndPoint;
        messenger.connectionId = connectionId;
        messenger.debugName = "client(" + accountId + ")";
        // Errors from the messenger are dropped; a test judges the client by its lists and
        // counters.
        messenger.logErrorCallback = _ => { };
        messenger.registerMessageHandler<ConfirmConnectionUdpMessage>(confirmed);
        messenger.registerMessageHandler<InvalidRequestUdpMessage>(message => refusals.Add(message.cause));
        messenger.registerMessageHandler<SimulationNotFoundUdpMessage>(_ => refusals.Add("simulation not found"));
        messenger.registerMessageHandler<ClientDisconnectedUdpMessage>(disconnects.Add);
        // Kept apart because connect waits for the first entry in created, and the script state
        // alone would end that wait too early.
        messenger.registerMessageHandler<StateCreatedUdpMessage>(message =>
            (message.id == NativeServerRealtimeSimulation.simulationScriptStateId ? scriptStatesCreated : created).Add(message));
        messenger.registerMessageHandler<StateUpdatedUdpMessage>(stateUpdates.Add);
        messenger.registerMessageHandler<StateUpdatedDiffUdpMessage>(stateUpdates.Add);
        messenger.registerMessageHandler<ReliableStateUpdatedUdpMessage>(reliableUpdates.Add);
        messenger.registerMessageHandler<ReliableStateUpdatedDiffUdpMessage>(reliableUpdates.Add);
        messenger.registerMessageHandler<TestReliableBlobMessage>(_ => blobsReceived++);
        // The invariant culture keeps the decimal point, so the tests can compare with "time scale
        // 0.5" on a machine of any language.
        messenger.registerMessageHandler<ServerTimeScaleChangedUdpMessage>(message => sequence.Add("time scale " + message.serverTimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        messenger.registerMessageHandler<SimulationDidResetUdpMessage>(_ => sequence.Add("reset"));
        messenger.registerMessageHandler<StateDestroyedUdpMessage>(message => sequence.Add("destroyed " + message.id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        messenger.registerMessageHandler<HeartbeatUdpMessage>(heartbeat =>
        {
            // Only the first beat is stored. With answersOnlyFirstBeat the answer is left to poll,
            // which repeats it.
            firstBeatSentProcessTime ??= heartbeat.sentProcessTime;
            if (answersHeartbeats && !answersOnlyFirstBeat) messenger.sendMessage(new ClientHeartbeatResponseMessage { originalSentProcessTime = heartbeat.sentProcessTime, averageRoundTripTime = 0.01f, averageFrameTime = 0.016f });
        });
    }

    /// <summary>A library as a client builds it: the given not-known strings, then the match's and configuration's known ones.</summary>
    public StringLibrary libraryWith(List<string> notKnown)
    {
        // The known strings come from the host's own match and configuration objects, so both ends
        // agree on them. Only the strings that are not known have to be passed in.
        var library = new StringLibrary();
        library.addStrings(notKnown);
        fixture.host.matchData.addKnownStringsToLibrary(library);
        fixture.host.configContext.addKnownStringsToLibrary(library);
        return library;
    }

    /// <summary>
    /// Each argument left null gets the value the server accepts, so a test can spoil one field and
    /// keep the rest valid. Another matchId does not change the default hash, which is still made
    /// for the fixture's match.
    /// </summary>
    public RequestConnectionUdpMessage request(string? hash = null, string? matchId = null, string? knownHash = null) => new()
    {
        clientPlatformVersion = 1,
        matchMemberHash = hash ?? ServerHostFixture.memberHash(accountId),
        userId = "user-" + accountId,
        accountId = accountId,
        matchId = matchId ?? ServerHostFixture.matchId,
        platformShortName = "test",
        stringLibraryContents = [],
        bandwidthReduction = 0,
        knownStringLibraryHash = knownHash ?? expectedServerLibraryHash(),
    };

    /// <summary>The digest of the library the client expects the server to send with: the message names, then the known strings.</summary>
    public string expectedServerLibraryHash()
    {
        // Unlike libraryWith, this starts with the message names from StaticSerialization. The
        // host reads the result as knownStringLibraryHash in the request.
        var library = new StringLibrary();
        StaticSerialization.addStringsToLibrary(library);
        fixture.host.matchData.addKnownStringsToLibrary(library);
        fixture.host.configContext.addKnownStringsToLibrary(library);
        return library.buildKnownContentsHash(library.buildKnownContentsJoinedString());
    }

    public void requestConnection(RequestConnectionUdpMessage? message = null)
    {
        // There is no outbound library before the server's confirmation, so the null one has to be
        // allowed. The envelopes go out at once and do not wait for the next poll.
        messenger.sendMessage(message ?? request(), allowNullOutboundStringLibrary: true);
        messenger.sendPendingEnvelopes(forceSendAll: true);
    }

    void confirmed(ConfirmConnectionUdpMessage message)
    {
        confirmations++;
        // The inbound library starts with the strings the server listed. The outbound one starts
        // with none, matching the empty stringLibraryContents in the request.
        messenger.inboundStringLibraryOrNull = libraryWith(message.notKnownStringLibraryContents);
        messenger.outboundStringLibraryOrNull = libraryWith([]);
        // Queued only after both libraries are in place; poll's update sends it at the end of the
        // same poll.
        if (confirmsLibrary) messenger.sendMessage(new ConfirmStringLibraryUdpMessage { timeToEstablishConnection = 0.05 });
    }

    public void send(UdpMessage message)
    {
        // Works before and after the handshake, since a missing outbound library is allowed, and
        // sends at once.
        messenger.sendMessage(message, allowNullOutboundStringLibrary: true);
        messenger.sendPendingEnvelopes(forceSendAll: true);
    }

    public void poll()
    {
        if (!reads) return;
        var slices = socket.consumePendingMessageSlices();
        // The handlers run inside this call. A slice is a part of a larger array, so its offset
        // and length are passed along.
        foreach (var slice in slices) messenger.receiveEnvelopeContainer(slice.data.Array!, slice.data.Offset, slice.data.Count);
        // Queues the same old time again at each poll, so the server keeps hearing from the client
        // but gets no answer to its later beats.
        if (answersOnlyFirstBeat && firstBeatSentProcessTime is { } stale)
            messenger.sendMessage(new ClientHeartbeatResponseMessage { originalSentProcessTime = stale, averageRoundTripTime = 0.01f, averageFrameTime = 0.016f });
        // Comes last so that the answers queued above leave in this poll.
        messenger.update(shouldSendPendingEnvelopes: true);
    }

    public void Dispose() => socket.close();
}
