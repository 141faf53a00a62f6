using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// The client's per-frame target choices among 16 aircraft, 8 against 8, with the player's heat seeker active and
/// locks on three enemies: the looked-at, launch and nearest targets (goal: under 10 µs and 0 B a call each), and the
/// perspective vehicle's frame snapshot (its new records are the only allocation once warm).
/// </summary>
[MemoryDiagnoser]
public class TargetingBenchmarks
{
    SkyrendNativeClientRealtimeSimulation client = null!;
    PerspectiveVehicleFrameData snapshot = null!;

    [GlobalSetup]
    public void setUp()
    {
        client = SixteenAircraftClient.build();
        snapshot = client.frameData.perspectiveVehicleFrameData ?? throw new InvalidOperationException("no perspective vehicle");
        client.cameraRig.appliedCameraSceneLocation = new Vector3(0f, 3f, -12f);
        client.cameraRig.appliedCameraRotation = Quaternion.Identity;
    }

    [GlobalCleanup]
    public void tearDown() => client.destroy();

    [Benchmark]
    public CombinedVehicleState? lookedAtEnemy() => client.getLookedAtTarget(false, 50f, true, null);

    [Benchmark]
    public CombinedVehicleState? launchTarget() => client.getLaunchTarget(snapshot, false);

    [Benchmark]
    public CombinedVehicleState? nearestTarget() => client.getNearestTarget(snapshot);

    [Benchmark]
    public PerspectiveVehicleFrameData? processPerspectiveVehicle() =>
        client.processPerspectiveVehicle(client.perspectiveVehicleData, Vectors.forward);
}
