/*
 * Drives a vehicle's sounds, effects, external stores, level of detail and scale from its combined
 * state and the camera. The update method runs first and stores the camera distance, the effective
 * distance for quality and the on-screen size, which configureParts and the engine effects then
 * read, so those work with old values if update has not run. configureParts fills one shared
 * parameter object, passes it to the parts in turn, and detaches or reattaches the removable ones.
 * Detaching a canopy or seat adds a controller to a list that update advances every frame.
 * Magnification is a separate step that scales the container and needs the current camera values.
 */
using System.Numerics;
using Engine;

namespace Skyrend;

// What the vehicle looks and sounds like each frame, and at the controller's throttled rate the configuration of its parts.
public partial class VehicleElement
{
    /// <summary>
    /// Both parameter objects are reused on every pass and shared by all parts, so a field that is
    /// not rewritten keeps its value from the previous pass, and a part that held on to the object
    /// would later read another part's values.
    /// </summary>
    readonly ConfigurePartTypeParams configurePartTypeParams = new();
    readonly UpdatePartTypeParams updatePartTypeParams = new();

    /// <summary>One frame: screen size and quality, looping sounds, cannons, the wreck, external stores and the vapour cone.</summary>
    public void update(in VehicleElementFrame frame, SkyrendSharedRealtimeSimulation? sharedSimulation,
        Dictionary<int, CombinedVehicleState.LocalAmmoUsage>? localAmmoUsageBySlotIndex)
    {
        float cameraDistance = frame.cameraDistance;
        float cameraFieldOfView = frame.cameraFieldOfView;
        bool isHalted = frame.isHalted;
        if (SkyrendClientSettings.current.perfTest_minimumMipmapLevels) applyTextureStreamingTest(Time.realtimeSinceStartupAsDouble);
        var graphics = VehiclePresentationSources.current.graphicsSource();
        // Quality follows this effective distance, which also depends on the line-of-sight angle
        // and the field of view. The raw distance is stored beside it, because element.configure
        // and removePart's 1500 limit use that one.
        float effectiveDistance = effectiveCameraDistanceForQuality(cameraDistance, frame.cameraLineOfSightAngle, cameraFieldOfView, graphics.offScreenCameraDistancePush);
        // Emptied at the start of each frame, so a source entered in one frame does not count as
        // played in the next.
        hasPlayedCountermeasureAudioClipThisFrame.Clear();
        previousCameraDistance = cameraDistance;
        previousEffectiveCameraDistanceForQuality = effectiveDistance;
        oneMeterRadiusFovPercent = VehicleElement.oneMeterRadiusFovPercentAt(effectiveDistance, cameraFieldOfView, graphics.forceHighestQualityLod);

        var reliable = combinedVehicleState.reliableState;
        var state = combinedVehicleState.state;

        updateDamageOverTimeAudioSource(isHalted, reliable.takingDamageOverTime);
        updateRocketBoosterAudioSource(isHalted, combinedVehicleState.isUsingRocketBooster());
        updateSpecialAfterburnerAudioSource(isHalted, combinedVehicleState.isSpecialAfterburnerActive());

        // configureRemovablePart adds a controller here when it detaches a seat or canopy, and
        // clears the list when a replay goes back, so these loops do nothing for a vehicle with
        // nobody ejecting.
        foreach (var seat in ejectionSeatControllers) seat.update(frame.deltaTimeSeconds, frame.simulationTime);
        foreach (var canopy in ejectionCanopyControllers) canopy.update(frame.deltaTimeSeconds, frame.simulationTime);

        updateCannonFiring(in frame, state, reliable, effectiveDistance, sharedSimulation);

        if (deadEffectElement != null)
        {
            // Hiding whenever there is no explosion time also removes the effect after a replay
            // jumps back. A vehicle without a parent passes the second test, since null is not
            // true; if the parent has exploded too, neither branch runs and the effect keeps its
            // present state.
            if (!reliable.explodedAtTime.HasValue) deadEffectElement.hidden = true;
            else if (combinedVehicleState.parentCombinedVehicleState?.reliableState.explodedAtTime.HasValue != true) deadEffectElement.hidden = false;
        }

        // At or below this size on screen the check is skipped, and the stores keep whatever
        // visibility they last had.
        if (oneMeterRadiusFovPercent > 0.0025f) updateExternalStores(localAmmoUsageBySlotIndex);

        if (vaporConeElement?.transform is { } cone)
        {
            cone.localRotation = Rotations.AngleAxis(180f, Vectors.up);
            var look = vaporCone(state.speed, frame.vehicleSimulationLocation.Y, graphics.enableVaporConeEffects);
            // Visibility is written every frame, but position, scale and intensity only while the
            // cone shows, so a hidden cone keeps its last ones.
            vaporConeElement.hidden = !look.visible;
            if (look.visible)
            {
                cone.localPosition = look.localPosition;
                cone.localScale = look.localScale;
                if (vaporConeElement.gameObject!.GetComponentInChildren<UpdateMatrix>(true) is { } matrix) matrix.intensity = look.intensity;
            }
        }
    }

    /// <summary>
    /// Kept between calls so that the search, which runs every frame while the test is on, refills
    /// one list instead of allocating a new array.
    /// </summary>
    readonly List<MeshRenderer> textureStreamingTestRenderers = new();

    /// <summary>The minimum mipmap level the texture streaming test asks for: 5 in the odd 5-second periods of real time, else 0.</summary>
    public static int textureStreamingTestMipmapLevel(double realtimeSinceStartup) => (long)Math.Floor(realtimeSinceStartup / 5.0) % 2 == 1 ? 5 : 0;

    /// <summary>
    /// A performance test: the packed textures of the aircraft, inactive objects included, lose their five sharpest mipmap levels
    /// every other five seconds, so the cost of their full detail shows as a change in the frame time.
    /// </summary>
    public void applyTextureStreamingTest(double realtimeSinceStartup)
    {
        // At 7 s, 7 / 5 rounds down to 1, which is odd, so the level is 5; at 12 s it rounds down
        // to 2 and the level is 0 again.
        int level = textureStreamingTestMipmapLevel(realtimeSinceStartup);
        containerTransform.gameObject.GetComponentsInChildren(true, textureStreamingTestRenderers);
        foreach (MeshRenderer renderer in textureStreamingTestRenderers)
        {
            // Reads the shared material, because asking a renderer for its own material would
            // create a copy. The level is set on the texture itself, so everything else drawn with
            // that texture changes too.
            if (renderer.sharedMaterial is { } material && material.shader.name.Contains("packed", StringComparison.Ordinal)
                && material.mainTexture is Texture2D texture)
            {
                texture.minimumMipmapLevel = level;
            }
        }
    }

    /// <summary>An external store shows while its slot still holds ammunition, counting the shots this client has fired and the server not yet seen.</summary>
    void updateExternalStores(Dictionary<int, CombinedVehicleState.LocalAmmoUsage>? localAmmoUsageBySlotIndex)
    {
        foreach (var module in locators.equippedModulesLocators)
        {
            if (module.attachedSceneObject is not { } attached) continue;
            byte slot = module.equippedModuleInfo.slotIndex;
            // A missing dictionary or slot counts as no unseen shots. With 2 rounds in the state
            // and 1 unseen shot, 2 - 1 leaves 1 and the store shows; with 1 round it comes to 0
            // and the store disappears at once, without waiting for the server.
            int usage = localAmmoUsageBySlotIndex != null && localAmmoUsageBySlotIndex.TryGetValue(slot, out var used) ? used.entries.Count : 0;
            bool show = combinedVehicleState.getSlotAmmo(slot) - usage != 0;
            if (attached.activeSelf != show) attached.SetActive(show);
        }
    }

    /// <summary>The every-frame pass of the parts whose kind asks for one.</summary>
    public void everyFrameUpdateParts(float deltaTimeSeconds)
    {
        // Must be set before the loop, since the parts read the time step from this shared object.
        updatePartTypeParams.deltaTimeSeconds = deltaTimeSeconds;
        foreach (var element in partElementsWantingEveryFrameUpdate) element.everyFrameUpdate(updatePartTypeParams);
    }

    public void updateAfterCamera(float cameraDistance, float cameraFieldOfView, bool isPerspectiveVehicle) =>
        updateMagnification(cameraDistance, cameraFieldOfView, isPerspectiveVehicle);

    /// <summary>Distant aircraft are drawn larger so they stay visible; the perspective vehicle, menus and ground vehicles never are.</summary>
    public void updateMagnification(float cameraDistance, float cameraFieldOfView, bool isPerspectiveVehicle)
    {
        // Excluded vehicles still go through the assignment below with a factor of 1, so an
        // aircraft that was enlarged returns to its true size when it becomes the perspective
        // vehicle.
        float factor = 1f;
        if (!isPerspectiveVehicle && !isForMenus && !vehicleConfig.usesSimpleMovement)
        {
            // The width is the rendered one, so a 1920-pixel screen at a scale of 0.5 counts as
            // 960. The aspect ratio uses the unscaled screen, with the height held to at least 1
            // to avoid dividing by zero.
            float width = VehiclePresentationSources.current.graphicsSource().sceneResolutionScale * Screen.width;
            factor = magnificationFactor(cameraDistance, width, (float)Screen.width / Math.Max(Screen.height, 1), cameraFieldOfView, Time.realtimeSinceStartup);
        }

        // The transform's own scale is compared as well as the remembered factor, so a scale
        // changed elsewhere is put right even when the factor has not moved.
        if (factor != appliedMagnificationFactor || containerTransform.localScale.X != factor) containerTransform.localScale = new Vector3(factor);
        appliedMagnificationFactor = factor;
    }

    /// <summary>
    /// The throttled configuration: combined engine effects, the level of detail for the vehicle's size on screen, the smoke points and
    /// every part with the values its kind needs, then the parts that came off, the canopy and the seat, and the x-ray colours.
    /// </summary>
    public void configureParts(in VehiclePartsConfiguration c, in VehicleControllerElement.ConfiguredPresentationValues values)
    {
        VehicleReliableState reliableState = c.reliableState;
        VehicleStats vehicleStats = c.vehicleStats;
        float altitude = c.altitude;
        bool isPerspectiveVehicle = c.isPerspectiveVehicle;
        bool isHalted = c.isHalted;
        bool forMenus = c.forMenus;
        bool xRayMode = c.xRayMode;
        float afterburnerPercent = values.afterburnerPercent;
        float throttlePercent = values.throttlePercent;
        float signedPitchAngleOfAttack = c.signedPitchAngleOfAttack;
        float deltaTimeForConfigureParts = c.deltaTimeForConfigureParts;
        var graphics = VehiclePresentationSources.current.graphicsSource();
        // Worked out once and used twice: for the whole vehicle's contrail here and for the parts'
        // own effects through the parameter object.
        float contrail = altitudeContrailPercent(altitude);
        configureCombinedEngineEffects(throttlePercent, afterburnerPercent, vehicleStats, contrail);

        var current = combinedVehicleState.state;
        float speed = current.speed;
        // At a speed of 1 or less the velocity gives no dependable direction, and normalizing a
        // zero vector would give NaN, so straight up stands in.
        Vector3 direction = speed > 1f ? Vector3.Normalize(current.velocity) : Vectors.up;
        bool lod1 = !highGeometryDetail || usingLod1Prefab;
        float airDensity = PhysicsGlobals.getAirDensityAtAltitude(altitude);
        updateCondensationControllers(speed, airDensity, signedPitchAngleOfAttack, deltaTimeForConfigureParts, c.vehicleState, reliableState);
        int maxHp = combinedVehicleState.getMaxHp();
        // The cast comes before the division, so 50 of 200 gives 0.25 rather than an integer 0. A
        // maximum of 0 gives 0.
        float coreHpPercent = maxHp > 0 ? (float)combinedVehicleState.getCoreHp() / maxHp : 0f;

        var p = configurePartTypeParams;
        p.vehicleStats = vehicleStats;
        p.combinedVehicleOnlyStats = c.combinedVehicleOnlyStats;
        p.xRayMode = xRayMode;
        p.altitude = altitude;
        p.isHalted = isHalted;
        p.afterburnerPercent = afterburnerPercent;
        p.usingSpecialAfterburner = combinedVehicleState.isSpecialAfterburnerActive();
        p.rocketBoosterActive = combinedVehicleState.isUsingRocketBooster();
        p.vehicleState = current;
        p.changedTeamIntro = c.changedTeamIntro;
        p.isInTeamIntro = c.isInTeamIntro;
        p.speed = speed;
        p.deltaTimeForConfigureParts = deltaTimeForConfigureParts;
        p.throttlePercent = throttlePercent;
        p.airBrakesPercent = values.airBrakesPercent;
        p.landingGearDeployedPercent = values.landingGearDeployedPercent;
        p.airIntakePercent = values.airIntakePercent;
        p.flapsPercent = values.flapsPercent;
        p.canopyOpenPercent = values.canopyOpenPercent;
        p.altitudeContrailPercent = contrail;
        // Looking along up with up as the reference has no defined roll, so forward takes its
        // place whenever the direction is exactly up, as it is for a vehicle standing still.
        p.interpolatedVelocityRotation = Rotations.LookRotation(direction, direction == Vectors.up ? Vectors.forward : Vectors.up);
        p.signedPitchAngleOfAttack = signedPitchAngleOfAttack;
        p.cameraDistance = c.cameraDistance;
        p.airDensity = airDensity;
        p.yawAxis = values.axis.X;
        p.pitchAxis = values.axis.Y;
        p.rollAxis = values.axis.Z;
        p.oneMeterRadiusFovPercent = oneMeterRadiusFovPercent;
        p.isPerspectiveVehicle = isPerspectiveVehicle;
        p.coreHpPercent = coreHpPercent;
        p.enableTwoSidedShadows = graphics.enableTwoSidedShadows;
        p.forMenus = forMenus;

        int level = levelOfDetailIndex(graphics.forceLevelOfDetailIndex, graphics.forceHighestQualityLod, lod1, isPerspectiveVehicle, oneMeterRadiusFovPercent);
        // Records the vehicle's own level; stations, which may use the next index, do not change
        // it.
        appliedLevelOfDetailIndex = level;

        var damageEffects = VehiclePresentationSources.current.damageModelEffectsSource();
        foreach (var smoke in damageOverTimeElements) smoke.update(isHalted, reliableState.takingDamageOverTime);
        foreach (var smoke in flameOutElements) smoke.update(isHalted, reliableState.isAfterburnerFlamedOut);

        foreach (var element in partElements)
        {
            var part = element.part;
            // Part indices come from the replicated state: an unknown one is an undamaged, attached part.
            var partState = reliableState.partStatesByIndex.GetValueOrDefault(part.index) ?? PartState.defaultValue;
            // Outside menus a station uses the next index, so with the vehicle at level 1 it takes
            // level 2. If the part has no such entry, levelOfDetail is null and the part is
            // configured without one.
            int index = part.partType == VehiclePartType.Station && !forMenus ? level + 1 : level;
            var levels = locators.visuals(part).levelsOfDetail;
            var levelOfDetail = index < levels.Count ? levels[index] : null;
            // Overwrites the per-part fields of the shared object, so it has to come before both
            // configure calls of the same part.
            p.setVehicleElementFields(levelOfDetail, afterburnerPercent, throttlePercent, partState);
            element.configure(p, previousCameraDistance);
            element.configureDamageEffects(p, damageEffects, containerElement, vehicleElementDelegate, containerTransform.rotation, graphics.effects_particleDensity);

            // Parts without an initial parent have no place to return to and are never detached
            // here.
            if (part.initialParentTransform != null) configureRemovablePart(element, partState, reliableState, c.simulationTime);

            if (xRayMode && levelOfDetail != null) levelOfDetail.setXRayColor(xRayColor(part.visualStyle));
        }
    }

    /// <summary>
    /// A part that can come off: it falls when its state says so; a canopy leaves with the ejection and the seat with the pilot, and
    /// each returns to the rig when a replay goes back before the event.
    /// </summary>
    void configureRemovablePart(VehiclePartElement element, PartState partState, VehicleReliableState reliable, float simulationTime)
    {
        var part = element.part;
        if (partState.hasFallenOff)
        {
            // Runs on every pass while the part is off, which does no harm because removePart
            // ignores a part already removed. Returning here puts falling off ahead of ejection
            // and keeps the part from being reattached below.
            removePart(element, true, partState.velocityWhenFallenOff);
            return;
        }

        if (part.partType == VehiclePartType.Canopy)
        {
            if (reliable.ejectionStartedAtTime is { } started && simulationTime > started)
            {
                // Leaves a canopy already in flight alone, so the push, the spin and the
                // controller are given once.
                if (part.hasBeenRemoved) return;
                // Stopped before the canopy is detached, so that no animation goes on posing it
                // while the body moves it.
                part.setAllAnimatorsEnabled(false);
                removePart(element, false, null);
                // There is no body when the performance test that disables them is on; the canopy
                // is then detached but gets no push and no controller.
                if (part.rootSceneObject.GetComponent<Rigidbody>() is { } body)
                {
                    // Added to the vehicle's velocity, which removePart has just given the body,
                    // so the canopy leaves along the aircraft's own up direction even when it is
                    // inverted.
                    body.velocity += Rotations.Rotate(containerTransform.rotation, Vectors.up) * 5f;
                    var spin = body.angularVelocity;
                    spin.X -= 60f;
                    body.angularVelocity = spin;
                    ejectionCanopyControllers.Add(new EjectionCanopyControllerElement(this, part.rootTransform, body, started));
                }

                return;
            }

            // Reached when the ejection has not started at this simulation time. The controllers
            // go before the part is reattached below, or they would keep acting on a canopy that
            // is back on the rig.
            if (part.hasBeenRemoved) dropEjectionControllers(ejectionCanopyControllers);
        }
        else if (part.partType == VehiclePartType.EjectionSeat)
        {
            // Unlike the canopy, the seat is not compared with the simulation time: it leaves as
            // soon as the state holds an ejection time and returns once the state has none.
            if (reliable.ejectedAtTime is { } ejected)
            {
                if (!part.hasBeenRemoved)
                {
                    removePart(element, false, null);
                    ejectionSeatControllers.Add(new EjectionSeatControllerElement(this, part.rootTransform, part.rootSceneObject.GetComponent<Rigidbody>(), ejected));
                }

                return;
            }

            if (part.hasBeenRemoved) dropEjectionControllers(ejectionSeatControllers);
        }

        // Reached only when nothing in the state keeps the part off. It covers ordinary parts that
        // had fallen off too, and passes the vehicle's layer because removePart moved the part to
        // the detached one.
        if (part.hasBeenRemoved) part.reparent(layer);
    }

    /// <summary>A replay back before the ejection puts the part back: the controllers that flew it go.</summary>
    static void dropEjectionControllers<T>(List<T> controllers) where T : Platform.Element
    {
        foreach (var controller in controllers) controller.destroy();
        // Cleared as well as destroyed, because update still steps through whatever the list
        // holds.
        controllers.Clear();
    }

    /// <summary>The whole vehicle's contrail by altitude and its engine smoke by power, thinner with distance.</summary>
    public void configureCombinedEngineEffects(float throttlePercent, float afterburnerPercent, VehicleStats vehicleStats, float altitudeContrailPercent)
    {
        if (vehicleConfig.usesSimpleMovement) return;
        var graphics = VehiclePresentationSources.current.graphicsSource();
        // The distance stored by the last update, not one measured here; it is -1 until update has
        // run once.
        float distance = previousEffectiveCameraDistanceForQuality;
        if (combinedEngineContrailParticleSystemCache is { } contrail)
        {
            var emission = contrailEmission(altitudeContrailPercent, graphics.enableContrailEffects, distance, graphics.effects_particleDensity,
                graphics.effects_smokeTrailDensity);
            applyTrailEmission(contrail, emission);
        }

        if (combinedEngineSmokeParticleSystemCache is { } smoke)
        {
            var emission = engineSmokeEmission(throttlePercent, afterburnerPercent, vehicleStats.engineSmokeFactor, graphics.enableEngineSmokeEffects, distance,
                graphics.effects_particleDensity, graphics.effects_smokeTrailDensity);
            applyTrailEmission(smoke, emission);
            smoke.particleSystem.noise.enabled = distance < graphics.engineSmokeNoiseMaxDistance;
        }
    }

    static void applyTrailEmission(ParticleSystemCache cache, EngineTrailEmission emission)
    {
        cache.setStartColor(new Color(1f, 1f, 1f, emission.alpha));
        cache.emission.enabled = emission.emitting;
        // While emission is off the rates keep their last values; they are written again on the
        // first pass that emits.
        if (!emission.emitting) return;
        cache.emission.rateOverTimeMultiplier = emission.rateOverTime;
        cache.emission.rateOverDistanceMultiplier = emission.rateOverDistance;
    }

    public void updateDamageOverTimeAudioSource(bool isHalted, bool active) =>
        updateLoopingAudioSource(damageOverTimeAudioSource, isHalted, active, 600f, VehicleAudioGlobals.damageOverTimeVolume);

    public void updateRocketBoosterAudioSource(bool isHalted, bool active) =>
        updateLoopingAudioSource(rocketBoosterAudioSource, isHalted, active, 4000f, VehicleAudioGlobals.rocketBoosterVolume);

    public void updateSpecialAfterburnerAudioSource(bool isHalted, bool active) =>
        updateLoopingAudioSource(specialAfterburnerAudioSource, isHalted, active, 4000f, VehicleAudioGlobals.rocketBoosterVolume);

    /// <summary>A looping sound is started and stopped only when the wanted state changes; a halted game silences it.</summary>
    static void updateLoopingAudioSource(AudioSource? source, bool isHalted, bool active, float maxDistance, float volume)
    {
        // Null when the vehicle lacks this sound or its prefab has no audio source.
        if (source == null) return;
        if (isHalted)
        {
            // Returns before comparing with the wanted state. Once the game resumes, a sound still
            // wanted is found stopped and starts again.
            if (source.isPlaying) source.Stop();
            return;
        }

        if (source.isPlaying == active) return;
        if (active) source.Play();
        else source.Stop();
        // The source is created with volume 0, so starting it must also set the volume. Both
        // values are written only when the sound starts or stops, so a changed volume setting is
        // not heard in a loop already playing.
        source.maxDistance = maxDistance;
        source.volume = volume;
    }
}
