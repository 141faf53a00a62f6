namespace Skyrend;

/// <summary>
/// The graphics options a vehicle's scene element reads, already resolved for where the game is (in a match or in the hangar). The
/// options belong to the client; the element lives with the rig it shows, so the client hands them over through
/// <see cref="VehiclePresentationSources.graphicsSource"/>.
/// </summary>
public readonly record struct VehicleElementGraphics
{
    public bool forceHighestQualityLod { get; init; }
    public bool highGeometryDetail { get; init; }
    public bool highGeometryDetailInHangar { get; init; }
    public int forceLevelOfDetailIndex { get; init; }
    public float offScreenCameraDistancePush { get; init; }
    public float effects_smokeTrailLifetime { get; init; }
    public float effects_particleDensity { get; init; }
    public float effects_smokeTrailDensity { get; init; }
    public bool enableContrailEffects { get; init; }
    public bool enableEngineSmokeEffects { get; init; }
    public bool enableVaporConeEffects { get; init; }
    public bool enableWingCondensationEffects { get; init; }
    public bool enableTwoSidedShadows { get; init; }
    public float sceneResolutionScale { get; init; }
    public float engineSmokeNoiseMaxDistance { get; init; }
    public float flareFOVPercentThresholdTier1 { get; init; }
    public float flareFOVPercentThresholdTier2 { get; init; }
    public float flareFOVPercentThresholdTier3 { get; init; }
    public float flareFOVPercentThresholdTier4 { get; init; }
    public bool enableWingtipTrailEffects { get; init; }
    public float wingtipNoiseMaxDistance { get; init; }
    public bool enableAfterburnerFireEffects { get; init; }
    public bool enableAfterburnerDistortionEffects { get; init; }
    public float afterburnerVolumeFovPercentThreshold { get; init; }
    public bool afterburnerVolumeLowQuality { get; init; }
}
