using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// One vehicle's presence in the scene: a container that carries the vehicle's rig, its part elements, its engine smoke and contrail,
/// its cannons' sounds, flashes and tracers and its looping sounds. The match's vehicle controller makes one per vehicle, the hangar's
/// preview one for its aircraft.
/// </summary>
public partial class VehicleElement : Element
{
    /// <summary>Whether the scene objects the element makes may go back to their pools when it is destroyed: never.</summary>
    public static readonly bool allowVehicleObjectReturn;

    public readonly int layer;
    public readonly VehicleInfo vehicleInfo;
    public readonly VehicleConfig vehicleConfig;
    public readonly CombinedVehicleState combinedVehicleState;
    public readonly GameObjectElement containerElement;
    public readonly Transform containerTransform;
    public Rigidbody? rigidbody;
    public readonly VehicleInfoComponent vehicleInfoComponent;
    public readonly VehicleLocators locators;
    public readonly GameObject vehicleObject;
    public float appliedRigidbodyMass;
    public readonly SkyrendDeveloperConfig? developerConfig;
    public readonly GameModeMutator mutator;
    public readonly bool isForMenus;
    public readonly List<CannonClientState> cannonClientStates = new();
    public readonly List<BleedElement> flameOutElements = new();
    public readonly List<EjectionSeatControllerElement> ejectionSeatControllers = new();
    public readonly List<EjectionCanopyControllerElement> ejectionCanopyControllers = new();
    public readonly VehicleElementDelegate vehicleElementDelegate;
    public GameObjectElement? vaporConeElement;
    public GameObjectElement? deadEffectElement;
    public ParticleSystemCache? combinedEngineSmokeParticleSystemCache;
    public ParticleSystemCache? combinedEngineContrailParticleSystemCache;
    public readonly List<VehiclePartElement> partElementsWithCondensationControllers = new();
    public readonly List<VehiclePartElement> partElements = new();
    public readonly List<VehiclePartElement> partElementsWantingEveryFrameUpdate = new();
    public AudioSource? damageOverTimeAudioSource;
    public AudioSource? rocketBoosterAudioSource;
    public AudioSource? specialAfterburnerAudioSource;
    public readonly bool usingLod1Prefab;
    public float simulationTimeOfLastDodgeSound = float.NegativeInfinity;
    public int dodgeChainCount;
    public bool? collidersEnabled;
    public bool? physicsEnabled;
    public int appliedLevelOfDetailIndex;
    public float previousCameraDistance = -1f;
    public float previousEffectiveCameraDistanceForQuality = -1f;
    public float oneMeterRadiusFovPercent = 1f;
    public float appliedMagnificationFactor = 1f;
    public readonly HashSet<AudioSource> hasPlayedCountermeasureAudioClipThisFrame = new(ReferenceEqualityComparer.Instance);

    /// <summary>The engine smoke template's lifetime multiplier and particle count, scaled by the smoke-trail setting for this vehicle.</summary>
    public readonly record struct TrailTemplateValues(float startLifetimeMultiplier, int maxParticles);

    /// <summary>
    /// The rig's level of detail lowers with screen size; an element built from the lower-detail template has no level 0 worth
    /// showing. Which templates count as detailed is the graphics setting's, the hangar's own in menus.
    /// </summary>
    public bool highGeometryDetail
    {
        get
        {
            var graphics = VehiclePresentationSources.current.graphicsSource();
            return graphics.forceHighestQualityLod || (isForMenus ? graphics.highGeometryDetailInHangar : graphics.highGeometryDetail);
        }
    }

    public VehicleElement(Element parent, VehicleInfo vehicleInfo, CombinedVehicleState combinedVehicleState, int layer, ConfigContext configContext,
        VehicleElementDelegate vehicleElementDelegate, GameModeMutator mutator, bool isForMenus)
        : base(parent, null, "element")
    {
        emitShotAction = emitShot;
        this.mutator = mutator;
        vehicleConfig = vehicleInfo.vehicleConfig;
        this.vehicleElementDelegate = vehicleElementDelegate;
        this.isForMenus = isForMenus;
        this.combinedVehicleState = combinedVehicleState;
        this.layer = layer;
        this.vehicleInfo = vehicleInfo;
        developerConfig = configContext.getConfigOrNull<SkyrendDeveloperConfig>("SkyrendDeveloperConfig");

        name = "client-vehicle:" + vehicleConfig.configId + ":" + combinedVehicleState.id.ToString(CultureInfo.InvariantCulture);
        containerElement = new GameObjectElement(this, name: name,
            allowGameObjectReturn: allowVehicleObjectReturn, placement: new GameObjectPlacement { position = Vector3.Zero, rotation = Quaternion.Identity, scale = Vector3.One, layer = layer });
        containerTransform = containerElement.transform!;

        locators = combinedVehicleState.locators;
        vehicleObject = locators.vehicleSceneObject;
        vehicleObject.transform.SetParent(containerTransform, false);
        vehicleObject.transform.reset();
        usingLod1Prefab = !highGeometryDetail && vehicleConfig.lod1PrefabPath != null;

        // Hit tests learn from the scene root which vehicle a collider belongs to.
        vehicleInfoComponent = containerElement.getOrAddComponent<VehicleInfoComponent>();
        vehicleInfoComponent.combinedVehicleState = combinedVehicleState;
        locators.updateAnalysis(combinedVehicleState);

        int reflectionOnly = Layers.NameToLayer("reflection-only");
        foreach (var renderer in containerTransform.gameObject.GetComponentsInChildren<Renderer>(true))
        {
            if (renderer.gameObject.name.ToLowerInvariant().Contains("reflection", StringComparison.Ordinal)) renderer.gameObject.layer = reflectionOnly;
        }

        if (!vehicleConfig.usesSimpleMovement && !isForMenus) spawnCombinedEngineEffects();

        foreach (var part in locators.parts)
        {
            var partElement = new VehiclePartElement(containerElement, part, vehicleElementDelegate, containerTransform, combinedVehicleState, locators,
                this);
            partElements.Add(partElement);
            if (part.partType.wantsEveryFrameUpdate) partElementsWantingEveryFrameUpdate.Add(partElement);
            if (partElement.condensationControllers.Count > 0) partElementsWithCondensationControllers.Add(partElement);
        }

        if (combinedVehicleState.combinedVehicleOnlyStats.fuelPercentSelfDamageThreshold() > 0.001f) spawnFlameOutElements();

        damageOverTimeAudioSource = createLoopingAudio(ClientGameplayAssetPaths.current.damageOverTimeAudioPrefabPath, "damageOverTimeAudio:single");
        if (vehicleConfig.hasRocketBooster) rocketBoosterAudioSource = createLoopingAudio(ClientGameplayAssetPaths.current.rocketBoosterAudioPrefabPath, "rocketBoostAudio:single");
        if (vehicleConfig.specialAfterburnerAudioPrefabPath is { } specialPath) specialAfterburnerAudioSource = createLoopingAudio(specialPath, "rocketBoostAudio:single");

        spawnLocatorObjects();
        foreach (var module in vehicleInfo.cannonEquippedModuleInfos) cannonClientStates.Add(createCannonClientState(module));

        if (!isForMenus && !vehicleConfig.usesSimpleMovement && ClientGameplayAssetPaths.current.vaporConePrefab is { } conePath)
        {
            vaporConeElement = new GameObjectElement(containerElement, prefabPath: conePath, name: "vapor-cone", allowGameObjectReturn: allowVehicleObjectReturn);
            vaporConeElement.hidden = true;
        }
    }

    /// <summary>Smoke at every afterburner of a vehicle whose engines can flame out when fuel runs low.</summary>
    void spawnFlameOutElements()
    {
        foreach (var part in locators.parts)
        {
            foreach (var afterburner in part.afterburnerLocators)
            {
                flameOutElements.Add(new BleedElement(containerElement, afterburner.transform, ClientGameplayAssetPaths.current.flameOutSmokeEffect));
            }
        }
    }

    /// <summary>
    /// One smoke and one contrail emitter for the whole vehicle, at the mean of its engines (5 m behind the container without
    /// any), their lifetimes and particle counts scaled by the smoke-trail setting.
    /// </summary>
    void spawnCombinedEngineEffects()
    {
        Vector3 engines = Vector3.Zero;
        foreach (var engine in locators.engineParts) engines += engine.rootTransform.position;
        Vector3 averageEngineLocation = locators.engineParts.Count > 0
            ? engines / locators.engineParts.Count
            : containerTransform.position + Rotations.Rotate(containerTransform.rotation, Vectors.back) * 5f;
        combinedEngineSmokeParticleSystemCache = spawnTrail(ClientGameplayAssetPaths.current.combinedEngineSmokePrefabPath, "engine-smoke", averageEngineLocation);
        combinedEngineContrailParticleSystemCache = spawnTrail(ClientGameplayAssetPaths.current.combinedEngineContrailPrefabPath, "engine-contrail", averageEngineLocation);
    }

    ParticleSystemCache? spawnTrail(string? path, string name, Vector3 location)
    {
        if (path == null) return null;
        var template = UnityIntegration.assetLoader.loadAsset<GameObject>(path).GetComponentInChildren<ParticleSystem>(true);
        var element = new GameObjectElement(containerElement, prefabPath: path, name: name, allowGameObjectReturn: allowVehicleObjectReturn);
        if (element.gameObject!.GetComponentInChildren<ParticleSystem>(true) is not { } system || template == null) return null;
        var values = trailTemplateValues(template.main.startLifetimeMultiplier, template.main.maxParticles, VehiclePresentationSources.current.graphicsSource().effects_smokeTrailLifetime);
        system.emission.enabled = false;
        system.transform.position = location;
        system.main.startLifetimeMultiplier = values.startLifetimeMultiplier;
        system.main.maxParticles = values.maxParticles;
        return new ParticleSystemCache(system);
    }

    /// <summary>A trail's lifetime and particle count follow the smoke-trail setting; the count is truncated.</summary>
    public static TrailTemplateValues trailTemplateValues(float templateLifetimeMultiplier, int templateMaxParticles, float smokeTrailLifetime) =>
        new(templateLifetimeMultiplier * smokeTrailLifetime, (int)(templateMaxParticles * smokeTrailLifetime));

    /// <summary>A looping sound under the container, silent and stopped until the vehicle's state asks for it.</summary>
    AudioSource? createLoopingAudio(string? path, string objectName)
    {
        if (path == null) return null;
        var element = new GameObjectElement(containerElement, prefabPath: path, name: objectName,
            allowGameObjectReturn: allowVehicleObjectReturn, placement: new GameObjectPlacement { position = containerTransform.position, positionIsWorld = true });
        if (element.gameObject!.GetComponentInChildren<AudioSource>(true) is not { } source) return null;
        source.dopplerLevel = SkyrendClientSettings.current.dopplerLevel;
        source.volume = 0f;
        source.playOnAwake = false;
        source.Stop();
        return source;
    }

    /// <summary>Switches the colliders of every part that takes part in hit tests; nothing when the value is already applied.</summary>
    public void setCollidersEnabled(bool value)
    {
        if (collidersEnabled == value) return;
        collidersEnabled = value;
        foreach (var part in locators.parts)
        {
            if (part.shouldIgnoreColliders) continue;
            foreach (var collider in part.colliders) collider.enabled = value;
        }
    }

    /// <summary>
    /// A body exists only while client physics moves the vehicle: enabling adds one (keeping a body already there), disabling
    /// destroys it. Nothing when the value is already applied.
    /// </summary>
    public void setPhysicsEnabled(bool value)
    {
        if (physicsEnabled == value) return;
        physicsEnabled = value;
        if (value)
        {
            if (rigidbody == null)
            {
                // A body dropped earlier in this frame is still attached until the frame ends; it does not count.
                var existing = containerTransform.gameObject.GetComponent<Rigidbody>();
                rigidbody = existing is { isDestroyPending: false } ? existing : containerTransform.gameObject.AddComponent<Rigidbody>();
                // A new body has the engine's default mass; the next physics step must hand it the vehicle's.
                appliedRigidbodyMass = 0f;
            }

            VehicleBodyPlacement.configureVehicleRigidbody(rigidbody);
            rigidbody.isKinematic = false;
            rigidbody.collisionDetectionMode = SkyrendClientSettings.current.continuousCollisionDetection ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
        }
        else if (rigidbody != null)
        {
            rigidbody.collisionDetectionMode = CollisionDetectionMode.Discrete;
            rigidbody.isKinematic = true;
            EngineObject.Destroy(rigidbody);
            rigidbody = null;
        }
    }

    /// <summary>Places the container and poses the rig's moving parts with the vehicle's state.</summary>
    public void applyTransform(Vector3 vehicleLocation, Quaternion vehicleRotation, Quaternion originalRotation)
    {
        VehicleBodyPlacement.applyTransform(vehicleLocation, vehicleRotation, originalRotation, containerTransform, locators);
        locators.applyState(combinedVehicleState.state);
    }

    /// <summary>
    /// The rig goes with the element; parts that fell off were detached from the container, so the element tree does not reach
    /// them and they are destroyed here.
    /// </summary>
    protected override void onDestroy()
    {
        locators.onDestroy();
        foreach (var part in locators.parts)
        {
            if (part.initialParentTransform != null && part.rootTransform.parent == null && part.shouldFallOffWhenBroken)
            {
                EngineObject.Destroy(part.rootSceneObject);
            }
        }

        base.onDestroy();
    }
}
