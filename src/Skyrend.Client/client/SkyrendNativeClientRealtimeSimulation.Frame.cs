using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// The client's frame: the presentation pipeline the framework calls after it has applied and interpolated the states.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>The sub-frame bullets mode of the graphics settings, read when settings are applied.</summary>
    public SubFrameBulletsMode subFrameBulletsMode { get; private set; } = parseSubFrameBulletsMode(SkyrendGraphicsSettings.current.subFrameBulletsMode);

    /// <summary>The unknown sub-frame bullets mode a world logged last, so that a bad setting is said once.</summary>
    sealed class RefusedSubFrameBulletsMode
    {
        internal string? value;
    }

    /// <summary>
    /// "Off", "CurrentVehicleOnly", or "AllVehicles", which shows as "Off". An unknown value is logged once and counts
    /// as "Off": a bad setting must not fail every frame.
    /// </summary>
    public static SubFrameBulletsMode parseSubFrameBulletsMode(string? value)
    {
        switch (value)
        {
            case "Off":
            case "AllVehicles":
                return SubFrameBulletsMode.Off;
            case "CurrentVehicleOnly":
                return SubFrameBulletsMode.CurrentVehicleOnly;
            default:
                var refused = GameWorld.current.part<RefusedSubFrameBulletsMode>();
                if (refused.value != value)
                {
                    refused.value = value;
                    Debug.LogError("unhandled SubFrameBulletsMode: " + value);
                }

                return SubFrameBulletsMode.Off;
        }
    }

    /// <summary>The frame data of the current frame; Lua calls and HUD buttons between frames read the last completed one.</summary>
    public FrameData frameData
    {
        get => frames.frameData;
        set => frames.frameData = value;
    }

    public override void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, float rawDeltaTimeSeconds)
    {
        Transform cameraTransform = cameraRig.camera.transform;
        enableInspectionValues = userInputGenerator.shouldShowVehicleInspectionPanel;

        inputElementUpdateMetric.beginTimeValue("inputElement");
        inputElement.update(unscaledDeltaTimeSeconds);
        inputElementUpdateMetric.endTimeValue();
        applyMissionCinematic();

        miscUpdateMetric.beginTimeValue("misc");
        Quaternion cameraRotation = cameraTransform.rotation;
        var camera = new FrameDataAssembly.CameraPose(cameraTransform.position, cameraRotation, Rotations.Rotate(cameraRotation, Vectors.forward),
            Rotations.Rotate(cameraRotation, Vectors.up));
        bool halted = matchState.isHalted;
        bool showingMatchSummary = _isShowingMatchSummary;
        var sessionMemberStateAccess = getSessionMemberStateAccess();
        var perspectiveData = updatePerspectiveVehicle();
        updateSpectateAfterDeath(deltaTimeSeconds, perspectiveData?.combinedVehicleState);
        miscUpdateMetric.endTimeValue();

        teamIntroduction.update(deltaTimeSeconds);

        if (matchState.matchEndedAtSimulationTime.HasValue)
        {
            matchEndedTransitionPercent = Math.Clamp(matchEndedTransitionPercent + SkyrendClientGlobals.current.deadCameraTransitionRate * unscaledDeltaTimeSeconds, 0f, 1f);
        }

        perspectiveVehicleFrameDataMetric.beginTimeValue("ProcessPerspectiveVehicle");
        var perspectiveFrameData = processPerspectiveVehicle(perspectiveData, camera.forward);
        perspectiveVehicleFrameDataMetric.endTimeValue();
        if (perspectiveData != null && perspectiveFrameData != null) perspectiveData.update(deltaTimeSeconds, perspectiveFrameData);

        var data = frames.build(perspectiveFrameData, camera, halted, sessionMemberStateAccess?.state);

        userInputGeneratorUpdateMetric.beginTimeValue("userInputGenerator");
        userInputGenerator.update(deltaTimeSeconds, unscaledDeltaTimeSeconds, data, perspectiveVehicleData?.combinedVehicleState, perspectiveFrameData,
            allowSendingInputMessages(sessionMemberStateAccess), spectateTarget != null, hudElement?.isSendEmotePopupOpen ?? false);
        userInputGeneratorUpdateMetric.endTimeValue();

        padlockTargetingState.update(unscaledDeltaTimeSeconds);

        updateCameraModeMetric.beginTimeValue("updateCameraMode");
        updateCameraMode(data);
        updateCameraModeMetric.endTimeValue();

        updateElements(deltaTimeSeconds, unscaledDeltaTimeSeconds, halted, camera.forward, data);

        updateCameraRigMetric.beginTimeValue("cameraRig");
        cameraRig.update(deltaTimeSeconds, unscaledDeltaTimeSeconds, rawDeltaTimeSeconds);
        updateCameraRigMetric.endTimeValue();

        emoteSystem.update(unscaledDeltaTimeSeconds);
        presentAfterCamera(new FrameTimes(deltaTimeSeconds, unscaledDeltaTimeSeconds, rawDeltaTimeSeconds), halted, showingMatchSummary, camera.forward, data);
    }

    /// <summary>The three clocks' steps of one frame.</summary>
    readonly record struct FrameTimes(float delta, float unscaledDelta, float rawDelta);

    /// <summary>A mission's letterbox or hidden interface counts as input (the idle timer waits), and the letterbox makes the frame a cinematic one.</summary>
    void applyMissionCinematic()
    {
        var missionState = getMissionState();
        if (missionState.showLetterbox)
        {
            userInputGenerator.notifyInputNotIdle();
            NativePostProcessingRig.isInCinematic = true;
        }
        else
        {
            if (missionState.hideAllUI) userInputGenerator.notifyInputNotIdle();
            NativePostProcessingRig.isInCinematic = false;
        }
    }

    /// <summary>What follows the camera rig: the vehicles' camera-dependent parts, the audio, the HUD, the music, the mission and the speed effects.</summary>
    void presentAfterCamera(in FrameTimes times, bool halted, bool showingMatchSummary, Vector3 cameraForward, FrameData data)
    {
        elementsPass.updateAfterCamera(times.delta, times.unscaledDelta, halted, data, cameraForward);

        updateAudioMetric.beginTimeValue("audio");
        Vector3 listener = cameraRig.appliedCameraSceneLocation;
        Audio.update(times.delta, listener, listener);
        updateAudioMetric.endTimeValue();

        updateHudElementMetric.beginTimeValue("hud");
        FramePhase outsideHud = FramePhases.enter(FramePhase.hud);
        try
        {
            hudElement?.update(times.delta, times.unscaledDelta, times.rawDelta, halted, showingMatchSummary, data);
        }
        finally
        {
            FramePhases.exit(outsideHud);
        }

        updateHudElementMetric.endTimeValue();

        musicSimulation.update(times.unscaledDelta);

        updateMissionSimulationMetric.beginTimeValue("missionSimulation");
        missionSimulation?.update(times.delta, times.unscaledDelta, data);
        updateMissionSimulationMetric.endTimeValue();

        speedClouds?.update(times.delta, data);
        speedStreaks?.update(times.delta, data);

        if (SkyrendGraphicsSettings.current.logParticleStats) effects.logParticleStats();

        if (perspectiveVehicleData is { pendingAbilityToggleValue: { } pending } toggled
            && pending == toggled.combinedVehicleState.activeAbilityState.controlActive)
        {
            toggled.pendingAbilityToggleValue = null;
        }
    }

    /// <summary>The frame's pass over the debug bullets, the chaff clouds, the vehicles and the missiles.</summary>
    public void updateElements(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, bool isHalted, Vector3 cameraDirection, FrameData frameData) =>
        elementsPass.updateElements(deltaTimeSeconds, unscaledDeltaTimeSeconds, isHalted, cameraDirection, frameData);

    /// <summary>The mission state the client shows; the cached copy of the mission simulation.</summary>
    public MissionState getMissionState() =>
        (missionSimulation ?? throw new InvalidOperationException("missionSimulation is null in getMissionState")).getMissionState();

    public bool isUiElementHidden(UiElementId uiElementId) => missionSimulation?.isUiElementHidden(uiElementId) ?? false;

}
