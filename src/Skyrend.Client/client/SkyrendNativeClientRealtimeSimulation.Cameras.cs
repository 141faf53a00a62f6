using Engine;
using Platform;

namespace Skyrend;

// Which camera mode the rig shows, chosen again only when one of its inputs changed, and the small camera queries.
public partial class SkyrendNativeClientRealtimeSimulation
{
    public const string cameraOverrideWithoutVehicleError = "Camera override has no position, but there's no perspective vehicle to orbit.";

    /// <summary>The camera mode the client chose last, with the inputs it was chosen for.</summary>
    public sealed class AppliedCameraMode
    {
        public readonly CameraMode cameraMode;
        public readonly SpectateTarget? appliedCameraSpectateTarget;
        public readonly int previousCameraOverrideCounter;
        public readonly int? appliedCameraModePerspectiveVehicleId;
        public readonly bool isInTeamIntro;

        public AppliedCameraMode(CameraMode cameraMode, SpectateTarget? appliedCameraSpectateTarget = null, int previousCameraOverrideCounter = -1,
            int? appliedCameraModePerspectiveVehicleId = null, bool isInTeamIntro = false)
        {
            this.cameraMode = cameraMode;
            this.appliedCameraSpectateTarget = appliedCameraSpectateTarget;
            this.previousCameraOverrideCounter = previousCameraOverrideCounter;
            this.appliedCameraModePerspectiveVehicleId = appliedCameraModePerspectiveVehicleId;
            this.isInTeamIntro = isInTeamIntro;
        }
    }

    /// <summary>
    /// Chooses the camera mode for the frame: the team introduction, a mission override, the detached or the vehicle
    /// spectate camera, the chase camera or the idle orbit, first match winning. Nothing happens while the inputs of
    /// the applied choice are unchanged.
    /// </summary>
    public void updateCameraMode(FrameData frameData)
    {
        var perspectiveFrameData = frameData.perspectiveVehicleFrameData;
        int? perspectiveVehicleId = perspectiveVehicleData?.vehicleId;
        var introduction = teamIntroductionState;
        var target = spectateTarget;
        var missionState = getMissionState();
        bool isInTeamIntro = introduction != null;

        if (appliedCameraMode is { } applied && applied.appliedCameraSpectateTarget == target
            && applied.previousCameraOverrideCounter == missionState.cameraOverrideCounter
            && applied.appliedCameraModePerspectiveVehicleId == perspectiveVehicleId && applied.isInTeamIntro == isInTeamIntro)
        {
            return;
        }

        var previousMode = appliedCameraMode?.cameraMode;
        MissionCameraOverride? previousOverride = previousMode switch
        {
            DetachedMissionCameraOverrideCameraMode { cameraOverride: { } detached } => detached,
            VehicleCameraMode vehicleMode => vehicleMode.cameraOverride,
            _ => null,
        };
        previousMode?.deactivate();
        appliedCameraMode = null;

        CameraMode mode;
        bool snap;
        if (introduction != null)
        {
            mode = introduction.cameraMode;
            snap = true;
        }
        else if (missionState.cameraOverride is { } cameraOverride)
        {
            snap = false;
            if (cameraOverride.cameraPosition != null) mode = new DetachedMissionCameraOverrideCameraMode(this, cameraOverride);
            else if (perspectiveFrameData != null) mode = createVehicleCameraMode(perspectiveFrameData, cameraOverride);
            else
            {
                Debug.LogError(cameraOverrideWithoutVehicleError);
                mode = new IdleCameraMode(this);
            }
        }
        else if (target is DetachedSpectateTarget detached)
        {
            mode = new DetachedSpectateCameraMode(this, detached);
            snap = false;
        }
        else if (perspectiveFrameData != null && target != null)
        {
            mode = new SpectateVehicleCameraMode(this, vehicleControllerElementsById.GetValueOrDefault(perspectiveFrameData.vehicleId), null);
            snap = false;
        }
        else if (perspectiveFrameData != null)
        {
            mode = createVehicleCameraMode(perspectiveFrameData, null);
            snap = previousOverride == null;
        }
        else
        {
            mode = new IdleCameraMode(this);
            snap = false;
        }

        if (previousMode is IdleCameraMode) snap = true;
        if (previousOverride != null && missionState.cameraOverride == null && missionState.shouldSnapClearCameraOverride) snap = true;

        // The rig takes a rate; the override gives the time the way back to the normal camera should take.
        float? transitionRate = previousOverride?.restoreNormalCameraTransitionTime is { } restoreTime ? CameraTransitions.rateForTime(restoreTime) : null;
        cameraRig.activateCameraMode(mode, snap, transitionRate);
        appliedCameraMode = new AppliedCameraMode(mode, target, missionState.cameraOverrideCounter, perspectiveVehicleId, isInTeamIntro);
    }

    VehicleCameraMode createVehicleCameraMode(PerspectiveVehicleFrameData perspectiveFrameData, MissionCameraOverride? cameraOverride) =>
        new(this, perspectiveFrameData, vehicleControllerElementsById.GetValueOrDefault(perspectiveFrameData.vehicleId), cameraOverride);

    /// <summary>Stores the mode without handing it to the rig; the next selection sees changed inputs and chooses again.</summary>
    public void setAppliedCameraMode(CameraMode cameraMode) => appliedCameraMode = new AppliedCameraMode(cameraMode);

    public VehicleCameraMode? vehicleCameraMode => appliedCameraMode?.cameraMode as VehicleCameraMode;

    public DetachedSpectateCameraMode? detachedSpectateCameraMode => appliedCameraMode?.cameraMode as DetachedSpectateCameraMode;

    public float deadTransitionPercent => vehicleCameraMode?.deadTransitionPercent ?? 0f;

    public float killedByTransitionPercent => vehicleCameraMode?.killedByTransitionPercent ?? 0f;

    public bool getIsInTeamIntro() => teamIntroductionState != null;

    public void detachSpectateCameraForLua() => enterDetachedSpectate();

    /// <summary>The mode is the one the rig fades in, and no replay timeline covers the screen.</summary>
    public bool isCameraModeActiveForInput(CameraMode mode) => cameraRig.activeCameraMode == mode && !_isShowingReplayTimeline;

    /// <summary>The pointer is locked to the window, or the client would not lock it now (a menu or the map is open).</summary>
    public bool isPointerLockedOrNotLockable => Cursor.lockState == CursorLockMode.Locked || !wantsScreenLocking();

    // ----- the spectate cameras' tuning, for Lua -----

    public float spectateCameraRotationSpeedMultiplier
    {
        get => SpectateCameraOrbit.current.rotationSpeedMultiplier;
        set => SpectateCameraOrbit.current.rotationSpeedMultiplier = value;
    }

    public float spectateCameraMovementSpeedMultiplier
    {
        get => SpectateCameraOrbit.current.movementSpeedMultiplier;
        set => SpectateCameraOrbit.current.movementSpeedMultiplier = value;
    }

    public float spectateCameraZoomSpeedMultiplier
    {
        get => SpectateCameraOrbit.current.zoomSpeedMultiplier;
        set => SpectateCameraOrbit.current.zoomSpeedMultiplier = value;
    }

    public float spectateCameraSpeedInterpolationRate
    {
        get => SpectateCameraOrbit.current.speedInterpolationRate;
        set => SpectateCameraOrbit.current.speedInterpolationRate = value;
    }

    public float spectateCameraRotationInterpolationRate
    {
        get => SpectateCameraOrbit.current.rotationInterpolationRate;
        set => SpectateCameraOrbit.current.rotationInterpolationRate = value;
    }

    public float spectateCameraInheritedVelocityMultiplier
    {
        get => SpectateCameraOrbit.current.inheritedVelocityMultiplier;
        set => SpectateCameraOrbit.current.inheritedVelocityMultiplier = value;
    }

    public bool spectateCameraShouldUseFlyingMode
    {
        get => SpectateCameraOrbit.current.shouldUseFlyingMode;
        set => SpectateCameraOrbit.current.shouldUseFlyingMode = value;
    }

    /// <summary>
    /// Anchors the spectate camera's rotation to its target or frees it: from a detached camera locked on a vehicle
    /// it spectates that vehicle; with a vehicle target it keeps it; otherwise it moves on to the next target.
    /// </summary>
    public void setSpectateCameraShouldAnchorRotationForLua(bool shouldAnchor)
    {
        if (detachedSpectateCameraMode is { focusedVehicle: { } focused }
            && getSpectateTargets().FirstOrDefault(candidate => candidate.combinedVehicleState.id == focused.id) is { } focusedTarget)
        {
            spectateTarget = focusedTarget;
        }
        else if (detachedSpectateCameraMode != null || spectateTarget is not VehicleSpectateTarget)
        {
            nextSpectateTarget(1, null, false);
        }

        SpectateCameraOrbit.current.shouldAnchorRotation = shouldAnchor;
        SpectateCameraOrbit.current.reset();
    }
}
