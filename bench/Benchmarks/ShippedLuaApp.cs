using Engine;
using NLua;
using Platform;
using Platform.Tests.Realtime;
using Skyrend;

namespace Benchmarks;

/// <summary>Starts the shipped Lua app headless, as the benchmarks that need configurations do in their setup.</summary>
internal static class ShippedLuaApp
{
    /// <summary>Launches the app and returns the configuration context it builds.</summary>
    public static ConfigContext launchConfigContext()
    {
        Debug.writeToConsole = false;
        SkyrendComposition.install();
        SceneManager.RegisterScene(KotlinLuaRuntimeDriver.launchSceneName, _ =>
        {
            var driverObject = new GameObject("driver");
            driverObject.SetActive(false);
            driverObject.AddComponent<KotlinLuaRuntimeDriver>().isForLaunchScene = true;
            driverObject.SetActive(true);
        });
        Application.dataPath = Path.Combine(AppContext.BaseDirectory, "shipped");
        KotlinLuaRuntimeDriver.commandLineArguments = () => ["skyrend-bench"];
        SceneManager.LoadSceneImmediate(KotlinLuaRuntimeDriver.launchSceneName);
        AssetPaths.initializeValuesFromLua();
        var table = (LuaTable)KotlinLuaRuntimeDriver.runtime.luaServer!.runChunk(
            System.Text.Encoding.UTF8.GetBytes("""return require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()"""), "bench")[0]!;
        return new ConfigContext(table, true);
    }

    /// <summary>Lua that defines the config context as context and member(accountId, teamIndex), a match member of level 1.</summary>
    public const string memberFunctionLua = """
        local context = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
        local function member(accountId, teamIndex)
          return require("apps.skyrend.client.SkyrendLocalMatch").member(context, accountId, teamIndex)
        end

        """;

    /// <summary>
    /// Launches the app and builds a started client of its death match for account "p1" among the given number of
    /// members "p1", "p2", ..., alternating between teams 1 and 2, with the match and its round started.
    /// </summary>
    public static SkyrendNativeClientRealtimeSimulation launchClientOfMembers(int memberCount)
    {
        launchConfigContext();
        var table = (LuaTable)KotlinLuaRuntimeDriver.runtime.luaServer!.runChunk(System.Text.Encoding.UTF8.GetBytes(memberFunctionLua + $$"""
            local members = {}
            for i = 1, {{memberCount}} do members[i] = member("p" .. i, (i - 1) % 2 + 1) end
            return require("apps.skyrend.client.SkyrendClientTable").build({ configContext = context, members = members, accountId = "p1" })
            """), "bench")[0]!;
        var client = new SkyrendNativeClientRealtimeSimulation(new SkyrendNativeClientLuaContext(table));
        client.onStart();
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f };
        return client;
    }

    /// <summary>The shipped falcon's loadout.</summary>
    public static VehicleEquipmentSet falconEquipment() =>
        new((LuaTable)KotlinLuaRuntimeDriver.runtime.luaServer!.runChunk(System.Text.Encoding.UTF8.GetBytes(
            "return require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet('aircraft-falcon')"), "bench")[0]!);

    /// <summary>A vehicle's states arriving on the client as the server's would, flying north at 200 m/s with a full tank.</summary>
    public static void arrive(SkyrendNativeClientRealtimeSimulation client, int id, string owner, int team, System.Numerics.Vector3 location,
        VehicleEquipmentSet equipment)
    {
        client.createLocalClientSimulationState(new VehicleReliableState(), id);
        client.createLocalClientSimulationState(new VehicleStaticState
        {
            teamIndex = team, equipmentSet = equipment, equippedModInfos = equipment.equippedModInfos, ownerAccountId = owner, runtimeTags = [],
        }, id);
        client.createLocalClientSimulationState(new VehicleUncontrolledState(), id);
        client.createLocalClientSimulationState(new VehicleAwarenessState(), id);
        client.createLocalClientSimulationState(new VehicleState
        {
            controls = new VehicleControls(), aircraftState = new AircraftState { velocity = new System.Numerics.Vector3(0f, 0f, 200f) }, fuelPercent = 1f,
            location = location, rotation = System.Numerics.Quaternion.Identity,
        }, id);
    }

    /// <summary>
    /// Launches the app and builds a started client of its death match for account "a1" on team 1, with "b1" on
    /// team 2: no server, no vehicles yet.
    /// </summary>
    public static SkyrendNativeClientRealtimeSimulation launchTwoMemberClient()
    {
        launchConfigContext();
        var clientTable = (LuaTable)KotlinLuaRuntimeDriver.runtime.luaServer!.runChunk(System.Text.Encoding.UTF8.GetBytes(memberFunctionLua + """
            return require("apps.skyrend.client.SkyrendClientTable").build({
              sharedSimulation = require("apps.skyrend.shared.SkyrendMatchContent").createSharedSimulationTable(),
              configContext = context, members = { member("a1", 1), member("b1", 2) }, accountId = "a1",
            })
            """), "bench")[0]!;
        var client = new SkyrendNativeClientRealtimeSimulation(new SkyrendNativeClientLuaContext(clientTable));
        client.onStart();
        return client;
    }

    /// <summary>
    /// Launches the app and builds the server's shared simulation of its death match over the host, with one member on
    /// each team.
    /// </summary>
    public static SkyrendSharedRealtimeSimulation launchSharedSimulation(FakeStateHost host)
    {
        var configContext = launchConfigContext();
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        var tables = bridge.runChunk(System.Text.Encoding.UTF8.GetBytes(memberFunctionLua + """
            return require("apps.skyrend.shared.SkyrendMatchContent").createSharedSimulationTable(),
              { members = { member("a1", 1), member("b1", 2) } }
            """), "bench");
        var simulationTable = (LuaTable)tables[0]!;
        var matchData = new MatchData((LuaTable)tables[1]!, snapshot => SkyrendMatchmakingAccountSnapshot.build(snapshot, configContext));
        var context = new SimulationStateContext(host, "bench-match", matchData, isServer: true,
            built => new SkyrendSharedRealtimeSimulation(built, simulationTable), new ContentProvider(configContext), 1f);
        return context.getSkyrendSharedSimulation();
    }
}
