using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>The client's cameras: the queries and switches of the camera modes, the spectate tuning and the replay camera's key frames.</summary>
    static LuaBinding[] cameraBindings() =>
    [
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeClientRealtimeSimulation),
            nameof(SkyrendNativeClientRealtimeSimulation.setAppliedCameraMode), nameof(SkyrendNativeClientRealtimeSimulation.deadTransitionPercent),
            nameof(SkyrendNativeClientRealtimeSimulation.killedByTransitionPercent), nameof(SkyrendNativeClientRealtimeSimulation.getIsInTeamIntro),
            nameof(SkyrendNativeClientRealtimeSimulation.detachSpectateCameraForLua),
            nameof(SkyrendNativeClientRealtimeSimulation.setSpectateCameraShouldAnchorRotationForLua),
            nameof(SkyrendNativeClientRealtimeSimulation.spectateCameraRotationSpeedMultiplier),
            nameof(SkyrendNativeClientRealtimeSimulation.spectateCameraMovementSpeedMultiplier),
            nameof(SkyrendNativeClientRealtimeSimulation.spectateCameraZoomSpeedMultiplier),
            nameof(SkyrendNativeClientRealtimeSimulation.spectateCameraSpeedInterpolationRate),
            nameof(SkyrendNativeClientRealtimeSimulation.spectateCameraRotationInterpolationRate),
            nameof(SkyrendNativeClientRealtimeSimulation.spectateCameraInheritedVelocityMultiplier),
            nameof(SkyrendNativeClientRealtimeSimulation.spectateCameraShouldUseFlyingMode),
            nameof(SkyrendNativeClientRealtimeSimulation.detachedSpectateCameraState)),
        LuaBinding.handle(typeof(CameraMode)),
        .. LuaBindingTable.bindMembers(typeof(DetachedSpectateCameraState),
            nameof(DetachedSpectateCameraState.addKeyFrame), nameof(DetachedSpectateCameraState.removeNearestKeyFrame),
            nameof(DetachedSpectateCameraState.moveNearestKeyFrame), nameof(DetachedSpectateCameraState.duplicateNearestKeyFrame),
            nameof(DetachedSpectateCameraState.replaceKeyFrame), nameof(DetachedSpectateCameraState.removeAllKeyFrames),
            nameof(DetachedSpectateCameraState.getNearestKeyFrameOneBasedIndexForLua), nameof(DetachedSpectateCameraState.keyFramesForLua),
            nameof(DetachedSpectateCameraState.matchTargetSpeed), nameof(DetachedSpectateCameraState.matchTargetVelocity),
            nameof(DetachedSpectateCameraState.startingLocation), nameof(DetachedSpectateCameraState.startingRotation),
            nameof(DetachedSpectateCameraState.startingUnscaledSimulationTime), nameof(DetachedSpectateCameraState.shouldApplyToCamera),
            nameof(DetachedSpectateCameraState.shouldApplyRotationToCamera), nameof(DetachedSpectateCameraState.maxSmoothingSeconds),
            nameof(DetachedSpectateCameraState.maxRotationSmoothingSeconds)),
        .. LuaBindingTable.bindMembers(typeof(SpectateCameraKeyFrame),
            nameof(SpectateCameraKeyFrame.unscaledSimulationTime), nameof(SpectateCameraKeyFrame.cameraSimulationLocation),
            nameof(SpectateCameraKeyFrame.cameraRotation), nameof(SpectateCameraKeyFrame.cameraFieldOfView), nameof(SpectateCameraKeyFrame.copy)),
        .. LuaBindingTable.bindMembers(typeof(SpectateCameraInterpolatedState),
            nameof(SpectateCameraInterpolatedState.cameraSimulationLocation), nameof(SpectateCameraInterpolatedState.cameraRotation),
            nameof(SpectateCameraInterpolatedState.cameraFieldOfView)),
    ];
}
