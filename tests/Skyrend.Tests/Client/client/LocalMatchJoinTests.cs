using System.Diagnostics;
using System.Globalization;
using Engine;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// A local match over the loopback: the shipped app's local-match client of player "p1" joins this process's server,
/// which flies two bots on the shipped map; the client follows the server's states.
/// </summary>
[Collection("Statics")]
public sealed class LocalMatchJoinTests : SkyrendLuaTestBase
{
    const string privateKey = "local-match-key";
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(20);

    readonly NativeServerRealtimeSimulationSocketHolder socketHolder = new();
    readonly SkyrendNativeServerRealtimeSimulation server;
    readonly SkyrendNativeClientRealtimeSimulation client;
    readonly List<string> hookCalls = new();

    public LocalMatchJoinTests()
    {
        launchShippedApp();
        Assert.True(socketHolder.start(0));
        MapScenes.addToActiveScene("archipelago", true);
        lua($$"""
            local CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            local function member(accountId, teamIndex, isServerBot, aircraft)
              return {
                teamIndex = teamIndex, isServerBot = isServerBot,
                userSnapshot = {
                  accountId = accountId, pilotName = "Pilot " .. accountId, equippedVehicleLevelIndex = 0,
                  pilotIconConfig = CONTEXT:getConfigOrNullUntyped("pilot-icon-default"), equippedEmotes = {},
                  equippedVehicleConfig = CONTEXT:getConfigOrNullUntyped(aircraft), normalizedPilotSkillLevelsByNativeFieldName = {},
                },
              }
            end
            MEMBERS = { member("p1", 1, false, "aircraft-falcon"), member("bot-1", 1, true, "aircraft-kestrel"), member("bot-2", 2, true, "aircraft-falcon") }
            SERVER = require("apps.skyrend.server.SkyrendServerTable").build({
              matchId = "local-7", members = MEMBERS, privateKey = "{{privateKey}}", configContext = CONTEXT, isLocalClientSimulation = true,
              isInScene = true,
            })
            CLIENT, CLIENT_TABLE = require("apps.skyrend.client.SkyrendLocalMatch").buildClient({
              accountId = "p1", matchId = "local-7", matchMemberHash = "{{MatchMember.buildMatchMemberHash(privateKey, "local-7", "p1")}}",
              members = MEMBERS, configContext = CONTEXT, port = {{socketHolder.boundPort.ToString(CultureInfo.InvariantCulture)}},
            })
            """);
        server = new SkyrendNativeServerRealtimeSimulation((LuaTable)luaValue("SERVER")!);
        server.start(socketHolder);
        client = (SkyrendNativeClientRealtimeSimulation)luaValue("CLIENT")!;

        // The composition's hooks, counted on their way to the in-process client.
        SkyrendComposition.installCombinedPhysicsHooks();
        var before = SkyrendNativeServerRealtimeSimulation.combinedClientBeforePhysics!;
        var after = SkyrendNativeServerRealtimeSimulation.combinedClientAfterPhysics!;
        SkyrendNativeServerRealtimeSimulation.combinedClientBeforePhysics = () => { hookCalls.Add("before"); before(); };
        SkyrendNativeServerRealtimeSimulation.combinedClientAfterPhysics = () => { hookCalls.Add("after"); after(); };
    }

    public override void Dispose()
    {
        SkyrendNativeServerRealtimeSimulation.combinedClientBeforePhysics = null;
        SkyrendNativeServerRealtimeSimulation.combinedClientAfterPhysics = null;
        client.destroy();
        server.onDestroy();
        socketHolder.close();
        base.Dispose();
    }

    /// <summary>
    /// Server frames, the client's frame after each, on the process clock both hosts keep their connection by, until
    /// the condition holds; bounded. Each server frame calls the hooks at most once.
    /// </summary>
    void framesUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (!condition())
        {
            Assert.True(clock.Elapsed < timeout, "timed out waiting for " + what + $" (match state {client.hasMatchState}, server vehicles "
                + $"{server.localVehicleStates.Count}, client vehicles {client.combinedVehicleStates.Count}, time {server.simulationTime}); the last lines:\n"
                + string.Join("\n", logs.Select(entry => entry.message).Where(line => !line.Contains("Measure", StringComparison.Ordinal)).TakeLast(40)));
            Thread.Sleep(2);
            double elapsed = clock.Elapsed.TotalSeconds;
            float frameTime = (float)(elapsed - last);
            last = elapsed;
            int calls = hookCalls.Count;
            server.updateIfNeeded();
            var step = hookCalls.Skip(calls).ToList();
            Assert.True(step.Count == 0 || step.SequenceEqual(["before", "after"]), "one server step called " + string.Join(", ", step));
            client.dispatchUpdate(frameTime);
        }
    }

    List<CombinedVehicleState> bots() => server.localVehicleStates.Select(vehicle => vehicle.combinedVehicleState)
        .Where(vehicle => vehicle.staticState.ownerAccountId?.StartsWith("bot-", StringComparison.Ordinal) == true).ToList();

    List<int> serverVehicleIds() => server.localVehicleStates.Select(vehicle => vehicle.combinedVehicleState.id).Order().ToList();

    [Fact]
    public void TheLocalClientFollowsTheServersVehiclesChaffAndMatchAndIsReachedOncePerServerStep()
    {
        client.start();
        Assert.Same(client, SkyrendNativeClientRealtimeSimulation.globalClientSimulationForCombinedServer);
        framesUntil(() => client.hasMatchState && bots().Count == 2,
            "the match state and both bots");
        framesUntil(() => client.combinedVehicleStates.Count == server.localVehicleStates.Count, "the client's vehicles");

        // Every vehicle has its combined state and its scene element, and each owner account its newest vehicle.
        Assert.Equal(serverVehicleIds(), client.combinedVehicleStates.Select(vehicle => vehicle.id).Order());
        Assert.Equal(serverVehicleIds(), client.vehicleControllerElementsById.Keys.Order());
        foreach (var vehicle in server.localVehicleStates.Select(record => record.combinedVehicleState))
        {
            Assert.Equal(vehicle.id, client.combinedVehicleStatesByAccountId[vehicle.staticState.ownerAccountId!].id);
            Assert.Same(client.rootElement, client.vehicleControllerElementsById[vehicle.id].parent);
        }

        // The members' performance details reach the app's table.
        framesUntil(() => luaValue("CLIENT_TABLE.performanceDetailsByAccountId['bot-2']") != null, "the performance details");

        // A chaff cloud shows from the shipped template under its name, and goes when the server's cloud does.
        var bot = bots()[0];
        server.spawnChaffCloud(new System.Numerics.Vector3(10f, 500f, 20f), 40f, 0.5f, bot.id);
        float expires = server.simulationTime + 0.5f;
        framesUntil(() => client.chaffCloudElementsById.Count == 1, "the chaff cloud");
        var cloud = client.chaffCloudElementsById.Values.Single();
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "chaff-cloud-{0}-{1}", bot.id, expires), cloud.name);
        Assert.NotNull(cloud.gameObject!.GetComponent<ParticleSystem>());
        Assert.Equal(new System.Numerics.Vector3(40f), cloud.gameObject.transform.localScale);
        framesUntil(() => client.chaffCloudElementsById.Count == 0, "the chaff cloud's end");
        Assert.True(cloud.isDestroyed);

        // A vehicle the server destroys leaves every registry, its element destroyed with it.
        var element = client.vehicleControllerElementsById[bot.id];
        server.destroyVehicle(bot.id);
        framesUntil(() => !client.vehicleControllerElementsById.ContainsKey(bot.id), "the destroyed bot's element");
        Assert.DoesNotContain(client.combinedVehicleStates, vehicle => vehicle.id == bot.id);
        Assert.True(element.isDestroyed);

        // The server's physics steps reached the client through the hooks.
        Assert.Contains("before", hookCalls);

        // The client process reads a missile's warhead from its template, as the server does.
        var missile = AssetStore.load<GameObject>("prefabs/missiles/missile-ir.prefab");
        Assert.Equal(ShrapnelType.Spherical, missile.GetComponent<WarheadProperties>()!.shrapnelType);
    }
}
