/*
 * Follows one aircraft or missile and turns mouse, touch and key input into a camera pose around
 * it. The constructor joins the world's shared orbit, computes a first pose and registers the
 * touch recognizer, which onDeactivate must remove again. Each update handles the replay keys and
 * then calls updateCamera, where input moves the orbit's desired values, the actual values ease
 * after them, and the pose is composed from the target's centre, the offsets and the chosen
 * rotation. generateCameraState then hands the stored pose on together with the target's centre.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The camera around a spectated aircraft (or missile): it orbits the target, or with anchored rotation rides in
/// the target's own frame; mouse, touch and keys turn, zoom, dolly and move it, and it can lock onto a second
/// vehicle. Its tuning and orbit are the world's (<see cref="SpectateCameraOrbit"/>), so they carry over from one spectate
/// camera to the next of the same client.
/// </summary>
internal sealed class SpectateVehicleCameraMode : CameraMode
{
    public const string missingElementsError = "missileElement and vehicleControllerElement are null";

    /// <summary>The orbit and tuning every spectate camera of this camera's world shares.</summary>
    public readonly SpectateCameraOrbit orbit;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    /// <summary>
    /// The vehicle takes precedence over the missile when both are given; with neither, the
    /// constructor already throws through updateCamera.
    /// </summary>
    public readonly VehicleControllerElement? vehicleControllerElement;
    public readonly MissileControllerElement? missileElement;
    public Vector3 raycastSimulationCenterForCameraPositionCheck;
    public Vector3 cameraSimulationLocation;
    public Quaternion cameraRotation = Quaternion.Identity;
    public float cameraFieldOfView = 75f;
    /// <summary>
    /// Eased movement velocity in the camera's own frame; updateCamera turns it into a shift of the
    /// orbit's centre offset.
    /// </summary>
    public Vector3 interpolatedRelativeVelocity;
    public readonly UserInputGenerator userInputGenerator;
    public readonly InputElement inputElement;
    public readonly RawPointersGestureRecognizer rawPointersGestureRecognizer;
    public bool firstUpdate = true;

    public SpectateVehicleCameraMode(SkyrendNativeClientRealtimeSimulation clientSimulation, VehicleControllerElement? vehicleControllerElement,
        MissileControllerElement? missileElement)
    {
        this.clientSimulation = clientSimulation;
        orbit = SpectateCameraOrbit.current;
        this.vehicleControllerElement = vehicleControllerElement;
        this.missileElement = missileElement;
        userInputGenerator = clientSimulation.userInputGenerator;
        inputElement = clientSimulation.inputElement;
        // The flag belongs to the shared orbit, so the first camera to find it set resets the
        // orbit, and later ones continue from the angles and offsets they find.
        if (orbit.needsReset)
        {
            orbit.needsReset = false;
            orbit.reset();
        }

        // Gives the camera a pose before its first update. The tiny times leave the shared orbit
        // almost where it was (a rate of 5 gives a weight of 0.00005), and passing false keeps
        // input out.
        updateCamera(1e-5f, 1e-5f, false);
        rawPointersGestureRecognizer = new RawPointersGestureRecognizer(onProcessPointers);
        inputElement.addGestureRecognizer(rawPointersGestureRecognizer);
    }

    public override void onDeactivate() => inputElement.removeGestureRecognizer(rawPointersGestureRecognizer);

    CombinedVehicleState? shownVehicle => vehicleControllerElement?.resolveCombinedVehicleStateToShow();

    bool isActiveForInput => clientSimulation.isCameraModeActiveForInput(this);

    public override void update(float deltaTime, float unscaledDeltaTime, float rawDeltaTimeSeconds, bool isActive)
    {
        // The pattern also rejects null. When the target is gone the last pose stays, and
        // firstUpdate is not used up until a target exists.
        if (vehicleControllerElement != null ? shownVehicle is not { exists: true } : missileElement?.combinedMissileState is not { exists: true }) return;
        bool first = firstUpdate;
        firstUpdate = false;
        if (clientSimulation.isReplay && clientSimulation.inputLayerIsActive && isActiveForInput) updateReplayKeys();
        // The second time affects the field of view alone, which thus gets its own step on the
        // first update instead of the frame's; the orbit eases with the real frame time.
        updateCamera(rawDeltaTimeSeconds, first ? VehicleCameraMode.snapInterpolationTime : rawDeltaTimeSeconds, isActive);
    }

    void updateReplayKeys()
    {
        if (SkyrendKeyBindings.singleton.spectateCamera_inheritTargetVelocity.isActivated)
        {
            // The detached camera receives this velocity only if the switch really produced one.
            // The return then skips the remaining keys, which act on this camera's orbit.
            Vector3 velocity = shownVehicle?.state.velocity ?? missileElement?.combinedMissileState?.state.velocity ?? Vector3.Zero;
            clientSimulation.enterDetachedSpectate();
            if (clientSimulation.detachedSpectateCameraMode is { } detached) detached.inheritedVelocity = velocity;
            return;
        }

        // Testing the current mode as well makes the reset happen once; otherwise it would repeat
        // on each update while the binding is active. The flag has to change before reset, which
        // picks its offsets by it.
        if (SkyrendKeyBindings.singleton.spectateCamera_freeRotation.isActive && orbit.shouldAnchorRotation)
        {
            orbit.shouldAnchorRotation = false;
            orbit.reset();
        }
        else if (SkyrendKeyBindings.singleton.spectateCamera_anchorRotation.isActive && !orbit.shouldAnchorRotation)
        {
            orbit.shouldAnchorRotation = true;
            orbit.reset();
        }

        if (!SkyrendKeyBindings.singleton.spectateCamera_lockCameraOnTarget.isActivated) return;
        // A second activation releases the lock. If the locked vehicle no longer exists, the code
        // goes on to look for a new one instead.
        if (orbit.focusedVehicleId is { } id && clientSimulation.vehicleControllerElementsById.ContainsKey(id))
        {
            orbit.shouldAnchorRotation = false;
            orbit.focusedVehicleId = null;
            // Without lock or anchor the orbit angles are world angles, so taking over the present
            // rotation keeps the view from jumping. Only the roll has a different goal and eases
            // back to level.
            Vector3 euler = Rotations.eulerAngles(cameraRotation);
            orbit.pitch = orbit.desiredPitch = euler.X.minimumAngleRepresentation();
            orbit.yaw = orbit.desiredYaw = euler.Y.minimumAngleRepresentation();
            orbit.roll = euler.Z.minimumAngleRepresentation();
            orbit.desiredRoll = 0f;
            return;
        }

        orbit.shouldAnchorRotation = false;
        if (shownVehicle is not { } target) return;
        if (clientSimulation.getLookedAtTarget(null, target.teamIndex, target.id, true, null, 50f) is not { } looked) return;
        orbit.focusedVehicleId = looked.id;
        // Expresses the present view relative to the line towards the locked vehicle, so the first
        // locked frame looks the same. With the camera at yaw 30 and the line at yaw 50, yaw
        // starts at -20 and eases to 0, which centres the vehicle.
        Quaternion toLocked = Rotations.LookRotation((looked.resolveCenter() - target.resolveCenter()).normalizedOrForward(), Vectors.up);
        Vector3 relative = Rotations.eulerAngles(Rotations.Inverse(toLocked) * cameraRotation);
        orbit.pitch = relative.X.minimumAngleRepresentation();
        orbit.yaw = relative.Y.minimumAngleRepresentation();
        orbit.roll = relative.Z.minimumAngleRepresentation();
        orbit.desiredYaw = orbit.desiredPitch = 0f;
    }

    /// <summary>Places the camera: input first, then the smoothed orbit around the target's centre.</summary>
    public void updateCamera(float dt, float interp, bool isActive)
    {
        Vector3 center;
        Quaternion targetRotation;
        if (vehicleControllerElement != null)
        {
            var vehicle = shownVehicle;
            center = vehicle?.resolveCenter() ?? Vector3.Zero;
            targetRotation = vehicle?.resolveRotation() ?? Quaternion.Identity;
        }
        else if (missileElement != null)
        {
            var missile = missileElement.combinedMissileState?.state;
            center = missile?.location ?? Vector3.Zero;
            // Rebuilding the rotation from the forward direction drops the missile's roll, so a
            // spinning missile does not spin an anchored camera.
            targetRotation = missile != null ? Rotations.LookRotation(missile.rotation.forward()) : Quaternion.Identity;
        }
        else
        {
            throw new InvalidOperationException(missingElementsError);
        }

        // Without input the easing below still runs, so the camera finishes its way to the desired
        // values.
        bool inputApplies = isActive && isActiveForInput && clientSimulation.inputLayerIsActive && !userInputGenerator.wantsLargeMap;
        Vector3 direction = Vector3.Zero;
        float movementSpeed = 0f;
        if (inputApplies) (direction, movementSpeed) = applyInput(dt);

        // Zoom 0 aims at 50 degrees, the reset zoom of 0.2 at 40.4 and zoom 1 at 2. A step of 0.05
        // s covers a fifth of the gap: from 75 towards 40.4 it gives 68.08.
        cameraFieldOfView += (4f * interp).clampZeroOne() * (50f - 48f * orbit.zoom.clampZeroOne() - cameraFieldOfView);

        // Share of the remaining gap closed in this step: at rate 5 and 0.02 s it is 0.1, so a yaw
        // of 0 with 40 desired becomes 4. Yaw is not wrapped at 360, so going from 350 to 370
        // stays a 20 degree turn.
        float p = orbit.rotationInterpolationRate * dt;
        orbit.roll = UtilExtensions.lerp(orbit.roll, orbit.desiredRoll, p);
        orbit.pitch = UtilExtensions.lerp(orbit.pitch, orbit.desiredPitch, p);
        orbit.yaw = UtilExtensions.lerp(orbit.yaw, orbit.desiredYaw, p);
        orbit.centerOffset = UtilExtensions.lerp(orbit.centerOffset, orbit.desiredCenterOffset, p);
        orbit.positionOffset = UtilExtensions.lerp(orbit.positionOffset, orbit.desiredPositionOffset, p);

        // Movement keys shift the camera in anchored mode alone; in free mode the goal is zero and
        // any leftover speed dies away.
        Vector3 velocity = orbit.shouldAnchorRotation ? direction * movementSpeed * orbit.movementSpeedMultiplier : Vector3.Zero;
        interpolatedRelativeVelocity = UtilExtensions.lerp(interpolatedRelativeVelocity, velocity, orbit.speedInterpolationRate * dt);
        Vector3 step = Rotations.Rotate(cameraRotation, interpolatedRelativeVelocity) * dt;
        // The anchored centre offset is kept in the target's frame, so the world step must be
        // turned into that frame before it is added.
        if (orbit.shouldAnchorRotation) step = Rotations.Rotate(Rotations.Inverse(targetRotation), step);
        orbit.desiredCenterOffset += step;

        Quaternion? lockLook = null;
        // If the locked vehicle is missing or has no transform, the view falls back to the
        // unlocked cases, but the id stays and the lock resumes should the vehicle return.
        if (orbit.focusedVehicleId is { } lockedId && clientSimulation.vehicleControllerElementsById.TryGetValue(lockedId, out var lockedElement)
            && lockedElement.containerTransform is { } lockedTransform)
        {
            lockLook = Rotations.LookRotation((lockedTransform.position - center).normalizedOrForward(), orbit.shouldAnchorRotation ? targetRotation.up() : Vectors.up);
        }

        Quaternion euler = Rotations.Euler(orbit.pitch, orbit.yaw, orbit.roll);
        Quaternion rotation;
        // The order sets the priority: the player's own view direction, then the lock, then the
        // anchor, then free world angles. A direction of nearly zero length is passed over because
        // it gives no rotation.
        if (SkyrendClientSettings.current.usePlayerCameraInSpectate && shownVehicle?.state.controls?.viewDirection is { } viewDirection
            && viewDirection.LengthSquared() > 1e-10f)
        {
            rotation = Rotations.Slerp(cameraRotation, Rotations.LookRotation(viewDirection), orbit.rotationInterpolationRate * dt);
        }
        else if (lockLook is { } look) rotation = look * euler;
        else if (orbit.shouldAnchorRotation) rotation = targetRotation * euler;
        else rotation = euler;

        Vector3 offset = orbit.shouldAnchorRotation ? Rotations.Rotate(targetRotation, orbit.centerOffset) : orbit.centerOffset;
        cameraRotation = rotation;
        // The position offset turns with the camera, so turning swings it around the offset
        // centre. After a free reset, a level view at yaw 0 sits 3 above and 35 behind the target;
        // in anchored mode that offset starts at zero and the camera turns on the spot.
        cameraSimulationLocation = center + offset + Rotations.Rotate(rotation, orbit.positionOffset);
        raycastSimulationCenterForCameraPositionCheck = center;
    }

    /// <summary>Keys and mouse of one frame; answers the movement direction and speed.</summary>
    (Vector3 direction, float speed) applyInput(float dt)
    {
        // Comes first so that this frame's other input is added to the fresh orbit instead of
        // being wiped.
        if (SkyrendKeyBindings.singleton.spectateCamera_reset.isActivated) orbit.reset();
        bool slowly = SkyrendKeyBindings.singleton.moveSpectateCameraSlowly.isActive;
        bool quickly = !slowly && SkyrendKeyBindings.singleton.moveSpectateCameraQuickly.isActive;
        // Slow wins when both bindings are active. With a multiplier of 1, roll runs at 7.5, 30 or
        // 120 degrees per second.
        float speedFactor = slowly ? 0.25f : quickly ? 4f : 1f;
        float rotationSpeed = 30f * orbit.rotationSpeedMultiplier * speedFactor;
        float zoomSpeed = 0.05f * orbit.zoomSpeedMultiplier * speedFactor;

        if (!UnityIntegration.isMobilePlatform)
        {
            orbit.applyMouseMove(new Vector2(Input.GetAxisRaw("Mouse X"), Input.GetAxisRaw("Mouse Y")), cameraFieldOfView,
                clientSimulation._isShowingReplayTimeline || Cursor.lockState != CursorLockMode.Locked);
        }

        float rollInput = SkyrendKeyBindings.singleton.rollSpectateCameraLeft.isActive ? 1f : SkyrendKeyBindings.singleton.rollSpectateCameraRight.isActive ? -1f : 0f;
        orbit.desiredRoll += rotationSpeed * rollInput * dt;

        // In the camera's frame: X right, Y up, Z forward. If opposite bindings are both active,
        // right, up and back win.
        var direction = new Vector3(
            SkyrendKeyBindings.singleton.moveSpectateCameraRight.isActive ? 1f : SkyrendKeyBindings.singleton.moveSpectateCameraLeft.isActive ? -1f : 0f,
            SkyrendKeyBindings.singleton.moveSpectateCameraUp.isActive ? 1f : SkyrendKeyBindings.singleton.moveSpectateCameraDown.isActive ? -1f : 0f,
            SkyrendKeyBindings.singleton.moveSpectateCameraBack.isActive ? -1f : SkyrendKeyBindings.singleton.moveSpectateCameraForward.isActive ? 1f : 0f);
        float movementSpeed = slowly ? 0.5f : quickly ? 50f : 5f;

        if (!clientSimulation._isShowingReplayTimeline)
        {
            float zoomInput = SkyrendKeyBindings.singleton.spectateCamera_zoom_out.isActive ? -2f : SkyrendKeyBindings.singleton.spectateCamera_zoom_in.isActive ? 2f : 0f;
            // With a multiplier of 1, each call with an active binding moves zoom by 0.1, or by
            // 0.025 slowly and 0.4 quickly.
            orbit.zoom = (orbit.zoom + zoomSpeed * zoomInput).clampZeroOne();
            float dollyInput = SkyrendKeyBindings.singleton.spectateCamera_dolly_out.isActive ? -8f : SkyrendKeyBindings.singleton.spectateCamera_dolly_in.isActive ? 8f : 0f;
            // The limit of -0.05 keeps the desired position behind the point it turns around. A
            // slow step is 0.5 * 8 = 4: from -35 it leads to -31, from -3 it would lead to 1 and
            // stops at -0.05.
            orbit.desiredPositionOffset.Z = MathF.Min(orbit.desiredPositionOffset.Z + movementSpeed * dollyInput * orbit.movementSpeedMultiplier, -0.05f);
        }

        return (direction, movementSpeed);
    }

    public override CameraState? generateCameraState() =>
        VehicleCameraMode.pulledInCameraState(raycastSimulationCenterForCameraPositionCheck, cameraSimulationLocation, cameraRotation, cameraFieldOfView, null,
            clientSimulation.clientCollisionLayerMask, ownCameraState);

    /// <summary>Touch: every drag of a touch that has been in the safe area turns the camera.</summary>
    void onProcessPointers(List<InputPointer> pointers)
    {
        // Cleared before the activity test, so it happens even when this camera takes no input.
        userInputGenerator.splitScreenTouchFreeLookActive = false;
        if (!isActiveForInput) return;
        if (!UnityIntegration.isMobilePlatform)
        {
            userInputGenerator.rawVirtualJoystickAxis = Vector3.Zero;
            userInputGenerator.virtualJoystickDownState = null;
            return;
        }

        bool slowly = SkyrendKeyBindings.singleton.moveSpectateCameraSlowly.isActive;
        float speedFactor = slowly ? 0.25f : SkyrendKeyBindings.singleton.moveSpectateCameraQuickly.isActive ? 4f : 1f;
        // A narrow field of view slows the turn so that a zoomed picture stays controllable: the
        // last factor is 1 from 50 degrees up, 0.65 at 25 and about 0.33 at 2.
        float s = SkyrendClientSettings.current.spectateCameraSensitivity * speedFactor * (0.3f + 0.7f * (cameraFieldOfView / 50f).clampZeroOne());
        foreach (var pointer in pointers)
        {
            // Counted before the safe-area test, so a drag outside that area still marks the
            // player as not idle.
            if (pointer.deltaPosition.Length() > 0.1f) userInputGenerator.notifyInputNotIdle();
            if (!pointer.downData.hasEverBeenWithinSafeArea) continue;
            Vector2 delta = SkyrendClientGlobals.current.panTouchSensitivity * pointer.deltaPosition;
            orbit.desiredYaw += delta.X * s;
            // Pitch stops at 89 degrees, short of straight up or down, where yaw and roll would
            // turn about the same axis. Yaw has no limit.
            orbit.desiredPitch = (orbit.desiredPitch - delta.Y * s).clamp(-89f, 89f);
        }
    }
}
