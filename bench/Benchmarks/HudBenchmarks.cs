using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using NLua;
using Platform;
using Skyrend;
using Skyrend.HUD;

namespace Benchmarks;

/// <summary>
/// One warm frame of the HUD root with the per-vehicle HUD of the player's falcon in perspective, among eight
/// aircraft, with the timer running and the instruments' performance line on (goal: under 200 µs and 0 B while no
/// shown text changes). The targeting layer inside it hands every aircraft a new frame record each frame (80 B an
/// aircraft here); the rest of the frame allocates nothing but the Lua app's answer to the download question, asked
/// once a fifth of a second.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    const float step = 1f / 60f;

    SkyrendNativeClientRealtimeSimulation client = null!;
    HudElement hud = null!;

    [GlobalSetup]
    public void setUp()
    {
        ShippedLuaApp.launchConfigContext();
        var lua = KotlinLuaRuntimeDriver.runtime.luaServer!;
        var table = (LuaTable)lua.runChunk(Encoding.UTF8.GetBytes(ShippedLuaApp.memberFunctionLua + """
            local members = {}
            for i = 1, 8 do members[i] = member("p" .. i, (i - 1) % 2 + 1) end
            return require("apps.skyrend.client.SkyrendClientTable").build({ configContext = context, members = members, accountId = "p1" })
            """), "bench")[0]!;
        client = new SkyrendNativeClientRealtimeSimulation(new SkyrendNativeClientLuaContext(table));
        client.onStart();
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f };
        SkyrendClientSettings.showInstrument_clientPerformance = true;
        SkyrendClientSettings.enableHints = true;

        var equipment = new VehicleEquipmentSet((LuaTable)lua.runChunk(Encoding.UTF8.GetBytes(
            "return require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet('aircraft-falcon')"), "bench")[0]!);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.Tau / 8f;
            var location = i == 0 ? new Vector3(0f, 500f, 0f) : new Vector3(MathF.Cos(angle) * 1500f, 500f, 1000f + MathF.Sin(angle) * 500f);
            arrive(i + 1, "p" + (i + 1), i % 2 + 1, location, equipment);
        }

        for (int frame = 0; frame < 3; frame++) client.update(step, step, step);
        hud = client.hudElement ?? throw new InvalidOperationException("no HUD");
        if (hud.vehicleHudElement == null) throw new InvalidOperationException("no per-vehicle HUD");
        // Warm: every cached text fetched, every list grown.
        for (int frame = 0; frame < 120; frame++) hudFrame();
    }

    void arrive(int id, string owner, int team, Vector3 location, VehicleEquipmentSet equipment)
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
            controls = new VehicleControls(), aircraftState = new AircraftState { velocity = new Vector3(0f, 0f, 200f) }, fuelPercent = 1f,
            location = location, rotation = Quaternion.Identity,
        }, id);
    }

    [Benchmark]
    public void hudFrame() => hud.update(step, step, step, false, false, client.frameData);
}
