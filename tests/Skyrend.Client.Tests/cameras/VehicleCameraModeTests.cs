/*
 * Checks the chase camera's numbers: field of view, auto zoom, shakes, missile impulses, the view
 * after death and the pull-in at scenery. Most tests start a client, place a falcon, build a mode
 * with chase and step it by hand with update, whose time steps drive the transitions. The pure
 * calculations are called as static methods without a client. The expected values are worked out
 * from the shipped settings, so changing those settings changes the results.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The chase camera, worked out by hand from the shipped settings.</summary>
public sealed class VehicleCameraModeTests : CameraTestBase
{
    /// <summary>
    /// The rate is one over the time, so 0.5 s gives 2. Times under 0.01 s, and an override without
    /// a time, give 10000, which completes in one step; no override at all gives 1.
    /// </summary>
    public static TheoryData<string, bool, float?, float> transitionCases => new()
    {
        { "no override", false, null, 1f },
        { "0 s cuts", true, 0f, 10000f },
        { "0.005 s cuts", true, 0.005f, 10000f },
        { "no time cuts", true, null, 10000f },
        { "0.5 s", true, 0.5f, 2f },
    };

    [Theory]
    [MemberData(nameof(transitionCases))]
    public void AnOverrideTransitionsAtOneOverItsTimeAndCutsBelowAHundredthOfASecond(string what, bool hasOverride, float? transitionTime, float rate)
    {
        var client = started();
        var cameraOverride = hasOverride ? new MissionCameraOverride { transitionTime = transitionTime } : null;
        Assert.True(rate == chase(client, falcon(client, 5), cameraOverride).getTransitionRate(), what);
        // The detached camera mode must agree with the chase mode on the rate, and it is compared
        // only where there is an override to give it.
        if (hasOverride) Assert.True(rate == new DetachedMissionCameraOverrideCameraMode(client, cameraOverride).getTransitionRate(), what);
    }

    // Shipped: base 60 degrees, 0.95 to 1.1 between 100 and 400 m/s; the speed multiplier (1.33 - 0.7) (v / 500)^0.75 + 0.7.
    [Theory]
    [InlineData(0f, 0.7f, 57f * 0.7f)]
    [InlineData(250f, 1.0746003f, 61.5f * 1.0746003f)]
    [InlineData(500f, 1.33f, 66f * 1.33f)]
    public void TheFieldOfViewWidensWithSpeed(float speed, float speedMultiplier, float fieldOfView)
    {
        var client = started();
        var mode = chase(client, falcon(client, 5, velocity: new Vector3(0f, 0f, speed)));

        // A single step is enough, because the first update takes the target values at once
        // instead of easing towards them.
        mode.update(0.02f, 0.02f, 0.02f, true);

        // At 250 m/s the multiplier is 0.63 x 0.5^0.75 + 0.7 = 1.0746. The base factor is halfway
        // from 0.95 to 1.1, so 60 x 1.025 = 61.5 degrees; outside 100 to 400 m/s it is clamped,
        // giving 57 and 66.
        Assert.Equal(speedMultiplier, mode.interpolatedFieldOfViewMultiplierFromSpeed, 4);
        Assert.Equal(fieldOfView, mode.cameraFieldOfView, 3);
        Assert.Equal(0f, mode.interpolatedZoomPercent);
    }

    // Firing at a good auto-aim target 300 m away: 0.5 + 0.4 x 300 / 1500 of the way to the fully zoomed 20 degrees.
    [Theory]
    [InlineData(50f, true, 0.58f)]
    [InlineData(95f, true, 0f)]
    [InlineData(50f, false, 0f)]
    public void TheCannonAutoZoomNarrowsTheViewWhileFiringAtAGoodTarget(float score, bool firing, float zoom)
    {
        var client = started();
        var element = falcon(client, 5);
        var target = falcon(client, 6, new Vector3(0f, 0f, 300f));
        element.combinedVehicleState!.modifyState(state => state.controls = new VehicleControls { wantsCannonsFiring = firing });
        // A lower score is a better target: 50 zooms and 95 does not, although both are firing at
        // the same distance.
        client.userInputGenerator.bestCannonAutoAimTarget = new CannonAutoAimTarget { targetVehicleControllerElement = target, score = score, distance = 300f };
        var mode = chase(client, element);

        mode.update(0.02f, 0.02f, 0.02f, true);

        Assert.Equal(zoom, mode.interpolatedZoomPercent, 4);
        // The zoom is applied before the speed multiplier, which is 0.7 at rest. At 0.58 the view
        // is 57 - 0.58 x 37 = 35.54 degrees, times 0.7 = 24.88.
        Assert.Equal(UtilExtensions.lerp(57f, 20f, zoom) * 0.7f, mode.cameraFieldOfView, 3);
    }

    [Fact]
    public void TurretsShipsAndPrimaryShipsAreSeenFromFartherAway()
    {
        Assert.Equal(2f, VehicleCameraMode.distanceFactor(TargetType.Turret, false));
        Assert.Equal(5f, VehicleCameraMode.distanceFactor(TargetType.Ship, false));
        Assert.Equal(12f, VehicleCameraMode.distanceFactor(TargetType.Ship, true));
        // The flag for a primary target raises the factor of a ship from 5 to 12 but leaves a
        // structure at 1.
        Assert.Equal(1f, VehicleCameraMode.distanceFactor(TargetType.Structure, true));
    }

    [Fact]
    public void ASecondShakeUnderTheSameIdRestartsTheDurationButKeepsThePhase()
    {
        var client = started();
        var mode = chase(client, falcon(client, 5));
        mode.setCameraShake("collision", new CameraShake(1f, 2f, 0.5f));
        mode.update(0.1f, 0.1f, 0.1f, true);
        Assert.Equal(0.4f, mode.activeCameraShakesById["collision"].remainingDuration, 5);
        // The phase advances by the step times the shake's second value, 0.1 x 2 = 0.2, while the
        // remaining duration drops by the plain step.
        Assert.Equal(0.2f, mode.activeCameraShakesById["collision"].time, 5);

        mode.setCameraShake("collision", new CameraShake(1f, 2f, 1f));
        mode.setCameraShake("cannon-hit", new CameraShake(1f, 2f, 0.05f));
        // The second shake brings its full 1 s, but the phase stays at 0.2, so the oscillation
        // does not jump when hits follow each other.
        Assert.Equal((1f, 0.2f), (mode.activeCameraShakesById["collision"].remainingDuration, mode.activeCameraShakesById["collision"].time));
        Assert.Equal(0f, mode.activeCameraShakesById["cannon-hit"].time);

        // A shake whose time is up is gone after the next update.
        mode.update(0.1f, 0.1f, 0.1f, true);
        // Its 0.05 s is shorter than the 0.1 s step, so one update uses it up.
        Assert.False(mode.activeCameraShakesById.ContainsKey("cannon-hit"));
    }

    // The impulse (3, 0, 4) is clamped to 1.5 m: (0.9, 0, 1.2); t = age / 2 rises to it by t / 0.1, then falls by t / 0.9.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.4f, 1f - 0.2f / 0.9f)]
    [InlineData(1f, 1f - 0.5f / 0.9f)]
    [InlineData(2f, 0f)]
    public void AMissileImpulsePushesInQuicklyAndEasesBackOverTwoSeconds(float age, float share)
    {
        // The impulse is 5 long, so the clamp to 1.5 scales it by 0.3. At age 0.4, t is 0.2 and
        // the share 1 - 0.2 / 0.9 = 0.778.
        var impulse = new ExplosionImpulse { simulationTime = 10f, velocityImpulse = new Vector3(3f, 0f, 4f) };
        assertNear(share * new Vector3(0.9f, 0f, 1.2f), VehicleCameraMode.impulseOffsetAt(impulse, 10f + age), 1e-4f);
    }

    [Fact]
    public void TheCameraOffsetIsMinusTheLargestImpulseAndOldImpulsesAreDropped()
    {
        var client = started();
        var mode = chase(client, falcon(client, 5));
        mode.update(0.02f, 0.02f, 0.02f, true);
        // The resting location is taken before any impulse exists, as the reference for the offset
        // below.
        Vector3 still = mode.cameraSimulationLocation;

        client.simulationTime = 10f;
        // At time 10 this impulse is 0.1 s old and halfway up its rise, so it pushes 0.5; the next
        // one would push 0.25. The third is 3 s old, past the two-second life, and is dropped, and
        // null is ignored. That leaves two in the list.
        mode.addExplosionImpulse(new ExplosionImpulse { simulationTime = 9.9f, velocityImpulse = new Vector3(0f, 1f, 0f) });
        mode.addExplosionImpulse(new ExplosionImpulse { simulationTime = 9.9f, velocityImpulse = new Vector3(0f, 0.5f, 0f) });
        mode.addExplosionImpulse(new ExplosionImpulse { simulationTime = 7f, velocityImpulse = new Vector3(0f, 1f, 0f) });
        mode.addExplosionImpulse(null);
        // Zero time steps keep the camera's own easing still, so only the impulse can move it.
        mode.update(0f, 0f, 0f, true);

        // The offset is 0.5 and not 0.75, because the largest impulse wins and they are not
        // summed.
        assertNear(still - 0.5f * new Vector3(0f, 1f, 0f), mode.cameraSimulationLocation, 1e-3f);
        Assert.Equal(2, mode.explosionImpulses.Count);
    }

    [Fact]
    public void ADeadAircraftsCameraHoldsStillThenTurnsToTheKiller()
    {
        var client = started();
        var element = falcon(client, 5, new Vector3(0f, 1000f, 0f));
        var killer = falcon(client, 6, new Vector3(0f, 1000f, 2000f));
        var mode = chase(client, element);
        mode.update(0.02f, 0.02f, 0.02f, true);
        Vector3 aliveLocation = mode.cameraSimulationLocation;
        Quaternion aliveRotation = mode.cameraRotation;

        element.combinedVehicleState!.modifyReliableState(state =>
        {
            state.explodedAtTime = 1f;
            state.killInfo = KillInfo.create(new AttackerInfo { vehicleId = 6 }, new Dictionary<string, AssistingDamageInfo>(), 1f);
        });
        // The wreck moves on after the explosion, so a camera that still followed it would fail
        // the location checks below.
        element.combinedVehicleState.modifyState(state => state.location = new Vector3(0f, 900f, 100f));
        mode.update(0.1f, 0.1f, 0.1f, true);

        Assert.True(mode.isDead && !mode.shouldUseOcclusionCulling);
        // The dead view takes 0.5 s, so one step of 0.1 s is 0.2 of it and four more complete it.
        Assert.Equal(0.2f, mode.deadTransitionPercent, 5);
        // The snapshot holds the pose of the last frame alive, taken before the dead view starts
        // to turn the camera.
        Assert.Equal(aliveLocation, mode.activeDeadSnapshot!.cameraLocation);
        Assert.Equal(aliveRotation, mode.activeDeadSnapshot.cameraRotation);
        Assert.Equal(6, mode.activeDeadSnapshot.killInfo!.attackerInfo!.vehicleId);
        Assert.Equal(aliveLocation, mode.cameraSimulationLocation);

        // Dead view complete after 0.5 s, the killer delay later, then the turn at 1.5 per second.
        for (int i = 0; i < 4; i++) mode.update(0.1f, 0.1f, 0.1f, true);
        Assert.Equal(1f, mode.deadTransitionPercent);
        Assert.Equal(0f, mode.killedByTransitionPercent);
        // The camera turns from its held location towards where the wreck is now, not where it
        // blew up.
        Quaternion wreckLook = Rotations.LookRotation(element.combinedVehicleState.resolveCenter() - aliveLocation);
        assertSameRotation(wreckLook, mode.cameraRotation, 0.05f, "the wreck");

        int delaySteps = (int)MathF.Round(SkyrendGlobals.current.killedByCameraDelay / 0.1f);
        for (int i = 0; i < delaySteps; i++) mode.update(0.1f, 0.1f, 0.1f, true);
        // The turn adds 0.15 for each 0.1 s step. The range allows up to two such steps, since
        // rounding in the added-up delay can shift the start by a step.
        Assert.True(mode.killedByTransitionPercent is > 0f and < 0.35f, mode.killedByTransitionPercent.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Ten steps would add 1.5, more than the rest of the turn, so the percentage must stop at
        // exactly 1.
        for (int i = 0; i < 10; i++) mode.update(0.1f, 0.1f, 0.1f, true);
        Assert.Equal(1f, mode.killedByTransitionPercent);
        Vector3 killerCenter = killer.combinedVehicleState!.resolveCenter();
        assertSameRotation(Rotations.LookRotation(killerCenter - aliveLocation), mode.cameraRotation, 0.05f, "the killer");
        Assert.Equal(aliveLocation, mode.cameraSimulationLocation);
    }

    // A 30 m ray from the aircraft to the camera: a hit nearer than 10 m leaves the camera; a farther one moves it
    // towards the hit point by h - 10, but never past the point.
    [Theory]
    [InlineData(8f, 30f)]
    [InlineData(12f, 28f)]
    [InlineData(25f, 25f)]
    public void SceneryBetweenTheAircraftAndTheCameraPullsTheCameraIn(float hit, float cameraDistance)
    {
        wallAt(hit);
        // With a hit at 12 the camera moves in by 2, to 28. With a hit at 25 it would move in by
        // 15, to 15, but it stops at the hit point, 25. A hit at 8 is under 10 and leaves it at
        // 30.
        var state = VehicleCameraMode.pulledInCameraState(Vector3.Zero, new Vector3(0f, 0f, 30f), Quaternion.Identity, 50f, null, Physics.DefaultRaycastLayers);
        assertNear(new Vector3(0f, 0f, cameraDistance), state.location, 1e-3f);
        Assert.Equal((0.5f, 40000f), (state.nearClipPlane, state.farClipPlane));
    }

    [Fact]
    public void TheFirstUpdateArrivesAtOnceAndCoincidentPointsGiveAFinitePose()
    {
        var client = started();
        Quaternion heading = Rotations.Euler(10f, 70f, 30f);
        var mode = chase(client, falcon(client, 5, rotation: heading));

        mode.update(0.02f, 0.02f, 0.02f, true);
        assertSameRotation(heading, mode.interpolatedCameraRotationForDesiredDirection, 0.01f);

        // Both points are the same, so the ray has no length and no direction; normalising it
        // carelessly would give NaN.
        var state = VehicleCameraMode.pulledInCameraState(Vector3.One, Vector3.One, mode.cameraRotation, 50f, null, Physics.DefaultRaycastLayers);
        // The sum is finite only if all three components are, so one check covers them.
        Assert.True(float.IsFinite(state.location.X + state.location.Y + state.location.Z));

        // A later frame with the aircraft gone leaves the camera where it was.
        Vector3 location = mode.cameraSimulationLocation;
        ClientVehicles.goes(client, 5);
        mode.update(0.02f, 0.02f, 0.02f, true);
        Assert.Equal(location, mode.cameraSimulationLocation);
    }
}
