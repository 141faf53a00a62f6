using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using NLua;
using Platform;
using Skyrend;
using Skyrend.HUD;

namespace Benchmarks;

/// <summary>
/// The full per-vehicle HUD frame of a falcon with its heat seeker selected and locking an enemy ahead, the fighter-jet
/// brackets and every read-out shown, a guns threat and an incoming missile on the track (goal: under 0.3 ms and 0 B a
/// frame once warm while no read-out text changes).
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    SkyrendNativeClientRealtimeSimulation client = null!;
    VehicleHudElement vehicleHud = null!;
    PerspectiveVehicleFrameData snapshot = null!;
    IncomingMissileInfo incoming = null!;

    [GlobalSetup]
    public void setUp()
    {
        client = ShippedLuaApp.launchTwoMemberClient();
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f };
        var lua = KotlinLuaRuntimeDriver.runtime.luaServer!;
        using var loadout = (LuaTable)lua.runChunk(System.Text.Encoding.UTF8.GetBytes(
            "return require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet('aircraft-falcon')"), "bench")[0]!;
        var equipment = new VehicleEquipmentSet(loadout);
        arrive(1, "a1", 1, Vector3.Zero, Quaternion.Identity, equipment);
        // The enemy 500 m ahead faces the falcon: its guns threaten it.
        arrive(2, "b1", 2, new Vector3(0f, 0f, 500f), Rotations.Euler(0f, 180f, 0f), equipment);

        var ownElement = client.vehicleControllerElementsById[1];
        var own = ownElement.combinedVehicleState!;
        client.perspectiveVehicleData = new PerspectiveVehicleData(own, new(), ownElement);
        var seeker = own.vehicleInfo.equippedModuleInfos.First(module => module.moduleConfig.configId == "missile-ir");
        own.modifyReliableState(state => (state.activeModuleConfigIndex, state.activeSlotIndex) = (seeker.moduleConfigIndex, seeker.slotIndex));
        own.modifyUncontrolledState(state =>
        {
            state.missileLockStateSlotIndex = seeker.slotIndex;
            state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState> { [2] = new() { lockProgress = 0.4f, changeRate = 0f } };
        });

        SkyrendClientSettings.fighterHud_enabled = true;
        SkyrendClientSettings.fighterHud_useAltitudeBracket = true;
        SkyrendClientSettings.showInstrument_altitude = true;
        SkyrendClientSettings.showInstrument_turnRate = true;
        SkyrendClientSettings.showInstrument_maxTurnRate = true;
        SkyrendClientSettings.showInstrument_acceleration = true;
        SkyrendClientSettings.showVelocityDirectionReticle = true;
        SkyrendClientSettings.showHorizonLineReticle = true;

        for (int frame = 0; frame < 3; frame++) client.update(0.02f, 0.02f, 0.02f);
        vehicleHud = client.hudElement!.vehicleHudElement ?? throw new InvalidOperationException("no per-vehicle HUD");
        snapshot = client.frameData.perspectiveVehicleFrameData ?? throw new InvalidOperationException("no perspective vehicle");
        client.frameData.launchTarget = client.vehicleControllerElementsById[2].combinedVehicleState;

        var missileState = new MissileState { location = new Vector3(0f, 0f, -2000f), velocity = new Vector3(0f, 0f, 400f) };
        client.createLocalClientSimulationState(new MissileConfigState { moduleConfigId = "missile-ir", targetVehicleId = 1 }, 500);
        client.createLocalClientSimulationState(missileState, 500);
        var missile = client.skyrendSharedSimulation.getCombinedMissileStateOrNull(500) ?? throw new InvalidOperationException("no missile");
        incoming = new IncomingMissileInfo { combinedMissileState = missile, state = missile.state, closingRate = 400f, timeToImpact = 5f };
        client.frameData.knownEffectiveIncomingMissiles.Add(incoming);
        for (int frame = 0; frame < 10; frame++) hudFrame();
    }

    void arrive(int id, string owner, int team, Vector3 location, Quaternion rotation, VehicleEquipmentSet equipment)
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
            controls = new VehicleControls(), aircraftState = new AircraftState { velocity = Rotations.Rotate(rotation, new Vector3(0f, 0f, 200f)) }, fuelPercent = 0.6f,
            location = location, rotation = rotation,
        }, id);
    }

    [GlobalCleanup]
    public void tearDown() => client.destroy();

    [Benchmark]
    public void hudFrame() => vehicleHud.update(1f / 60f, 1f / 60f, snapshot, client.frameData, false, incoming);
}
