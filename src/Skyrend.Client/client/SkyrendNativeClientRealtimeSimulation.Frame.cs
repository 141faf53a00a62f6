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

    // What a frame without a perspective vehicle (spectating, between lives) is aware of and sees coming: always
    // empty, never filled by the frame's readers, and kept so that such frames make no collections of their own.
    readonly Dictionary<int, VehicleAwareness> noAwareness = new();
    readonly List<CombinedMissileState> noIncomingMissiles = new();
    readonly List<IncomingMissileInfo> noKnownIncomingMissiles = new();

    public override void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, float rawDeltaTimeSeconds)
    {
        Transform cameraTransform = cameraRig.camera.transform;
        enableInspectionValues = userInputGenerator.shouldShowVehicleInspectionPanel;

        inputElementUpdateMetric.beginTimeValue("inputElement");
        inputElement.update(unscaledDeltaTimeSeconds);
        inputElementUpdateMetric.endTimeValue();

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

        miscUpdateMetric.beginTimeValue("misc");
        Vector3 cameraPosition = cameraTransform.position;
        Quaternion cameraRotation = cameraTransform.rotation;
        Vector3 cameraForward = Rotations.Rotate(cameraRotation, Vectors.forward);
        Vector3 cameraUp = Rotations.Rotate(cameraRotation, Vectors.up);
        bool halted = matchState.isHalted;
        bool showingMatchSummary = _isShowingMatchSummary;
        var sessionMemberStateAccess = getSessionMemberStateAccess();
        var perspective = updatePerspectiveVehicle();
        updateSpectateAfterDeath(deltaTimeSeconds, perspective?.combinedVehicleState);
        miscUpdateMetric.endTimeValue();

        updateTeamIntroduction(deltaTimeSeconds);

        if (matchState.matchEndedAtSimulationTime.HasValue)
        {
            matchEndedTransitionPercent = Math.Clamp(matchEndedTransitionPercent + SkyrendGlobals.current.deadCameraTransitionRate * unscaledDeltaTimeSeconds, 0f, 1f);
        }

        perspectiveVehicleFrameDataMetric.beginTimeValue("ProcessPerspectiveVehicle");
        var perspectiveFrameData = processPerspectiveVehicle(perspective, cameraForward).perspectiveVehicleFrameData;
        perspectiveVehicleFrameDataMetric.endTimeValue();
        if (perspective != null && perspectiveFrameData != null) perspective.update(deltaTimeSeconds, perspectiveFrameData);
        var awareness = perspectiveFrameData?.awarenessState?.awarenessByTargetVehicleId ?? noAwareness;

        var nearestTarget = getNearestTarget(perspectiveFrameData);
        var launchTarget = getLaunchTarget(perspectiveFrameData, followFire: false);

        List<CombinedMissileState> allIncoming;
        List<IncomingMissileInfo> knownEffectiveIncoming;
        if (perspectiveFrameData != null)
        {
            allIncoming = calculateAllIncomingMissiles(perspectiveFrameData.vehicleId);
            knownEffectiveIncoming = calculateKnownEffectiveIncomingMissiles(perspectiveFrameData, allIncoming);
        }
        else
        {
            allIncoming = noIncomingMissiles;
            knownEffectiveIncoming = noKnownIncomingMissiles;
        }

        var mostLookedAtEnemy = getLookedAtTarget(friendly: false, maxAngle: 50f, allowChildren: true, filter: null);
        var mostLookedAtFriendly = getLookedAtTarget(friendly: true, maxAngle: 50f, allowChildren: true, filter: null);

        frameData = new FrameData(awareness, knownEffectiveIncoming, allIncoming)
        {
            perspectiveTeamState = matchTeamStatesByTeamIndex.GetValueOrDefault(perspectiveTeamIndex) ?? MatchTeamState.defaultState,
            perspectiveVehicleFrameData = perspectiveFrameData,
            cameraDirection = cameraForward,
            cameraSceneLocation = cameraPosition,
            cameraSimulationLocation = cameraPosition,
            cameraRotation = cameraRotation,
            cameraUpDirection = cameraUp,
            cameraVelocity = perspectiveFrameData?.state.velocity ?? Vector3.Zero,
            isReplay = isReplay,
            isHalted = halted,
            isSpectating = spectateTarget != null,
            launchTarget = launchTarget,
            nearestTarget = nearestTarget,
            sessionMemberState = sessionMemberStateAccess?.state,
            mostLookedAtEnemy = mostLookedAtEnemy,
            mostLookedAtFriendly = mostLookedAtFriendly,
        };

        userInputGeneratorUpdateMetric.beginTimeValue("userInputGenerator");
        userInputGenerator.update(deltaTimeSeconds, unscaledDeltaTimeSeconds, frameData, perspectiveVehicleData?.combinedVehicleState, perspectiveFrameData,
            allowSendingInputMessages(sessionMemberStateAccess), spectateTarget != null, hudElement?.isSendEmotePopupOpen ?? false);
        userInputGeneratorUpdateMetric.endTimeValue();

        padlockTargetingState.update(unscaledDeltaTimeSeconds);

        updateCameraModeMetric.beginTimeValue("updateCameraMode");
        updateCameraMode(frameData);
        updateCameraModeMetric.endTimeValue();

        updateElements(deltaTimeSeconds, unscaledDeltaTimeSeconds, halted, cameraForward, frameData);

        updateCameraRigMetric.beginTimeValue("cameraRig");
        cameraRig.update(deltaTimeSeconds, unscaledDeltaTimeSeconds, rawDeltaTimeSeconds);
        updateCameraRigMetric.endTimeValue();

        emoteSystem.update(unscaledDeltaTimeSeconds);

        foreach (var (id, element) in vehicleControllerElementsById)
        {
            element.updateAfterCamera(deltaTimeSeconds, unscaledDeltaTimeSeconds, halted, frameData, isPerspectiveVehicle(id),
                configureVehiclePartsSequencedSpread, configureVehiclePartsSequencedSpread_simpleMovement, cameraForward);
        }

        updateAudioMetric.beginTimeValue("audio");
        Vector3 listener = cameraRig.appliedCameraSceneLocation;
        Audio.update(deltaTimeSeconds, listener, listener);
        updateAudioMetric.endTimeValue();

        updateHudElementMetric.beginTimeValue("hud");
        FramePhase outsideHud = FramePhases.enter(FramePhase.hud);
        try
        {
            hudElement?.update(deltaTimeSeconds, unscaledDeltaTimeSeconds, rawDeltaTimeSeconds, halted, showingMatchSummary, frameData);
        }
        finally
        {
            FramePhases.exit(outsideHud);
        }

        updateHudElementMetric.endTimeValue();

        musicSimulation.update(unscaledDeltaTimeSeconds);

        updateMissionSimulationMetric.beginTimeValue("missionSimulation");
        missionSimulation?.update(deltaTimeSeconds, unscaledDeltaTimeSeconds, frameData);
        updateMissionSimulationMetric.endTimeValue();

        speedClouds?.update(deltaTimeSeconds, frameData);
        speedStreaks?.update(deltaTimeSeconds, frameData);

        if (SkyrendGraphicsSettings.current.logParticleStats) logParticleStats();

        if (perspectiveVehicleData is { pendingAbilityToggleValue: { } pending } toggled
            && pending == toggled.combinedVehicleState.activeAbilityState.controlActive)
        {
            toggled.pendingAbilityToggleValue = null;
        }
    }

    /// <summary>Whether the element of this vehicle shows the perspective vehicle (never during a team introduction).</summary>
    bool isPerspectiveVehicle(int vehicleId) => perspectiveVehicleData?.vehicleId == vehicleId && teamIntroductionState == null;

    /// <summary>A team introduction runs while a round warm-up does; when the warm-up ends it stops and the clouds play again.</summary>
    void updateTeamIntroduction(float deltaTimeSeconds)
    {
        if (hasMatchState && matchState.roundWarmupStartedAtSimulationTime is { } warmupStart)
        {
            if (teamIntroductionState != null)
            {
                teamIntroductionState.update(deltaTimeSeconds);
            }
            else
            {
                teamIntroductionState = new TeamIntroductionState(this, warmupStart);
                teamIntroductionState.start();
            }
        }
        else if (teamIntroductionState != null)
        {
            teamIntroductionState.stop();
            reactivateCloudParticleSystems();
            teamIntroductionState = null;
        }
    }

    /// <summary>The frame's pass over the debug bullets, the chaff clouds, the vehicles and the missiles.</summary>
    public void updateElements(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, bool isHalted, Vector3 cameraDirection, FrameData frameData)
    {
        var bulletsMode = subFrameBulletsMode;
        configureVehiclePartsSequencedSpread.reset();
        configureVehiclePartsSequencedSpread_simpleMovement.reset();

        foreach (var (id, element) in debugBulletElementsById)
        {
            if (getSimulationStateAccessOrNull<DebugBulletState>(id) is not { exists: true } bullet) continue;
            var velocity = bullet.state.velocity;
            var look = velocity.Length() > 1e-5f ? Vector3.Normalize(velocity) : Vector3.Zero;
            element.transform?.SetPositionAndRotation(bullet.state.location, Rotations.LookRotation(look, Vectors.up));
        }

        foreach (var chaffCloud in chaffCloudElementsById.Values) chaffCloud.update(this);

        updateVehicleElementsMetric.beginTimeValue("vehicles");
        foreach (var (id, element) in vehicleControllerElementsById)
        {
            element.update(deltaTimeSeconds, unscaledDeltaTimeSeconds, isHalted, frameData, frameData.cameraVelocity, bulletsMode, cameraDirection,
                isPerspectiveVehicle(id));
        }

        updateVehicleElementsMetric.endTimeValue();

        updateMissileElementsMetric.beginTimeValue("missiles");
        foreach (var element in missileElementsById.Values) element.update(frameData, deltaTimeSeconds);
        updateMissileElementsMetric.endTimeValue();
    }

    /// <summary>The mission state the client shows; the cached copy of the mission simulation.</summary>
    public MissionState getMissionState() =>
        (missionSimulation ?? throw new InvalidOperationException("missionSimulation is null in getMissionState")).getMissionState();

    public bool isUiElementHidden(UiElementId uiElementId) => missionSimulation?.isUiElementHidden(uiElementId) ?? false;

}
