using System.Diagnostics;
using System.Globalization;
using System.Text;
using NLua;
using Platform.Tests.Net;
using Platform.Tests.Realtime.Server;
using Tests.Shared;

namespace Platform.Tests.Realtime.Client;

/// <summary>A state that adds up the time it was simulated, so a test sees how far it was brought forward.</summary>
[UseStaticSerialization("T_Clock", allowDiffSerialization: true)]
public class TestClockState : SimulationState
{
    public float elapsed;
    public int steps;

    [StaticSerializationField(nullable: true)]
    public string? owner;

    public override string? getLocallyControlledByAccountId(int id, SimulationStateContext context) => owner;

    public override SimulationState simulate(int id, SimulationStateContext context, float deltaTimeSeconds, float predictedTime,
        SimulationMode simulationMode, bool shouldApplyPhysics, Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact) =>
        new TestClockState { elapsed = elapsed + deltaTimeSeconds, steps = steps + 1, owner = owner };
}

/// <summary>A client host that records, in order, the state callbacks and resets it sees.</summary>
public sealed class TestClientHost : NativeClientRealtimeSimulation
{
    public readonly List<string> events = new();

    public TestClientHost(NativeClientLuaContext context, TimeScale timeScale, Func<double> processClock, Func<double> unixClock)
        : base(context, c => new SharedRealtimeSimulation(c), (table, _) => new MatchmakingAccountSnapshot(table), timeScale, processClock, unixClock)
    {
    }

    public void record<STATE>() where STATE : SimulationState =>
        setClientStateDelegate(new ClientStateDelegate<STATE>
        {
            created = access => events.Add("created " + typeof(STATE).Name + " " + access.id.ToString(CultureInfo.InvariantCulture)),
            destroyed = access => events.Add("destroyed " + typeof(STATE).Name + " " + access.id.ToString(CultureInfo.InvariantCulture)),
        });

    public override void simulationDidReset() => events.Add("did reset");

    /// <summary>Run as the game's step and as its physics step, so a test can make those phases take time.</summary>
    public Action? updateHook;
    public Action? physicsHook;

    public override void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, float rawDeltaTimeSeconds) => updateHook?.Invoke();

    public override void applyPhysics(float deltaTimeSeconds) => physicsHook?.Invoke();
}

/// <summary>
/// A client host in this process, on the clock of a <see cref="ServerHostFixture"/> (whose server it joins as
/// "a1"), with its own Lua object and time-scale registry and the client settings it reads (put back afterwards).
/// Without a server it is aimed at a loopback socket that never answers.
/// </summary>
public sealed class ClientHostFixture : IDisposable
{
    public readonly ServerHostFixture server;
    public readonly LuaBridge bridge = new();
    public readonly LuaTable luaObject;
    public readonly TestClientHost host;
    readonly UdpSocket? silentServer;

    readonly (float receive, bool gsa, int gsaFrames, int gsaPort, float minOffset) saved =
        (ClientSimulationGlobals.maximumReceiveInterval, ClientSimulationGlobals.disableGsaPing, ClientSimulationGlobals.framesPerGameServerAgentHeartbeat,
            ClientSimulationGlobals.gameServerAgentHeartbeatPort, ClientSettings.current.minClientSimulationTimeOffset);

    public ClientHostFixture(ServerHostFixture server, bool withServer = true, string accountId = "a1", float socketTimeout = 30f, bool combinedLocalMatch = false)
    {
        this.server = server;
        ClientSimulationGlobals.maximumReceiveInterval = 1f;
        ClientSimulationGlobals.disableGsaPing = true;
        ClientSettings.current.minClientSimulationTimeOffset = 0f;
        int port;
        if (withServer)
        {
            port = server.socketHolder.boundPort;
        }
        else
        {
            silentServer = Loopback.bound(Backend.native, "silent-server");
            port = silentServer.localEndPoint!.Port;
        }
        luaObject = (LuaTable)run(luaObjectChunk
            .Replace("ACCOUNT", accountId, StringComparison.Ordinal)
            .Replace("HASH", ServerHostFixture.memberHash(accountId), StringComparison.Ordinal)
            .Replace("PORT", port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("TIMEOUT", socketTimeout.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("COMBINED", combinedLocalMatch ? "true" : "false", StringComparison.Ordinal))!;
        var timeScale = new TimeScale((LuaTable)run(ServerHostFixture.timeScaleChunk)!);
        host = new TestClientHost(new NativeClientLuaContext(luaObject), timeScale, () => server.now, () => server.unixNow);
    }

    const string luaObjectChunk = ClientLuaNotices.recorder + "\n" + """
        return {
          clientPlatformVersionForNative = 3,
          platformShortNameForNative = "test",
          configContext = {
            getOrderedConfigIds = function(self) return { "config-a", "config-b" } end,
            getConfigOrNullUntyped = function() end,
          },
          simulationContext = {
            accountId = "ACCOUNT",
            userId = "user-ACCOUNT",
            appId = "app",
            matchId = "match-1",
            matchMemberHash = "HASH",
            socketTimeout = TIMEOUT,
            simulationServerUdpPort = PORT,
            simulationServerHostNameIpv4 = "127.0.0.1",
            useIpv6 = false,
            isCombinedClientServerForNative = COMBINED,
            matchData = {
              members = {
                { userSnapshot = { accountId = "a1" }, teamIndex = 1 },
                { userSnapshot = { accountId = "a2" }, teamIndex = 2 },
                { userSnapshot = { accountId = "a3" }, teamIndex = 2 },
              },
            },
          },
        """ + "\n" + ClientLuaNotices.callbacks + "\n" + """
        }
        """;

    public object? run(string chunk) => bridge.runChunk(Encoding.UTF8.GetBytes(chunk), "client-fixture").FirstOrDefault();

    /// <summary>What the host told its Lua object, in order, as "name | argument | ...".</summary>
    public List<string> notices() => luaObject.getTable("notices").luaArrayMap(LuaExtensions.toText);

    /// <summary>One server frame, then one client frame of the same length.</summary>
    public void frame(float seconds = ServerHostFixture.frameSeconds)
    {
        server.frame(seconds);
        host.dispatchUpdate(seconds);
    }

    /// <summary>Runs frames until the condition holds; fails after the loopback timeout.</summary>
    public void frameUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Loopback.timeout) Assert.Fail("timed out waiting for " + what + "; the client told Lua: " + string.Join(", ", notices()));
            frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Starts the host and runs frames until the server's first state is in its registry.</summary>
    public void connect()
    {
        host.start();
        frameUntil(() => host.clientSimulationStates.Count > 0, "the first state");
    }

    public void Dispose()
    {
        if (!host.isDestroyed) host.destroy();
        silentServer?.close();
        bridge.close();
        RunLoop.reset();
        ClientSimulationGlobals.maximumReceiveInterval = saved.receive;
        ClientSimulationGlobals.disableGsaPing = saved.gsa;
        ClientSimulationGlobals.framesPerGameServerAgentHeartbeat = saved.gsaFrames;
        ClientSimulationGlobals.gameServerAgentHeartbeatPort = saved.gsaPort;
        ClientSettings.current.minClientSimulationTimeOffset = saved.minOffset;
    }
}
