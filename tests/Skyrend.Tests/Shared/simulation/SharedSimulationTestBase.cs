using NLua;
using Platform;
using Platform.Tests.Realtime;

namespace Skyrend.Tests;

/// <summary>The game's shared simulation built from the shipped tables, over a host that knows only the states a test gives it.</summary>
public abstract class SharedSimulationTestBase : SkyrendLuaTestBase
{
    private protected readonly FakeStateHost host = new();
    private protected readonly List<TestVehicle> vehicles = new();

    protected SharedSimulationTestBase()
    {
        launchShippedApp();
        lua(ShippedMatchLua.setUp);
        lua("""
            SIMULATION = MATCH.createSharedSimulationTable()
            MATCH_DATA = { members = { MATCH_MEMBER("a1", 1), MATCH_MEMBER("a2", 1), MATCH_MEMBER("b1", 2), MATCH_MEMBER("spectator", nil) } }

            -- Rule objects of a Lua class of the simple name, and fixture mods added to the match's configurations.
            local ClassRuntime = require("platform.shared.runtime.ClassRuntime")
            function RULE(simpleName, fields)
              local name = "test.rules." .. simpleName
              local class = ClassRuntime.get_class_for_name(name) or ClassRuntime.class(name)
              return ClassRuntime.new(class, fields or {})
            end
            function MOD(id, responses, effects)
              CONTEXT:add({ _config_id = id, hudIconActivePath = "on.png", hudIconInactivePath = "off.png",
                conditionalEffects = effects or {}, eventResponseActions = responses or {} })
            end
            """);
    }

    protected static LuaTable table(string expression) => (LuaTable)luaValue(expression)!;

    protected SkyrendSharedRealtimeSimulation simulation(string change = "")
    {
        lua(change);
        var configContext = new ConfigContext(table("CONTEXT"), true);
        var matchData = new MatchData(table("MATCH_DATA"), snapshot => SkyrendMatchmakingAccountSnapshot.build(snapshot, configContext));
        var context = new SimulationStateContext(host, "match-1", matchData, isServer: true,
            built => new SkyrendSharedRealtimeSimulation(built, table("SIMULATION")), new ContentProvider(configContext), 1f);
        return context.getSkyrendSharedSimulation();
    }

    /// <summary>A vehicle of the shipped default loadout, registered with the shared simulation's look-ups.</summary>
    private protected TestVehicle spawn(SkyrendSharedRealtimeSimulation shared, int id, string aircraft = "aircraft-falcon", int teamIndex = 1,
        System.Numerics.Vector3 location = default, System.Numerics.Quaternion? rotation = null, TestVehicle? parent = null, int maxHp = 100,
        bool isAircraft = true, List<EquippedModInfo>? mods = null, EquippedActiveAbilityInfo? ability = null, Func<VehicleInfo, VehicleLocators>? rig = null, bool owned = true)
    {
        var vehicle = TestVehicles.spawn(shared, host, TestVehicles.equipment(bridge, aircraft, mods, ability), id, teamIndex, location, rotation, parent,
            maxHp, isAircraft, rig: rig, owned: owned);
        vehicles.Add(vehicle);
        TestVehicles.register(shared, vehicles);
        return vehicle;
    }

    /// <summary>A shipped IR missile in flight toward the target (none when null), its states registered with the host.</summary>
    private protected CombinedMissileState missileAimedAt(SkyrendSharedRealtimeSimulation shared, int id, int? targetVehicleId) =>
        new(id, host.add(id, new MissileState()), host.add(id, new MissileConfigState { moduleConfigId = "missile-ir", targetVehicleId = targetVehicleId }),
            shared.configContext, shared);

    readonly List<SkyrendNativeServerRealtimeSimulation> builtServers = new();

    /// <summary>
    /// A match server built from the app's server table over the same shipped match (after the Lua change), not
    /// started; its vehicles are those spawned with <see cref="serverVehicle"/>.
    /// </summary>
    protected SkyrendNativeServerRealtimeSimulation server(string change = "")
    {
        lua(change);
        lua("""
            SERVER = require("apps.skyrend.server.SkyrendServerTable").build({
              sharedSimulation = SIMULATION, configContext = CONTEXT, members = MATCH_DATA.members, allowReplays = true,
            })
            """);
        var built = new SkyrendNativeServerRealtimeSimulation(table("SERVER"));
        builtServers.Add(built);
        return built;
    }

    readonly List<SkyrendNativeClientRealtimeSimulation> builtClients = new();

    /// <summary>
    /// The Lua context of a client of account "a1" built from the app's client table over the same shipped match
    /// (after the Lua change); the options go into the table's builder as Lua fields.
    /// </summary>
    protected SkyrendNativeClientLuaContext clientContext(string change = "", string options = "")
    {
        lua(change);
        lua($$"""
            CLIENT = require("apps.skyrend.client.SkyrendClientTable").build({
              sharedSimulation = SIMULATION, configContext = CONTEXT, members = MATCH_DATA.members, accountId = "a1", {{options}}
            })
            """);
        return new SkyrendNativeClientLuaContext(table("CLIENT"));
    }

    /// <summary>A client built from <see cref="clientContext"/>, not started; destroyed with the test.</summary>
    protected SkyrendNativeClientRealtimeSimulation client(string change = "", string options = "") =>
        track(new SkyrendNativeClientRealtimeSimulation(clientContext(change, options)));

    /// <summary>Destroys the client with the test.</summary>
    protected T track<T>(T client) where T : SkyrendNativeClientRealtimeSimulation
    {
        builtClients.Add(client);
        return client;
    }

    public override void Dispose()
    {
        foreach (var built in builtServers) built.onDestroy();
        foreach (var built in builtClients) built.destroy();
        base.Dispose();
    }

    private protected ServerLocalVehicleState serverVehicle(SkyrendNativeServerRealtimeSimulation server, int id, int teamIndex = 1,
        System.Numerics.Vector3 location = default, System.Numerics.Quaternion? rotation = null, List<EquippedModInfo>? mods = null, int maxHp = 100,
        EquippedActiveAbilityInfo? ability = null, Func<VehicleInfo, VehicleLocators>? rig = null, string aircraft = "aircraft-falcon", bool owned = true)
    {
        var vehicle = spawn(server.skyrendSharedSimulation, id, aircraft, teamIndex: teamIndex, location: location, rotation: rotation, mods: mods, maxHp: maxHp,
            ability: ability, rig: rig, owned: owned);
        var record = new ServerLocalVehicleState(vehicle.combined, server);
        server.localVehicleStates.Add(record);
        server.localVehicleStatesById[id] = record;
        return record;
    }

    /// <summary>Sets the server's match clock and the shared simulation's, which follows it.</summary>
    protected static void setClock(SkyrendNativeServerRealtimeSimulation server, float simulationTime)
    {
        server.simulationTime = simulationTime;
        server.skyrendSharedSimulation.simulationStateContext.simulationTime = simulationTime;
    }

    /// <summary>Moves the match clock on and runs what the shared simulation scheduled until then.</summary>
    protected static void advanceTo(SkyrendNativeServerRealtimeSimulation server, float simulationTime)
    {
        setClock(server, simulationTime);
        server.skyrendSharedSimulation.update(0f);
    }

    SkyrendNativeServerRealtimeSimulation? defaultServer;

    /// <summary>One server over the shipped shared simulation, made on first use, for tests that need no changes to it.</summary>
    protected SkyrendNativeServerRealtimeSimulation defaultServerSimulation => defaultServer ??= server();

    /// <summary>A server record of a fresh vehicle with the given core hit points of its maximum and a shield that does not decay.</summary>
    private protected ServerLocalVehicleState vehicleWithHitPoints(int id, int coreHp, int shieldHp, int maxHp = 100)
    {
        var record = serverVehicle(defaultServerSimulation, id, maxHp: maxHp);
        record.combinedVehicleState.adjustCoreHp(coreHp - maxHp);
        record.combinedVehicleState.modifyReliableState(state => (state.shieldAtLastEvent, state.lastShieldEventSimulationTime) = (shieldHp, null));
        return record;
    }

    /// <summary>A server record of a fresh vehicle whose last flight step reported the artifact, or none.</summary>
    private protected ServerLocalVehicleState vehicleWithReport(int id, VehicleStateArtifact? artifact)
    {
        var record = serverVehicle(defaultServerSimulation, id);
        vehicles.Single(v => v.id == id).stateAccess.artifact = artifact;
        return record;
    }
}
