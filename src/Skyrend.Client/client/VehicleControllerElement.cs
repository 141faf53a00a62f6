using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The client's scene element of one vehicle: it holds the vehicle's combined view and its rig, whose container it
/// destroys with itself. Its presentation (placing the rig at the shown state, colliders, flares, damage) joins here.
/// </summary>
public class VehicleControllerElement : Element, VehicleElementDelegate
{
    public readonly CombinedVehicleState? combinedVehicleState;
    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;
    public readonly int layer;

    /// <summary>How the camera sees the vehicle this frame; the HUD's targeting element replaces it every frame.</summary>
    public VehicleFrameData frameData = new();

    /// <summary>The vehicle's rig.</summary>
    public VehicleLocators? locators => combinedVehicleState?.locators;

    /// <summary>
    /// The state the element shows of its vehicle: the server's own where this process runs the match's server and the client
    /// settings ask for it, else the client's replica.
    /// </summary>
    public CombinedVehicleState? resolveCombinedVehicleStateToShow()
    {
        if (ClientSettings.current.useCombinedClientServerSimulationState && combinedVehicleState != null
            && clientSimulation?.combinedServer?.combinedVehicleStateOrNull(combinedVehicleState.id) is { exists: true } server)
        {
            return server;
        }

        return combinedVehicleState;
    }

    public readonly int vehicleId;
    public readonly VehicleConfig vehicleConfig = null!;
    public readonly VehicleInfo vehicleInfo = null!;
    public float updatedCameraDistance;
    public float lastConfigurePartsTime;
    public float lastUpdateAnalysisTime = float.NegativeInfinity;

    /// <summary>Where and how turned the vehicle is shown this frame.</summary>
    public Vector3 vehicleSimulationLocation;
    public Quaternion vehicleRotation = Quaternion.Identity;

    /// <summary>The explosion of the current life has been shown.</summary>
    public bool wasExploded;
    public GameObjectElement? spawnedDeathExplosionEffect;

    /// <summary>Whether the vehicle stood in the team introduction at the last update; empty before the first.</summary>
    public bool? wasInTeamIntro;

    /// <summary>The control axis, smoothed so that control surfaces do not jump with each received state.</summary>
    public Vector3 interpolatedAxis;
    public bool firstUpdate = true;
    public bool hasConfiguredParts;
    public float interpolatedBrakesPercent;
    public float interpolatedCombatFlapsPercent;

    /// <summary>Within this camera distance the parts are configured every frame.</summary>
    public float minimumCameraDistanceForVehiclePartConfigure = 500f;

    /// <summary>The newest AI debug record of the vehicle the server sent.</summary>
    public VehicleAiDebugInfoUdpMessage? aiDebugInfoMessage;

    /// <summary>What the element was asked to show, in order (its scene element shows it).</summary>
    public readonly List<string> shownEvents = new();

    /// <summary>The client's own record of the vehicle's state.</summary>
    public readonly ClientSimulationState? clientSimulationState;

    /// <summary>The vehicle's scene presence: its container, rig, effects, cannons and sounds.</summary>
    public readonly VehicleElement? vehicleElement;

    /// <summary>The scene object the rig hangs in; it carries the vehicle's pose, body and colliders.</summary>
    public Engine.Transform? containerTransform => vehicleElement?.containerTransform;

    /// <summary>The vehicle's body, present only while client physics moves it.</summary>
    public Engine.Rigidbody? rigidbody => vehicleElement?.rigidbody;

    /// <summary>The mass last handed to the body.</summary>
    public float appliedRigidbodyMass
    {
        get => vehicleElement?.appliedRigidbodyMass ?? 0f;
        set
        {
            if (vehicleElement != null) vehicleElement.appliedRigidbodyMass = value;
        }
    }

    /// <summary>The camera's distance from the vehicle in the last frame.</summary>
    public float previousCameraDistance = float.PositiveInfinity;

    /// <summary>Whether the engine's physics moved the vehicle in this frame.</summary>
    public bool didUsePhysicsThisFrame;

    /// <summary>
    /// The state the last physics step made for this vehicle; while it is still the client's current updated state
    /// and nobody else holds it, the next step writes into it instead of copying again.
    /// </summary>
    public VehicleState? physicsStepResult;

    /// <summary>
    /// Set while a perspective snapshot of this vehicle may be held: from the frame whose snapshot takes its shown state
    /// until the frame data holds a snapshot of another vehicle or none (<see cref="FrameDataAssembly"/>). Meanwhile no
    /// state this vehicle's record showed is written again.
    /// </summary>
    public bool shownStatesKeptByFrameData;

    /// <summary>Whether the rig's colliders take part in hit tests; they do until first switched.</summary>
    public bool collidersEnabled => vehicleElement?.collidersEnabled ?? true;

    /// <summary>The developer's velocity, acceleration and control arrows, while they are asked for.</summary>
    public VehicleInspectionArrowsElement? vehicleInspectionArrowsElement;
    public AiInspectionArrowsElement? aiInspectionArrowsElement;

    /// <summary>The aircraft heard from outside; none when its configuration names no fly-by sound pack.</summary>
    public readonly FlybySoundElement? flybySoundElement;

    /// <summary>The impact effects of this vehicle's cannon still showing, and when the last one was spawned.</summary>
    public int existingFiredCannonImpactEffects;
    public float lastFiredCannonImpactEffectSpawnTime = float.NegativeInfinity;

    /// <summary>One of this vehicle's cannon impact effects has ended.</summary>
    public void decrementExistingFiredCannonImpactEffects() => existingFiredCannonImpactEffects = Math.Max(existingFiredCannonImpactEffects - 1, 0);

    public VehicleControllerElement(Element parent, CombinedVehicleState combinedVehicleState, SkyrendNativeClientRealtimeSimulation clientSimulation, int layer)
        : base(parent, null, "vehicle-controller-" + combinedVehicleState.id.ToString(System.Globalization.CultureInfo.InvariantCulture))
    {
        this.combinedVehicleState = combinedVehicleState;
        this.clientSimulation = clientSimulation;
        this.layer = layer;
        vehicleId = combinedVehicleState.id;
        vehicleConfig = combinedVehicleState.vehicleConfig;
        vehicleInfo = combinedVehicleState.vehicleInfo;
        lastConfigurePartsTime = clientSimulation.simulationTime;
        clientSimulationState = (combinedVehicleState.stateAccess as ClientSimulationStateAccess<VehicleState>)?.clientSimulationState;
        vehicleElement = new VehicleElement(this, vehicleInfo, combinedVehicleState, layer, clientSimulation.configContext, this,
            clientSimulation.mutator ?? new GameModeMutator(), false);
        placeAtShownState();
        if (combinedVehicleState.vehicleConfig.flybySoundPackPrefabPath is { } flybyPath) flybySoundElement = new FlybySoundElement(this, null, flybyPath);
    }

    /// <summary>Puts the container at the state the client shows, or at the team introduction's place for it.</summary>
    public void placeAtShownState()
    {
        if (resolveCombinedVehicleStateToShow() is not { } shown) return;
        var entry = teamIntroductionEntry(shown);
        applyTransform(entry?.location ?? shown.resolveLocation(), entry?.rotation ?? shown.resolveRotation());
    }

    /// <summary>Places the rig of the shown state; a turret keeps the rotation it was placed with on its base.</summary>
    public void applyTransform(Vector3 location, Quaternion rotation)
    {
        if (resolveCombinedVehicleStateToShow() is not { } shown || containerTransform is not { } container) return;
        VehicleBodyPlacement.applyTransform(location, rotation, resolveOriginalRotation(shown, shown.staticState), container, shown.locators);
        shown.locators.applyState(shown.state);
    }

    /// <summary>The rotation a vehicle was placed with, carried by its parent's rotation where it rides on one.</summary>
    public static Quaternion resolveOriginalRotation(CombinedVehicleState state, VehicleStaticState staticState) =>
        state.parentCombinedVehicleState is { } parent ? parent.resolveRotation() * staticState.initialRotation : staticState.initialRotation;

    /// <summary>Places the body where the client's own state is when physics runs (never the server's state).</summary>
    public void applyTransformForPhysicsStep()
    {
        if (combinedVehicleState is not { } combined || containerTransform is not { } container || clientSimulationState?.currentUpdatedState is not VehicleState state) return;
        VehicleBodyPlacement.applyTransform(state.location, state.rotation, Quaternion.Identity, container, combined.locators);
    }

    /// <summary>Shakes the camera while this vehicle fires its cannon.</summary>
    public void cameraShakeForCannon()
    {
        if (clientSimulation?.vehicleCameraMode is not { } cameraMode) return;
        cameraMode.setCameraShake("cannon-firing", new CameraShake(vehicleConfig.cannonCameraShakeMagnitude, vehicleConfig.cannonCameraShakeFrequency, 0.3f));
    }

    public void callAfterSimulationDelay(float delay, Action logic) =>
        clientSimulation?.skyrendSharedSimulation.callAfterSimulationDelay(delay, logic, invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: false);

    public int? getClientCollisionLayerMask() => clientSimulation?.clientCollisionLayerMask;

    /// <summary>Switches the rig's colliders.</summary>
    public void setCollidersEnabled(bool enabled) => vehicleElement?.setCollidersEnabled(enabled);

    /// <summary>A body the physics step moves, made for the step and dropped when the vehicle leaves client physics.</summary>
    public void setPhysicsEnabled(bool enabled)
    {
        if (vehicleConfig.usesSimpleMovement) return;
        vehicleElement?.setPhysicsEnabled(enabled);
    }

    /// <summary>The state the scene shows of this vehicle; see <see cref="resolveCombinedVehicleStateToShow"/>.</summary>
    public CombinedVehicleState? displayedCombinedVehicleState => resolveCombinedVehicleStateToShow();

    /// <summary>Where this vehicle stands in the running team introduction, if it is part of one.</summary>
    public TeamIntroductionVehicleResult? teamIntroductionEntry(CombinedVehicleState shown) =>
        clientSimulation?.teamIntroductionState?.currentResult?.vehicleResultFor(shown.staticState.ownerAccountId);

    /// <summary>Seconds between two rig analyses at camera distance <paramref name="distance"/>: 0.25 s near, up to 5 s from 6500 m.</summary>
    public static float analysisIntervalSeconds(float distance) =>
        distance < 500f ? 0.25f : 0.25f + 4.75f * MathF.Min((distance - 500f) / 6000f, 1f);

    /// <summary>Seconds between two part configurations at camera distance <paramref name="distance"/>: every frame up to the minimum, 2 s from 7500 m.</summary>
    public static float configureIntervalSeconds(float distance, float minimumDistance) =>
        distance >= minimumDistance ? MathF.Min((distance - minimumDistance) / 7000f, 1f) * 2f : 0f;

    /// <summary>How precisely the client simulates a vehicle seen from <paramref name="distance"/>: far ones are only interpolated or snapped.</summary>
    public static void applyNetworkReduction(ClientSimulationState state, bool usesSimpleMovement, float distance)
    {
        var clientSettings = SkyrendClientSettings.current;
        if (usesSimpleMovement)
        {
            state.updateMode = distance < clientSettings.networkReductionDistance_turrets_update ? ClientSimulationStateUpdateMode.Update
                : distance < clientSettings.networkReductionDistance_turrets_interpolate ? ClientSimulationStateUpdateMode.Interpolate
                : ClientSimulationStateUpdateMode.Snap;
            return;
        }

        state.receivedStateForwardPredictionMode = distance < clientSettings.networkReductionDistance_aircraft_predictionMode_simulate
            ? ClientSimulationStatePredictionMode.Simulate : ClientSimulationStatePredictionMode.Extrapolate;
        state.updateMode = distance >= clientSettings.networkReductionDistance_aircraft_update_interpolate ? ClientSimulationStateUpdateMode.Interpolate
            : distance >= clientSettings.networkReductionDistance_aircraft_update_extrapolate ? ClientSimulationStateUpdateMode.Extrapolate
            : ClientSimulationStateUpdateMode.Update;
    }

    /// <summary>
    /// The pitch angle of attack in degrees, positive when the air meets the vehicle from below: the velocity in the vehicle's
    /// frame without its sideways part, against the forward axis; 0 while the vehicle barely moves.
    /// </summary>
    public static float signedPitchAngleOfAttack(Quaternion vehicleRotation, Vector3 velocity)
    {
        if (velocity.Length() <= 0.5f) return 0f;
        var local = Vector3.Transform(velocity, Quaternion.Inverse(vehicleRotation));
        local.X = 0f;
        local = local.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(local);
        float angle = Vectors.Angle(local, Vectors.forward);
        return local.Y <= 0f ? angle : -angle;
    }

    /// <summary>Apart from the frame's update, so that the sink's closure is made in replays only, not for every vehicle every frame.</summary>
    static void stepForReplayedArtifact(VehicleState vehicleState, int id, SimulationStateContext context, ClientSimulationState replayed) =>
        SimulationState.dispatchSimulate(vehicleState, id, context, 0.01f, 0f, true, SimulationMode.ClientSideUpdate,
            new SimulationSinks(null, artifact => replayed.artifact = artifact));

    /// <summary>Per frame: which state is shown, how precisely it is simulated, where the rig stands, and the death explosion.</summary>
    public virtual void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, bool isHalted, FrameData frameData, Vector3 cameraVelocity,
        SubFrameBulletsMode subFrameBulletsMode, Vector3 cameraDirection, bool isPerspectiveVehicle)
    {
        firstUpdate = false;
        if (resolveCombinedVehicleStateToShow() is not { } shown || clientSimulation is not { } client) return;
        var reliable = shown.reliableState;
        var vehicleState = shown.state;

        // A replay carries no artifacts of its own: one short step gives the vehicle a current one.
        if (client.isReplay && shown.stateAccess is ClientSimulationStateAccess<VehicleState> { clientSimulationState: { } replayed })
        {
            stepForReplayedArtifact(vehicleState, shown.id, client.simulationStateContext, replayed);
        }

        hidden = reliable.detonatedAtTime.HasValue;
        updateInspectionArrows(shown, client, deltaTimeSeconds);

        var entry = teamIntroductionEntry(shown);
        wasInTeamIntro = entry != null;
        vehicleSimulationLocation = entry?.location ?? shown.resolveLocation();
        vehicleRotation = entry?.rotation ?? shown.resolveRotation();

        float distance = Vector3.Distance(frameData.cameraSceneLocation, vehicleSimulationLocation);
        previousCameraDistance = distance;
        if (clientSimulationState != null) applyNetworkReduction(clientSimulationState, shown.vehicleConfig.usesSimpleMovement, distance);

        interpolatedAxis = SkyrendClientSettings.current.disableControlSurfaceInterpolation
            ? vehicleState.axis
            : Vector3.Lerp(interpolatedAxis, vehicleState.axis, Math.Clamp(deltaTimeSeconds * 3f, 0f, 1f));

        // The physics step has already placed a vehicle it moved this frame.
        if (!didUsePhysicsThisFrame) applyTransform(vehicleSimulationLocation, vehicleRotation);

        float now = client.simulationTime;
        if (now - lastUpdateAnalysisTime > analysisIntervalSeconds(distance))
        {
            lastUpdateAnalysisTime = now;
            shown.locators.updateAnalysis(shown);
        }

        if (flybySoundElement != null && containerTransform is { } container)
        {
            var source = new FlybySource(vehicleSimulationLocation, container.position, Rotations.Rotate(container.rotation, Vectors.forward), vehicleState);
            flybySoundElement.update(deltaTimeSeconds, isHalted, isPerspectiveVehicle, source, frameData.cameraSceneLocation, cameraVelocity);
        }

        var toVehicle = vehicleSimulationLocation - frameData.cameraSceneLocation;
        float lineOfSightAngle = toVehicle.LengthSquared() > 1e-10f ? Vectors.Angle(cameraDirection, toVehicle) : 0f;
        vehicleElement?.everyFrameUpdateParts(deltaTimeSeconds);

        if (!isHalted) updateExplosion(reliable, client);

        var ammoUsage = isPerspectiveVehicle && frameData.perspectiveVehicleFrameData != null ? client.perspectiveVehicleData?.getFilteredLocalAmmoUsage() : null;
        var camera = client.cameraRig;
        vehicleElement?.update(new VehicleElementFrame
        {
            isPerspectiveVehicle = isPerspectiveVehicle, subFrameBulletsMode = subFrameBulletsMode, deltaTimeSeconds = deltaTimeSeconds,
            unscaledDeltaTimeSeconds = unscaledDeltaTimeSeconds, simulationTime = client.simulationTime, isHalted = isHalted,
            resolvedTimeScale = client.simulationStateContext.resolvedTimeScale, vehicleSimulationLocation = vehicleSimulationLocation,
            vehicleRotation = vehicleRotation, cameraLineOfSightAngle = lineOfSightAngle, cameraDistance = distance,
            cameraFieldOfView = camera?.appliedCameraFieldOfView ?? 60f,
        }, client.skyrendSharedSimulation, ammoUsage);
    }

    /// <summary>The developer's arrows exist only while their settings ask for them.</summary>
    void updateInspectionArrows(CombinedVehicleState shown, SkyrendNativeClientRealtimeSimulation client, float deltaTimeSeconds)
    {
        var clientSettings = SkyrendClientSettings.current;
        if (clientSettings.showVehicleInspectionArrows)
        {
            vehicleInspectionArrowsElement ??= new VehicleInspectionArrowsElement(this, shown, client, this);
            vehicleInspectionArrowsElement.update(deltaTimeSeconds);
        }
        else if (vehicleInspectionArrowsElement != null)
        {
            vehicleInspectionArrowsElement.destroy();
            vehicleInspectionArrowsElement = null;
        }

        // The AI pilot's directions, from the last record the server sent for this aircraft (it sends them while a developer
        // asks it to debug the aircraft's AI).
        if (clientSettings.showAiInspectionArrows && aiDebugInfoMessage?.aiDebugInfo is { } aiDebugInfo)
        {
            aiInspectionArrowsElement ??= new AiInspectionArrowsElement(this, shown, client, this);
            aiInspectionArrowsElement.update(aiDebugInfo);
        }
        else if (aiInspectionArrowsElement != null)
        {
            aiInspectionArrowsElement.destroy();
            aiInspectionArrowsElement = null;
        }
    }

    /// <summary>The death explosion once per life, and its undoing when the vehicle lives again.</summary>
    void updateExplosion(VehicleReliableState reliable, SkyrendNativeClientRealtimeSimulation client)
    {
        if (reliable.explodedAtTime.HasValue && !wasExploded)
        {
            wasExploded = true;
            if (client.perspectiveVehicleData?.vehicleId == vehicleId && client.vehicleCameraMode is { } cameraMode)
            {
                cameraMode.setCameraShake("death-explosion", new CameraShake(5f, 5f, 0.7f));
            }

            onExploded(vehicleConfig);
        }
        else if (!reliable.explodedAtTime.HasValue && wasExploded)
        {
            // The vehicle respawned or a replay went back before the explosion.
            wasExploded = false;
            spawnedDeathExplosionEffect?.destroy();
            spawnedDeathExplosionEffect = null;
        }
    }

    /// <summary>After the camera has moved: the smoothed flaps and brakes, and whether the parts are due to be configured.</summary>
    public virtual void updateAfterCamera(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, bool isHalted, FrameData frameData, bool isPerspectiveVehicle,
        SequencedSpread configureVehiclePartsSequencedSpread, SequencedSpread configureVehiclePartsSequencedSpreadSimpleMovement, Vector3 cameraDirection)
    {
        if (resolveCombinedVehicleStateToShow() is not { } shown || clientSimulation is not { } client) return;
        var vehicleState = shown.state;
        float distance = Vector3.Distance(client.cameraRig?.appliedCameraSceneLocation ?? frameData.cameraSceneLocation, vehicleSimulationLocation);
        var spread = vehicleConfig.usesSimpleMovement ? configureVehiclePartsSequencedSpreadSimpleMovement : configureVehiclePartsSequencedSpread;
        var entry = teamIntroductionEntry(shown);
        float now = client.simulationTime;
        float interval = configureIntervalSeconds(distance, minimumCameraDistanceForVehiclePartConfigure);
        bool due = SkyrendGraphicsSettings.current.forceHighestQualityAnimations
                   || (spread.check(isPerspectiveVehicle, firstUpdate) & (now - lastConfigurePartsTime > interval));
        bool configure = distance < minimumCameraDistanceForVehiclePartConfigure || due || !hasConfiguredParts || entry != null;

        signedPitchAngleOfAttackDegrees = signedPitchAngleOfAttack(vehicleRotation, vehicleState.velocity);

        // Braking with the stick on a vehicle whose brakes tighten its turn shows as combat flaps rather than air brakes.
        var own = combinedVehicleState ?? shown;
        float flapsTarget = own.combinedVehicleOnlyStats.brakingTurnRateMultiplier(own.getWingSweepPercent()) > 1.01f
            ? Math.Clamp(2f * vehicleState.axis.Length(), 0f, 1f) * vehicleState.brakesPercent
            : 0f;
        float rate = Math.Clamp(deltaTimeSeconds * 4f, 0f, 1f);
        interpolatedCombatFlapsPercent += (flapsTarget - interpolatedCombatFlapsPercent) * rate;
        float brakesTarget = vehicleState.brakesPercent + (0f - vehicleState.brakesPercent) * interpolatedCombatFlapsPercent;
        interpolatedBrakesPercent += (brakesTarget - interpolatedBrakesPercent) * rate;

        float fieldOfView = client.cameraRig?.appliedCameraFieldOfView ?? 60f;
        vehicleElement?.updateMagnification(distance, fieldOfView, isPerspectiveVehicle);

        if (!configure) return;
        hasConfiguredParts = true;
        client.configurePartsMetric?.beginTimeValue("configure parts");
        deltaTimeForConfigureParts = MathF.Max(now - lastConfigurePartsTime, deltaTimeSeconds);
        lastConfigurePartsTime = now;
        xRayMode = isPerspectiveVehicle && (SkyrendKeyBindings.singleton.viewXRay.isActive || client.userInputGenerator?.wantsXRayMode == true);
        changedTeamIntro = wasInTeamIntro != (entry != null);
        configuredValues = entry != null
            ? new ConfiguredPresentationValues(1f, 1f, 0f, vehicleState.landingGearDeployedPercent, interpolatedBrakesPercent, Vector3.Zero, 0f, 0f)
            : new ConfiguredPresentationValues(vehicleState.afterburnerPercent, vehicleState.engineThrustPercent, vehicleState.canopyOpenPercent,
                vehicleState.landingGearDeployedPercent, interpolatedBrakesPercent, interpolatedAxis, interpolatedCombatFlapsPercent, 0f);
        var values = configuredValues;
        vehicleElement?.configureParts(new VehiclePartsConfiguration
        {
            reliableState = shown.reliableState, vehicleState = vehicleState, vehicleStats = vehicleInfo.vehicleStats,
            combinedVehicleOnlyStats = own.combinedVehicleOnlyStats, altitude = vehicleState.location.Y, isPerspectiveVehicle = isPerspectiveVehicle,
            isHalted = isHalted, forMenus = false, simulationTime = now, deltaTimeForConfigureParts = deltaTimeForConfigureParts,
            signedPitchAngleOfAttack = signedPitchAngleOfAttackDegrees, cameraDistance = distance, xRayMode = xRayMode,
            changedTeamIntro = changedTeamIntro, isInTeamIntro = entry != null,
        }, values);
        client.configurePartsMetric?.endTimeValue();
    }

    /// <summary>The presentation values of the last part configuration: a team introduction shows full power, a closed canopy and neutral controls.</summary>
    public readonly record struct ConfiguredPresentationValues(float afterburnerPercent, float throttlePercent, float canopyOpenPercent,
        float landingGearDeployedPercent, float airBrakesPercent, Vector3 axis, float flapsPercent, float airIntakePercent);

    /// <summary>What the last part configuration was given.</summary>
    public ConfiguredPresentationValues configuredValues;

    public float deltaTimeForConfigureParts;
    public float signedPitchAngleOfAttackDegrees;
    public bool xRayMode;
    public bool changedTeamIntro;

    /// <summary>
    /// The death explosion at the vehicle: its effect (kept, so that going back before it can remove it) and one of the scene's
    /// explosion sounds. A vehicle riding on an exploded parent shows nothing of its own.
    /// </summary>
    public void onExploded(VehicleConfig config)
    {
        var globals = SkyrendClientGlobals.current;
        if (config.deathExplosionPrefabPath_new == null || clientSimulation is not { } client) return;
        if (combinedVehicleState?.parentCombinedVehicleState is { } parent && parent.reliableState.explodedAtTime.HasValue) return;
        // The rig's container is no element of its own yet, so the explosion stands where the vehicle is shown.
        spawnedDeathExplosionEffect = client.spawnEffect(vehicleSimulationLocation, Vectors.up, Quaternion.Identity, null, Engine.Random.Range(100f, 130f), null,
            config.deathExplosionPrefabPath, 60f);

        // A scene without explosion clips plays no sound rather than failing the frame.
        if (SkyrendUnityGlobals.getIfAvailable()?.aircraftDeathExplosionAudioClips is not { Count: > 0 } clips || combinedVehicleState is not { } combined) return;
        var clip = clips[Engine.Random.Range(0, clips.Count)];
        float variance = globals.aircraftExplosion_pitchVariance;
        _ = new SpatialAudioElement(null, new Sound3dSettings(false, 1f, globals.aircraftExplosion_maxDistance), clip, null,
            pitch: globals.aircraftExplosion_basePitch + Engine.Random.Range(-variance, variance),
            initialSimulationLocation: combined.resolveCenter(), initialVelocity: combined.state.velocity);
    }

    ClientVehicleLuaReference? luaReference;

    /// <summary>The Lua app's handle on this aircraft, made on the first request and kept.</summary>
    public ClientVehicleLuaReference getLuaReference() => luaReference ??= new ClientVehicleLuaReference(this);

    public void playDodgeAudio(float simulationTime)
    {
        shownEvents.Add("dodge");
        vehicleElement?.playDodgeAudio(simulationTime);
    }

    public void emitFlares(bool isPerspectiveVehicle)
    {
        shownEvents.Add(isPerspectiveVehicle ? "flares (perspective)" : "flares");
        vehicleElement?.emitFlares(isPerspectiveVehicle);
    }

    public void emitSpecialFlares(bool isPerspectiveVehicle)
    {
        shownEvents.Add(isPerspectiveVehicle ? "special flares (perspective)" : "special flares");
        vehicleElement?.emitSpecialFlares(isPerspectiveVehicle);
    }

    public void showEngineFlameOut(bool isPerspectiveVehicle)
    {
        shownEvents.Add(isPerspectiveVehicle ? "flame-out (perspective)" : "flame-out");
        vehicleElement?.showEngineFlameOut(isPerspectiveVehicle);
    }

    public virtual void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime) =>
        vehicleElement?.onReplayTimeChanged(newUnscaledSimulationTime, previousUnscaledSimulationTime);
}
