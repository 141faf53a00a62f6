/*
 * Measures single steps and solutions of the flight model from fixed starting states. The setup
 * spawns a target and an armed aircraft in one shared simulation, registers both, flies the
 * aircraft for a second to warm its state and builds a missile aimed at the same target. The step
 * benchmarks discard the state they return, so each call starts again from the state the setup
 * left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform.Tests.Realtime;
using Platform;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// The flight model's per-step work for one vehicle or missile: a warm step of a shipped aircraft with two mods, an
/// ability and its cannon firing at an auto-aim target, a shipped IR missile's guided step toward a crossing target, a
/// cannon's lead solution against that target, and the automatic steering toward a desired direction. The steps
/// return their new states; nothing else should allocate.
/// </summary>
[MemoryDiagnoser]
public class FlightModelBenchmarks
{
    CombinedMissileState missile = null!;
    MissileState missileState = null!;
    CombinedVehicleState target = null!;
    SkyrendSharedRealtimeSimulation shared = null!;
    CombinedVehicleState aircraft = null!;
    VehicleState aircraftState = null!;
    /// <summary>
    /// The lead solution fires from this separate aircraft, not from the armed one that the setup
    /// spawns.
    /// </summary>
    readonly VehicleState attacker = VehicleStateBenchmarks.flyingAircraft();
    readonly CannonStats cannon = new() { speed = 900f };
    readonly CommonAutoAxisInputs autoAxisInputs = new() { vehicleState = VehicleStateBenchmarks.flyingAircraft() };
    readonly CommonAutoAxisControls autoAxisControls = new();

    [GlobalSetup]
    public void setUp()
    {
        var host = new FakeStateHost();
        shared = ShippedLuaApp.launchSharedSimulation(host);
        var context = shared.configContext;
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        var equipment = Skyrend.Tests.TestVehicles.equipment(bridge);
        var targetVehicle = Skyrend.Tests.TestVehicles.spawn(shared, host, equipment, 5, teamIndex: 2, location: new Vector3(300f, 1000f, 1500f));
        target = targetVehicle.combined;
        // The target moves 120 m/s across the z axis and 60 m/s away along it. No benchmark steps
        // it, so it stays at its spawn location and the geometry is the same on each call.
        target.state.aircraftState!.velocity = new Vector3(-120f, 0f, 60f);

        var armed = Skyrend.Tests.TestVehicles.equipment(bridge, "aircraft-falcon",
            [new EquippedModInfo { modConfigId = "mod-turn-rate", modLevel = 2 }, new EquippedModInfo { modConfigId = "mod-kill-shield", modLevel = 1 }],
            new EquippedActiveAbilityInfo { activeAbilityConfigId = "ability-shield", abilityLevel = 1 });
        var aircraftVehicle = Skyrend.Tests.TestVehicles.spawn(shared, host, armed, 2, location: new Vector3(0f, 1000f, 0f));
        aircraft = aircraftVehicle.combined;
        // The auto-aim control and the missile's configuration name the target by its id, 5, and
        // the missile names vehicle 2 as its attacker. These ids must agree with the ones used in
        // the two spawn calls.
        Skyrend.Tests.TestVehicles.register(shared, [targetVehicle, aircraftVehicle]);
        // Controls, velocity and cannon states are assigned to a copy, which leaves the state held
        // by the combined vehicle with its own.
        aircraftState = aircraft.state.copy();
        aircraftState.controls = new VehicleControls
        {
            wantsCannonsFiring = true,
            aircraftControls = new AircraftControls { desiredDirection = Vector3.Normalize(new Vector3(0.2f, 0.05f, 1f)), autoAimTargetVehicleId = 5 },
        };
        aircraftState.aircraftState = new AircraftState { velocity = new Vector3(0f, 0f, 220f) };
        // Each cannon gets a fresh state under its slot index. ToDictionary throws if two cannons
        // share a slot.
        aircraftState.cannonStatesBySlotIndex = aircraft.vehicleInfo.cannonEquippedModuleInfos.ToDictionary(m => m.slotIndex, _ => new CannonVehicleState());
        // Each step's result feeds the next: 60 steps of 1/60 s make one second of flight with the
        // cannon trigger held.
        for (int i = 0; i < 60; i++) aircraftState = aircraftStepFrom(aircraftState);

        missileState = new MissileState
        {
            location = new Vector3(0f, 1000f, 0f),
            velocity = new Vector3(0f, 0f, 400f),
            rotation = Quaternion.Identity,
            updatedSimulationTime = 2f,
            interpolatedInterceptDirection = Vector3.UnitZ,
            interpolatedTargetLineOfSightDirection = Vector3.UnitZ,
        };
        var configState = new MissileConfigState { moduleConfigId = "missile-ir", targetVehicleId = 5, firingAttackerInfo = new AttackerInfo { vehicleId = 2 } };
        missile = new CombinedMissileState(7, new FakeStateAccess<MissileState>(7, missileState), new FakeStateAccess<MissileConfigState>(7, configState), context, null);
        // These counts are set on the shared globals, so they hold for any later reader in the
        // process and not just for this class.
        SkyrendGlobals.current.leadReticle_initialEstimationIterations = 4;
        SkyrendGlobals.current.leadReticle_honingEstimationIterations = 2;
    }

    /// <summary>
    /// Used by both the warm-up and the benchmark, so the measured step runs under the same context
    /// as the steps that prepared its state. Building that context is part of the measured time.
    /// </summary>
    VehicleState aircraftStepFrom(VehicleState state)
    {
        var flight = new FlightContext
        {
            locators = aircraft.locators, mutator = shared.mutator, resolvedTimeScale = 1f, developerConfig = shared.developerConfig, includePhysics = true,
            waterCollisionSimulationHeight = shared.waterCollisionSimulationHeight, sharedSimulation = shared, simulationStateContext = shared.simulationStateContext,
        };
        return state.simulateWithKnownContext(aircraft, 1f / 60f, in flight);
    }

    [Benchmark]
    public VehicleState aircraftStep() => aircraftStepFrom(aircraftState);

    [Benchmark]
    public MissileState missileStep() => missileState.simulateWithKnownContext(missile, 1f / 60f, null, target, null, null, 1000f, 1f);

    [Benchmark]
    public CannonLeadDirectionResult leadSolution() => CannonLeadDirectionResult.calculateGunInterceptDirection(
        target.resolveCenter(), cannon, attacker, target.state, attacker.location, attacker.location, false, true);

    /// <summary>
    /// The desired direction is normalised to about (0.37, 0.09, 0.92), to the side of and slightly
    /// above the z axis.
    /// </summary>
    [Benchmark]
    public AutoAxisResult autoAxis() => AutoAxis.generateAxisForDesiredDirection(
        autoAxisInputs, autoAxisControls, Vector3.Normalize(new Vector3(0.4f, 0.1f, 1f)), Vector3.Zero, 5f, 0f);
}
