using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using NLua;
using Platform;
using Skyrend;
using Skyrend.Tests;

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
        client = ShippedLuaApp.launchClientOfMembers(16);

        var equipment = ShippedLuaApp.falconEquipment();
        for (int i = 0; i < 16; i++)
        {
            int team = i % 2 + 1;
            // The player's team ahead of it to the sides, the enemies spread over a 60-degree cone 1 to 2 km ahead.
            float angle = (i / 2 - 4) * 7.5f * MathF.PI / 180f;
            float distance = team == 1 ? 300f + 50f * i : 1000f + 120f * i;
            var location = i == 0 ? Vector3.Zero : new Vector3(distance * MathF.Sin(angle), 20f * (i % 3), distance * MathF.Cos(angle));
            ShippedLuaApp.arrive(client, i + 1, "p" + (i + 1), team, location, equipment);
        }

        var own = client.vehicleControllerElementsById[1].combinedVehicleState!;
        var seeker = own.vehicleInfo.equippedModuleInfos.First(module => module.moduleConfig.configId == "missile-ir");
        own.modifyReliableState(state => (state.activeModuleConfigIndex, state.activeSlotIndex) = (seeker.moduleConfigIndex, seeker.slotIndex));
        own.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>
        {
            [2] = new() { lockProgress = 0.4f, changeRate = 0.5f }, [4] = new() { lockProgress = 1f }, [6] = new() { lockProgress = 0.1f },
        });
        var aware = new Dictionary<int, VehicleAwareness>();
        for (int id = 2; id <= 16; id++) aware[id] = new VehicleAwareness { hasAwareness = true };
        own.modifyAwarenessState(state => state.awarenessByTargetVehicleId = aware);
        for (int frame = 0; frame < 3; frame++) client.update(0.02f, 0.02f, 0.02f);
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
        client.processPerspectiveVehicle(client.perspectiveVehicleData, Vectors.forward).perspectiveVehicleFrameData;
}
