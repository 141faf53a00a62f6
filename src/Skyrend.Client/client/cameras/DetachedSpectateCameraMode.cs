/*
 * Each update reads the keys, eases the rotation, zoom and velocity towards their desired values,
 * sweeps the camera through the scenery, and finally lets replay key frames override the result;
 * generateCameraState then hands out the stored pose. The desired fields are targets that input
 * and target matching write, while their smoothed counterparts chase them. The free-look rotation
 * is a world rotation while no vehicle is focused and an offset from the direction to the vehicle
 * while one is, so focus should change through applyFocusedVehicle, which converts between the
 * two.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The free camera of spectating and replays: it flies with the movement keys, looks around with the mouse, can
/// lock its view onto a vehicle, can carry a target's velocity, and in replays follows the recorded key frames.
/// It slides along scenery instead of passing through it.
/// </summary>
public sealed class DetachedSpectateCameraMode : CameraMode
{
    /// <summary>The movement keys change a flying speed along the view instead of moving the camera directly.</summary>

    public static readonly Vector3 defaultPosition = new(1000f, 2500f, 4000f);
    public static readonly Vector3 defaultLookAt = new(0f, 500f, 0f);

    const float sweepRadius = 0.5f;
    /// <summary>
    /// Gap left in front of a surface, so that the next sweep does not start in contact with it.
    /// </summary>
    const float sweepMargin = 0.01f;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    /// <summary>
    /// The default zoom of 0.5 aims at 39, so the view narrows from 75 over the first frames in
    /// which input is read.
    /// </summary>
    public float cameraFieldOfView = 75f;
    public UserInputGenerator userInputGenerator;
    public Vector3 cameraSimulationPosition;
    public Quaternion cameraRotation;
    public Quaternion freeLookRotation;
    public Quaternion desiredFreeLookRotation;
    /// <summary>
    /// Signed speed along the view in flying mode; negative flies backwards. It persists when the
    /// keys are released.
    /// </summary>
    public float desiredFlyingSpeed;
    public float freeLookZoom = 0.5f;
    public bool firstUpdate = true;
    public readonly DetachedSpectateTarget detachedSpectateTarget;
    public CombinedVehicleState? focusedVehicle;
    public readonly PinchDragGestureRecognizer pinchDragGestureRecognizer;
    public readonly InputElement inputElement;
    /// <summary>
    /// Held in world space in flying mode and in the camera's own axes otherwise.
    /// </summary>
    public Vector3 interpolatedVelocity;
    /// <summary>
    /// World-space velocity added to the movement outside flying mode only.
    /// </summary>
    public Vector3 inheritedVelocity;

    /// <summary>The tuning and flying mode this camera's world shares with its spectate cameras.</summary>
    public readonly SpectateCameraOrbit orbit;

    public DetachedSpectateCameraMode(SkyrendNativeClientRealtimeSimulation clientSimulation, DetachedSpectateTarget detachedSpectateTarget)
    {
        this.clientSimulation = clientSimulation;
        orbit = SpectateCameraOrbit.current;
        this.detachedSpectateTarget = detachedSpectateTarget;
        userInputGenerator = clientSimulation.userInputGenerator;
        cameraSimulationPosition = detachedSpectateTarget.cameraSimulationPosition ?? defaultPosition;
        Quaternion rotation = detachedSpectateTarget.cameraRotation ?? Rotations.LookRotation(defaultLookAt - cameraSimulationPosition);
        // All three rotations start equal, so the first frames have nothing to ease towards and
        // the view does not swing.
        cameraRotation = freeLookRotation = desiredFreeLookRotation = rotation;
        inputElement = clientSimulation.inputElement;
        pinchDragGestureRecognizer = new PinchDragGestureRecognizer(static _ => { }, static _ => { });
        // Registered once here and removed in onDeactivate; the two calls must stay paired, or the
        // input element keeps holding the recognizer.
        inputElement.addGestureRecognizer(pinchDragGestureRecognizer);
    }

    public override void onDeactivate() => inputElement.removeGestureRecognizer(pinchDragGestureRecognizer);

    public override CameraState? generateCameraState()
    {
        userInputGenerator = clientSimulation.userInputGenerator;
        return ClientCameraStates.writeInto(ownCameraState, cameraSimulationPosition, cameraRotation, cameraFieldOfView, null);
    }

    bool inputIsActive => clientSimulation.inputLayerIsActive;

    public override void update(float deltaTime, float unscaledDeltaTime, float rawDeltaTimeSeconds, bool isActive)
    {
        firstUpdate = false;
        if (inputIsActive && isActive)
        {
            if (SkyrendKeyBindings.singleton.spectateCamera_freeRotation.isActive) clientSimulation.setSpectateCameraShouldAnchorRotationForLua(false);
            else if (SkyrendKeyBindings.singleton.spectateCamera_anchorRotation.isActive) clientSimulation.setSpectateCameraShouldAnchorRotationForLua(true);
            // Clearing comes before matching, so pressing both in one frame leaves the newly
            // matched velocity.
            if (SkyrendKeyBindings.singleton.spectateCamera_clearInheritedVelocity.isActivated) inheritedVelocity = Vector3.Zero;
            if (SkyrendKeyBindings.singleton.spectateCamera_inheritTargetVelocity.isActivated) matchTargetVelocity();
            else if (SkyrendKeyBindings.singleton.spectateCamera_inheritTargetSpeed.isActivated) matchTargetSpeed();
            if (SkyrendKeyBindings.singleton.spectateCamera_lockCameraOnTarget.isActivated)
            {
                // The same key toggles: with a vehicle focused it releases it, otherwise it locks
                // onto the one looked at, and does nothing if there is none.
                if (focusedVehicle != null) applyFocusedVehicle(null);
                else if (clientSimulation.getLookedAtTarget(null, 0, null, false, null, 15f) is { } looked) applyFocusedVehicle(looked);
            }
        }

        // Runs even without active input, so smoothing, flight and playback continue. The raw time
        // goes first; both arguments are floats, so the compiler would not catch a swap.
        updateFreeLookCamera(rawDeltaTimeSeconds, deltaTime);
    }

    /// <summary>One frame of the free camera: input, smoothing, the swept move and, in playback, the key frames.</summary>
    public void updateFreeLookCamera(float raw, float dt)
    {
        var keyFrameState = clientSimulation.detachedSpectateCameraState;
        bool playback = keyFrameState.keyFrames.Count > 0 && keyFrameState.shouldApplyToCamera;
        bool playbackRotation = playback && keyFrameState.shouldApplyRotationToCamera;
        bool timelineShown = clientSimulation._isShowingReplayTimeline;

        // With no input these zeros make the smoothed velocity die away gradually instead of
        // stopping dead; in flying mode the stored flying speed still carries the camera on.
        Vector3 direction = Vector3.Zero;
        float movementSpeed = 0f;
        bool slowly = false, quickly = false;
        if (inputIsActive && !userInputGenerator.wantsLargeMap)
        {
            slowly = SkyrendKeyBindings.singleton.moveSpectateCameraSlowly.isActive;
            quickly = !slowly && SkyrendKeyBindings.singleton.moveSpectateCameraQuickly.isActive;
            float zoomSpeed = 0.05f * orbit.zoomSpeedMultiplier * (slowly ? 0.25f : 1f);
            float rollSpeed = 100f * orbit.rotationSpeedMultiplier * (slowly ? 0.25f : 1f);
            if (!playbackRotation && !timelineShown)
            {
                float zoomInput = SkyrendKeyBindings.singleton.spectateCamera_zoom_out.isActive ? -2f : SkyrendKeyBindings.singleton.spectateCamera_zoom_in.isActive ? 2f : 0f;
                freeLookZoom = (freeLookZoom + zoomSpeed * zoomInput).clampZeroOne();
                // Zoom 0 aims at 75, 0.5 at 39 and 1 at 3. The step is 4 * raw of the remaining
                // gap, capped at the whole gap, so a frame longer than 0.25 s lands on the target
                // instead of overshooting.
                cameraFieldOfView += (4f * raw).clampZeroOne() * (75f - 72f * freeLookZoom - cameraFieldOfView);
            }

            if (!timelineShown)
            {
                float rollInput = SkyrendKeyBindings.singleton.rollSpectateCameraLeft.isActive ? 1f : SkyrendKeyBindings.singleton.rollSpectateCameraRight.isActive ? -1f : 0f;
                // The mouse delta is already the movement of one frame and is not scaled by time,
                // whereas the roll key is a rate and is.
                turnDesiredFreeLook(new Vector2(Input.GetAxisRaw("Mouse X"), Input.GetAxisRaw("Mouse Y")), rollSpeed * raw * rollInput);
            }

            // X is right, Y is up and Z is forward in the camera's axes. When opposite keys are
            // held together, right, up and back win.
            direction = new Vector3(
                SkyrendKeyBindings.singleton.moveSpectateCameraRight.isActive ? 1f : SkyrendKeyBindings.singleton.moveSpectateCameraLeft.isActive ? -1f : 0f,
                SkyrendKeyBindings.singleton.moveSpectateCameraUp.isActive ? 1f : SkyrendKeyBindings.singleton.moveSpectateCameraDown.isActive ? -1f : 0f,
                SkyrendKeyBindings.singleton.moveSpectateCameraBack.isActive ? -1f : SkyrendKeyBindings.singleton.moveSpectateCameraForward.isActive ? 1f : 0f);
            movementSpeed = slowly ? 10f : quickly ? 1000f : 100f;
        }

        float rotationRate = orbit.rotationInterpolationRate;
        freeLookRotation = Rotations.Slerp(freeLookRotation, desiredFreeLookRotation, rotationRate * raw);

        Vector3 displacement;
        if (orbit.shouldUseFlyingMode)
        {
            // Forward and back change the speed over time, by 200 per second normally: holding
            // forward for 2 s adds 400. Sideways and vertical keys still set a velocity directly.
            desiredFlyingSpeed += raw * direction.Z * (slowly ? 25f : quickly ? 1000f : 200f);
            float w = movementSpeed * orbit.movementSpeedMultiplier;
            Vector3 velocity = Rotations.Rotate(cameraRotation, new Vector3(direction.X * w, direction.Y * w, desiredFlyingSpeed));
            interpolatedVelocity = UtilExtensions.lerp(interpolatedVelocity, velocity, raw * orbit.speedInterpolationRate);
            // Scaled by dt, so flight stands still when dt is zero, while the ordinary free camera
            // moves by raw time and can still be steered.
            displacement = interpolatedVelocity * dt;
        }
        else
        {
            interpolatedVelocity = UtilExtensions.lerp(interpolatedVelocity, direction * movementSpeed * orbit.movementSpeedMultiplier,
                raw * orbit.speedInterpolationRate);
            // The smoothed velocity is rotated only here, so turning the view redirects the
            // movement at once. The inherited part is already in world space and uses dt, the
            // clock the flying mode moves by.
            displacement = Rotations.Rotate(cameraRotation, interpolatedVelocity) * raw + inheritedVelocity * orbit.inheritedVelocityMultiplier * dt;
        }

        // The move uses the rotation of the previous frame, since cameraRotation is updated below.
        // The position must be settled first, because the view towards a focused vehicle is
        // computed from it.
        if (!timelineShown) cameraSimulationPosition = sweptPosition(cameraSimulationPosition, displacement, clientSimulation.clientCollisionLayerMask);

        if (!playbackRotation)
        {
            // The free look multiplies on the right, as an offset from the line to the vehicle:
            // identity centres the vehicle in view.
            cameraRotation = focusedVehicle != null && clientSimulation.vehicleControllerElementsById.TryGetValue(focusedVehicle.id, out var element)
                                                   && element.containerTransform is { } focusedTransform
                ? lookFrom(cameraSimulationPosition, focusedTransform.position) * freeLookRotation
                : freeLookRotation;
        }

        if (!playback) return;
        var interpolated = keyFrameState.getInterpolatedState();
        if (keyFrameState.shouldApplyRotationToCamera)
        {
            // When dt is practically zero the large value makes the field of view land on the key
            // frame in one step, so stepping through a halted replay shows the exact shot. At a
            // raw time of 0.02 s the step is a tenth of the gap.
            float r = dt <= 1e-5f ? 1000f : raw;
            cameraRotation = Rotations.Slerp(cameraRotation, interpolated.cameraRotation, r * rotationRate);
            cameraFieldOfView += (5f * r).clampZeroOne() * (interpolated.cameraFieldOfView - cameraFieldOfView);
            // Free look is kept in step with the key frames, so manual control resumes from the
            // played view instead of swinging back to an older one.
            freeLookRotation = desiredFreeLookRotation = interpolated.cameraRotation;
        }

        // Playback sets the position outright, replacing the swept move, so recorded paths are not
        // stopped by scenery.
        cameraSimulationPosition = interpolated.cameraSimulationLocation;
    }

    /// <summary>Yaw about world up, pitch and roll about the camera's own axes.</summary>
    void turnDesiredFreeLook(Vector2 mouseDelta, float rollDegrees)
    {
        // Sensitivity shrinks with the field of view, so that aiming stays controllable when
        // zoomed in: at multiplier 1 it is 2 per mouse unit at 70 and about 0.09 at 3.
        float s = 2f * orbit.rotationSpeedMultiplier * cameraFieldOfView / 70f;
        desiredFreeLookRotation = Rotations.AngleAxis(mouseDelta.X * s, Vectors.up) * desiredFreeLookRotation
                                  * Rotations.Euler(-mouseDelta.Y * s, 0f, 0f) * Rotations.Euler(0f, 0f, rollDegrees);
    }

    static Quaternion lookFrom(Vector3 from, Vector3 to) =>
        (to - from).LengthSquared() > 1e-10f ? Rotations.LookRotation(to - from) : Quaternion.Identity;

    /// <summary>
    /// Moves a sphere of 0.5 m along the displacement; on a hit it stops 0.01 m short, then slides along the hit
    /// surface for the rest of the way, again stopping 0.01 m short of anything in the way.
    /// </summary>
    public static Vector3 sweptPosition(Vector3 position, Vector3 displacement, int layerMask)
    {
        float length = displacement.Length();
        // Returning here also keeps the division below away from a zero length.
        if (length <= 1e-6f) return position;
        Vector3 direction = displacement / length;
        if (SkyrendSharedRealtimeSimulation.checkEngineSphereCollision(length, sweepRadius, position, direction, layerMask) is not { } hit)
        {
            return position + displacement;
        }

        // A hit nearer than the margin gives zero rather than a step backwards. For a move of 10
        // with a hit at 4.01, the camera travels 4 and has 6 left to slide.
        float travelled = MathF.Max(hit.raycastHit.distance - sweepMargin, 0f);
        position += direction * travelled;
        Vector3 slide = hit.raycastHit.normal.tangent(direction);
        float remaining = length - travelled;
        // Within about half a degree of head on there is nothing to slide along: the tangent is the cast's rounding.
        if (slide.LengthSquared() <= 1e-4f || remaining <= 0f) return position;
        // Normalised so the slide covers the full remaining length whatever the angle of impact. A
        // second hit shortens it and ends the move; there is no further slide.
        slide = Vector3.Normalize(slide);
        float slideLength = SkyrendSharedRealtimeSimulation.checkEngineSphereCollision(remaining, sweepRadius, position, slide, layerMask) is { } second
            ? MathF.Max(second.raycastHit.distance - sweepMargin, 0f)
            : remaining;
        return position + slide * slideLength;
    }

    /// <summary>
    /// Locks the view onto a vehicle without a jump (the view then swings to it), or unlocks keeping the view.
    /// </summary>
    public void applyFocusedVehicle(CombinedVehicleState? vehicle)
    {
        focusedVehicle = vehicle;
        if (vehicle == null)
        {
            // Turns the offset back into a world rotation equal to the current view, so nothing
            // moves on release.
            freeLookRotation = desiredFreeLookRotation = cameraRotation;
            return;
        }

        if (!clientSimulation.vehicleControllerElementsById.TryGetValue(vehicle.id, out var element) || element.containerTransform is not { } transform) return;
        // Solves look * offset = current rotation for the offset, so the next frame starts from
        // the view already on screen. The identity set below then eases the vehicle into the
        // centre.
        freeLookRotation = Rotations.Inverse(lookFrom(cameraSimulationPosition, transform.position)) * cameraRotation;
        desiredFreeLookRotation = Quaternion.Identity;
    }

    /// <summary>The vehicle to match speed with: the one looked at among moving vehicles, else the nearest without a parent.</summary>
    public CombinedVehicleState? getTarget()
    {
        if (clientSimulation.getLookedAtTarget(null, 0, null, true, static element => element.combinedVehicleState is { } vehicle && vehicle.state.speed > 0.001f, 10f) is { } looked) return looked;
        CombinedVehicleState? nearest = null;
        float nearestDistance = float.PositiveInfinity;
        foreach (var vehicle in clientSimulation.combinedVehicleStates)
        {
            // Vehicles attached to a parent are passed over, as are those that no longer exist. If
            // none remains the result is null and the matching methods change nothing.
            if (vehicle.parentVehicleId != null || !vehicle.exists) continue;
            float distance = Vector3.Distance(vehicle.resolveCenter(), cameraSimulationPosition);
            if (distance < nearestDistance)
            {
                nearest = vehicle;
                nearestDistance = distance;
            }
        }

        return nearest;
    }

    /// <summary>Carries the target's velocity; in flying mode flies along it, backwards when the target moves away from the view.</summary>
    public void matchTargetVelocity()
    {
        if (getTarget() is not { } target) return;
        Vector3 velocity = target.state.velocity;
        if (!orbit.shouldUseFlyingMode)
        {
            inheritedVelocity = velocity;
            return;
        }

        // Beyond 90 degrees the speed is negated and the look direction reversed, which gives the
        // same world velocity without turning the camera round. With the view along +Z and a
        // target at (0, 0, -50), the speed becomes -50 and the view stays along +Z.
        bool away = Vectors.Angle(velocity, cameraRotation.forward()) > 90f;
        desiredFlyingSpeed = away ? -velocity.Length() : velocity.Length();
        Vector3 look = away ? -velocity : velocity;
        // A target at rest has no direction to face, so only the speed changes, to zero.
        if (look.LengthSquared() > 1e-10f) desiredFreeLookRotation = Rotations.LookRotation(look);
    }

    /// <summary>As <see cref="matchTargetVelocity"/>, but in flying mode only the speed is taken.</summary>
    public void matchTargetSpeed()
    {
        // Outside flying mode there is no separate speed to set, so the whole velocity is
        // inherited.
        if (!orbit.shouldUseFlyingMode)
        {
            matchTargetVelocity();
            return;
        }

        if (getTarget() is not { } target) return;
        Vector3 velocity = target.state.velocity;
        // The sign follows the current view, which is not turned: the camera flies at the target's
        // speed along its own line of sight, not along the target's path.
        desiredFlyingSpeed = Vectors.Angle(velocity, cameraRotation.forward()) > 90f ? -velocity.Length() : velocity.Length();
    }
}
