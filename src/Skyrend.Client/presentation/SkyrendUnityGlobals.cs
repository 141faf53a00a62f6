using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The scene-object asset that holds the game's shared effect lists and sounds: loaded once from its template and
/// cached until the Lua runtime closes.
/// </summary>
public sealed class SkyrendUnityGlobals : Behaviour
{
    /// <summary>The globals object of the world the thread runs in, once found; forgotten when its Lua runtime closes.</summary>
    static FoundGlobals found => GameWorld.current.part<FoundGlobals>();

    sealed class FoundGlobals
    {
        internal SkyrendUnityGlobals? cachedGlobals;
    }

    /// <summary>The component once found.</summary>
    public static SkyrendUnityGlobals? cachedGlobals
    {
        get => found.cachedGlobals;
        set => found.cachedGlobals = value;
    }

    [Copied] public SurfaceImpactEffects? surfaceImpactEffects;
    [Copied] public SceneGlobalsValues? defaultSceneGlobals;
    [Copied] public EffectList? bulletExplosionEffectsList;
    [Copied] public EffectList? explosionAirEffectsList;
    [Copied] public EffectList? highQualityExplosionAirEffectsList;
    [Copied] public EffectList? explosionGroundEffectsList;
    [Copied] public EffectList? highQualityExplosionGroundEffectsList;
    [Copied] public EffectList? explosionNuclearEffectsList;
    [Copied] public EffectList? highQualityExplosionNuclearEffectsList;
    [Copied] public EffectList? missileImpactEffectList;
    [Copied] public EffectList? highQualityMissileImpactEffectList;
    [Copied] public AudioClip? missileImpactAudioClip;
    [Copied] public EffectList? shrapnelSphericalEffectsList;
    [Copied] public EffectList? shrapnelDirectionalEffectsList;
    [Copied] public EffectList? shrapnelRingEffectsList;
    [Copied] public AudioClip? defaultExplosionAudioClip;
    [Copied] public AudioClip? smallExplosionAudioClip;
    [Copied] public AudioClip? smallExplosionOnVehicleAudioClip;
    [Copied] public AudioClip? nuclearExplosionAudioClip;
    [Copied(CopyMode.Elements)] public List<AudioClip> defaultExplosionAudioClips_veryNear = new();
    [Copied(CopyMode.Elements)] public List<AudioClip> defaultExplosionAudioClips_near = new();
    [Copied(CopyMode.Elements)] public List<AudioClip> defaultExplosionAudioClips_far = new();
    [Copied(CopyMode.Elements)] public List<AudioClip> aircraftDeathExplosionAudioClips = new();
    [Copied] public float audioDelayOffset = 750f;
    [Copied] public float audioDelaySpeedMultiplier = 3f;
    [Copied] public GameObject? damageModelEffects;
    [Copied] public GameObject? highQualityDamageModelEffects;

    /// <summary>The client's own components that its templates name: the globals, their impact table, the scene
    /// environment that map templates carry, the water's reflection and the cameras' hook that drives it, the fly-by
    /// sound pack, the vapour cone's, afterburner volume's and condensation sheet's feeds, the damage effects' emission
    /// rates, the texture copy pass, the post-processing rig's camera hooks and the team introduction's label preview.</summary>
    public static readonly Type[] templateComponents =
    [
        typeof(SkyrendUnityGlobals), typeof(SurfaceImpactEffects), typeof(SceneGlobals), typeof(Atmosphere), typeof(Cloud2DLayer),
        typeof(TopDownLightmapComponent), typeof(TerrainOverrides), typeof(BorrowPlanarReflectionComponent), typeof(LightmappedLOD),
        typeof(AircraftFlybySoundPack), typeof(MapNavMeshComponent), typeof(TerrainGroupingIdOverrides), typeof(UpdateMatrix),
        typeof(PlanarReflectionComponent), typeof(WaterCameraComponent), typeof(UpdateAfterburnerVolumeShader), typeof(UpdateCondensationMaterial),
        typeof(CustomParticleEmission), typeof(Blit), typeof(PostProcessingRigHudCameraComponent), typeof(PostProcessingRigSceneCameraComponent),
        typeof(TeamIntroMockupTextComponent),
    ];

    /// <summary>The damage effect library vehicles' parts build from: the high-quality one when the graphics settings ask for it.</summary>
    public static DamageModelEffects? damageModelEffectsForVehicles()
    {
        if (getIfAvailable() is not { } globals) return null;
        var library = SkyrendGraphicsSettings.current.highQualityEffectsEnabled ? globals.highQualityDamageModelEffects ?? globals.damageModelEffects : globals.damageModelEffects;
        return library?.GetComponent<DamageModelEffects>();
    }

    /// <summary>Lets templates name the game's components, the client's included.</summary>
    public static void registerTemplateComponents() => SkyrendTemplateComponents.register(templateComponents);

    public static SkyrendUnityGlobals get() =>
        getIfAvailable() ?? throw new InvalidOperationException("SkyrendUnityGlobals not available");

    /// <summary>
    /// The cached component while it lives; else the component of the template at the engine globals' asset path,
    /// instantiated once and kept until the runtime closes. None while the path is unset or names no template.
    /// </summary>
    public static SkyrendUnityGlobals? getIfAvailable()
    {
        if (cachedGlobals is { isDestroyed: false } live) return live;
        string? path = ClientGameplayAssetPaths.current.engineGlobalSettingsPath;
        if (string.IsNullOrEmpty(path) || !AssetStore.exists(path)) return null;
        registerTemplateComponents();
        var instance = EngineObject.Instantiate(UnityIntegration.assetLoader.loadAsset<GameObject>(path));
        EngineObject.DontDestroyOnLoad(instance);
        cachedGlobals = instance.GetComponent<SkyrendUnityGlobals>();
        if (cachedGlobals != null) KotlinLuaRuntimeDriver.addOnResetCallback(clearCache);
        return cachedGlobals;
    }

    public static void clearCache()
    {
        cachedGlobals = null;
        SceneGlobals.clearCache();
    }
}
