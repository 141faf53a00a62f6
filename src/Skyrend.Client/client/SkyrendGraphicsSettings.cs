using Platform;

namespace Skyrend;

/// <summary>
/// The graphics options, copied from the setting objects of the Lua global "global_SkyrendGraphicsSettings" by
/// <see cref="SkyrendNativeApp.applyLuaClientSettings"/>. The fields ending in "_hangar" are the values used outside
/// gameplay, in the hangar and menus; the resolve operations pick by <see cref="NativePostProcessingRig.isInGameplay"/>.
/// </summary>
public static class SkyrendGraphicsSettings
{
    /// <summary>The Lua global that holds the graphics setting objects.</summary>
    public const string luaClassName = "global_SkyrendGraphicsSettings";

    public static float reflectionResolution;
    public static float reflectionResolution_hangar;

    public static int forceLevelOfDetailIndex;
    public static int masterTextureLimit;

    public static bool useOcclusionCulling;

    public static float effects_particleDensity;
    public static float effects_smokeTrailLifetime;
    public static float effects_smokeTrailDensity;
    public static float offScreenCameraDistancePush;

    public static bool enableSkyboxRenderTexture;

    public static string? basicVisualQuality;

    public static bool enableHudGlow;
    public static bool directCamera;
    public static bool heightFog;
    public static bool enableDepthOfFieldInCinematics;
    public static bool enableDepthOfFieldInGameplay;
    public static bool enableDepthOfFieldInHangar;
    public static bool enableMotionBlurInHangar;
    public static bool enableMotionBlurInCinematics;
    public static bool enableMotionBlurInGameplay;

    public static int sceneAntiAliasing;

    public static bool highGeometryDetail;
    public static bool highGeometryDetailInHangar;
    public static bool forceHighestQualityLod;
    public static bool forceHighestQualityAnimations;
    public static bool enableTwoSidedShadows;
    public static bool enableTwoSidedShadows_hangar;
    public static bool preventHangarDepthOfFieldHalos;
    public static bool enableHangarDepthOfField;

    public static float hangarDepthOfField_blurAmount;
    public static float sceneResolutionScale;
    public static float sceneResolutionScale_hangar;

    public static bool enableBloom;
    public static bool useFastBloom;
    public static bool allowHdr;
    public static bool enableColorGrading;
    public static bool enableFog;
    public static bool enableAfterburnerFireEffects;
    public static bool useAfterburnerVolume;
    public static bool enableAfterburnerDistortionEffects;
    public static bool enableDistortionEffects;
    public static bool enableContrailEffects;
    public static bool enableEngineSmokeEffects;
    public static bool enableWingCondensationEffects;
    public static bool enableVaporConeEffects;
    public static bool enableWingtipTrailEffects;

    public static string? waterReflectionMode;
    public static string? waterReflectionMode_hangar;
    public static string? subFrameBulletsMode;

    public static bool enableWaterFoam;

    public static string? waterShaderQuality;
    public static string? sceneBlurQuality;
    public static string? sceneBlurQuality_hangar;
    public static string? depthOfFieldQuality;

    public static float flareFOVPercentThresholdTier1;
    public static float flareFOVPercentThresholdTier2;
    public static float flareFOVPercentThresholdTier3;
    public static float flareFOVPercentThresholdTier4;
    public static float engineSmokeNoiseMaxDistance;
    public static float wingtipNoiseMaxDistance;
    public static float afterburnerVolumeFovPercentThreshold;

    public static bool logParticleStats;

    public static int atmosphereSkyboxDownsampleFactor;

    public static bool highQualityEffectsEnabled;

    /// <summary>Whether the Lua app publishes the graphics settings.</summary>
    public static bool isAvailable
    {
        get
        {
            using var table = Settings.getSettingsTableOrNull(luaClassName);
            return table != null;
        }
    }

    public static float resolveReflectionResolution() =>
        NativePostProcessingRig.isInGameplay ? reflectionResolution : reflectionResolution_hangar;

    public static float resolveSceneResolutionScale() =>
        NativePostProcessingRig.isInGameplay ? sceneResolutionScale : sceneResolutionScale_hangar;

    public static string? resolveWaterReflectionMode() =>
        NativePostProcessingRig.isInGameplay ? waterReflectionMode : waterReflectionMode_hangar;

    public static string? resolveSceneBlurQuality() =>
        NativePostProcessingRig.isInGameplay ? sceneBlurQuality : sceneBlurQuality_hangar;

    /// <summary>What the vehicles' scene elements read of these settings, the shadow setting picked for the match or the hangar.</summary>
    public static VehicleElementGraphics forVehicleElements() => new(forceHighestQualityLod, highGeometryDetail, highGeometryDetailInHangar,
        forceLevelOfDetailIndex, offScreenCameraDistancePush, effects_smokeTrailLifetime, effects_particleDensity, effects_smokeTrailDensity,
        enableContrailEffects, enableEngineSmokeEffects, enableVaporConeEffects, enableWingCondensationEffects,
        NativePostProcessingRig.isInGameplay ? enableTwoSidedShadows : enableTwoSidedShadows_hangar, sceneResolutionScale, engineSmokeNoiseMaxDistance,
        flareFOVPercentThresholdTier1, flareFOVPercentThresholdTier2, flareFOVPercentThresholdTier3, flareFOVPercentThresholdTier4,
        enableWingtipTrailEffects, wingtipNoiseMaxDistance, enableAfterburnerFireEffects, enableAfterburnerDistortionEffects,
        afterburnerVolumeFovPercentThreshold, afterburnerVolumeLowQuality);

    /// <summary>
    /// The afterburner volume's low-quality form draws over everything; with the sky box in a render texture the depth test can
    /// stay on, so the full form serves.
    /// </summary>
    static bool afterburnerVolumeLowQuality => basicVisualQuality is { } quality && quality.ToLowerInvariant().Contains("low", StringComparison.Ordinal)
        && !enableSkyboxRenderTexture;
}
