using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The camera around a spectated aircraft (or missile): it orbits the target, or with anchored rotation rides in
/// the target's own frame; mouse, touch and keys turn, zoom, dolly and move it, and it can lock onto a second
/// vehicle. Its tuning and orbit are static, so they carry over from one spectate camera to the next.
/// </summary>
public sealed class SpectateVehicleCameraMode : CameraMode
{
    public const string missingElementsError = "missileElement and vehicleControllerElement are null";

    // ----- state shared by every spectate camera of the process -----

    public static bool needsReset = true;
    public static bool shouldAnchorRotation;
    public static float desiredYaw;
    public static float desiredPitch;
    public static float desiredRoll;
    public static float yaw;
    public static float pitch;
    public static float roll;
    public static float rotationSpeedMultiplier = 1f;
    public static float movementSpeedMultiplier = 1f;
    public static float zoomSpeedMultiplier = 1f;
    public static float speedInterpolationRate = 5f;
    public static float rotationInterpolationRate = 5f;
    public static float inheritedVelocityMultiplier = 1f;
    public static float zoom;
    public static Vector3 desiredCenterOffset;
    public static Vector3 centerOffset;
    public static Vector3 desiredPositionOffset;
    public static Vector3 positionOffset;
    public static bool ignoreNextMouseMove = true;
    public static int? focusedVehicleId;

    // ----- this camera -----

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly VehicleControllerElement? vehicleControllerElement;
    public readonly MissileControllerElement? missileElement;
    public Vector3 raycastSimulationCenterForCameraPositionCheck;
    public Vector3 cameraSimulationLocation;
    public Quaternion cameraRotation = Quaternion.Identity;
    public float cameraFieldOfView = 75f;
    public Vector3 interpolatedRelativeVelocity;
    public readonly UserInputGenerator userInputGenerator;
    public readonly InputElement inputElement;
    public readonly RawPointersGestureRecognizer rawPointersGestureRecognizer;
    public bool firstUpdate = true;

    public SpectateVehicleCameraMode(SkyrendNativeClientRealtimeSimulation clientSimulation, VehicleControllerElement? vehicleControllerElement,
        MissileControllerElement? missileElement)
    {
        this.clientSimulation = clientSimulation;
        this.vehicleControllerElement = vehicleControllerElement;
        this.missileElement = missileElement;
        userInputGenerator = clientSimulation.userInputGenerator;
        inputElement = clientSimulation.inputElement;
        if (needsReset)
        {
            needsReset = false;
            resetSpectateCamera();
        }

        updateCamera(1e-5f, 1e-5f, false);
        rawPointersGestureRecognizer = new RawPointersGestureRecognizer(onProcessPointers);
        inputElement.addGestureRecognizer(rawPointersGestureRecognizer);
    }

    public override void onDeactivate() => inputElement.removeGestureRecognizer(rawPointersGestureRecognizer);

    /// <summary>Back to the start orbit: anchored 2 m right, 2 m up and 20 m behind; free 35 m behind a point 3 m above.</summary>
    public static void resetSpectateCamera()
    {
        zoom = 0.2f;
        desiredYaw = desiredPitch = desiredRoll = yaw = pitch = roll = 0f;
        if (shouldAnchorRotation)
        {
            centerOffset = new Vector3(2f, 2f, -20f);
            positionOffset = Vector3.Zero;
        }
        else
        {
            centerOffset = new Vector3(0f, 3f, 0f);
            positionOffset = new Vector3(0f, 0f, -35f);
        }

        desiredCenterOffset = centerOffset;
        desiredPositionOffset = positionOffset;
    }

    CombinedVehicleState? shownVehicle => vehicleControllerElement?.resolveCombinedVehicleStateToShow();

    bool isActiveForInput => clientSimulation.isCameraModeActiveForInput(this);

    public override void update(float deltaTime, float unscaledDeltaTime, float rawDeltaTimeSeconds, bool isActive)
    {
        if (vehicleControllerElement != null ? shownVehicle is not { exists: true } : missileElement?.combinedMissileState is not { exists: true }) return;
        bool first = firstUpdate;
        firstUpdate = false;
        if (clientSimulation.isReplay && clientSimulation.inputLayerIsActive && isActiveForInput) updateReplayKeys();
        updateCamera(rawDeltaTimeSeconds, first ? VehicleCameraMode.snapInterpolationTime : rawDeltaTimeSeconds, isActive);
    }

    void updateReplayKeys()
    {
        if (SkyrendKeyBindings.singleton.spectateCamera_inheritTargetVelocity.isActivated)
        {
            Vector3 velocity = shownVehicle?.state.velocity ?? missileElement?.combinedMissileState?.state.velocity ?? Vector3.Zero;
            clientSimulation.enterDetachedSpectate();
            if (clientSimulation.detachedSpectateCameraMode is { } detached) detached.inheritedVelocity = velocity;
            return;
        }

        if (SkyrendKeyBindings.singleton.spectateCamera_freeRotation.isActive && shouldAnchorRotation)
        {
            shouldAnchorRotation = false;
            resetSpectateCamera();
        }
        else if (SkyrendKeyBindings.singleton.spectateCamera_anchorRotation.isActive && !shouldAnchorRotation)
        {
            shouldAnchorRotation = true;
            resetSpectateCamera();
        }

        if (!SkyrendKeyBindings.singleton.spectateCamera_lockCameraOnTarget.isActivated) return;
        if (focusedVehicleId is { } id && clientSimulation.vehicleControllerElementsById.ContainsKey(id))
        {
            shouldAnchorRotation = false;
            focusedVehicleId = null;
            Vector3 euler = Rotations.eulerAngles(cameraRotation);
            pitch = desiredPitch = euler.X.minimumAngleRepresentation();
            yaw = desiredYaw = euler.Y.minimumAngleRepresentation();
            roll = euler.Z.minimumAngleRepresentation();
            desiredRoll = 0f;
            return;
        }

        shouldAnchorRotation = false;
        if (shownVehicle is not { } target) return;
        if (clientSimulation.getLookedAtTarget(null, target.teamIndex, target.id, true, null, 50f) is not { } looked) return;
        focusedVehicleId = looked.id;
        Quaternion toLocked = Rotations.LookRotation((looked.resolveCenter() - target.resolveCenter()).normalizedOrForward(), Vectors.up);
        Vector3 relative = Rotations.eulerAngles(Rotations.Inverse(toLocked) * cameraRotation);
        pitch = relative.X.minimumAngleRepresentation();
        yaw = relative.Y.minimumAngleRepresentation();
        roll = relative.Z.minimumAngleRepresentation();
        desiredYaw = desiredPitch = 0f;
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
            targetRotation = missile != null ? Rotations.LookRotation(missile.rotation.forward()) : Quaternion.Identity;
        }
        else
        {
            throw new InvalidOperationException(missingElementsError);
        }

        bool inputApplies = isActive && isActiveForInput && clientSimulation.inputLayerIsActive && !userInputGenerator.wantsLargeMap;
        Vector3 direction = Vector3.Zero;
        float movementSpeed = 0f;
        if (inputApplies) (direction, movementSpeed) = applyInput(dt);

        cameraFieldOfView += (4f * interp).clampZeroOne() * (50f - 48f * zoom.clampZeroOne() - cameraFieldOfView);

        float p = rotationInterpolationRate * dt;
        roll = UtilExtensions.lerp(roll, desiredRoll, p);
        pitch = UtilExtensions.lerp(pitch, desiredPitch, p);
        yaw = UtilExtensions.lerp(yaw, desiredYaw, p);
        centerOffset = UtilExtensions.lerp(centerOffset, desiredCenterOffset, p);
        positionOffset = UtilExtensions.lerp(positionOffset, desiredPositionOffset, p);

        Vector3 velocity = shouldAnchorRotation ? direction * movementSpeed * movementSpeedMultiplier : Vector3.Zero;
        interpolatedRelativeVelocity = UtilExtensions.lerp(interpolatedRelativeVelocity, velocity, speedInterpolationRate * dt);
        Vector3 step = Rotations.Rotate(cameraRotation, interpolatedRelativeVelocity) * dt;
        if (shouldAnchorRotation) step = Rotations.Rotate(Rotations.Inverse(targetRotation), step);
        desiredCenterOffset += step;

        Quaternion? lockLook = null;
        if (focusedVehicleId is { } lockedId && clientSimulation.vehicleControllerElementsById.TryGetValue(lockedId, out var lockedElement)
            && lockedElement.containerTransform is { } lockedTransform)
        {
            lockLook = Rotations.LookRotation((lockedTransform.position - center).normalizedOrForward(), shouldAnchorRotation ? targetRotation.up() : Vectors.up);
        }

        Quaternion euler = Rotations.Euler(pitch, yaw, roll);
        Quaternion rotation;
        if (SkyrendClientSettings.current.usePlayerCameraInSpectate && shownVehicle?.state.controls?.viewDirection is { } viewDirection
            && viewDirection.LengthSquared() > 1e-10f)
        {
            rotation = Rotations.Slerp(cameraRotation, Rotations.LookRotation(viewDirection), rotationInterpolationRate * dt);
        }
        else if (lockLook is { } look) rotation = look * euler;
        else if (shouldAnchorRotation) rotation = targetRotation * euler;
        else rotation = euler;

        Vector3 offset = shouldAnchorRotation ? Rotations.Rotate(targetRotation, centerOffset) : centerOffset;
        cameraRotation = rotation;
        cameraSimulationLocation = center + offset + Rotations.Rotate(rotation, positionOffset);
        raycastSimulationCenterForCameraPositionCheck = center;
    }

    /// <summary>
    /// Turns the wanted angles by a mouse move. The first move above 0.1 after the pointer got locked is dropped (it is
    /// the jump of the lock); with the pointer free or the replay timeline shown nothing turns.
    /// </summary>
    public static void applyMouseMove(Vector2 mouseDelta, float fieldOfView, bool pointerFreeOrTimelineShown)
    {
        float s = SkyrendClientSettings.current.spectateCameraSensitivity * 0.6f * rotationSpeedMultiplier * (0.3f + 0.7f * (fieldOfView / 50f).clampZeroOne());
        float yawStep = mouseDelta.X * s, pitchStep = mouseDelta.Y * s;
        if ((yawStep > 0.1f || pitchStep > 0.1f) && ignoreNextMouseMove)
        {
            ignoreNextMouseMove = false;
            yawStep = pitchStep = 0f;
        }

        if (pointerFreeOrTimelineShown)
        {
            ignoreNextMouseMove = true;
            yawStep = pitchStep = 0f;
        }

        desiredYaw += yawStep;
        desiredPitch = (desiredPitch - pitchStep).clamp(-89f, 89f);
    }

    /// <summary>Keys and mouse of one frame; answers the movement direction and speed.</summary>
    (Vector3 direction, float speed) applyInput(float dt)
    {
        if (SkyrendKeyBindings.singleton.spectateCamera_reset.isActivated) resetSpectateCamera();
        bool slowly = SkyrendKeyBindings.singleton.moveSpectateCameraSlowly.isActive;
        bool quickly = !slowly && SkyrendKeyBindings.singleton.moveSpectateCameraQuickly.isActive;
        float speedFactor = slowly ? 0.25f : quickly ? 4f : 1f;
        float rotationSpeed = 30f * rotationSpeedMultiplier * speedFactor;
        float zoomSpeed = 0.05f * zoomSpeedMultiplier * speedFactor;

        if (!UnityIntegration.isMobilePlatform)
        {
            applyMouseMove(new Vector2(Input.GetAxisRaw("Mouse X"), Input.GetAxisRaw("Mouse Y")), cameraFieldOfView,
                clientSimulation._isShowingReplayTimeline || Cursor.lockState != CursorLockMode.Locked);
        }

        float rollInput = SkyrendKeyBindings.singleton.rollSpectateCameraLeft.isActive ? 1f : SkyrendKeyBindings.singleton.rollSpectateCameraRight.isActive ? -1f : 0f;
        desiredRoll += rotationSpeed * rollInput * dt;

        var direction = new Vector3(
            SkyrendKeyBindings.singleton.moveSpectateCameraRight.isActive ? 1f : SkyrendKeyBindings.singleton.moveSpectateCameraLeft.isActive ? -1f : 0f,
            SkyrendKeyBindings.singleton.moveSpectateCameraUp.isActive ? 1f : SkyrendKeyBindings.singleton.moveSpectateCameraDown.isActive ? -1f : 0f,
            SkyrendKeyBindings.singleton.moveSpectateCameraBack.isActive ? -1f : SkyrendKeyBindings.singleton.moveSpectateCameraForward.isActive ? 1f : 0f);
        float movementSpeed = slowly ? 0.5f : quickly ? 50f : 5f;

        if (!clientSimulation._isShowingReplayTimeline)
        {
            float zoomInput = SkyrendKeyBindings.singleton.spectateCamera_zoom_out.isActive ? -2f : SkyrendKeyBindings.singleton.spectateCamera_zoom_in.isActive ? 2f : 0f;
            zoom = (zoom + zoomSpeed * zoomInput).clampZeroOne();
            float dollyInput = SkyrendKeyBindings.singleton.spectateCamera_dolly_out.isActive ? -8f : SkyrendKeyBindings.singleton.spectateCamera_dolly_in.isActive ? 8f : 0f;
            desiredPositionOffset.Z = MathF.Min(desiredPositionOffset.Z + movementSpeed * dollyInput * movementSpeedMultiplier, -0.05f);
        }

        return (direction, movementSpeed);
    }

    public override CameraState? generateCameraState() =>
        VehicleCameraMode.pulledInCameraState(raycastSimulationCenterForCameraPositionCheck, cameraSimulationLocation, cameraRotation, cameraFieldOfView, null,
            clientSimulation.clientCollisionLayerMask);

    /// <summary>Touch: every drag of a touch that has been in the safe area turns the camera.</summary>
    void onProcessPointers(List<InputPointer> pointers)
    {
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
        float s = SkyrendClientSettings.current.spectateCameraSensitivity * speedFactor * (0.3f + 0.7f * (cameraFieldOfView / 50f).clampZeroOne());
        foreach (var pointer in pointers)
        {
            if (pointer.deltaPosition.Length() > 0.1f) userInputGenerator.notifyInputNotIdle();
            if (!pointer.downData.hasEverBeenWithinSafeArea) continue;
            Vector2 delta = SkyrendGlobals.current.panTouchSensitivity * pointer.deltaPosition;
            desiredYaw += delta.X * s;
            desiredPitch = (desiredPitch - delta.Y * s).clamp(-89f, 89f);
        }
    }
}
