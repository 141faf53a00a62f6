using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform.Tests.Realtime;
using Platform;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// The flight model's per-step work for one vehicle or missile: a shipped IR missile's guided step toward a crossing
/// target, a cannon's lead solution against that target, and the automatic steering toward a desired direction. The
/// missile step returns its new state; nothing else should allocate.
/// </summary>
[MemoryDiagnoser]
public class FlightModelBenchmarks
{
    CombinedMissileState missile = null!;
    MissileState missileState = null!;
    CombinedVehicleState target = null!;
    readonly VehicleState attacker = VehicleStateBenchmarks.flyingAircraft();
    readonly CannonStats cannon = new() { speed = 900f };
    readonly CommonAutoAxisInputs autoAxisInputs = new() { vehicleState = VehicleStateBenchmarks.flyingAircraft() };
    readonly CommonAutoAxisControls autoAxisControls = new();

    [GlobalSetup]
    public void setUp()
    {
        var host = new FakeStateHost();
        var shared = ShippedLuaApp.launchSharedSimulation(host);
        var context = shared.configContext;
        var equipment = Skyrend.Tests.TestVehicles.equipment(KotlinLuaRuntimeDriver.runtime.luaServer!);
        target = Skyrend.Tests.TestVehicles.spawn(shared, host, equipment, 5, teamIndex: 2, location: new Vector3(300f, 1000f, 1500f)).combined;
        target.state.aircraftState!.velocity = new Vector3(-120f, 0f, 60f);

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
        SkyrendGlobals.leadReticle_initialEstimationIterations = 4;
        SkyrendGlobals.leadReticle_honingEstimationIterations = 2;
    }

    [Benchmark]
    public MissileState missileStep() => missileState.simulateWithKnownContext(missile, 1f / 60f, null, target, null, null, 1000f, 1f);

    [Benchmark]
    public CannonLeadDirectionResult leadSolution() => CannonLeadDirectionResult.calculateGunInterceptDirection(
        target.resolveCenter(), cannon, attacker, target.state, attacker.location, attacker.location, null, false, true);

    [Benchmark]
    public AutoAxisResult autoAxis() => AutoAxis.generateAxisForDesiredDirection(
        autoAxisInputs, autoAxisControls, Vector3.Normalize(new Vector3(0.4f, 0.1f, 1f)), Vector3.Zero, 5f, 0f);
}
