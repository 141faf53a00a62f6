/*
 * Tests how a detection is turned into a target position and velocity, which of two detections is
 * kept, and whether scene geometry blocks a potential lock. The first two run as tables of cases
 * whose leading string becomes the failure message. The lock test builds a match server and
 * physics boxes, then moves a box to show that the first answer is cached.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>Where a detection puts its target, which of two detections wins, and a potential lock's line of sight.</summary>
public sealed partial class SkyrendSharedRealtimeSimulationTests
{
    // Vehicle 7 is held at (10, 20, 30), flying at (0, 0, 50); any other id is unknown.
    SkyrendSharedRealtimeSimulation simulationHoldingVehicle7()
    {
        var shared = simulation();
        // Its centre sits 0.5 m above its location.
        var held = spawn(shared, 7, location: new Vector3(10f, 19.5f, 30f)).combined;
        // Differs from the (4, 0, 0) that a reference may store, so the result shows which source
        // the velocity came from.
        held.modifyAircraftState(state => state.aircraftState!.velocity = new Vector3(0f, 0f, 50f));
        return shared;
    }

    /// <summary>
    /// The stored centre and the offset give different results: for held vehicle 7 the offset is
    /// added to its centre, (10, 20, 30) + (0, 5, 0) = (10, 25, 30), while without a held target
    /// (1, 2, 3) comes back unchanged.
    /// </summary>
    static TransformTargetDetection reference(Vector3? velocity) =>
        new() { targetCenter = new Vector3(1f, 2f, 3f), relativeTargetCenter = new Vector3(0f, 5f, 0f), targetVelocity = velocity };

    /// <summary>
    /// A reference takes precedence over isPerfect: the second case sets both and expects the
    /// stored centre, not zero. Without a reference, only a perfect detection of a held target
    /// gives a position; the others give zero.
    /// </summary>
    public static TheoryData<string, Detection, int?, Vector3, Vector3> targetCases => new()
    {
        { "a reference to a held target: its centre plus the offset", new Detection { transformTargetDetection = reference(new Vector3(4f, 0f, 0f)) }, 7,
            new Vector3(10f, 25f, 30f), new Vector3(4f, 0f, 0f) },
        { "a reference to a target no longer held: the stored centre", new Detection { transformTargetDetection = reference(null), isPerfect = true }, 8,
            new Vector3(1f, 2f, 3f), Vector3.Zero },
        { "a reference without a target id", new Detection { transformTargetDetection = reference(null) }, null, new Vector3(1f, 2f, 3f), Vector3.Zero },
        { "a perfect detection of a held target", new Detection { isPerfect = true }, 7, new Vector3(10f, 20f, 30f), new Vector3(0f, 0f, 50f) },
        { "a perfect detection of a target no longer held", new Detection { isPerfect = true }, 8, Vector3.Zero, Vector3.Zero },
        { "an imperfect detection", new Detection(), 7, Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(targetCases))]
    public void ADetectionPlacesItsTargetByWhatItKnows(string situation, Detection detection, int? targetId, Vector3 center, Vector3 velocity)
    {
        var shared = simulationHoldingVehicle7();
        // The expected centre for a perfect detection is the held one, with nothing added for the
        // vehicle's velocity of 50.
        Assert.True(center == detection.getTargetCenterForTime(99f, shared, targetId), situation);
        Assert.True(velocity == detection.getTargetVelocity(shared, targetId), situation);
    }

    static Detection detected(SensorType sensor, bool locked) => new() { fromSensorType = sensor, lockProgress = locked ? 1f : 0.5f };

    /// <summary>
    /// The lock is compared first, then the sensor in the order radar, IR, warning receiver, and
    /// last the argument position. So a locked IR beats an unlocked radar although radar ranks
    /// higher when both are locked or both are not.
    /// </summary>
    public static TheoryData<string, Detection?, Detection?, int> mergeCases => new()
    {
        { "a missing first", null, detected(SensorType.IR, false), 2 },
        { "a missing second", detected(SensorType.IR, false), null, 1 },
        { "a locked IR beats an unlocked radar", detected(SensorType.Radar, false), detected(SensorType.IR, true), 2 },
        { "unlocked: radar beats IR", detected(SensorType.IR, false), detected(SensorType.Radar, false), 2 },
        { "unlocked: IR beats the warning receiver", detected(SensorType.IR, false), detected(SensorType.RadarWarningReceiver, false), 1 },
        { "both locked: radar beats IR", detected(SensorType.IR, true), detected(SensorType.Radar, true), 2 },
        { "a tie keeps the first", detected(SensorType.IR, false), detected(SensorType.IR, false), 1 },
    };

    /// <summary>
    /// Compared by reference, because in the tie both detections hold equal values and only
    /// identity tells which one was returned.
    /// </summary>
    [Theory]
    [MemberData(nameof(mergeCases))]
    public void TheStrongerOfTwoDetectionsWins(string situation, Detection? a, Detection? b, int winner) =>
        Assert.True(ReferenceEquals(winner == 1 ? a : b, SkyrendSharedRealtimeSimulation.resolveMultipleDetections(a, b)), situation);

    /// <summary>
    /// The target's distance along +Z comes from the argument, not from where the vehicle was
    /// spawned, so a test can place the target centre exactly relative to a wall.
    /// </summary>
    static PotentialLock lockOn(float distanceToTargetCenter, ServerLocalVehicleState target) => new(5, 3f, distanceToTargetCenter, new Vector3(0f, 0f, 1f),
        new PotentialLock.TargetSnapshot(target.combinedVehicleState, target, new VehicleState(), new Vector3(0f, 0f, distanceToTargetCenter),
            new Vector3(0f, 0f, 1f), Quaternion.Identity));

    /// <summary>
    /// The wall's near face is at 51 - 2 / 2 = 50. A target distance of 50.4 leaves 0.4 m behind
    /// the hit, less than half a metre, so the lock is clear; 50.6 leaves 0.6 m and the lock is
    /// blocked.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    public void SceneGeometryJustShortOfTheTargetBlocksALockFromHalfAMetre(float shortOfTarget, bool blocked)
    {
        var serverSimulation = server();
        var target = serverVehicle(serverSimulation, 5, location: new Vector3(0f, 0f, 500f));
        // A wall whose near face is 50 m ahead; the target's centre lies just beyond it.
        var wall = boxAt("ridge", new Vector3(0f, 0f, 51f), new Vector3(20f, 20f, 2f));
        // A vehicle in the way never blocks.
        var between = new GameObject("aircraft-9");
        // The component on the parent marks the fuselage box as part of a vehicle. The box spans z
        // = 18 to 22, in front of the wall, so the 0.4 case would come out blocked if vehicles
        // counted.
        between.AddComponent<VehicleInfoComponent>().combinedVehicleState = spawn(serverSimulation.skyrendSharedSimulation, 9).combined;
        boxAt("fuselage", new Vector3(0f, 0f, 20f), new Vector3(4f, 4f, 4f), between.transform);
        var potentialLock = lockOn(50f + shortOfTarget, target);

        Assert.Equal(blocked, potentialLock.isBlockedByCollision(serverSimulation, Vector3.Zero));
        Assert.Equal(blocked, potentialLock.cachedIsBlockedByCollision);

        // The answer is kept: with the wall gone the lock still answers as before, without casting again.
        wall.transform.position = new Vector3(0f, 500f, 0f);
        // Passes the moved transform on to the physics scene, so that a new cast no longer meets
        // the wall at its old place.
        Physics.SyncTransforms();
        Assert.Equal(blocked, potentialLock.isBlockedByCollision(serverSimulation, Vector3.Zero));
        // A new lock has no kept answer and casts afresh. Its false in both cases proves the wall
        // is out of the way, so the blocked answer above can only come from the cache.
        Assert.False(lockOn(50f + shortOfTarget, target).isBlockedByCollision(serverSimulation, Vector3.Zero));
    }
}
