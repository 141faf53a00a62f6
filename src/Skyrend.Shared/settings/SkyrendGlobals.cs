using System.Numerics;
using Color = Engine.Color;

namespace Skyrend;

/// <summary>
/// The game's tuning, copied as plain values from the Lua global table "global_SkyrendGlobals" by
/// <see cref="SkyrendNativeApp.applyLuaGlobals"/>. Every field is the Lua key of the same name.
/// Each world holds its own instance; filling from Lua writes the current world's.
/// </summary>
public sealed class SkyrendGlobals
{
    public const string luaGlobalName = "global_SkyrendGlobals";

    /// <summary>The values of the world this thread runs in.</summary>
    public static SkyrendGlobals current => Engine.GameWorld.current.part<SkyrendGlobals>();

    public float afterburnerPercentSelfDamageThreshold;
    public float controlsDamagedAxisMultiplier;
    public float blockedLineOfSightMinimapIconBrightness;
    public float specialFlareUserSizeMultiplier;
    public float flareFarSizeMultiplier;
    public float flareFarSizeDistance;
    public float flareFarSizeExponent;
    public float missileSmokeFarSizeMultiplier;
    public float missileSmokeFarSizeDistance;
    public float missileSmokeFarSizeExponent;
    public float missileFireFarSizeMultiplier;
    public float missileFireFarSizeDistance;
    public float missileFireFarSizeExponent;

    public int heavyDamageHapticFeedbackThreshold;
    public int truncatePlayerNameLength_emote;
    public int truncatePlayerNameLength_emote_summaryAndIntro;
    public int truncatePlayerNameLength_emote_aboveMinimap;
    public int truncatePlayerNameLength_beacon;
    public int leadReticle_initialEstimationIterations;
    public int leadReticle_honingEstimationIterations;

    public float hitMarker_animationDuration;
    public float hitMarker_killAnimationDuration;
    public float hitMarker_fadeInDuration;
    public float hitMarker_fadeOutDuration;
    public float hitMarker_killFadeOutDuration;
    public float hitMarker_movementExponent;
    public float hitMarker_alphaOutExponent;
    public float hitMarker_cannonLengthPercent;
    public float hitMarker_fullLength;
    public float hitMarker_initialDistance;
    public float hitMarker_fullMovementDistance;
    public float hitMarker_lineWidth;
    public float hitMarker_collisionLengthPercent;
    public float hitMarker_missileLengthPercent;
    public float hitMarker_killLengthPercent;
    public float hitMarker_maxTimeSinceHitForCollisionKill;
    public float missileWarningMaxTimeToImpact;
    public float targetOcclusionNormalBuffer;
    public float missileInFlightMaxLockAngleClampMultiplier;
    public float waypointIconSize_pickup;
    public float waypointIconSize_controlPoint;
    public float waypointIconScaleDistanceExponent;
    public float waypointIconScaleReferenceDistance;
    public float waypointIconScaleAtReferenceDistance;
    public float stealthPreventedLockAlpha;
    public float killStreakThreshold;
    public float smallExplosionRadius;
    public float smallExplosionOnVehiclePitch;
    public float smallExplosionPitch;
    public float explosionAudioDistanceMultiplier;
    public float explosionAudioDistanceAddition;
    public float explosionPitchVariance;
    public float smallExplosionPitchVariance;
    public float emoteCooldown_max;
    public float emoteCooldown_buildUpIncrease;
    public float emoteCooldown_buildUpMax;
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
    public float killedByCameraDelay;
    public float killedByTransitionRate;
    public float lowHpPercent;
    public float veryLowHpPercent;
    public float missileLockAcquiredPitch;
    public float missileLockAcquiredVolume;
    public float lockDecreaseRateMultipierForNonLaunchTarget;
    public float strafeManeuverFuelCost;
    public float minimumTimeBetweenScoreTickerItems;
    public float autoAimCorrectionSensitivity;
    public float autoAimFadeInRate;
    public float autoAimFadeOutRate;
    public float autoAimMultiplierAtMaxRange;
    public float autoAimFullAtPercentOfMaxRange;
    public float autoAimMaxAngle;
    public float autoAimMultiplierAtMaxAngle;
    public float autoAimFullAtPercentOfMaxAngle;
    public float autoAimMaxStrength;
    public float userInputIgnoresAutoAimPercent;
    public float idleAutoAim_userInputIgnoresAutoAimPercentWithLockDisagreed;
    public float idleAutoAim_userInputIgnoresAutoAimPercentWithLockAgreed;
    public float idleAutoAim_userInputIgnoresAutoAimPercentWithLockDisagreementRate;
    public float idleAutoAim_userInputIgnoresAutoAimPercentWithLockAgreementRate;
    public float idleAutoAim_maxAngleUnguided;
    public float idleAutoAim_maxAngleExponentUnguided;
    public float idleAutoAim_maxStrengthUnguided;
    public float idleAutoAim_correctionSensitivityUnguided;
    public float idleAutoAim_maxAngleWithLock;
    public float idleAutoAim_maxAngleExponentWithLock;
    public float idleAutoAim_maxStrengthWithLock;
    public float idleAutoAim_correctionSensitivityWithLock;
    public float idleAutoAim_lockPercentExponent;
    public float overAoARotationRateMultiplier;
    public float rotationOverAoAMaxClamp;
    public float maxOutOfBoundsTime;
    public float manualRollYawRateMultiplier;
    public float lockProgressWarningThreshold;
    public float easyBotFlareErrorPercent;
    public float hardBotFlareErrorPercent;
    public float easyBotMissileAwarenessDelay;
    public float hardBotMissileAwarenessDelay;

    public int repeatFireModuleCount;

    public float stateInterpolationRate_controlledVehicle;
    public float stateInterpolationRate_otherVehicle;
    public float autoEjectTime;
    public float clientMissileStateOverrideDelay;
    public float idleTimeoutDuration;
    public float idleWarnDuration;
    public float latencyWarning_veryBadLatency;
    public float latencyWarning_okLatency;
    public float latencyWarning_unstable;
    public float latencyWarning_matchStartTimer;
    public float collisionDamageSpeedMultiplier;
    public float collisionDamageVelocityChangeMultiplier;
    public float collisionDamageReferenceDamagePercent;
    public float collisionDamageReferenceSpeed;

    public int delayCameraRenderHackFrames;

    public float panTouchSensitivity;
    public float panMouseSensitivity;
    public float minSpeedFieldOfViewMultiplier;
    public float maxSpeedFieldOfViewMultiplier;
    public float activeAbilityFieldOfViewMultiplier;
    public float fieldOfViewMinSpeed;
    public float fieldOfViewMaxSpeed;

    public Vector3 cameraPositionOffset;
    public Vector3 defaultCameraPosition;

    public float spectateAttackerDelay;
    public float damageCapabilityExponent;
    public float defaultPartHpMultiplier;
    public float internalPartHpMultiplier;
    public float controlSurfacePartHpMultiplier;
    public float stationPartHpMultiplier;
    public float wingRootPartHpMultiplier;
    public float wingTipPartHpMultiplier;
    public float wingMidPartHpMultiplier;
    public float enginePartHpMultiplier;
    public float fuselagePartHpMultiplier;
    public float verticalStabilizerPartHpMultiplier;
    public float horizontalStabilizerPartHpMultiplier;
    public float tailPartHpMultiplier;
    public float maxGunLeadTargetDetectionErrorDistance;
    public float missileSelfDestructTime;
    public float ejectionHoldTime;
    public float ejectionSeatDelay;
    public float cannonDisruptionLinearImpulseMax;
    public float cannonDisruptionAngularImpulseMax;
    public float cannonAimDisruptionTime;

    public Vector3 localArcCameraDirectionOffset;

    public float explosionPenetrationPercent;
    public float defaultPartPenetrationResistance;
    public float defaultRailLength;
    public float defaultPunchOutSpeed;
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
    public float partNormalizedImportanceScorePercentMultiplier;

    public Color uiPrimaryColor;
    public Color uiSuccessBadgeColor;
    public Color uiAccentColor;

    public string? missionTimeScaleKey;

    public int hpBarSegmentSpacing;

    public float hpBarSegmentValue;

    public int targetBeaconHpSegmentSpacing;

    public float targetBeaconStealthSnapAnimationTime;
    public float targetBeaconJamRotationSpeed;
    public float cannonReticleShootingSizeMultiplier;

    public Color cannonReticleIdleColor;
    public Color cannonReticleFiringColor;
    public Color beamRiderReticleColor;

    public float shieldDecayRate;
    public float shieldDecayDelay;
    public float dodgeChainTimeout;
    public float passiveMeterGainPerSecond;
    public float maxAirSpeed;
    public float flameOutPercentChancePerCheck;
    public float aiBeamRiderEffectiveRange;
    public float netMasterMedalTotalDamage;

    public bool shouldRecordResentMessages;

    public float packetSizeGapRatio;
}
