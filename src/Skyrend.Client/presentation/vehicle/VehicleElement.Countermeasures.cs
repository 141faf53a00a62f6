/*
 * Sets up and fires a vehicle's countermeasure effects and plays its dodge sound.
 * spawnLocatorObjects must run first: it walks the vehicle's parts and fills the lists of flare,
 * special-flare and smoke points, with createFlarePoint building each flare point. emitFlares and
 * emitSpecialFlares then work out how many emissions to make, do the first at once and schedule
 * the rest, each going through emitCountermeasureEffect. That method sets colour, size and
 * richness from the vehicle's state at that moment, and picks launch sounds from lists that points
 * with the same clip share. The dodge methods stand apart and keep only a chain count and the time
 * of the last dodge.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// One point a vehicle drops flares from: its emitter, the launch sounds it shares with every point of the same clip, the emitter's
/// own start colour and the template's special-flare rhythm.
/// </summary>
public sealed class CountermeasureEffects
{
    public readonly ParticleSystem particleSystem;
    /// <summary>
    /// Belongs to this point alone although the list it indexes may be shared, so two points on one
    /// list can stand at different positions.
    /// </summary>
    public int nextPlayAudioSourceIndex;
    public readonly List<AudioSource> audioSources;
    public readonly MinMaxGradient defaultParticleStartColor;
    public readonly float emitInterval;
    public readonly int emitCount;

    public CountermeasureEffects(ParticleSystem particleSystem, List<AudioSource> audioSources, float emitInterval, int emitCount)
    {
        this.particleSystem = particleSystem;
        this.audioSources = audioSources;
        // Read while the emitter still has its own colour; emitCountermeasureEffect overwrites the
        // start colour later and needs this copy to restore it.
        defaultParticleStartColor = particleSystem.main.startColor;
        this.emitInterval = emitInterval;
        this.emitCount = emitCount;
    }
}

// Flares and special flares with their launch sounds, the damage-over-time smoke points and the rising sound of a dodge chain.
public partial class VehicleElement
{
    /// <summary>
    /// Keyed by clip with ordinal comparison; createFlarePoint adds three sources for a clip the
    /// first time and hands the same list to later points.
    /// </summary>
    public readonly Dictionary<string, List<AudioSource>> countermeasureAudioSourcesByAudioClip = new(StringComparer.Ordinal);
    public readonly List<CountermeasureEffects> flareEffects = new();
    public readonly List<CountermeasureEffects> specialFlareEffects = new();
    public readonly List<BleedElement> damageOverTimeElements = new();

    /// <summary>Flare points at the flare parts and special-flare locators, smoke points at the damage locators; one of each at least.</summary>
    void spawnLocatorObjects()
    {
        // The inverse rotation turns world poses of parts into the container's frame. A part
        // turned 90 degrees like its container ends up with the identity rotation.
        var containerRotation = containerTransform.rotation;
        var inverse = Quaternion.Inverse(containerRotation);
        var containerPosition = containerTransform.position;
        foreach (var part in locators.parts)
        {
            if (part.partType == VehiclePartType.Flare)
            {
                // With no transform to follow, the point keeps the pose its part had relative to
                // the container at this moment.
                flareEffects.Add(createFlarePoint(null, null, inverse * part.rootTransform.rotation,
                    Rotations.Rotate(inverse, part.rootTransform.position - containerPosition)));
            }

            foreach (var locator in part.specialFlareLocators)
            {
                // Parented to the locator with no offset, so it moves with it. Without a
                // configured prefab the list stays empty and emitSpecialFlares drops ordinary
                // flares.
                if (vehicleConfig.specialFlarePrefabPath is { } special) specialFlareEffects.Add(createFlarePoint(special, locator, Quaternion.Identity, Vector3.Zero));
            }

            foreach (var locator in part.damageOverTimeLocators) damageOverTimeElements.Add(new BleedElement(containerElement, locator, null));
        }

        if (damageOverTimeElements.Count == 0) damageOverTimeElements.Add(new BleedElement(containerElement, containerTransform, null));
        // emitFlares needs at least one point to show anything. Special flares get no such
        // substitute.
        if (flareEffects.Count == 0) flareEffects.Add(createFlarePoint(null, null, Rotations.AngleAxis(90f, Vectors.right), Vector3.Zero));
    }

    CountermeasureEffects createFlarePoint(string? specialPath, Transform? follow, Quaternion localRotation, Vector3 localOffset)
    {
        // A null path selects the shared default flare prefab.
        string path = specialPath ?? ClientGameplayAssetPaths.current.flaresEffectPrefab;
        var template = UnityIntegration.assetLoader.loadAsset<GameObject>(path);
        var properties = template.GetComponent<FlareProperties>()
                         ?? throw new InvalidOperationException("Flare prefab does not have a FlareProperties component: " + path);
        var effect = new GameObjectElement(containerElement, prefabPath: path, name: "flare-effect", allowGameObjectReturn: allowVehicleObjectReturn);
        var transform = effect.transform!;
        // Reparenting comes before the local pose is set, so that offset and rotation are read
        // against the final parent.
        if (follow != null) transform.SetParent(follow, false);
        transform.localPosition = localOffset;
        transform.localRotation = localRotation;

        var system = effect.gameObject!.GetComponentInChildren<ParticleSystem>(true)
                     ?? throw new InvalidOperationException("Flare prefab has no particle system: " + path);
        // No particles come out by time; a flare leaves only through the explicit Emit call in
        // emitCountermeasureEffect.
        system.emission.rateOverTimeMultiplier = 0f;
        system.main.startSpeed = new MinMaxCurve(40f);
        system.main.startLifetime = new MinMaxCurve(3f, 4f);
        system.main.scalingMode = ParticleSystemScalingMode.Local;
        var limit = system.limitVelocityOverLifetime;
        limit.enabled = true;
        limit.dampen = 0f;
        limit.multiplyDragByParticleVelocity = true;
        limit.multiplyDragByParticleSize = false;
        limit.dragMultiplier = 0.005f;
        system.shape.angle = 0f;

        var sources = new List<AudioSource>();
        // Without a clip the lookup is skipped and the empty list stays, which makes the point
        // silent. A failed lookup sets sources to null, and the block then replaces it.
        if (properties.launchAudioClip is { } clip && !countermeasureAudioSourcesByAudioClip.TryGetValue(clip, out sources!))
        {
            sources = new List<AudioSource>(3);
            for (int i = 0; i < 3; i++)
            {
                sources.Add(Audio.create3dAudioSource(clip, containerElement, new Sound3dSettings(false, 0f, 2000f, 0.6f), false,
                    relativePriority: -1, rolloffMode: AudioRolloffMode.Custom));
            }

            countermeasureAudioSourcesByAudioClip[clip] = sources;
        }

        return new CountermeasureEffects(system, sources ?? new List<AudioSource>(), properties.specialFlareControls.emitInterval, properties.specialFlareControls.emitCount);
    }

    /// <summary>A flare drop: as many emissions as the flare points give over the disruption time, the first at once, the rest spread over it.</summary>
    public void emitFlares(bool isPerspectiveVehicle)
    {
        float time = MathF.Max(combinedVehicleState.getFlareDisruptionTime(), combinedVehicleState.combinedVehicleOnlyStats.flareLockingPauseTime());
        // More points mean fewer drops: 3 s with two points gives 3 / (0.1 x 2 + 0.05) = 12
        // emissions, 0.25 s apart, the last at 2.75 s. The count is at least 1, so the division
        // below is by a positive number.
        int count = flareEmissionCount(time, flareEffects.Count);
        emitCountermeasureEffect(isPerspectiveVehicle, false);
        for (int i = 1; i < count; i++)
        {
            RunLoop.runAfterDelay(i * time / count, () => emitCountermeasureEffect(isPerspectiveVehicle, false), "flares", isNotDestroyedCallback);
        }
    }

    /// <summary>The special flares of an active ability at the template's rhythm; a vehicle without them drops ordinary flares.</summary>
    public void emitSpecialFlares(bool isPerspectiveVehicle)
    {
        if (combinedVehicleState.equippedActiveAbility is not { } ability || specialFlareEffects.Count == 0)
        {
            emitFlares(isPerspectiveVehicle);
            return;
        }

        // The first point's rhythm drives all special points, since each emission fires every one
        // of them.
        var first = specialFlareEffects[0];
        float interval = first.emitInterval > 1e-4f ? first.emitInterval : 1e-4f;
        // A nonzero template count wins; otherwise the effect time is divided by the interval.
        // With no timer and 0.5 s, 2 / 0.5 gives four emissions, at 0, 0.5, 1 and 1.5 s.
        int count = specialFlareEmissionCount(first.emitCount, first.emitInterval, ability.abilityConfig.effectTimer?.getValueForLevel(ability.abilityLevel));
        emitCountermeasureEffect(isPerspectiveVehicle, true);
        for (int i = 1; i < count; i++)
        {
            RunLoop.runAfterDelay(i * interval, () => emitCountermeasureEffect(isPerspectiveVehicle, true), "special flares", isNotDestroyedCallback);
        }
    }

    /// <summary>One flare from each point, richer the larger the vehicle is on screen, with one launch sound per shared clip and frame.</summary>
    public void emitCountermeasureEffect(bool isPerspectiveVehicle, bool useSpecialFlares)
    {
        var globals = SkyrendClientGlobals.current;
        if (SkyrendClientSettings.current.perfTest_disableFlares) return;
        var graphics = VehiclePresentationSources.current.graphicsSource();
        // The tiers are compared on a scale of 0 to 100: a share of 0.004 becomes 40, and any
        // share from 0.01 up becomes 100.
        var quality = flareQuality(oneMeterRadiusFovPercent, graphics.flareFOVPercentThresholdTier1, graphics.flareFOVPercentThresholdTier2,
            graphics.flareFOVPercentThresholdTier3, graphics.flareFOVPercentThresholdTier4);
        var color = useSpecialFlares ? null : combinedVehicleState.getFlareColorOverride();
        // Other flares grow with camera distance, from factor 1 towards the far multiplier, where
        // the clamp holds them. With multiplier 3 and a clamped power of 0.25 the factor is 1 + 2
        // x 0.25 = 1.5.
        float sizeFactor = useSpecialFlares && isPerspectiveVehicle
            ? globals.specialFlareUserSizeMultiplier
            : 1f + (globals.flareFarSizeMultiplier - 1f)
            * Math.Clamp(MathF.Pow(MathF.Max(previousCameraDistance, 0f) / globals.flareFarSizeDistance, globals.flareFarSizeExponent), 0f, 1f);
        foreach (var point in useSpecialFlares ? specialFlareEffects : flareEffects)
        {
            var system = point.particleSystem;
            // Written on every emission, so a colour override that has ended gives way to the
            // emitter's own colour.
            system.main.startColor = color is { } c ? new MinMaxGradient(c) : point.defaultParticleStartColor;
            system.main.startSize = new MinMaxCurve(10f * sizeFactor, 15f * sizeFactor);
            // Skips both the particle and the launch sound for this point.
            if (!quality.visible) continue;
            system.noise.enabled = quality.noise;
            system.subEmitter.enabled = quality.subEmitters;
            for (int i = 0; i < system.subEmitter.subEmittersCount; i++)
            {
                if (system.subEmitter.GetSubEmitterSystem(i) is { } sub)
                {
                    sub.noise.enabled = quality.noise;
                    sub.main.maxParticles = quality.subEmitterMaxParticles;
                }
            }

            system.Emit(1);
            if (point.audioSources.Count == 0) continue;
            var source = point.audioSources[point.nextPlayAudioSourceIndex % point.audioSources.Count];
            // Add returns false for a source already in the set, so a second point that lands on
            // the same source neither restarts it nor advances its own index.
            if (!hasPlayedCountermeasureAudioClipThisFrame.Add(source)) continue;
            // A lone point with three sources plays 0, 1, 2, 0, so a launch sound can ring on
            // under the next two before its source is reused.
            point.nextPlayAudioSourceIndex = (point.nextPlayAudioSourceIndex + 1) % point.audioSources.Count;
            source.Stop();
            source.Play();
        }
    }

    /// <summary>The flame-out smoke follows the replicated flame-out flag, so the event itself shows nothing.</summary>
    public void showEngineFlameOut(bool isPerspectiveVehicle)
    {
    }

    /// <summary>The dodge chain after one more dodge, which is now the last.</summary>
    public int incrementDodgeChain(float simulationTime)
    {
        // The old time must be compared before the next line replaces it. With a timeout of 2 s,
        // dodges at 10, 11 and 14 s extend the chain at 11 and reset it to 0 at 14.
        dodgeChainCount = nextDodgeChainCount(dodgeChainCount, simulationTimeOfLastDodgeSound, simulationTime, SkyrendClientGlobals.current.dodgeChainTimeout);
        simulationTimeOfLastDodgeSound = simulationTime;
        return dodgeChainCount;
    }

    /// <summary>A dodged missile's sound, higher with each dodge of a chain.</summary>
    public void playDodgeAudio(float simulationTime)
    {
        // The chain advances even when the setting keeps the pitch at 1. With the setting on,
        // chain 0 plays at 1, chain 3 at 1.3, and 5 or more at 1.5.
        int chain = incrementDodgeChain(simulationTime);
        Audio.play2dSound(HudAssetPaths.current.missileDodgedSound, 1f, dodgePitch(chain, SkyrendClientSettings.current.dodgeSoundUsesDodgeChain));
    }
}
