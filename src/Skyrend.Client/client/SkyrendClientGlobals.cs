/*
 * Stores one world's client tuning as plain typed fields, so that reading a number costs no Lua
 * call. Code goes through current, which looks up the instance belonging to the calling thread's
 * world, and then reads the field it needs. No field has an initializer, so numbers are zero until
 * the Lua values have been copied in. Nothing is checked, clamped or converted here, and the field
 * names tie the values to Lua, so a rename has to be made on both sides.
 */
using System.Numerics;
using Color = Engine.Color;

namespace Skyrend;

/// <summary>
/// The tuning only the client reads (HUD, cameras, effects, haptics), copied from the same Lua global table as
/// <see cref="SkyrendGlobals"/>: every field is the Lua key of the same name. Each world holds its own instance.
/// </summary>
public sealed class SkyrendClientGlobals
{
    /// <summary>The values of the world this thread runs in.</summary>
    public static SkyrendClientGlobals current => Engine.GameWorld.current.part<SkyrendClientGlobals>();

    public float blockedLineOfSightMinimapIconBrightness;
    public float specialFlareUserSizeMultiplier;
    public float flareFarSizeMultiplier;
    public float flareFarSizeDistance;
    /// <summary>
    /// Zero is not a neutral exponent: Math.Pow(0.5, 0) is 1, while an exponent of 1 leaves 0.5 as
    /// it is. Missile smoke and missile fire have their own multiplier, distance and exponent
    /// below, so changing the flare values leaves those alone.
    /// </summary>
    public float flareFarSizeExponent;
    public float missileSmokeFarSizeMultiplier;
    public float missileSmokeFarSizeDistance;
    public float missileSmokeFarSizeExponent;
    public float missileFireFarSizeMultiplier;
    public float missileFireFarSizeDistance;
    public float missileFireFarSizeExponent;

    public int heavyDamageHapticFeedbackThreshold;
    /// <summary>
    /// The emote and beacon lengths are separate whole numbers; the longer names do not fall back
    /// to this one here when they are zero.
    /// </summary>
    public int truncatePlayerNameLength_emote;
    public int truncatePlayerNameLength_emote_summaryAndIntro;
    public int truncatePlayerNameLength_emote_aboveMinimap;
    public int truncatePlayerNameLength_beacon;

    public float hitMarker_animationDuration;
    public float hitMarker_killAnimationDuration;
    public float hitMarker_fadeInDuration;
    public float hitMarker_fadeOutDuration;
    /// <summary>
    /// Kills have their own value beside the ordinary fade-out, as they do for the animation
    /// duration, so a change of timing for both kinds of hit needs both fields.
    /// </summary>
    public float hitMarker_killFadeOutDuration;
    public float hitMarker_movementExponent;
    public float hitMarker_alphaOutExponent;
    public float hitMarker_fullLength;
    public float hitMarker_initialDistance;
    public float hitMarker_fullMovementDistance;
    public float hitMarker_lineWidth;
    public float hitMarker_missileLengthPercent;
    public float hitMarker_killLengthPercent;
    public float hitMarker_maxTimeSinceHitForCollisionKill;
    public float missileWarningMaxTimeToImpact;
    public float targetOcclusionNormalBuffer;
    public float waypointIconSize_pickup;
    public float waypointIconSize_controlPoint;
    public float waypointIconScaleDistanceExponent;
    public float waypointIconScaleReferenceDistance;
    public float waypointIconScaleAtReferenceDistance;
    public float stealthPreventedLockAlpha;
    public float smallExplosionRadius;
    public float smallExplosionOnVehiclePitch;
    public float smallExplosionPitch;
    public float explosionAudioDistanceMultiplier;
    public float explosionAudioDistanceAddition;
    public float explosionPitchVariance;
    public float smallExplosionPitchVariance;
    public float emoteCooldown_max;
    public float aircraftExplosion_maxDistance;
    public float aircraftExplosion_pitchVariance;
    public float aircraftExplosion_basePitch;
    public float launchTargetStickyInverseMultiplier;
    public float launchTargetMaxRangeInverseMultiplier;
    public float ammoPercentForPickupArrows;
    public float healthPercentForPickupArrows;
    public float eliminatedStatusUiDelay;
    public float respawnTimerUiDelay;
    public float deadCameraTransitionRate;
    public float killedByTransitionRate;
    public float lowHpPercent;
    /// <summary>
    /// Independent of lowHpPercent: the class does not compare the two, so their order rests on the
    /// Lua values.
    /// </summary>
    public float veryLowHpPercent;
    public float missileLockAcquiredPitch;
    public float missileLockAcquiredVolume;
    public float strafeManeuverFuelCost;
    public float minimumTimeBetweenScoreTickerItems;
    public float lockProgressWarningThreshold;

    public float stateInterpolationRate_controlledVehicle;
    public float stateInterpolationRate_otherVehicle;
    public float clientMissileStateOverrideDelay;
    public float idleTimeoutDuration;
    public float latencyWarning_veryBadLatency;
    public float latencyWarning_okLatency;
    public float latencyWarning_unstable;
    public float latencyWarning_matchStartTimer;

    /// <summary>
    /// An int counted in frames, not seconds, so the time it spans depends on the frame rate: 3
    /// frames last 50 ms at 60 frames a second and 25 ms at 120.
    /// </summary>
    public int delayCameraRenderHackFrames;

    public float panTouchSensitivity;
    public float panMouseSensitivity;
    public float minSpeedFieldOfViewMultiplier;
    public float maxSpeedFieldOfViewMultiplier;
    public float activeAbilityFieldOfViewMultiplier;
    public float fieldOfViewMinSpeed;
    public float fieldOfViewMaxSpeed;

    public float spectateAttackerDelay;
    public float maxGunLeadTargetDetectionErrorDistance;

    /// <summary>
    /// Until it is filled this is the zero vector, which has no direction: Vector3.Normalize would
    /// turn it into NaN components.
    /// </summary>
    public Vector3 localArcCameraDirectionOffset;

    public float friendlyOffScreenIndicatorSizeMultiplier;
    public float cannonImpactVisualReduction_initialBurst;
    public float cannonImpactVisualReduction_aboveInitialBurstWorstRate;
    public float cannonImpactVisualReduction_aboveInitialBurstWorstCount;
    public float cannonImpactVisualReduction_nearDistance;
    public float cannonImpactVisualReduction_farDistance;
    public float cannonImpactVisualReduction_farDistanceRateMultiplier;
    public float cannonImpactVisualReduction_otherVehicle_nearDistanceRate;
    public float cannonImpactVisualReduction_otherVehicle_farDistance;
    public float cannonImpactVisualReduction_otherVehicle_farDistanceRate;
    public float bulletExplosionEffectVelocityDrag;
    public float missileImpactExplosionEffectVelocityDrag;

    /// <summary>
    /// The alias at the top makes this Engine.Color, a ready colour value, unlike the HUD colours
    /// in SkyrendClientSettings, which are strings.
    /// </summary>
    public Color uiPrimaryColor;
    public Color uiSuccessBadgeColor;
    public Color uiAccentColor;

    public int hpBarSegmentSpacing;

    public float hpBarSegmentValue;

    public int targetBeaconHpSegmentSpacing;

    public float targetBeaconStealthSnapAnimationTime;
    public float targetBeaconJamRotationSpeed;
    public float cannonReticleShootingSizeMultiplier;

    public Color cannonReticleIdleColor;
    public Color cannonReticleFiringColor;
    public Color beamRiderReticleColor;

    public float dodgeChainTimeout;
}
