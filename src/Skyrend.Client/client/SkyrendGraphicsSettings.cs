using Platform;

namespace Skyrend;

/// <summary>
/// The graphics options, copied from the setting objects of the Lua global "global_SkyrendGraphicsSettings" by
/// <see cref="SkyrendNativeApp.applyLuaClientSettings"/>. The fields ending in "_hangar" are the values used outside
/// gameplay, in the hangar and menus; the resolve operations pick by <see cref="NativePostProcessingRig.isInGameplay"/>.
/// Each world holds its own instance; filling from Lua writes the current world's.
/// </summary>
public sealed class SkyrendGraphicsSettings
{
    /// <summary>The Lua global that holds the graphics setting objects.</summary>
    public const string luaClassName = "global_SkyrendGraphicsSettings";

    /// <summary>The values of the world this thread runs in.</summary>
    public static SkyrendGraphicsSettings current => Engine.GameWorld.current.part<SkyrendGraphicsSettings>();

    public float reflectionResolution;
    public float reflectionResolution_hangar;

    public int forceLevelOfDetailIndex;
    public int masterTextureLimit;

    public bool useOcclusionCulling;

    public float effects_particleDensity;
    public float effects_smokeTrailLifetime;
    public float effects_smokeTrailDensity;
    public float offScreenCameraDistancePush;

    public bool enableSkyboxRenderTexture;

    public string? basicVisualQuality;

    public bool enableHudGlow;
    public bool directCamera;
    public bool heightFog;
    public bool enableDepthOfFieldInCinematics;
    public bool enableDepthOfFieldInGameplay;
    public bool enableDepthOfFieldInHangar;
    public bool enableMotionBlurInHangar;
    public bool enableMotionBlurInCinematics;
    public bool enableMotionBlurInGameplay;

    public int sceneAntiAliasing;

    public bool highGeometryDetail;
    public bool highGeometryDetailInHangar;
    public bool forceHighestQualityLod;
    public bool forceHighestQualityAnimations;
    public bool enableTwoSidedShadows;
    public bool enableTwoSidedShadows_hangar;

    /// <summary>The sun's shadow map in texels a side; the renderer takes it into the range it draws (see <see cref="Engine.Light.shadowResolution"/>).</summary>
    public int sunShadowResolution;
    public bool preventHangarDepthOfFieldHalos;
    public bool enableHangarDepthOfField;

    public float hangarDepthOfField_blurAmount;
    public float sceneResolutionScale;
    public float sceneResolutionScale_hangar;

    public bool enableBloom;
    public bool useFastBloom;
    public bool allowHdr;
    public bool enableColorGrading;
    public bool enableFog;
    public bool enableAfterburnerFireEffects;
    public bool useAfterburnerVolume;
    public bool enableAfterburnerDistortionEffects;
    public bool enableDistortionEffects;
    public bool enableContrailEffects;
    public bool enableEngineSmokeEffects;
    public bool enableWingCondensationEffects;
    public bool enableVaporConeEffects;
    public bool enableWingtipTrailEffects;

    public string? waterReflectionMode;
    public string? waterReflectionMode_hangar;
    public string? subFrameBulletsMode;

    public bool enableWaterFoam;

    public string? waterShaderQuality;
    public string? sceneBlurQuality;
    public string? sceneBlurQuality_hangar;
    public string? depthOfFieldQuality;

    public float flareFOVPercentThresholdTier1;
    public float flareFOVPercentThresholdTier2;
    public float flareFOVPercentThresholdTier3;
    public float flareFOVPercentThresholdTier4;
    public float engineSmokeNoiseMaxDistance;
    public float wingtipNoiseMaxDistance;
    public float afterburnerVolumeFovPercentThreshold;

    public bool logParticleStats;

    public int atmosphereSkyboxDownsampleFactor;

    public bool highQualityEffectsEnabled;

    /// <summary>Whether the Lua app publishes the graphics settings.</summary>
    public static bool isAvailable
    {
        get
        {
            using var table = Settings.getSettingsTableOrNull(luaClassName);
            return table != null;
        }
    }

    public float resolveReflectionResolution() =>
        NativePostProcessingRig.isInGameplay ? reflectionResolution : reflectionResolution_hangar;

    public float resolveSceneResolutionScale() =>
        NativePostProcessingRig.isInGameplay ? sceneResolutionScale : sceneResolutionScale_hangar;

    public string? resolveWaterReflectionMode() =>
        NativePostProcessingRig.isInGameplay ? waterReflectionMode : waterReflectionMode_hangar;

    public string? resolveSceneBlurQuality() =>
        NativePostProcessingRig.isInGameplay ? sceneBlurQuality : sceneBlurQuality_hangar;

    /// <summary>What the vehicles' scene elements read of these settings, the shadow setting picked for the match or the hangar.</summary>
    public VehicleElementGraphics forVehicleElements() => new()
    {
        forceHighestQualityLod = forceHighestQualityLod,
        highGeometryDetail = highGeometryDetail,
        highGeometryDetailInHangar = highGeometryDetailInHangar,
        forceLevelOfDetailIndex = forceLevelOfDetailIndex,
        offScreenCameraDistancePush = offScreenCameraDistancePush,
        effects_smokeTrailLifetime = effects_smokeTrailLifetime,
        effects_particleDensity = effects_particleDensity,
        effects_smokeTrailDensity = effects_smokeTrailDensity,
        enableContrailEffects = enableContrailEffects,
        enableEngineSmokeEffects = enableEngineSmokeEffects,
        enableVaporConeEffects = enableVaporConeEffects,
        enableWingCondensationEffects = enableWingCondensationEffects,
        enableTwoSidedShadows = NativePostProcessingRig.isInGameplay ? enableTwoSidedShadows : enableTwoSidedShadows_hangar,
        sceneResolutionScale = sceneResolutionScale,
        engineSmokeNoiseMaxDistance = engineSmokeNoiseMaxDistance,
        flareFOVPercentThresholdTier1 = flareFOVPercentThresholdTier1,
        flareFOVPercentThresholdTier2 = flareFOVPercentThresholdTier2,
        flareFOVPercentThresholdTier3 = flareFOVPercentThresholdTier3,
        flareFOVPercentThresholdTier4 = flareFOVPercentThresholdTier4,
        enableWingtipTrailEffects = enableWingtipTrailEffects,
        wingtipNoiseMaxDistance = wingtipNoiseMaxDistance,
        enableAfterburnerFireEffects = enableAfterburnerFireEffects,
        enableAfterburnerDistortionEffects = enableAfterburnerDistortionEffects,
        afterburnerVolumeFovPercentThreshold = afterburnerVolumeFovPercentThreshold,
        afterburnerVolumeLowQuality = afterburnerVolumeLowQuality,
    };

    /// <summary>
    /// The afterburner volume's low-quality form draws over everything; with the sky box in a render texture the depth test can
    /// stay on, so the full form serves.
    /// </summary>
    bool afterburnerVolumeLowQuality => basicVisualQuality is { } quality && quality.ToLowerInvariant().Contains("low", StringComparison.Ordinal)
        && !enableSkyboxRenderTexture;
}
