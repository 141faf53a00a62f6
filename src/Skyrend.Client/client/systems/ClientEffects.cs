using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The client's effects of combat events: short-lived scene effects with their motion, sounds, camera shakes and
/// haptic pulses for cannon hits, missile explosions, explosion events and collision damage. It keeps the effects it
/// spawned until their lifetime ends or a replay seek drops them.
/// </summary>
internal sealed class ClientEffects(SkyrendNativeClientRealtimeSimulation client)
{
    /// <summary>The live effects by id; an effect leaves when its lifetime ends or a replay seek drops it.</summary>
    public readonly Dictionary<int, SkyrendNativeClientRealtimeSimulation.TrackedEffectElement> trackedEffectElementsById = new();

    /// <summary>The next tracked effect's id, from 0.</summary>
    int nextEffectId;

    /// <summary>The lifetime of an effect whose template says none, in seconds.</summary>
    public const float defaultEffectLifetime = 15f;

    int lastParticleFrame;
    float lastFrameTime;

    /// <summary>A replay seek drops the effects that would not show at the new time.</summary>
    public void dropEffectsOutsideShownTime()
    {
        foreach (var (id, effect) in trackedEffectElementsById.ToArray())
        {
            if (effect.startUnscaledSimulationTime > client.unscaledSimulationTime || effect.endSimulationTime < client.simulationTime)
            {
                trackedEffectElementsById.Remove(id);
                effect.effectElement.destroy();
            }
        }
    }

    /// <summary>
    /// Spawns an effect and moves it with drag until its lifetime has passed on the simulation clock; it is tracked
    /// under the next effect id until then.
    /// </summary>
    public GameObjectElement spawnEffect(EffectSpawn spawn)
    {
        float startTime = client.simulationTime;
        Vector3 location = spawn.location;
        var initialVelocity = spawn.initialVelocity;
        int relativeToVehicleId = spawn.relativeToVehicleId;
        if (relativeToVehicleId >= 0 && spawn.relativeLocation is { } offset && client.perspectiveVehicleData?.vehicleId == relativeToVehicleId
            && client.skyrendSharedSimulation.getCombinedVehicleStateOrNull(relativeToVehicleId) is { exists: true } relative)
        {
            initialVelocity = relative.state.velocity;
            location = relative.resolveCenter() + Rotations.Rotate(relative.resolveRotation(), offset);
        }

        var element = new GameObjectElement((Element?)spawn.relativeToParent ?? client.rootElement, prefabPath: spawn.template == null ? spawn.prefabPath : null, prefab: spawn.template, placement: new GameObjectPlacement { position = location, rotation = Quaternion.Identity, scale = Vector3.One, layer = client.defaultAndReflectionLayer });
        float lifetime = spawn.lifeTimeOverride ?? spawn.effectProperties?.lifetime ?? defaultEffectLifetime;
        int effectId = nextEffectId++;
        trackedEffectElementsById[effectId] = new SkyrendNativeClientRealtimeSimulation.TrackedEffectElement(element, client.unscaledSimulationTime, client.simulationTime, client.simulationTime + lifetime);

        if (element.transform is { } transform)
        {
            transform.localScale = new Vector3(spawn.scale);
            transform.localRotation = effectRotation(spawn.effectProperties, spawn.hitNormal, spawn.rotation);
        }

        var velocity = initialVelocity ?? Vector3.Zero;
        float drag = spawn.drag;
        var effectDestroyedCallback = spawn.effectDestroyedCallback;
        float previousSimulationTime = client.simulationTime;
        client.skyrendSharedSimulation.repeatAfterIntervalUntilFalse(0f, "update effect", () =>
        {
            if (element.isDestroyed) return false;
            float now = client.simulationTime;
            float dt = now - previousSimulationTime;
            previousSimulationTime = now;
            float speed = velocity.Length();
            if (speed > 1e-4f)
            {
                float k = MathF.Min(dt * speed * drag, 1f);
                velocity -= velocity * k;
                if (element.transform is { } moved) moved.localPosition += velocity * dt;
            }

            if (now - startTime < lifetime) return true;
            trackedEffectElementsById.Remove(effectId);
            element.destroy();
            effectDestroyedCallback?.Invoke();
            return false;
        }, invokeImmediatelyForZeroDelay: true);
        return element;
    }

    /// <summary>
    /// How an effect is turned where it spawns: along the surface's normal, as it is spawned, or upright, as its
    /// template says (as spawned without one); a template that points along its y axis is turned onto z first.
    /// </summary>
    public static Quaternion effectRotation(EffectProperties? effectProperties, Vector3 hitNormal, Quaternion rotation)
    {
        var turned = (effectProperties?.alignment ?? EffectAlignment.LocalForward) switch
        {
            EffectAlignment.SurfaceNormal => Rotations.LookRotation(hitNormal, Vectors.up),
            EffectAlignment.WorldUp => Quaternion.Identity,
            _ => rotation,
        };
        return effectProperties?.yForward == true ? turned * Rotations.AngleAxis(90f, Vectors.right) : turned;
    }

    /// <summary>An effect of a template (or of the template at a path) sized to a radius, with the template's own properties; none without either.</summary>
    public GameObjectElement? spawnEffect(Vector3 simulationOrParentLocation, Vector3 hitNormal, Quaternion rotation, GameObjectElement? relativeToParent,
        float? radius, GameObject? template, string? prefabPath, float? lifeTimeOverride)
    {
        if (template == null && prefabPath == null) return null;
        template ??= UnityIntegration.assetLoader.loadAsset<GameObject>(prefabPath!);
        var properties = template.GetComponent<EffectProperties>();
        float scale = radius is { } wanted && properties != null ? wanted / properties.radius : 1f;
        return spawnEffect(new EffectSpawn
        {
            location = simulationOrParentLocation, hitNormal = hitNormal, rotation = rotation, scale = scale, effectProperties = properties,
            relativeToParent = relativeToParent, template = template, lifeTimeOverride = lifeTimeOverride,
        });
    }

    /// <summary>One of an explosion's effects, where the explosion went off (or relative to the vehicle it names).</summary>
    void spawnExplosionEffect(EffectListResult result, ExplosionEvent explosionEvent, Quaternion rotation, Vector3? initialVelocity, float drag,
        Action? effectDestroyedCallback) =>
        spawnEffect(new EffectSpawn
        {
            location = explosionEvent.explosionLocation, hitNormal = explosionEvent.surfaceNormal, rotation = rotation, scale = result.scale,
            effectProperties = result.effect, initialVelocity = initialVelocity, drag = drag, template = result.sceneObject,
            effectDestroyedCallback = effectDestroyedCallback, relativeLocation = explosionEvent.relativeLocation,
            relativeToVehicleId = explosionEvent.relativeToVehicleId,
        });

    /// <summary>The effect list of an explosion: by its kind, and for a missile by whether it went off in the air; the high-quality form where it is set and wanted.</summary>
    static EffectList? effectListFor(SkyrendUnityGlobals globals, ExplosionEvent explosionEvent)
    {
        static EffectList? better(EffectList? normal, EffectList? highQuality) =>
            highQuality is { effects.Count: > 0 } && SkyrendGraphicsSettings.current.highQualityEffectsEnabled ? highQuality : normal;

        return explosionEvent.explosionType switch
        {
            ExplosionType.Nuclear => better(globals.explosionNuclearEffectsList, globals.highQualityExplosionNuclearEffectsList),
            ExplosionType.MissileImpact => better(globals.missileImpactEffectList, globals.highQualityMissileImpactEffectList),
            ExplosionType.Bullet => globals.bulletExplosionEffectsList,
            _ => explosionEvent.surfaceType is SurfaceType.Air or SurfaceType.Aircraft
                ? better(globals.explosionAirEffectsList, globals.highQualityExplosionAirEffectsList)
                : better(globals.explosionGroundEffectsList, globals.highQualityExplosionGroundEffectsList),
        };
    }

    /// <summary>
    /// The effects an explosion shows: the one of its kind at its radius (none on water, unless nuclear) and its
    /// surface's impact effect, each with the rotation it spawns with.
    /// </summary>
    public static (EffectListResult? explosion, EffectListResult? surface, Quaternion rotation) explosionEffects(SkyrendUnityGlobals globals, ExplosionEvent explosionEvent)
    {
        var surfaceEffect = globals.surfaceImpactEffects?.getImpactEffect(explosionEvent.surfaceType, 0f, 0f, explosionEvent.explosionRadius * 1.5f);
        var rotation = Rotations.LookRotation(explosionEvent.direction ?? Vectors.forward, Vectors.up);
        bool waterHidesIt = explosionEvent.surfaceType == SurfaceType.Water && explosionEvent.explosionType != ExplosionType.Nuclear;
        var explosion = waterHidesIt ? null : effectListFor(globals, explosionEvent)?.getEffectForDesiredRadius(explosionEvent.explosionRadius);
        return (explosion, surfaceEffect, rotation);
    }

    /// <summary>Shows an explosion: the effect of its kind and size, its sounds by distance, and its surface's impact effect.</summary>
    public void visualizeExplosion(ExplosionEvent explosionEvent, Vector3? initialVelocity, float drag, Action? effectDestroyedCallback)
    {
        var globals = SkyrendUnityGlobals.getIfAvailable();
        if (globals == null) return;
        if (!SkyrendClientSettings.current.disableExplosionAudio) playExplosionAudio(globals, explosionEvent);

        var (explosion, surfaceEffect, rotation) = explosionEffects(globals, explosionEvent);
        if (explosion != null)
        {
            spawnExplosionEffect(explosion, explosionEvent, rotation, initialVelocity, drag, surfaceEffect == null ? effectDestroyedCallback : null);
        }

        if (surfaceEffect != null)
        {
            spawnExplosionEffect(surfaceEffect, explosionEvent, rotation, initialVelocity, drag, effectDestroyedCallback);
        }
    }

    /// <summary>The clips an explosion plays near, far and very near, its base pitch and whether it is a small one.</summary>
    public static (AudioClip? veryNear, AudioClip? near, AudioClip? far, float basePitch, bool small) explosionClips(SkyrendUnityGlobals globals, ExplosionEvent explosionEvent)
    {
        var clientGlobals = SkyrendClientGlobals.current;
        bool onVehicle = explosionEvent.surfaceType is SurfaceType.GroundVehicle or SurfaceType.Aircraft;
        return explosionEvent.explosionType switch
        {
            ExplosionType.Nuclear => (null, globals.nuclearExplosionAudioClip, null, 1f, false),
            ExplosionType.Bullet => (null, onVehicle ? globals.smallExplosionOnVehicleAudioClip : globals.smallExplosionAudioClip, null,
                onVehicle ? clientGlobals.smallExplosionOnVehiclePitch : clientGlobals.smallExplosionPitch, true),
            ExplosionType.MissileImpact => (null, globals.missileImpactAudioClip, null, 1f, false),
            _ => (globals.defaultExplosionAudioClips_veryNear.randomElementOrNull(), globals.defaultExplosionAudioClips_near.randomElementOrNull(),
                globals.defaultExplosionAudioClips_far.randomElementOrNull(), 1f, false),
        };
    }

    /// <summary>
    /// The volumes of the near, far and very-near sounds of an explosion heard from <paramref name="distance"/> metres,
    /// and the distance the near and far ones carry.
    /// </summary>
    public static (float near, float far, float veryNear, float maxDistance) explosionVolumes(float explosionRadius, bool small, bool hasVeryNear, bool hasFar, float distance)
    {
        var clientGlobals = SkyrendClientGlobals.current;
        float maxDistance = small ? 1250f : explosionRadius * clientGlobals.explosionAudioDistanceMultiplier + clientGlobals.explosionAudioDistanceAddition;
        float ratio = distance / maxDistance.safeDivisor();
        float f = Math.Clamp(ratio, 0f, 1f);
        float s = small ? 0.5f - 0.3f * MathF.Min(MathF.Sqrt(MathF.Max(ratio, 0f)), 1f) : 1f;
        float n = hasVeryNear ? 1f - MathF.Min(distance / 1000f, 1f) : 0f;
        float near = s * (hasFar ? MathF.Sqrt(1f - f) : 1f) * (1f - n * n);
        float far = s * MathF.Sqrt(f) * (1f - n * n);
        return (near, far, s * n, maxDistance);
    }

    void playExplosionAudio(SkyrendUnityGlobals globals, ExplosionEvent explosionEvent)
    {
        var clientGlobals = SkyrendClientGlobals.current;
        var (veryNear, near, far, basePitch, small) = explosionClips(globals, explosionEvent);
        float variance = explosionEvent.explosionRadius < clientGlobals.smallExplosionRadius ? clientGlobals.smallExplosionPitchVariance : clientGlobals.explosionPitchVariance;
        float pitch = basePitch + Engine.Random.Range(-variance, variance);
        float distance = Vector3.Distance(explosionEvent.explosionLocation, client.frameData.cameraSimulationLocation);
        var volumes = explosionVolumes(explosionEvent.explosionRadius, small, veryNear != null, far != null, distance);

        void play(AudioClip? clip, float maxDistance, float volume)
        {
            if (clip == null) return;
            _ = new SpatialAudioElement(null, new Sound3dSettings(false, 1f, maxDistance, volume), clip, null, pitch: pitch,
                initialSimulationLocation: explosionEvent.explosionLocation, initialVelocity: Vector3.Zero);
        }

        play(near, volumes.maxDistance, volumes.near);
        play(far, volumes.maxDistance, volumes.far);
        play(veryNear, 1000f, volumes.veryNear);
    }

    /// <summary>
    /// The least time between two cannon impact effects of one shooter: hits on vehicles always show; the player's own
    /// misses thin out with the number already showing and with distance; other shooters' misses with distance alone.
    /// </summary>
    public static float cannonImpactInterval(bool hasImpacts, bool shooterIsPerspective, int existingEffects, float distance)
    {
        var clientGlobals = SkyrendClientGlobals.current;
        if (hasImpacts) return -1f;
        if (shooterIsPerspective)
        {
            float burst = Math.Clamp(MathF.Max(existingEffects - clientGlobals.cannonImpactVisualReduction_initialBurst, 0f)
                / clientGlobals.cannonImpactVisualReduction_aboveInitialBurstWorstCount.safeDivisor(), 0f, 1f);
            float far = Math.Clamp((distance - clientGlobals.cannonImpactVisualReduction_nearDistance)
                / (clientGlobals.cannonImpactVisualReduction_farDistance - clientGlobals.cannonImpactVisualReduction_nearDistance).safeDivisor(), 0f, 1f);
            return 1f / clientGlobals.cannonImpactVisualReduction_aboveInitialBurstWorstRate.safeDivisor() * burst
                * (1f + (1f / clientGlobals.cannonImpactVisualReduction_farDistanceRateMultiplier.safeDivisor() - 1f) * far);
        }

        float nearRate = 1f / clientGlobals.cannonImpactVisualReduction_otherVehicle_nearDistanceRate;
        return nearRate + (1f / clientGlobals.cannonImpactVisualReduction_otherVehicle_farDistanceRate - nearRate)
            * Math.Clamp(distance / clientGlobals.cannonImpactVisualReduction_otherVehicle_farDistance, 0f, 1f);
    }

    /// <summary>Shows a cannon hit: the shooter's impact effect (thinned), the perspective vehicle's tallies, shake and pulse.</summary>
    public void handleCannonHitEvent(CannonHitEvent hitEvent)
    {
        var clientGlobals = SkyrendClientGlobals.current;
        float t = client.simulationTime;
        if (!client.vehicleControllerElementsById.TryGetValue(hitEvent.firingVehicleId, out var shooter)) return;
        var explosion = hitEvent.explosionEvent;
        bool hasImpacts = explosion.impactsByTargetVehicleId.Count > 0;
        int? perspectiveId = client.perspectiveVehicleData?.vehicleId;
        float distance = Vector3.Distance(explosion.explosionLocation, client.cameraRig.appliedCameraSceneLocation);
        float interval = cannonImpactInterval(hasImpacts, perspectiveId == hitEvent.firingVehicleId, shooter.existingFiredCannonImpactEffects, distance);
        if (client.perspectiveVehicleData is { } perspective && perspective.vehicleId == hitEvent.firingVehicleId) perspective.outboundCannonHitTally.addEvent(t, hitEvent);
        if (client.perspectiveVehicleData != null) client.hudElement?.vehicleHudElement?.notifyCannonHitEvent(t, hitEvent);

        float sinceLast = t - shooter.lastFiredCannonImpactEffectSpawnTime;
        bool show = sinceLast >= interval && !SkyrendClientSettings.current.hideCannonExplosions;
        if (hasImpacts)
        {
            foreach (var (vehicleId, impact) in explosion.impactsByTargetVehicleId)
            {
                if (client.perspectiveVehicleData is { } hit && hit.vehicleId == vehicleId)
                {
                    Haptics.pulse(HapticLevel.Medium);
                    client.vehicleCameraMode?.setCameraShake("cannon-hit", new CameraShake(0.15f, 60f, 0.3f));
                    hit.inboundCannonHitTally.addEvent(t, hitEvent);
                }

                if (!show) continue;
                shooter.lastFiredCannonImpactEffectSpawnTime = t;
                shooter.existingFiredCannonImpactEffects++;
                var shown = explosion.copy();
                Vector3 velocity = Vector3.Zero;
                if (client.vehicleControllerElementsById.TryGetValue(vehicleId, out var target) && target.containerTransform is { } container)
                {
                    shown.surfaceNormal = container.TransformDirection(impact.relativeNormal);
                    shown.explosionLocation = container.TransformPoint(impact.relativeLocation);
                    velocity = target.combinedVehicleState?.state.velocity ?? Vector3.Zero;
                }

                visualizeExplosion(shown, velocity, clientGlobals.bulletExplosionEffectVelocityDrag, shooter.decrementExistingFiredCannonImpactEffects);
            }
        }
        else if (show)
        {
            shooter.lastFiredCannonImpactEffectSpawnTime = t;
            shooter.existingFiredCannonImpactEffects++;
            visualizeExplosion(explosion, null, clientGlobals.bulletExplosionEffectVelocityDrag, shooter.decrementExistingFiredCannonImpactEffects);
        }
    }

    /// <summary>Shows a missile's explosion: the impulses it gave, the perspective vehicle's pulse and record, the blast and the impacts on the vehicles it damaged.</summary>
    public void handleMissileExplodedEvent(MissileExplodedEvent missileExplodedEvent)
    {
        var explosion = missileExplodedEvent.explosionEvent;
        foreach (var (vehicleId, impact) in explosion.impactsByTargetVehicleId) applyExplosionToClientVehicleState(vehicleId, impact);

        if (client.perspectiveVehicleData is { } perspective)
        {
            var impactOnPerspective = explosion.impactsByTargetVehicleId.GetValueOrDefault(perspective.vehicleId);
            if (impactOnPerspective != null) client.vehicleCameraMode?.addExplosionImpulse(impactOnPerspective.impulse);
            if (impactOnPerspective is { coreDamage: >= 1 })
            {
                Haptics.pulse(HapticLevel.Heavy);
                float u = Math.Clamp(impactOnPerspective.coreDamage / 120f, 0f, 1f);
                client.vehicleCameraMode?.setCameraShake("missile-hit", new CameraShake(0.1f + 0.7f * u, 30f, 0.5f + 0.8f * u));
            }

            if (missileExplodedEvent.attackerInfo != null || impactOnPerspective != null || missileExplodedEvent.targetVehicleId == perspective.vehicleId)
            {
                perspective.displayedMissileExplodedEvents.Add(missileExplodedEvent);
            }

            if (missileExplodedEvent.attackerInfo != null) client.hudElement?.vehicleHudElement?.notifyMissileExplodedEvent(missileExplodedEvent);
        }

        if (SkyrendClientSettings.current.hideMissileExplosions) return;
        visualizeExplosion(explosion, null, 0.03f, null);
        foreach (var (vehicleId, impact) in explosion.impactsByTargetVehicleId)
        {
            if (impact.coreDamage <= 0 || !client.vehicleControllerElementsById.TryGetValue(vehicleId, out var target) || target.containerTransform is not { } container) continue;
            var shown = explosion.copy();
            shown.explosionRadius = 10f;
            shown.explosionType = ExplosionType.MissileImpact;
            shown.surfaceType = SurfaceType.Air;
            shown.surfaceNormal = container.TransformDirection(impact.relativeNormal);
            shown.explosionLocation = container.TransformPoint(impact.relativeLocation);
            visualizeExplosion(shown, target.combinedVehicleState?.state.velocity ?? Vector3.Zero, SkyrendClientGlobals.current.missileImpactExplosionEffectVelocityDrag, null);
        }
    }

    /// <summary>Pushes the client's own state of a vehicle by an explosion's impulse.</summary>
    public void applyExplosionToClientVehicleState(int vehicleId, ExplosionImpact explosionImpact)
    {
        if (explosionImpact.impulse is not { } impulse || !client.vehicleControllerElementsById.TryGetValue(vehicleId, out var element)
            || element.clientSimulationState is not { currentUpdatedState: VehicleState current } clientState || current.aircraftState == null)
        {
            return;
        }

        var next = current.copy();
        var aircraft = current.aircraftState.copy();
        aircraft.velocity += impulse.velocityImpulse;
        aircraft.angularVelocity += impulse.angularImpulse;
        next.aircraftState = aircraft;
        clientState.currentUpdatedState = next;
        clientState.state = next;
        // The state it replaces may have been shown this frame: the physics step must not write into it as its own earlier copy.
        element.physicsStepResult = null;
    }

    /// <summary>Shows a vehicle's collision: the perspective vehicle's pulse, and the surface's impact effect.</summary>
    public void handleVehicleCollisionDamageEvent(VehicleCollisionDamageUdpMessage message)
    {
        var globals = SkyrendUnityGlobals.getIfAvailable();
        var surfaceEffect = globals?.surfaceImpactEffects?.getImpactEffect(message.surfaceType, message.speed, message.mass, 0f);
        if (client.perspectiveVehicleData is { } perspective && perspective.vehicleId == message.vehicleId
            && (perspective.combinedVehicleState.reliableState.diedAtTime is not { } died || client.simulationTime - died < 0.5f))
        {
            float u = Math.Clamp(message.damage / 120f, 0f, 1f);
            client.vehicleCameraMode?.setCameraShake("collision", new CameraShake(1f + 4f * u, 0.5f + u, 1f));
            if (message.damage > 60f) Haptics.pulse(HapticLevel.Heavy);
            else if (message.damage > 30f) Haptics.pulse(HapticLevel.Medium);
            else if (message.damage >= 1f) Haptics.pulse(HapticLevel.Light);
        }

        if (surfaceEffect != null)
        {
            spawnEffect(new EffectSpawn
            {
                location = message.location, hitNormal = message.surfaceNormal, scale = surfaceEffect.scale, effectProperties = surfaceEffect.effect,
                template = surfaceEffect.sceneObject,
            });
        }
    }

    /// <summary>The particles a system holds now.</summary>
    static int particleCountOf(ParticleSystem system) => system.particleCount;

    /// <summary>Logs, at most once every 30 rendered frames, what the scene's particle systems hold.</summary>
    public void logParticleStats()
    {
        int frame = Time.frameCount;
        float now = Time.realtimeSinceStartup;
        float sinceLastFrame = (now - lastFrameTime) * 1000f;
        lastFrameTime = now;
        if (frame - lastParticleFrame < 30) return;
        lastParticleFrame = frame;

        long started = Stopwatch.GetTimestamp();
        var camera = client.cameraRig.appliedCameraSceneLocation;
        int systems = 0, particles = 0, active = 0, activeParticles = 0, withNoise = 0, withLights = 0, cullable = 0;
        float maxDistance = 0f, distanceSum = 0f;
        foreach (var system in EngineObject.FindObjectsOfType<ParticleSystem>(true))
        {
            systems++;
            particles += particleCountOf(system);
            if (!system.gameObject.activeInHierarchy) continue;
            active++;
            activeParticles += particleCountOf(system);
            float distance = Vector3.Distance(system.transform.position, camera);
            maxDistance = MathF.Max(maxDistance, distance);
            distanceSum += distance;
        }

        float average = active > 0 ? distanceSum / active : 0f;
        void log(string format, params object[] values) => Debug.Log(string.Format(CultureInfo.InvariantCulture, format, values));
        log("PSInfo: -------------------------------------------------");
        log("PSInfo: At frame: {0}, {1} total systems, with {2} particles", frame, systems, particles);
        log("PSInfo: {0} systems active, inactive: ({1})", active, systems - active);
        log("PSInfo: {0} active particles, inactive particles ({1})", activeParticles, particles - activeParticles);
        log("PSInfo: max distance from camera: {0:F2}km average: {1:F2}km", maxDistance / 1000f, average / 1000f);
        log("PSInfo: systems with noise: {0}", withNoise);
        log("PSInfo: systems with lights: {0}", withLights);
        log("PSInfo: systems that are cullable: {0}", cullable);
        log("PSInfo: time since last frame: {0:F2}ms time generating stats: {1:F2}ms", sinceLastFrame, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }
}
