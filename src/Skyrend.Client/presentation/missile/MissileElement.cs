/*
 * Builds a missile's model, effects and sounds in the constructor, then redraws them from the
 * state passed to applyState. That call sets sounds, pose, effect emission and level of detail, in
 * that order. The effects hang under the container beside the model, not under the model, so
 * notifyMissileDestroyed can hide the model while the smoke fades in place. Effect sizes and rates
 * are driven through curve objects that are assigned once and then changed in place. Models and
 * effects are pooled, so whatever is altered on them has to be recorded and put back in onDestroy.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// One missile in the scene: a container that follows its state, the model with its levels of detail, the motor
/// fire, smoke trail and rocket-off effects at the exhaust, its sounds, the wobble while flares disrupt its guidance,
/// and the trail left to fade after it ends. A match's missile controller or a menu's missile drives it.
/// </summary>
public sealed class MissileElement : Element
{
    /// <summary>The share of the screen below which the lighter levels of detail show (high geometry detail on).</summary>
    public const float highDetailLevel2Share = 0.05f;
    /// <summary>
    /// Compared after the level 2 share, so level 1 covers shares from 0.05 up to 0.2 and level 0
    /// all above.
    /// </summary>
    public const float highDetailLevel1Share = 0.2f;
    /// <summary>
    /// Without high geometry detail this is the only threshold, and level 0 is not chosen unless
    /// the highest quality is forced.
    /// </summary>
    public const float lowDetailLevel2Share = 0.1f;

    public readonly MissileConfig missileConfig;
    public readonly ModuleConfig moduleConfig;
    public readonly MissileStats missileStats;
    public readonly ModuleStats moduleStats;
    public readonly GameObjectElement containerGameObjectElement;
    /// <summary>
    /// Means the missile has ended, while the element's own isDestroyed means the element is gone.
    /// Between the two the smoke is still fading.
    /// </summary>
    public bool missileIsDestroyed;
    public readonly GameObjectElement missileGameObjectElement;
    public readonly GameObjectElement? missileSmokeElement;
    public readonly GameObjectElement? rocketOffEffectElement;
    public readonly GameObjectElement? missileFireElement;
    public readonly List<Collider> colliders = new();
    public readonly List<ParticleSystem> fireParticleSystems = new();
    public readonly List<ParticleSystemCache> fireParticleSystemCaches = new();
    public readonly List<ParticleSystem> rocketOffParticleSystems = new();
    public readonly List<ParticleSystemCache> rocketOffParticleSystemsCaches = new();
    public readonly List<ParticleSystem> smokeParticleSystems = new();
    public readonly List<ParticleSystemCache> smokeParticleSystemsCaches = new();
    public readonly AudioSource? ignitionAudioSource;
    public readonly AudioSource? inFlightAudioSource;
    public readonly AudioSource? rocketMotorAudioSource;
    public readonly List<(int lodIndex, GameObject gameObject)> lodIndexGameObjectPairs = new();
    /// <summary>
    /// Stays -1 when no renderer's name carries a level; the pair list is then empty and level
    /// switching has nothing to touch.
    /// </summary>
    public readonly int highestAvailableLodIndex = -1;
    public float flareWobbleFadeInPercent;
    public readonly bool isForMenus;
    public readonly MissileControllerElement? missileControllerElement;
    public bool hasPlayedIgnitionSound;
    /// <summary>
    /// The state's last location while the missile was alive, without the wobble. It is used for
    /// drawing only when there is no controller, which keeps a backup of its own.
    /// </summary>
    public Vector3? backupSimulationLocation;
    /// <summary>
    /// The wobble's own clock, which advances only while the wobble is faded in, so the waves
    /// resume where they stopped.
    /// </summary>
    public float wobbleTime;
    /// <summary>
    /// Matches no real level, so the first applyState always sets the model's objects.
    /// </summary>
    public int appliedLevelOfDetailIndex = -1;

    /// <summary>What this element changes on the pooled effects beyond their start values, put back on destroy.</summary>
    readonly List<(ParticleSystem system, int maxParticles, float noiseStrength, MinMaxCurve rateOverTime)> changedEffectValues = new();

    // Curves this element owns and sets once on its systems, so that the per-frame sizes and rates allocate nothing.
    readonly List<(ParticleSystemCache cache, MinMaxCurve size, float sizeMin, float sizeMax)> sizeCurves = new();
    /// <summary>
    /// These three curves are handed to emission modules in the constructor; configureMissileFire
    /// later changes only their constant, which reaches each system that holds the curve.
    /// </summary>
    readonly MinMaxCurve smokeRate = new(0f);
    readonly MinMaxCurve rocketOffRate = new(0f);
    readonly MinMaxCurve menuFireRate = new(0f);
    ParticleSystem? smokeRootSystem;
    ParticleSystem? rocketOffRootSystem;
    bool smokeKeptOutOfPool;

    public MissileElement(Element parent, MissileControllerElement? missileControllerElement, CombinedMissileState initialCombinedMissileState, bool isForMenus)
        : base(parent, null, "element")
    {
        var graphics = SkyrendGraphicsSettings.current;
        missileConfig = initialCombinedMissileState.config;
        moduleConfig = initialCombinedMissileState.moduleConfig;
        missileStats = initialCombinedMissileState.missileStats;
        moduleStats = initialCombinedMissileState.moduleStats;
        this.isForMenus = isForMenus;
        this.missileControllerElement = missileControllerElement;

        containerGameObjectElement = new GameObjectElement(this,
            name: moduleConfig.configId + ":" + initialCombinedMissileState.id.ToString(CultureInfo.InvariantCulture));
        missileGameObjectElement = new GameObjectElement(containerGameObjectElement, name: "missile", prefabPath: missileConfig.prefabPath);
        GameObject model = missileGameObjectElement.gameObject!;

        // Shared with the world's other elements, so each list must be empty again before anything
        // else can borrow it.
        Scratch scratch = GameWorld.current.part<Scratch>();
        model.GetComponentsInChildren(true, scratch.renderers);
        foreach (MeshRenderer renderer in scratch.renderers)
        {
            Transform t = renderer.transform;
            // Renderers whose names give no level are left out of the pairs and so stay visible at
            // every level of detail.
            if (VehiclePart.getLodIndexForTransformSingle(t, VehicleLocatorsExtensions.nameComponents(t.gameObject)) is { } level)
            {
                lodIndexGameObjectPairs.Add((level, renderer.gameObject));
                highestAvailableLodIndex = Math.Max(highestAvailableLodIndex, level);
            }
        }

        scratch.renderers.Clear();
        // A model without an exhaust transform gets its effects at its own root.
        Transform exhaust = findExhaust(model.transform, scratch.transforms) ?? model.transform;
        model.GetComponentsInChildren(true, colliders);
        // Disabled colliders keep the drawn model out of raycasts and collisions. They are
        // remembered in the list because onDestroy must enable them again.
        foreach (Collider collider in colliders) collider.enabled = false;

        if (missileConfig.rocketFireEffect is { } firePath)
        {
            missileFireElement = effect(firePath, "fire", exhaust, fireParticleSystems, fireParticleSystemCaches);
        }

        // Lockable missiles get the higher number for all of their sounds; the others share -1.
        int priority = moduleConfig.canLock ? 1 : -1;
        Audio.create3dAudioSourceOnReusedCarrier(missileConfig.launchAudioClip, missileGameObjectElement, new Sound3dSettings(false, 10f, 600f), true,
            priority, AudioRolloffMode.Custom);
        ignitionAudioSource = sound(missileConfig.ignitionAudioClip, false, 100f, 2000f, 0.4f, priority);
        rocketMotorAudioSource = sound(missileConfig.rocketMotorAudioClip, true, 100f, 2500f, 1f, priority);
        inFlightAudioSource = sound(missileConfig.inFlightAudioClip, true, 150f, 1600f, 1f, priority);

        if (missileConfig.rocketOffEffect is { } offPath)
        {
            rocketOffEffectElement = effect(offPath, "rocket-off", exhaust, rocketOffParticleSystems, rocketOffParticleSystemsCaches);
            rocketOffRootSystem = rocketOffEffectElement.gameObject!.GetComponent<ParticleSystem>();
        }

        if (missileConfig.rocketSmokeEffect is { } smokePath)
        {
            // The high quality smoke needs the setting, a configured path and an existing asset;
            // if one is absent the ordinary effect is used.
            string path = graphics.highQualityEffectsEnabled && missileConfig.highQualityRocketSmokeEffect is { } hq && AssetStore.exists(hq) ? hq : smokePath;
            missileSmokeElement = effect(path, "smoke", exhaust, smokeParticleSystems, smokeParticleSystemsCaches);
            smokeRootSystem = missileSmokeElement.gameObject!.GetComponent<ParticleSystem>();
            float lifetime = graphics.effects_smokeTrailLifetime;
            foreach (ParticleSystem system in smokeParticleSystems)
            {
                // Runs after effect() has recorded the systems' values, so the scaled particle
                // limit and noise are not mistaken for the originals on destroy.
                system.main.startLifetimeMultiplier *= lifetime;
                // Particles that live longer pile up in proportion, so the limit grows with them:
                // 500 particles at a lifetime factor of 2 become 1000.
                system.main.maxParticles = (int)(system.main.maxParticles * lifetime);
                // A lifetime of 0 (allowed: no trail) leaves the noise as it is rather than dividing by zero.
                if (lifetime > 0f) system.noise.strengthMultiplier = 1f / lifetime;
            }
        }

        // Only the effect's root system takes the computed rate; child systems keep the rates of
        // their prefab.
        if (rocketOffRootSystem != null) rocketOffRootSystem.emission.rateOverTime = rocketOffRate;
        if (smokeRootSystem != null) smokeRootSystem.emission.rateOverTime = smokeRate;
        if (isForMenus)
        {
            // In menus every fire system shares one rate, which is 0 until configureMissileFire
            // first raises it.
            foreach (ParticleSystemCache cache in fireParticleSystemCaches) cache.emission.rateOverTime = menuFireRate;
        }
    }

    static Transform? findExhaust(Transform root, List<Transform> transforms)
    {
        root.GetComponentsInChildren(true, transforms);
        Transform? found = null;
        foreach (Transform t in transforms)
        {
            // The search includes the root itself, which is skipped. The first transform whose
            // leading name component is "exhaust" wins, and later ones are ignored.
            if (t != root && VehicleLocatorsExtensions.nameComponents(t.gameObject)[0] == "exhaust")
            {
                found = t;
                break;
            }
        }

        transforms.Clear();
        return found;
    }

    /// <summary>The lists the walks over a new element's objects fill and leave empty, one set for the world's elements.</summary>
    sealed class Scratch
    {
        public readonly List<MeshRenderer> renderers = new();
        public readonly List<Transform> transforms = new();
        public readonly List<AudioSource> audioSources = new();
    }

    GameObjectElement effect(string path, string name, Transform exhaust, List<ParticleSystem> systems, List<ParticleSystemCache> caches)
    {
        var element = new GameObjectElement(containerGameObjectElement, name: name, prefabPath: path);
        GameObject effectObject = element.gameObject!;
        Transform t = effectObject.transform;
        // The pose is copied from the exhaust once. From then on the effect follows because it is
        // a child of the container that applyState moves.
        t.SetPositionAndRotation(exhaust.position, exhaust.rotation);
        t.localScale = exhaust.localScale;
        // Each effect has a list of its own, empty until here.
        effectObject.GetComponentsInChildren(true, systems);
        foreach (ParticleSystem system in systems)
        {
            var cache = new ParticleSystemCache(system);
            caches.Add(cache);
            // Must come before any change to the system, since onDestroy writes exactly these
            // values back.
            changedEffectValues.Add((system, system.main.maxParticles, system.noise.strengthMultiplier, system.emission.rateOverTime));
            MinMaxCurve start = system.main.startSize;
            // A curve of this element's own replaces the prefab's, so resizing it cannot alter a
            // curve held elsewhere. The starting minimum and maximum are kept beside it as the
            // base for each later scaling.
            var owned = new MinMaxCurve(start.constantMin, start.constantMax);
            system.main.startSize = owned;
            sizeCurves.Add((cache, owned, start.constantMin, start.constantMax));
        }

        List<AudioSource> sources = GameWorld.current.part<Scratch>().audioSources;
        effectObject.GetComponentsInChildren(true, sources);
        foreach (AudioSource source in sources) source.dopplerLevel = SkyrendClientSettings.current.dopplerLevel;
        sources.Clear();
        return element;
    }

    AudioSource? sound(string? path, bool loop, float minDistance, float maxDistance, float volume, int priority)
    {
        // Optional sounds come back as null, and applyState checks for that before each use.
        if (path == null) return null;
        return Audio.create3dAudioSourceOnReusedCarrier(path, missileGameObjectElement, new Sound3dSettings(loop, minDistance, maxDistance, volume), false,
            priority, AudioRolloffMode.Custom);
    }

    /// <summary>The location to draw a state at: the controller's (which slides a launch out of its launcher), else the state's own.</summary>
    public Vector3 resolveSimulationLocationToShow(MissileState state)
    {
        // With the combined view on, the raw location is used before the controller is asked, so
        // neither the launch slide nor a backup applies.
        if (ClientSettings.current.useCombinedClientServerSimulationState) return state.location;
        if (missileControllerElement != null) return missileControllerElement.resolveSimulationLocationToShow(state, null);
        if (missileIsDestroyed && backupSimulationLocation is { } backup) return backup;
        return state.location;
    }

    public void applyState(bool isFlareDisruptingGuidance, Vector3 cameraVelocity, Vector3 cameraSimulationLocation, float cameraFieldOfView,
        CombinedMissileState combinedMissileState, float deltaTimeSecondsOrZero)
    {
        // An ended element's sound carriers serve other missiles now.
        if (isDestroyed) return;
        MissileState state = combinedMissileState.state;
        MissileConfigState configState = combinedMissileState.configState;
        // Distance and closing rate use the simulated location, not the drawn one, so the launch
        // slide and the wobble do not affect sound, effect size or level of detail.
        float distance = Vector3.Distance(cameraSimulationLocation, state.location);
        float speed = state.velocity.Length();
        float closingRate = PhysicsGlobals.calculateSignedClosingRate(cameraSimulationLocation, cameraVelocity, state.location, state.velocity, 0.01f);

        // Waits for the first applied state instead of the constructor, and the flag keeps later
        // frames from restarting the sounds.
        if (!hasPlayedIgnitionSound)
        {
            hasPlayedIgnitionSound = true;
            ignitionAudioSource?.Play();
            rocketMotorAudioSource?.Play();
        }

        // Pitch follows the closing rate through three points: 0.65 at -400, 1 at 0 and 1.8 at
        // 400. The in-flight and motor sounds share the result, giving one common shift.
        float pitch = UtilExtensions.interpolateMidpoint(-400f, 0f, 400f, 0.65f, 1f, 1.8f, closingRate);
        if (inFlightAudioSource != null)
        {
            inFlightAudioSource.setPlayingIfChanged(true);
            inFlightAudioSource.volume = inFlightVolume(closingRate, speed);
            inFlightAudioSource.pitch = pitch;
        }

        if (rocketMotorAudioSource != null) rocketMotorAudioSource.pitch = pitch;

        if (containerGameObjectElement.transform is { } container)
        {
            Vector3 position = resolveSimulationLocationToShow(state);
            Quaternion rotation = state.rotation;
            float target = 0f;
            // A missile that needs continuous guidance but has lost it is not wobbled, as there is
            // no guidance left for flares to disturb.
            if (isFlareDisruptingGuidance && (!missileConfig.requiresContinuousGuidance || state.hasContinuousGuidance))
            {
                // The debug modes override the resistance. Otherwise a flareResistance of 0.3
                // gives a target of 0.7, and full resistance gives none.
                target = configState.debugMode switch
                {
                    MissileDebugMode.FullFlareInfluence => 1f,
                    MissileDebugMode.IgnoreFlares => 0f,
                    _ => 1f - missileStats.flareResistance,
                };
            }

            // Moves at 5 per second in both directions, so a full fade takes 0.2 seconds. A delta
            // of zero leaves it unchanged.
            flareWobbleFadeInPercent = moveTowards(flareWobbleFadeInPercent, target, 5f * deltaTimeSecondsOrZero);
            if (configState.debugMode != MissileDebugMode.None && smokeParticleSystemsCaches.Count > 0) showDebugColors(configState.debugMode);

            float fade = flareWobbleFadeInPercent;
            if (fade > 0.01f)
            {
                // Scaling the clock by the fade makes the wobble start slowly and speed up as the
                // disruption takes hold.
                wobbleTime += fade * deltaTimeSecondsOrZero;
                (float a, float b) = wobble(wobbleTime, missileStats.flareRandomGuidance_client_frequency);
                float m = fade * missileStats.flareRandomGuidance_client_rotationMagnitude;
                // Multiplied on the right, so the pitch and yaw turn about the missile's own axes
                // instead of the world's.
                rotation *= Rotations.Euler(a * m, b * m, 0f);
                // Uses the rotation already wobbled above, so the offset lies across the drawn
                // heading. At a fade of 0.5 and an offset magnitude of 2, a wave b of 1 with a at
                // 0 moves the missile 1 unit along its right.
                position += fade * missileStats.flareRandomGuidance_client_offsetMagnitude * (b * rotation.right() + a * rotation.up());
            }

            // Stops at the missile's end, so a state applied afterwards cannot move the remembered
            // place.
            if (!missileIsDestroyed) backupSimulationLocation = state.location;
            container.localRotation = rotation;
            container.localPosition = position;
        }

        bool on = !SkyrendClientSettings.current.perfTest_disableMissileSmoke;
        // The one setting is passed as both burning and ignited, so the performance test switches
        // off the fire and rocket-off effects along with the smoke.
        configureMissileFire(speed, distance, state.droppedMissile, on, on, missileFireElement, missileSmokeElement, rocketOffEffectElement);
        applyLevelOfDetail(levelOfDetailFor(distance, cameraFieldOfView));
    }

    /// <summary>The in-flight sound's volume: louder as the missile closes on the listener and as it speeds up.</summary>
    public static float inFlightVolume(float closingRate, float speed) =>
        0.3f * Math.Clamp(closingRate / 300f, 0f, 1f) + 0.6f * Math.Clamp(speed / 700f, 0f, 1f);

    /// <summary>The two signed waves of the flare wobble at a time of its own clock.</summary>
    public static (float a, float b) wobble(float time, float frequency) =>
        (SinWaveComponent.calculateSinWave(time, frequency, MissileState.flareRandomGuidanceSinWaveComponents, 1f, 1003.3f, true),
            SinWaveComponent.calculateSinWave(time, frequency, MissileState.flareRandomGuidanceSinWaveComponents, 1f, 209.1f, true));

    /// <summary>The level of detail for a missile this far away under this field of view.</summary>
    public static int levelOfDetailFor(float distance, float cameraFieldOfView)
    {
        var graphics = SkyrendGraphicsSettings.current;
        if (graphics.forceHighestQualityLod) return 0;
        // Twice the share of the view a 1 m radius covers at that distance.
        float share = 2f * MathExtensions.percentOfScreenForAngle(MathExtensions.coneAngleFromHeightAndRadius(distance, 1f), cameraFieldOfView);
        // A share of 0.07 gives level 1 here and level 2 under low detail; a share of 0.3 gives
        // level 0 here and level 1 there.
        if (graphics.highGeometryDetail) return share < highDetailLevel2Share ? 2 : share < highDetailLevel1Share ? 1 : 0;
        return share < lowDetailLevel2Share ? 2 : 1;
    }

    void applyLevelOfDetail(int index)
    {
        // Switching objects on and off is done only when the level changes, not on every frame.
        if (index == appliedLevelOfDetailIndex) return;
        appliedLevelOfDetailIndex = index;
        foreach ((int level, GameObject levelObject) in lodIndexGameObjectPairs)
        {
            // A level beyond the model's last falls back to the last one: with levels 0 and 1
            // only, index 2 shows the objects of level 1.
            levelObject.SetActive(level == index || (index > highestAvailableLodIndex && level == highestAvailableLodIndex));
        }
    }

    void showDebugColors(MissileDebugMode mode)
    {
        if (!smokeKeptOutOfPool && missileSmokeElement != null)
        {
            // A missile under a debug mode keeps its coloured smoke out of the pool, so no other missile inherits it.
            missileSmokeElement.allowGameObjectReturn = false;
            smokeKeptOutOfPool = true;
        }

        Color? color = mode switch
        {
            MissileDebugMode.FullFlareInfluence => new Color(1f, 0f, 0f, 1f),
            MissileDebugMode.IgnoreFlares => new Color(0f, 1f, 0f, 1f),
            _ => null,
        };
        // Other debug modes have no colour and leave the smoke as it is, although it has already
        // been kept out of the pool by then.
        if (color is not { } c) return;
        foreach (ParticleSystem system in smokeParticleSystems)
        {
            // Compared first so that a new gradient is created only when the colour differs, not
            // on each frame.
            if (system.main.startColor.colorMin != c || system.main.startColor.colorMax != c) system.main.startColor = new MinMaxGradient(c);
        }
    }

    public void configureMissileFire(float speed, float cameraDistance, bool wasDropped, bool isBurning, bool hasIgnited,
        GameObjectElement? fireElement, GameObjectElement? smokeElement, GameObjectElement? rocketOffElement)
    {
        var globals = SkyrendClientGlobals.current;
        // Without this, a later call could switch on again the emission that
        // notifyMissileDestroyed has stopped.
        if (missileIsDestroyed) return;
        // A dropped missile shows no effects at all. The sizes and rates below are skipped, and
        // catch up on the first call after it is no longer dropped.
        if (wasDropped)
        {
            setEmitting(fireParticleSystems, false);
            setEmitting(rocketOffParticleSystems, false);
            setEmitting(smokeParticleSystems, false);
            return;
        }

        setEmitting(fireParticleSystems, isBurning);
        setEmitting(rocketOffParticleSystems, isBurning && hasIgnited);
        // Smoke also continues after burning ends if the missile has ignited and has no rocket-off
        // effect; where there is one, smoke stops with the burn.
        setEmitting(smokeParticleSystems, isBurning || (hasIgnited && rocketOffElement == null));

        // With a multiplier of 3, a distance of 1000 and an exponent of 1, a camera 500 away gives
        // 1 + 2 * 0.5 = 2, and from 1000 on the scale stays at 3.
        float fireScale = farSizeScale(cameraDistance, globals.missileFireFarSizeMultiplier, globals.missileFireFarSizeDistance,
            globals.missileFireFarSizeExponent);
        float smokeScale = farSizeScale(cameraDistance, globals.missileSmokeFarSizeMultiplier, globals.missileSmokeFarSizeDistance,
            globals.missileSmokeFarSizeExponent);
        foreach ((ParticleSystemCache cache, MinMaxCurve size, float min, float max) in sizeCurves)
        {
            // Whatever is not a fire system takes the smoke scale, the rocket-off effect included.
            float scale = fireParticleSystemCaches.Contains(cache) ? fireScale : smokeScale;
            // Always scaled from the recorded start sizes; scaling the current values would
            // compound frame after frame.
            size.constantMin = min * scale;
            size.constantMax = max * scale;
        }

        if (isForMenus) menuFireRate.constant = 1000f;
        float rate = trailRate(cameraDistance, speed);
        smokeRate.constant = rate;
        rocketOffRate.constant = rate;
    }

    /// <summary>How much larger the fire or smoke draws at a distance: 1 near, the multiplier far.</summary>
    public static float farSizeScale(float cameraDistance, float multiplier, float distance, float exponent) =>
        1f + (multiplier - 1f) * Math.Clamp(MathF.Pow(cameraDistance / distance, exponent), 0f, 1f);

    /// <summary>The smoke trail's particles per second: thinner far away, for a large salvo and at low density, none at rest.</summary>
    public float trailRate(float cameraDistance, float speed)
    {
        var graphics = SkyrendGraphicsSettings.current;
        float density = Math.Clamp(graphics.effects_particleDensity, 0f, 1f);
        // The distance at which thinning is complete, 6000 at density 0 and 15000 at density 1, so
        // denser settings keep their trails further out.
        float far = cameraDistance / (6000f + 9000f * density);
        float salvo = moduleStats.ammo / 20f;
        // Distance can take away at most 70 percent and ammunition 85 percent, reached at 20
        // rounds; the speed term is capped at 300. At density 1, trail density 1, distance 7500,
        // 10 rounds, speed 300 and a particle multiplier of 1, this is 1 * 0.65 * 0.575 * 100,
        // about 37.4.
        float rate = (0.25f + 0.75f * density) * graphics.effects_smokeTrailDensity
            * (graphics.forceHighestQualityLod || far < 0f ? 1f : 1f - 0.7f * MathF.Min(far, 1f))
            * (salvo < 0f ? 1f : 1f - 0.85f * MathF.Min(salvo, 1f))
            * MathF.Min(speed / (3f * missileConfig.distancePerParticleMultiplier), 300f);
        // The added 300 gives a missile standing still in a menu a visible trail, where the speed
        // term alone would yield 0.
        return isForMenus ? rate + 300f : rate;
    }

    static void setEmitting(List<ParticleSystem> systems, bool on)
    {
        // Only new particles are stopped; those already in the air live out their time.
        foreach (ParticleSystem system in systems) system.emission.enabled = on;
    }

    /// <summary>
    /// Lands exactly on the target instead of passing it: with a step of 0.08 towards 0.7, 0
    /// becomes 0.08 and 0.65 becomes 0.7.
    /// </summary>
    static float moveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>The missile has ended: the model goes and the effects stop emitting, their particles living on.</summary>
    public void notifyMissileDestroyed()
    {
        if (missileIsDestroyed) return;
        missileIsDestroyed = true;
        // Hides the model alone; the container and its effects remain until the element is
        // destroyed.
        missileGameObjectElement.hide();
        setEmitting(smokeParticleSystems, false);
        setEmitting(fireParticleSystems, false);
        setEmitting(rocketOffParticleSystems, false);
    }

    /// <summary>A replay that moved back clears the trails, which would otherwise show where the missile has not flown yet.</summary>
    public void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime)
    {
        // Forward moves and steps back of up to 0.01 keep the trails. Going from 12 to 11.5 clears
        // them.
        if (previousUnscaledSimulationTime - newUnscaledSimulationTime <= 0.01f) return;
        foreach (ParticleSystem system in rocketOffParticleSystems) system.Clear();
        foreach (ParticleSystem system in smokeParticleSystems) system.Clear();
        foreach (ParticleSystem system in fireParticleSystems) system.Clear();
    }

    /// <summary>
    /// Undoes this element's changes so that the next user of a pooled model or effect does not
    /// inherit scaled limits, stopped emission, disabled colliders or hidden levels.
    /// </summary>
    protected override void onDestroy()
    {
        foreach (ParticleSystemCache cache in rocketOffParticleSystemsCaches) cache.handleGameObjectReturned();
        foreach (ParticleSystemCache cache in fireParticleSystemCaches) cache.handleGameObjectReturned();
        foreach (ParticleSystemCache cache in smokeParticleSystemsCaches) cache.handleGameObjectReturned();
        foreach ((ParticleSystem system, int maxParticles, float noiseStrength, MinMaxCurve rateOverTime) in changedEffectValues)
        {
            system.main.maxParticles = maxParticles;
            system.noise.strengthMultiplier = noiseStrength;
            system.emission.rateOverTime = rateOverTime;
            // Needed because a missile that ended or was dropped has left its systems with
            // emission switched off.
            system.emission.enabled = true;
        }

        foreach (Collider collider in colliders) collider.enabled = true;
        // All levels are switched on, whichever one was showing, since the next element starts
        // with no level applied and picks its own.
        foreach ((int _, GameObject levelObject) in lodIndexGameObjectPairs) levelObject.SetActive(true);
        base.onDestroy();
    }
}
