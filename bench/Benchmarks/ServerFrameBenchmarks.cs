/*
 * Measures one fixed server frame over real loopback sockets. Setup fills the simulation globals,
 * builds the host on two small Lua tables, connects the clients one after another, creates the
 * replicated states and runs warm-up frames. Handshake, warm-up and measurement all go through
 * frame(), which moves a hand-driven clock one step and lets the host update, so simulated time
 * does not depend on how fast the machine runs. Cleanup checks that the full set of clients is
 * still connected before it closes the sockets and the Lua bridge.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using BenchmarkDotNet.Attributes;
using NLua;
using Platform;

namespace Benchmarks;

/// <summary>A small replicated record whose every step makes a new snapshot.</summary>
[UseStaticSerialization("BM_Count", allowDiffSerialization: true)]
public class BenchCounterState : SimulationState
{
    /// <summary>
    /// Rises by one a step, so successive snapshots differ and a diff has something to carry; y and
    /// z stay constant.
    /// </summary>
    public int counter;
    public float x;
    public float y;
    public float z;

    /// <summary>
    /// Returns a new object and leaves this one untouched, so an earlier snapshot keeps its values:
    /// counter 0 and x 0 give counter 1 and x of about 0.0167 after one step.
    /// </summary>
    public override SimulationState simulate(int id, SimulationStateContext context, float deltaTimeSeconds, float predictedTime,
        SimulationMode simulationMode, bool shouldApplyPhysics, Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact) =>
        new BenchCounterState { counter = counter + 1, x = x + deltaTimeSeconds, y = y, z = z };
}

/// <summary>
/// One server frame on loopback with 16 clients that completed the handshake and one replicated state per client,
/// sent to every client each frame (full or diff): receive, step, send and client upkeep, through real sockets.
/// </summary>
[MemoryDiagnoser]
public class ServerFrameBenchmarks
{
    const int clientCount = 16;
    const float step = 1f / 60f;

    LuaBridge bridge = null!;
    NativeServerRealtimeSimulation host = null!;
    NativeServerRealtimeSimulationSocketHolder holder = null!;
    readonly List<UdpSocket> clientSockets = new();
    /// <summary>
    /// Process time as the host sees it through processClock. Only frame() moves it, so real delays
    /// such as the sleep in connect do not count.
    /// </summary>
    double now = 100;
    double unixNow = 1_000_000;

    /// <summary>
    /// MEMBERS is a placeholder that setUp replaces with a Lua table before the chunk runs. The
    /// matchId and privateKey here must equal the strings that connect hashes into its request.
    /// </summary>
    const string hostChunk = """
        local function ignore() end
        return {
          isLocalClientSimulation = false, allowReplays = false, shouldEnableUpdateStateDeltaCompression = true,
          configContext = { getOrderedConfigIds = function() return {} end, getConfigOrNullUntyped = ignore },
          simulationContext = { matchId = "bench", matchData = { privateKey = "bench-key", members = MEMBERS } },
          ServerRealtimeSimulation_logInfo = ignore, ServerRealtimeSimulation_logInfoNoSample = ignore,
          ServerRealtimeSimulation_logDebug = ignore, ServerRealtimeSimulation_logError = ignore,
          ServerRealtimeSimulation_saveEventFromNative = ignore, ServerRealtimeSimulation_setLogContextField = ignore,
          destroySimulation = ignore,
        }
        """;

    /// <summary>
    /// A registry that ignores changes and answers 1 for each key, so simulated time runs at normal
    /// speed.
    /// </summary>
    const string timeScaleChunk = """
        local registry = { resolvedTimeScale = 1 }
        function registry:TimeScale_setTimeScaleForKey() end
        function registry:TimeScale_removeTimeScaleForKey() end
        function registry:TimeScale_getTimeScaleForKey() return 1 end
        function registry:TimeScale_reset() end
        return registry
        """;

    /// <summary>
    /// Gives the chunk's first return value, or null when it returns nothing.
    /// </summary>
    object? run(string chunk) => bridge.runChunk(Encoding.UTF8.GetBytes(chunk), "bench").FirstOrDefault();

    [GlobalSetup]
    public void setUp()
    {
        // The fixed step equals the amount frame() adds to the clock, so one frame stands for one
        // simulation step.
        SimulationGlobals.current.realtimeSimulationFixedDeltaTime = step;
        SimulationGlobals.current.baseUpdatesPerUnreliableStateSend = 1;
        SimulationGlobals.current.serverHeartbeatSendToClientInterval = 1f;
        SimulationGlobals.current.serverMaximumReceiveFromClientInterval = 10f;
        SimulationGlobals.current.maxPacketsPerTick = 32;
        SimulationGlobals.current.clientTimeScaleKey = "client";
        SimulationGlobals.current.clientPauseTimeScaleKey = "clientPause";
        bridge = new LuaBridge();
        // Builds the Lua list of members: i = 0 gives accountId "p0" on team 1, i = 1 gives "p1"
        // on team 2. Lua accepts the trailing comma.
        string members = "{" + string.Concat(Enumerable.Range(0, clientCount).Select(i => $"{{ userSnapshot = {{ accountId = \"p{i}\" }}, teamIndex = {i % 2 + 1} }},")) + "}";
        var table = (LuaTable)run(hostChunk.Replace("MEMBERS", members, StringComparison.Ordinal))!;
        host = new NativeServerRealtimeSimulation(table, context => new SharedRealtimeSimulation(context),
            (snapshot, _) => new MatchmakingAccountSnapshot(snapshot), new TimeScale((LuaTable)run(timeScaleChunk)!))
        {
            processClock = () => now,
            unixClock = () => unixNow,
            lastUpdateProcessTime = now,
        };
        // The clients of the benchmark never answer heartbeats.
        host.maximumReceiveInterval = float.MaxValue;
        holder = new NativeServerRealtimeSimulationSocketHolder();
        // Port 0 lets the system pick a free port; connect reads the result from boundPort.
        if (!holder.start(0)) throw new InvalidOperationException("the server socket did not bind");
        host.start(holder);
        // Clients get connection ids 100 to 115 and are all through the handshake before the first
        // state is created.
        for (int i = 0; i < clientCount; i++) connect("p" + i, 100 + i);
        for (int i = 0; i < clientCount; i++) host.createSimulationState(new BenchCounterState(), 1, false, host.getNextStateId(), true, "bench");
        // Warm-up moves the clock by about 1.67 seconds, so the first full sends are over before
        // measuring starts.
        for (int i = 0; i < 100; i++) frame();
    }

    /// <summary>Completes the handshake for one member on a loopback socket of its own, which reads nothing after.</summary>
    void connect(string accountId, long connectionId)
    {
        var socket = new NativeUdpSocket("bench-client", false);
        socket.bind(IPAddress.Loopback, 0);
        clientSockets.Add(socket);
        var messenger = new UdpMessenger
        {
            udpSocket = socket,
            activeRemoteEndPoint = new IPEndPoint(IPAddress.Loopback, holder.boundPort),
            connectionId = connectionId,
            logErrorCallback = _ => { },
        };
        bool confirmed = false;
        // Registered before the request goes out. The handler installs both string libraries
        // before it sends the confirmation, since an ordinary send comes without the allowance for
        // a null outbound library.
        messenger.registerMessageHandler<ConfirmConnectionUdpMessage>(message =>
        {
            var inbound = new StringLibrary();
            inbound.addStrings(message.notKnownStringLibraryContents);
            messenger.inboundStringLibraryOrNull = inbound;
            messenger.outboundStringLibraryOrNull = new StringLibrary();
            messenger.sendMessage(new ConfirmStringLibraryUdpMessage());
            messenger.sendPendingEnvelopes(forceSendAll: true);
            confirmed = true;
        });
        // The outbound library is still null here and is set only when the reply arrives, hence
        // the explicit allowance.
        messenger.sendMessage(new RequestConnectionUdpMessage
        {
            matchMemberHash = MatchMember.buildMatchMemberHash("bench-key", "bench", accountId),
            userId = "user-" + accountId,
            accountId = accountId,
            matchId = "bench",
            platformShortName = "bench",
            stringLibraryContents = [],
            knownStringLibraryHash = "",
        }, allowNullOutboundStringLibrary: true);
        messenger.sendPendingEnvelopes(forceSendAll: true);
        var clock = Stopwatch.StartNew();
        // Waits for both ends: confirmed covers the client, the other conditions the host. The
        // host's frame runs before the client reads, so the host can see the client's confirmation
        // only on a later pass.
        while (!confirmed || !host.clientsByClientAccountId.TryGetValue(accountId, out var client) || !client.hasConfirmedStringLibrary)
        {
            // The limit is in real time, because the simulated clock advances with the loop
            // however long the packets take.
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("no handshake for " + accountId);
            frame();
            foreach (var slice in socket.consumePendingMessageSlices()) messenger.receiveEnvelopeContainer(slice.data.Array!, slice.data.Offset, slice.data.Count);
            Thread.Sleep(1);
        }
    }

    // The Unix clock stands still: the clients never acknowledge, and their reliable announcements must not come
    // due for re-sending (nor the messengers give up on them) over the millions of frames a run takes.
    void frame()
    {
        // The clock moves first, so the host finds one step elapsed since its last update.
        now += step;
        host.updateIfNeeded();
    }

    [Benchmark]
    public void serverFrame() => frame();

    [GlobalCleanup]
    public void tearDown()
    {
        // A dropped client would make the remaining frames cheaper, so the run fails instead of
        // reporting them.
        if (host.clients.Count != clientCount) throw new InvalidOperationException("clients left during the run: " + host.clients.Count);
        foreach (var socket in clientSockets) socket.close();
        holder.close();
        bridge.close();
    }
}
