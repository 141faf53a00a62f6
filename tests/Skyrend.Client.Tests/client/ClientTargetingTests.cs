using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>
/// The launch, nearest and looked-at targets, hand-computed with the shipped weights: the lock weight S = 0.7 and the
/// range weight R = 0.5, so a score is (a(S - 1) + 1) x angle x ((R - 1)d + 1). The heat seeker sees 30 degrees
/// unlocked and 45 degrees locked, out to 1800 m.
/// </summary>
public sealed class ClientTargetingTests : ClientFrameTestBase
{
    /// <summary>The point at that angle to the right of the nose and that distance from the aircraft at the origin.</summary>
    static Vector3 at(float degreesRight, float distance) =>
        new(distance * MathF.Sin(degreesRight * MathF.PI / 180f), 0f, distance * MathF.Cos(degreesRight * MathF.PI / 180f));

    /// <summary>a1's aircraft 5 at the origin with the heat seeker active, and enemies of team 2 at the given points.</summary>
    TestClient armed(params (int id, Vector3 location)[] enemies) => armed(null, "missile-ir", enemies);

    TestClient armed(string? loadoutVariant, string activeModule, params (int id, Vector3 location)[] enemies)
    {
        var client = running();
        arrive(client, 5, "a1", loadoutVariant: loadoutVariant);
        foreach (var (id, location) in enemies) arrive(client, id, "b1", teamIndex: 2, location: location);
        var own = client.vehicleControllerElementsById[5].combinedVehicleState!;
        var seeker = own.vehicleInfo.equippedModuleInfos.First(module => module.moduleConfig.configId == activeModule);
        own.modifyReliableState(state => (state.activeModuleConfigIndex, state.activeSlotIndex) = (seeker.moduleConfigIndex, seeker.slotIndex));
        frame(client);
        return client;
    }

    static CombinedVehicleState? launchTarget(SkyrendNativeClientRealtimeSimulation client) => client.getLaunchTarget(client.frameData.perspectiveVehicleFrameData, false);

    /// <summary>The aircraft's lock states, taken into a new frame's snapshot.</summary>
    static void locks(SkyrendNativeClientRealtimeSimulation client, Dictionary<int, MissileLockState> locks)
    {
        client.vehicleControllerElementsById[5].combinedVehicleState!.modifyUncontrolledState(state => state.missileLockStatesByTargetId = locks);
        frame(client);
    }

    [Fact]
    public void TheLaunchTargetIsWonByScoreNotByAngleAlone()
    {
        // 6: 10 degrees, 1000 m, no lock: 10 x (1 - 0.5 x 0.556) = 7.22. 7: 12 degrees, 1000 m, locked: 0.7 x 12 x 0.722 = 6.07.
        var client = armed((6, at(10f, 1000f)), (7, at(12f, 1000f)));
        Assert.Equal(6, launchTarget(client)?.id);
        locks(client, new() { [7] = new MissileLockState { lockProgress = 1f } });
        Assert.Equal(7, launchTarget(client)?.id);

        // 8: 11 degrees at 1700 m, no lock: 11 x (1 - 0.5 x 0.944) = 5.81, the farther one wins at a similar angle.
        arrive(client, 8, "b1", teamIndex: 2, location: at(11f, 1700f));
        Assert.Equal(8, launchTarget(client)?.id);
    }

    public static TheoryData<string, float, float, float, float, bool> carriedLocks => new()
    {
        // The target is 40 degrees off: inside only once the seeker's view has grown past 37.5 degrees (a lock of 0.5).
        { "no lock", 0f, 0f, 0f, 0f, false },
        { "half a lock", 0.5f, 0f, 0f, 0f, false },
        { "carried forward a second at its rate, clamped to a whole lock", 0.5f, 1f, -1f, 0f, true },
        { "a last update ahead of the clock carries nothing", 0.5f, 1f, 5f, 0f, false },
        { "the kept progress for the view when it is larger", 0f, 0f, 0f, 1f, true },
    };

    [Theory]
    [MemberData(nameof(carriedLocks))]
    public void TheSeekersViewGrowsWithTheLockCarriedToNow(string what, float progress, float rate, float lastUpdateFromNow, float keptForView, bool valid)
    {
        var client = armed((6, at(40f, 1000f)));
        float now = client.simulationTime + 0.02f;
        locks(client, new()
        {
            [6] = new MissileLockState
            {
                lockProgress = progress, changeRate = rate, lastUpdateSimulationTime = now + lastUpdateFromNow,
                continuedLockProgressForFieldOfView = keptForView,
            },
        });
        Assert.True(valid == (launchTarget(client)?.id == 6), what);
    }

    public static TheoryData<string, Action<ClientFrameTestBase, SkyrendNativeClientRealtimeSimulation>> refusedTargets => new()
    {
        { "dead", (_, client) => client.vehicleControllerElementsById[6].combinedVehicleState!.modifyReliableState(state => state.explodedAtTime = 1f) },
        { "hidden by scenery", (_, client) => client.vehicleControllerElementsById[6].frameData.isOccluded = true },
        { "of the own team", (t, client) => { ClientVehicles.goes(client, 6); t.arrive(client, 6, "a2", teamIndex: 1, location: at(5f, 1000f)); } },
    };

    [Theory]
    [MemberData(nameof(refusedTargets))]
    public void DeadHiddenAndFriendlyVehiclesAreNoTargets(string what, Action<ClientFrameTestBase, SkyrendNativeClientRealtimeSimulation> change)
    {
        var client = armed((6, at(5f, 1000f)));
        var own = client.vehicleControllerElementsById[5].combinedVehicleState!;
        own.modifyAwarenessState(state => state.awarenessByTargetVehicleId = new() { [6] = new VehicleAwareness { hasAwareness = true } });
        frame(client);
        client.cameraRig.appliedCameraSceneLocation = own.resolveCenter();
        client.cameraRig.appliedCameraRotation = Quaternion.Identity;
        var snapshot = client.frameData.perspectiveVehicleFrameData!;
        Assert.Equal([6, 6, 6], new[] { launchTarget(client)?.id, client.getNearestTarget(snapshot)?.id, client.getLookedAtTarget(false, 50f, true, null)?.id });

        change(this, client);
        Assert.True(launchTarget(client) == null && client.getNearestTarget(snapshot) == null && client.getLookedAtTarget(false, 50f, true, null) == null, what);
    }

    [Fact]
    public void FollowFireTakesTheGuidedMissilesTargetWhateverItIs()
    {
        // A lock-on-after-launch weapon has no launch target; follow-fire takes the beam rider's, behind and hidden.
        var client = armed("seekers", "missile-loal", (6, at(170f, 500f)));
        client.createLocalClientSimulationState(new MissileConfigState
        {
            moduleConfigId = "missile-beam", targetVehicleId = 6, firingAttackerInfo = new AttackerInfo { accountId = "a1", vehicleId = 5 },
        }, 60);
        client.createLocalClientSimulationState(new MissileState { rotation = Quaternion.Identity }, 60);
        client.vehicleControllerElementsById[6].frameData.isOccluded = true;
        Assert.Null(launchTarget(client));
        locks(client, new() { [6] = new MissileLockState { lockProgress = 1f } });
        Assert.Null(launchTarget(client));
        Assert.Equal(6, client.getLaunchTarget(client.frameData.perspectiveVehicleFrameData, followFire: true)?.id);
    }

    [Fact]
    public void TheNearestTargetIsTheClosestEnemy()
    {
        var client = armed((6, at(0f, 900f)), (7, at(170f, 300f)), (8, at(90f, 600f)));
        Assert.Equal(7, client.getNearestTarget(client.frameData.perspectiveVehicleFrameData)?.id);
    }

    [Fact]
    public void ALookedAtVehicleNeedsAwarenessLiveButNotInAReplay()
    {
        var client = armed((6, at(20f, 800f)), (7, at(30f, 800f)));
        var own = client.vehicleControllerElementsById[5].combinedVehicleState!;
        own.modifyAwarenessState(state => state.awarenessByTargetVehicleId = new() { [7] = new VehicleAwareness { hasAwareness = true }, [6] = new VehicleAwareness() });
        frame(client);
        // The view is the pose the camera rig applied last.
        client.cameraRig.appliedCameraSceneLocation = new Vector3(0f, 0.5f, 0f);
        client.cameraRig.appliedCameraRotation = Quaternion.Identity;
        Assert.True(client.hasAwarenessOf(client.vehicleControllerElementsById[7].combinedVehicleState!, client.frameData));

        var info = client.getLookedAtTargetInfo(false, 50f, true, false, false, null)!;
        Assert.Equal(7, info.combinedVehicleState?.id);
        Assert.Equal((30f, 150f), (MathF.Round(info.angle, 3), MathF.Round(info.score, 3)));

        client.playsReplay();
        Assert.Equal(6, client.getLookedAtTarget(false, 50f, true, null)?.id);
        // Beyond the angle nothing is looked at; the perspective vehicle itself never is.
        Assert.Null(client.getLookedAtTarget(false, 15f, true, null));
        Assert.Null(client.getLookedAtTarget(true, 50f, true, null));
    }

    public static TheoryData<string, Quaternion, int?> atTheViewPoint => new()
    {
        // Closer than 1e-6 m the direction to the vehicle is the forward axis.
        { "looking along the forward axis", Quaternion.Identity, 6 },
        { "looking back", Rotations.Euler(0f, 180f, 0f), null },
    };

    [Theory]
    [MemberData(nameof(atTheViewPoint))]
    public void AVehicleAtTheViewPointIsJudgedByTheForwardAxis(string what, Quaternion view, int? expected)
    {
        var client = armed((6, at(90f, 1500f)));
        client.playsReplay();
        client.cameraRig.appliedCameraSceneLocation = client.vehicleControllerElementsById[6].combinedVehicleState!.resolveCenter();
        client.cameraRig.appliedCameraRotation = view;
        Assert.True(expected == client.getLookedAtTarget(false, 50f, true, null)?.id, what);
    }

    [Fact]
    public void OnEqualScoresAVehicleWinsOverAWaypoint()
    {
        var client = armed((6, at(20f, 800f)));
        var waypointLocation = new Vector3(0f, 0.5f, 0f) + at(20f, 500f);
        client.missionSimulation!.refresh(new MissionState
        {
            missionWaypoints =
            [
                new MissionWaypoint
                {
                    waypointId = "ammo", waypointType = WaypointType.AmmoPickup, scriptedPosition = new ScriptedPosition { locationOverride = waypointLocation },
                    isActive = true,
                },
            ],
        });
        frame(client);
        // A replay, so that awareness does not enter; the last frame's snapshot names the team.
        client.playsReplay();
        client.cameraRig.appliedCameraSceneLocation = new Vector3(0f, 0.5f, 0f);
        client.cameraRig.appliedCameraRotation = Quaternion.Identity;

        var tie = client.getLookedAtTargetInfo(false, 50f, true, true, false, null)!;
        Assert.Equal(6, tie.combinedVehicleState?.id);
        Assert.Null(tie.targetWaypointId);

        // Once the vehicle has gone the pickup, whose beacon shows on screen, is looked at while pickups count.
        ClientVehicles.goes(client, 6);
        Assert.Equal("ammo", client.getLookedAtTargetInfo(null, 50f, true, false, true, null)?.targetWaypointId);
        Assert.Null(client.getLookedAtTargetInfo(null, 50f, true, false, false, null));
    }

    public static TheoryData<string, float?, bool> walls => new()
    {
        { "nothing between", null, false },
        { "a wall halfway", 500f, true },
        // Within the buffer of the camera a hit does not count: it is the camera's own surroundings.
        { "a wall at the camera", 1f, false },
    };

    [Theory]
    [MemberData(nameof(walls))]
    public void SceneryBetweenTheCameraAndAVehicleHidesIt(string what, float? wallDistance, bool occluded)
    {
        var client = armed((6, at(0f, 1000f)));
        client.cameraRig.camera.transform.SetPositionAndRotation(new Vector3(0f, 0.5f, -30f), Quaternion.Identity);
        if (wallDistance is { } distance)
        {
            var wall = new GameObject("wall").AddComponent<BoxCollider>();
            wall.size = new Vector3(200f, 200f, 0.5f);
            wall.transform.position = new Vector3(0f, 0.5f, -30f + distance);
        }

        frame(client);
        var seen = client.vehicleControllerElementsById[6].frameData;
        Assert.True(occluded == seen.isOccluded, what);
        Assert.Equal(1030f, seen.distanceToCamera, 2);
        Assert.True(Vector3.Distance(Vectors.forward, seen.cameraDirectionToVehicle) < 1e-5f);
        // The player's own aircraft, between the camera and the enemy, hides nothing.
        Assert.False(client.vehicleControllerElementsById[5].frameData.isOccluded);
    }
}
