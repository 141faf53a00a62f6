using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// Which camera mode the rig shows, chosen again only when one of its inputs changed (the team introduction, the
/// mission's camera override, the spectate target, the perspective vehicle), and the queries of the chosen mode.
/// </summary>
internal sealed class CameraModeSelection(SkyrendNativeClientRealtimeSimulation client)
{
    /// <summary>The camera mode chosen last, with the inputs it was chosen for; none before the first choice and after a reset.</summary>
    public SkyrendNativeClientRealtimeSimulation.AppliedCameraMode? appliedCameraMode;

    /// <summary>
    /// Chooses the camera mode for the frame: the team introduction, a mission override, the detached or the vehicle
    /// spectate camera, the chase camera or the idle orbit, first match winning. Nothing happens while the inputs of
    /// the applied choice are unchanged.
    /// </summary>
    public void updateCameraMode(FrameData frameData)
    {
        var perspectiveFrameData = frameData.perspectiveVehicleFrameData;
        int? perspectiveVehicleId = client.perspectiveVehicleData?.vehicleId;
        var introduction = client.teamIntroductionState;
        var target = client.spectateTarget;
        var missionState = client.getMissionState();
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
            if (cameraOverride.cameraPosition != null) mode = new DetachedMissionCameraOverrideCameraMode(client, cameraOverride);
            else if (perspectiveFrameData != null) mode = createVehicleCameraMode(perspectiveFrameData, cameraOverride);
            else
            {
                Debug.LogError(SkyrendNativeClientRealtimeSimulation.cameraOverrideWithoutVehicleError);
                mode = new IdleCameraMode(client);
            }
        }
        else if (target is DetachedSpectateTarget detached)
        {
            mode = new DetachedSpectateCameraMode(client, detached);
            snap = false;
        }
        else if (perspectiveFrameData != null && target != null)
        {
            mode = new SpectateVehicleCameraMode(client, client.vehicleControllerElementsById.GetValueOrDefault(perspectiveFrameData.vehicleId), null);
            snap = false;
        }
        else if (perspectiveFrameData != null)
        {
            mode = createVehicleCameraMode(perspectiveFrameData, null);
            snap = previousOverride == null;
        }
        else
        {
            mode = new IdleCameraMode(client);
            snap = false;
        }

        if (previousMode is IdleCameraMode) snap = true;
        if (previousOverride != null && missionState.cameraOverride == null && missionState.shouldSnapClearCameraOverride) snap = true;

        // The rig takes a rate; the override gives the time the way back to the normal camera should take.
        float? transitionRate = previousOverride?.restoreNormalCameraTransitionTime is { } restoreTime ? CameraTransitions.rateForTime(restoreTime) : null;
        client.cameraRig.activateCameraMode(mode, snap, transitionRate);
        appliedCameraMode = new SkyrendNativeClientRealtimeSimulation.AppliedCameraMode(mode, target, missionState.cameraOverrideCounter, perspectiveVehicleId, isInTeamIntro);
    }

    VehicleCameraMode createVehicleCameraMode(PerspectiveVehicleFrameData perspectiveFrameData, MissionCameraOverride? cameraOverride) =>
        new(client, perspectiveFrameData, client.vehicleControllerElementsById.GetValueOrDefault(perspectiveFrameData.vehicleId), cameraOverride);

    /// <summary>Stores the mode without handing it to the rig; the next selection sees changed inputs and chooses again.</summary>
    public void setAppliedCameraMode(CameraMode cameraMode) => appliedCameraMode = new SkyrendNativeClientRealtimeSimulation.AppliedCameraMode(cameraMode);

    public VehicleCameraMode? vehicleCameraMode => appliedCameraMode?.cameraMode as VehicleCameraMode;

    public DetachedSpectateCameraMode? detachedSpectateCameraMode => appliedCameraMode?.cameraMode as DetachedSpectateCameraMode;

    public float deadTransitionPercent => vehicleCameraMode?.deadTransitionPercent ?? 0f;

    public float killedByTransitionPercent => vehicleCameraMode?.killedByTransitionPercent ?? 0f;

    /// <summary>The mode is the one the rig fades in, and no replay timeline covers the screen.</summary>
    public bool isCameraModeActiveForInput(CameraMode mode) => client.cameraRig.activeCameraMode == mode && !client._isShowingReplayTimeline;
}
