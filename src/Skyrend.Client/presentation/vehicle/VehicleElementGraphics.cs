namespace Skyrend;

/// <summary>
/// The graphics options a vehicle's scene element reads, already resolved for where the game is (in a match or in the hangar). The
/// options belong to the client; the element lives with the rig it shows, so the client hands them over through
/// <see cref="VehiclePresentationSources.graphicsSource"/>.
/// </summary>
public readonly record struct VehicleElementGraphics(
    bool forceHighestQualityLod,
    bool highGeometryDetail,
    bool highGeometryDetailInHangar,
    int forceLevelOfDetailIndex,
    float offScreenCameraDistancePush,
    float effects_smokeTrailLifetime,
    float effects_particleDensity,
    float effects_smokeTrailDensity,
    bool enableContrailEffects,
    bool enableEngineSmokeEffects,
    bool enableVaporConeEffects,
    bool enableWingCondensationEffects,
    bool enableTwoSidedShadows,
    float sceneResolutionScale,
    float engineSmokeNoiseMaxDistance,
    float flareFOVPercentThresholdTier1,
    float flareFOVPercentThresholdTier2,
    float flareFOVPercentThresholdTier3,
    float flareFOVPercentThresholdTier4,
    bool enableWingtipTrailEffects,
    float wingtipNoiseMaxDistance,
    bool enableAfterburnerFireEffects,
    bool enableAfterburnerDistortionEffects,
    float afterburnerVolumeFovPercentThreshold,
    bool afterburnerVolumeLowQuality);
