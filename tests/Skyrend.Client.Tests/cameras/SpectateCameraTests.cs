/*
 * Covers two spectator cameras: one that orbits an aircraft and a free one that flies, locks onto
 * a vehicle and is swept against colliders. Both are built on a started client and then either
 * updated or called directly, and their poses are read back. The orbit's offsets, yaw, zoom and
 * mode flags live in SpectateCameraOrbit.current, which belongs to the current game world rather
 * than to a camera. Tests therefore set its flags before calling reset, and reset before
 * constructing a mode. The constructor and Dispose put the shared flags into a known state around
 * each test.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The spectate camera around an aircraft and the free detached camera.</summary>
[Collection("Process-wide state")]
public sealed class SpectateCameraTests : CameraTestBase
{
    public SpectateCameraTests()
    {
        SpectateCameraOrbit.current.shouldAnchorRotation = false;
        SpectateCameraOrbit.current.ignoreNextMouseMove = true;
        SpectateCameraOrbit.current.focusedVehicleId = null;
        SpectateCameraOrbit.current.shouldUseFlyingMode = false;
    }

    public override void Dispose()
    {
        // The anchor flag is cleared before the reset because reset chooses its offsets by that
        // flag. In the other order the anchored offsets would be left for the next test.
        SpectateCameraOrbit.current.shouldAnchorRotation = false;
        SpectateCameraOrbit.current.reset();
        SpectateCameraOrbit.current.shouldUseFlyingMode = false;
        base.Dispose();
    }

    [Fact]
    public void AfterAResetTheFreeCameraOrbitsBehindAndTheAnchoredOneRidesInTheTargetsFrame()
    {
        var client = started();
        Quaternion heading = Rotations.Euler(0f, 90f, 0f);
        var element = falcon(client, 5, new Vector3(100f, 1000f, 0f), heading);
        Vector3 center = element.combinedVehicleState!.resolveCenter();

        // The mode takes its pose from the orbit when constructed, so the reset has to come first.
        SpectateCameraOrbit.current.reset();
        var free = new SpectateVehicleCameraMode(client, element, null);
        // The free orbit ignores the target's heading of 90 degrees: 3 m up and 35 m back are
        // measured along the world's axes.
        assertNear(center + new Vector3(0f, 3f, -35f), free.cameraSimulationLocation);
        assertSameRotation(Quaternion.Identity, free.cameraRotation);

        // The flag is set before the reset so that the anchored offsets are chosen. A right turn
        // of 90 degrees takes 20 m back to -20 on x and 2 m right to -2 on z.
        SpectateCameraOrbit.current.shouldAnchorRotation = true;
        SpectateCameraOrbit.current.reset();
        var anchored = new SpectateVehicleCameraMode(client, element, null);
        // (2, 2, -20) in a frame turned 90 degrees to the right.
        assertNear(center + new Vector3(-20f, 2f, -2f), anchored.cameraSimulationLocation);
        assertSameRotation(heading, anchored.cameraRotation);
        Assert.Equal(0.2f, SpectateCameraOrbit.current.zoom);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0f, 50f)]
    public void ZoomNarrowsTheFieldOfViewFromFiftyToTwoDegrees(float zoom, float fieldOfView)
    {
        var client = started();
        var mode = new SpectateVehicleCameraMode(client, falcon(client, 5), null);
        // The zoom is changed on the shared orbit after the mode exists, so the update has to read
        // it afresh for the field of view to follow.
        SpectateCameraOrbit.current.zoom = zoom;
        mode.update(0.02f, 0.02f, 0.02f, true);
        Assert.Equal(fieldOfView, mode.cameraFieldOfView, 4);
    }

    [Fact]
    public void TheDollyNeverBringsTheCameraCloserThanFiveCentimetresBehindItsFocus()
    {
        var client = started();
        // The dolly is driven by real key state, so the input layer is switched on and the mode
        // made the rig's active one before a key goes down.
        client.inputLayerIsActive = true;
        SpectateCameraOrbit.current.reset();
        var mode = new SpectateVehicleCameraMode(client, falcon(client, 5), null);
        client.cameraRig.activateCameraMode(mode, true);
        try
        {
            // Each frame the dolly moves 8 steps of the 5 m movement speed, at once, whatever the frame time.
            Input.setKeyState(KeyCode.PageDown, true);
            EngineLoop.runFrame(1f / 60f);
            mode.update(0.02f, 0.02f, 0.02f, true);
            // One frame of 8 steps of 5 m moves the camera 40 m back, from -35 to -75.
            Assert.Equal(-35f - 40f, SpectateCameraOrbit.current.desiredPositionOffset.Z, 3);

            Input.setKeyState(KeyCode.PageDown, false);
            Input.setKeyState(KeyCode.PageUp, true);
            EngineLoop.runFrame(1f / 60f);
            // Three updates of 40 m forward go from -75 to -35, then would reach +5 and are held
            // at -0.05. The third shows that the limit holds while the key stays down.
            for (int i = 0; i < 3; i++) mode.update(0.02f, 0.02f, 0.02f, true);
            Assert.Equal(-0.05f, SpectateCameraOrbit.current.desiredPositionOffset.Z);
        }
        finally
        {
            // Both keys are released and a frame is run, since key state would otherwise carry
            // over into other tests.
            Input.setKeyState(KeyCode.PageDown, false);
            Input.setKeyState(KeyCode.PageUp, false);
            EngineLoop.runFrame(1f / 60f);
        }
    }

    [Fact]
    public void WithoutAnAircraftOrAMissileTheSpectateCameraFails()
    {
        var client = started();
        // One of the two elements must be given, and the check is made in the constructor, before
        // any update.
        var failure = Assert.Throws<InvalidOperationException>(() => new SpectateVehicleCameraMode(client, null, null));
        Assert.Equal("missileElement and vehicleControllerElement are null", failure.Message);
    }

    [Fact]
    public void TheFirstMouseMoveAfterLockingIsDroppedAndAFreePointerTurnsNothing()
    {
        // The constructor has already armed ignoreNextMouseMove, so the first full unit of
        // movement below is swallowed.
        SpectateCameraOrbit.current.desiredYaw = 0f;
        SpectateCameraOrbit.current.desiredPitch = 0f;
        // Shipped sensitivity 1: 0.6 degrees per unit at a 50-degree field of view.
        SpectateCameraOrbit.current.applyMouseMove(new Vector2(1f, 0f), 50f, false);
        Assert.Equal(0f, SpectateCameraOrbit.current.desiredYaw);
        // The second move counts: one unit on each axis gives 0.6 degrees of yaw and, as pitch
        // runs against the mouse's y, -0.6 of pitch.
        SpectateCameraOrbit.current.applyMouseMove(new Vector2(1f, 1f), 50f, false);
        Assert.Equal((0.6f, -0.6f), (SpectateCameraOrbit.current.desiredYaw, SpectateCameraOrbit.current.desiredPitch));

        // The last argument marks a free pointer. The move turns nothing and arms the drop again,
        // so the jump on the next lock is ignored too.
        SpectateCameraOrbit.current.applyMouseMove(new Vector2(1f, 0f), 50f, true);
        Assert.Equal(0.6f, SpectateCameraOrbit.current.desiredYaw);
        Assert.True(SpectateCameraOrbit.current.ignoreNextMouseMove);
        // A small move does not use up the drop.
        SpectateCameraOrbit.current.applyMouseMove(new Vector2(0.1f, 0f), 50f, false);
        Assert.True(SpectateCameraOrbit.current.ignoreNextMouseMove);
        // The small move is itself applied, 0.1 units times 0.6 adding 0.06 degrees, while the
        // drop stays armed for a larger one.
        Assert.Equal(0.66f, SpectateCameraOrbit.current.desiredYaw, 5);
    }

    [Fact]
    public void TwoWorldsKeepTheirOwnSpectateOrbit()
    {
        var here = SpectateCameraOrbit.current;
        here.shouldAnchorRotation = true;
        here.reset();
        // This move is used up by the pending drop, so only the next one turns the orbit, to 0.6
        // and -0.6.
        here.applyMouseMove(new Vector2(1f, 0f), 50f, false);
        here.applyMouseMove(new Vector2(1f, 1f), 50f, false);

        var other = new GameWorld("second client");
        // The second world gets its own settings before it is entered; its moves below scale by
        // the same 0.6 degrees per unit.
        other.setPart(Platform.SettingsCopier.copy(SkyrendClientSettings.current));
        // Inside the scope current means the entered world's orbit, and disposing the scope brings
        // the first one back.
        using (other.enter())
        {
            var there = SpectateCameraOrbit.current;
            Assert.NotSame(here, there);
            // A new world's orbit begins unanchored, with a reset still due and the first mouse
            // move to be dropped, whatever the first world has set.
            Assert.True(there.needsReset && !there.shouldAnchorRotation && there.ignoreNextMouseMove);
            there.reset();
            // The unanchored centre offset is (0, 3, 0), against (2, 2, -20) for the anchored
            // orbit outside.
            Assert.Equal(new Vector3(0f, 3f, 0f), there.centerOffset);
            there.applyMouseMove(new Vector2(1f, 0f), 50f, false);
            // The first move in this world is dropped as well, so only this one counts: -2 times
            // 0.6 is -1.2 degrees.
            there.applyMouseMove(new Vector2(-2f, 0f), 50f, false);
            Assert.Equal(-1.2f, there.desiredYaw, 5);
        }

        Assert.Same(here, SpectateCameraOrbit.current);
        Assert.Equal((0.6f, -0.6f), (here.desiredYaw, here.desiredPitch));
        Assert.Equal(new Vector3(2f, 2f, -20f), here.centerOffset);
    }

    [Fact]
    public void ADetachedTargetWithoutAPoseStartsHighOverTheMapLookingAtItsMiddle()
    {
        var client = started();
        var mode = new DetachedSpectateCameraMode(client, new DetachedSpectateTarget(null, null));
        Assert.Equal(new Vector3(1000f, 2500f, 4000f), mode.cameraSimulationPosition);
        // From (1000, 2500, 4000) this direction leads to (0, 500, 0), a point 500 m above the
        // origin rather than the origin itself.
        assertNear(Vector3.Normalize(new Vector3(-1000f, -2000f, -4000f)), mode.cameraRotation.forward(), 1e-4f);
        // The desired rotation starts equal to the actual one, so the camera does not begin with a
        // swing.
        Assert.Equal(mode.cameraRotation, mode.desiredFreeLookRotation);
        var state = mode.generateCameraState()!;
        Assert.Equal((75f, 0.5f, 40000f), (state.fieldOfView, state.nearClipPlane, state.farClipPlane));
    }

    [Fact]
    public void TheSpectateModesWriteEachFramesPoseIntoTheirOwnStateWithoutAllocating()
    {
        var client = started();
        var element = falcon(client, 5, new Vector3(100f, 1000f, 0f));
        var detached = new DetachedSpectateCameraMode(client, new DetachedSpectateTarget(Quaternion.Identity, Vector3.Zero));
        var orbiting = new SpectateVehicleCameraMode(client, element, null);
        // Calling each mode once before the measurement keeps anything created on first use out of
        // the count, and gives the instances to compare with.
        CameraState detachedFirst = detached.generateCameraState()!, orbitingFirst = orbiting.generateCameraState()!;

        // The poses are changed between the calls, so a reused state that was not rewritten would
        // show the old values below.
        detached.cameraSimulationPosition = new Vector3(5f, 6f, 7f);
        detached.cameraFieldOfView = 50f;
        orbiting.cameraSimulationLocation = new Vector3(100f, 1010f, -40f);
        // The counter is per thread, so work on other threads does not disturb the zero that is
        // expected.
        long before = GC.GetAllocatedBytesForCurrentThread();
        CameraState detachedNext = detached.generateCameraState()!, orbitingNext = orbiting.generateCameraState()!;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The same instance comes back each time, so a caller that keeps a state sees it change on
        // the next call and must copy what it wants to retain.
        Assert.Same(detachedFirst, detachedNext);
        Assert.Same(orbitingFirst, orbitingNext);
        Assert.Equal((new Vector3(5f, 6f, 7f), 50f, 0.5f, 40000f), (detachedNext.location, detachedNext.fieldOfView, detachedNext.nearClipPlane, detachedNext.farClipPlane));
        Assert.Equal(new Vector3(100f, 1010f, -40f), orbitingNext.location);
        Assert.NotSame(detachedNext, orbitingNext);
    }

    [Fact]
    public void LockingOntoAVehicleKeepsTheViewAndThenSwingsToIt()
    {
        var client = started();
        var target = falcon(client, 5, new Vector3(500f, 0f, 0f));
        var mode = new DetachedSpectateCameraMode(client, new DetachedSpectateTarget(Quaternion.Identity, Vector3.Zero));
        // One element update runs before the lock, so the vehicle's container is in place when its
        // position serves as the expected direction.
        client.updateElements(0f, 0f, false, Vectors.forward, client.frameData);

        mode.applyFocusedVehicle(target.combinedVehicleState);
        Vector3 toTarget = Vector3.Normalize(target.containerTransform!.position);
        // While locked, the free look is relative to the direction of the target. Multiplied
        // together they still give the old view, so locking causes no jump.
        assertSameRotation(Quaternion.Identity, Rotations.LookRotation(toTarget) * mode.freeLookRotation, 0.01f, "no jump");
        // A desired relative rotation of identity means looking straight at the target, which is
        // where the swing ends.
        Assert.Equal(Quaternion.Identity, mode.desiredFreeLookRotation);

        float before = Vectors.Angle(mode.cameraRotation.forward(), toTarget);
        mode.updateFreeLookCamera(0.1f, 0.1f);
        float after = Vectors.Angle(mode.cameraRotation.forward(), toTarget);
        // One step of 0.1 s must close part of the angle but leave more than a degree, which shows
        // a gradual turn. The 10 s that follow complete it.
        Assert.True(after < before && after > 1f, $"{before} then {after}");
        for (int i = 0; i < 100; i++) mode.updateFreeLookCamera(0.1f, 0.1f);
        assertNear(toTarget, mode.cameraRotation.forward(), 1e-3f);

        mode.applyFocusedVehicle(null);
        // Once unlocked, the free look is measured in the world again and takes over the camera's
        // current rotation, so the release does not jump either.
        Assert.Equal(mode.cameraRotation, mode.freeLookRotation);
    }

    [Fact]
    public void TheSweptCameraStopsShortOfAWallAndSlidesAlongASlope()
    {
        int layers = Physics.DefaultRaycastLayers;
        wallAt(10f);
        // Head on: the sphere of 0.5 m stops 0.01 m before touching, with nothing along the face to slide.
        Vector3 stopped = DetachedSpectateCameraMode.sweptPosition(Vector3.Zero, new Vector3(0f, 0f, 20f), layers);
        // 10 m less the 0.5 m radius and the 0.01 m gap is 9.49 m, though the requested move was
        // 20 m.
        assertNear(new Vector3(0f, 0f, 10f - 0.5f - 0.01f), stopped, 1e-3f);

        // A ridge rising at 45 degrees: a move into it keeps going up its face for the rest of the way.
        var ridge = new GameObject("ridge");
        // A pitch of -45 degrees lifts the box's far end, so its long upper face climbs along z
        // and meets a level move started 5 m up.
        ridge.transform.SetPositionAndRotation(new Vector3(100f, 0f, 0f), Rotations.Euler(-45f, 0f, 0f));
        ridge.AddComponent<BoxCollider>().size = new Vector3(50f, 1f, 200f);
        Vector3 start = new(100f, 5f, -10f);
        Vector3 slid = DetachedSpectateCameraMode.sweptPosition(start, new Vector3(0f, 0f, 30f), layers);
        // Merely stopping at the face would leave the height unchanged, so a gain of over 5 m
        // proves the slide.
        Assert.True(slid.Y > start.Y + 5f && slid.Z > start.Z, slid.ToString());
        // Sliding spends what remains of the move and adds nothing, so the camera ends no farther
        // than the 30 m requested.
        Assert.True(Vector3.Distance(start, slid) <= 30f + 1e-3f, slid.ToString());
    }

    [Fact]
    public void MatchingARecedingTargetInFlyingModeFliesBackwards()
    {
        var client = started();
        falcon(client, 5, new Vector3(0f, 0f, 100f), velocity: new Vector3(0f, 0f, 200f));
        // The camera is turned to face -z while the aircraft ahead on +z flies away at 200 m/s, so
        // matching it means moving against the view.
        var mode = new DetachedSpectateCameraMode(client, new DetachedSpectateTarget(Rotations.Euler(0f, 180f, 0f), Vector3.Zero));

        mode.matchTargetVelocity();
        // Outside flying mode the target's velocity is taken over as a world vector, and the
        // camera's facing plays no part.
        Assert.Equal(new Vector3(0f, 0f, 200f), mode.inheritedVelocity);

        SpectateCameraOrbit.current.shouldUseFlyingMode = true;
        mode.matchTargetVelocity();
        // Flying speed is signed along the view: forward is -z and the velocity +z, hence -200.
        // The camera keeps its heading instead of turning round to fly forwards.
        Assert.Equal(-200f, mode.desiredFlyingSpeed, 3);
        assertNear(new Vector3(0f, 0f, -1f), mode.desiredFreeLookRotation.forward(), 1e-4f);

        // Cleared first, so the value left by the previous call cannot satisfy the check on
        // matchTargetSpeed.
        mode.desiredFlyingSpeed = 0f;
        mode.matchTargetSpeed();
        Assert.Equal(-200f, mode.desiredFlyingSpeed, 3);
    }
}
