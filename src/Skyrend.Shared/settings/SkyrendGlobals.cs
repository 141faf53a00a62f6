using System.Numerics;
using Color = Engine.Color;

namespace Skyrend;

/// <summary>
/// The game's tuning, copied as plain values from the Lua global table "global_SkyrendGlobals" by
/// <see cref="SkyrendNativeApp.applyLuaGlobals"/>. Every field is the Lua key of the same name.
/// </summary>
public static class SkyrendGlobals
{
    public const string luaGlobalName = "global_SkyrendGlobals";

    public static float afterburnerPercentSelfDamageThreshold;
    public static float controlsDamagedAxisMultiplier;
    public static float blockedLineOfSightMinimapIconBrightness;
    public static float specialFlareUserSizeMultiplier;
    public static float flareFarSizeMultiplier;
    public static float flareFarSizeDistance;
    public static float flareFarSizeExponent;
    public static float missileSmokeFarSizeMultiplier;
    public static float missileSmokeFarSizeDistance;
    public static float missileSmokeFarSizeExponent;
    public static float missileFireFarSizeMultiplier;
    public static float missileFireFarSizeDistance;
    public static float missileFireFarSizeExponent;

    public static int heavyDamageHapticFeedbackThreshold;
    public static int truncatePlayerNameLength_emote;
    public static int truncatePlayerNameLength_emote_summaryAndIntro;
    public static int truncatePlayerNameLength_emote_aboveMinimap;
    public static int truncatePlayerNameLength_beacon;
    public static int leadReticle_initialEstimationIterations;
    public static int leadReticle_honingEstimationIterations;

    public static float hitMarker_animationDuration;
    public static float hitMarker_killAnimationDuration;
    public static float hitMarker_fadeInDuration;
    public static float hitMarker_fadeOutDuration;
    public static float hitMarker_killFadeOutDuration;
    public static float hitMarker_movementExponent;
    public static float hitMarker_alphaOutExponent;
    public static float hitMarker_cannonLengthPercent;
    public static float hitMarker_fullLength;
    public static float hitMarker_initialDistance;
    public static float hitMarker_fullMovementDistance;
    public static float hitMarker_lineWidth;
    public static float hitMarker_collisionLengthPercent;
    public static float hitMarker_missileLengthPercent;
    public static float hitMarker_killLengthPercent;
    public static float hitMarker_maxTimeSinceHitForCollisionKill;
    public static float missileWarningMaxTimeToImpact;
    public static float targetOcclusionNormalBuffer;
    public static float missileInFlightMaxLockAngleClampMultiplier;
    public static float waypointIconSize_pickup;
    public static float waypointIconSize_controlPoint;
    public static float waypointIconScaleDistanceExponent;
    public static float waypointIconScaleReferenceDistance;
    public static float waypointIconScaleAtReferenceDistance;
    public static float stealthPreventedLockAlpha;
    public static float killStreakThreshold;
    public static float smallExplosionRadius;
    public static float smallExplosionOnVehiclePitch;
    public static float smallExplosionPitch;
    public static float explosionAudioDistanceMultiplier;
    public static float explosionAudioDistanceAddition;
    public static float explosionPitchVariance;
    public static float smallExplosionPitchVariance;
    public static float emoteCooldown_max;
    public static float emoteCooldown_buildUpIncrease;
    public static float emoteCooldown_buildUpMax;
    public static float aircraftExplosion_maxDistance;
    public static float aircraftExplosion_pitchVariance;
    public static float aircraftExplosion_basePitch;
    public static float launchTargetStickyInverseMultiplier;
    public static float launchTargetMaxRangeInverseMultiplier;
    public static float ammoPercentForPickupArrows;
    public static float healthPercentForPickupArrows;
    public static float eliminatedStatusUiDelay;
    public static float respawnTimerUiDelay;
    public static float deadCameraTransitionRate;
    public static float killedByCameraDelay;
    public static float killedByTransitionRate;
    public static float lowHpPercent;
    public static float veryLowHpPercent;
    public static float missileLockAcquiredPitch;
    public static float missileLockAcquiredVolume;
    public static float lockDecreaseRateMultipierForNonLaunchTarget;
    public static float strafeManeuverFuelCost;
    public static float minimumTimeBetweenScoreTickerItems;
    public static float autoAimCorrectionSensitivity;
    public static float autoAimFadeInRate;
    public static float autoAimFadeOutRate;
    public static float autoAimMultiplierAtMaxRange;
    public static float autoAimFullAtPercentOfMaxRange;
    public static float autoAimMaxAngle;
    public static float autoAimMultiplierAtMaxAngle;
    public static float autoAimFullAtPercentOfMaxAngle;
    public static float autoAimMaxStrength;
    public static float userInputIgnoresAutoAimPercent;
    public static float idleAutoAim_userInputIgnoresAutoAimPercentWithLockDisagreed;
    public static float idleAutoAim_userInputIgnoresAutoAimPercentWithLockAgreed;
    public static float idleAutoAim_userInputIgnoresAutoAimPercentWithLockDisagreementRate;
    public static float idleAutoAim_userInputIgnoresAutoAimPercentWithLockAgreementRate;
    public static float idleAutoAim_maxAngleUnguided;
    public static float idleAutoAim_maxAngleExponentUnguided;
    public static float idleAutoAim_maxStrengthUnguided;
    public static float idleAutoAim_correctionSensitivityUnguided;
    public static float idleAutoAim_maxAngleWithLock;
    public static float idleAutoAim_maxAngleExponentWithLock;
    public static float idleAutoAim_maxStrengthWithLock;
    public static float idleAutoAim_correctionSensitivityWithLock;
    public static float idleAutoAim_lockPercentExponent;
    public static float overAoARotationRateMultiplier;
    public static float rotationOverAoAMaxClamp;
    public static float maxOutOfBoundsTime;
    public static float manualRollYawRateMultiplier;
    public static float lockProgressWarningThreshold;
    public static float easyBotFlareErrorPercent;
    public static float hardBotFlareErrorPercent;
    public static float easyBotMissileAwarenessDelay;
    public static float hardBotMissileAwarenessDelay;

    public static int repeatFireModuleCount;

    public static float stateInterpolationRate_controlledVehicle;
    public static float stateInterpolationRate_otherVehicle;
    public static float autoEjectTime;
    public static float clientMissileStateOverrideDelay;
    public static float idleTimeoutDuration;
    public static float idleWarnDuration;
    public static float latencyWarning_veryBadLatency;
    public static float latencyWarning_okLatency;
    public static float latencyWarning_unstable;
    public static float latencyWarning_matchStartTimer;
    public static float collisionDamageSpeedMultiplier;
    public static float collisionDamageVelocityChangeMultiplier;
    public static float collisionDamageReferenceDamagePercent;
    public static float collisionDamageReferenceSpeed;

    public static int delayCameraRenderHackFrames;

    public static float panTouchSensitivity;
    public static float panMouseSensitivity;
    public static float minSpeedFieldOfViewMultiplier;
    public static float maxSpeedFieldOfViewMultiplier;
    public static float activeAbilityFieldOfViewMultiplier;
    public static float fieldOfViewMinSpeed;
    public static float fieldOfViewMaxSpeed;

    public static Vector3 cameraPositionOffset;
    public static Vector3 defaultCameraPosition;

    public static float spectateAttackerDelay;
    public static float damageCapabilityExponent;
    public static float defaultPartHpMultiplier;
    public static float internalPartHpMultiplier;
    public static float controlSurfacePartHpMultiplier;
    public static float stationPartHpMultiplier;
    public static float wingRootPartHpMultiplier;
    public static float wingTipPartHpMultiplier;
    public static float wingMidPartHpMultiplier;
    public static float enginePartHpMultiplier;
    public static float fuselagePartHpMultiplier;
    public static float verticalStabilizerPartHpMultiplier;
    public static float horizontalStabilizerPartHpMultiplier;
    public static float tailPartHpMultiplier;
    public static float maxGunLeadTargetDetectionErrorDistance;
    public static float missileSelfDestructTime;
    public static float ejectionHoldTime;
    public static float ejectionSeatDelay;
    public static float cannonDisruptionLinearImpulseMax;
    public static float cannonDisruptionAngularImpulseMax;
    public static float cannonAimDisruptionTime;

    public static Vector3 localArcCameraDirectionOffset;

    public static float explosionPenetrationPercent;
    public static float defaultPartPenetrationResistance;
    public static float defaultRailLength;
    public static float defaultPunchOutSpeed;
    public static float friendlyOffScreenIndicatorSizeMultiplier;
    public static float cannonImpactVisualReduction_initialBurst;
    public static float cannonImpactVisualReduction_aboveInitialBurstWorstRate;
    public static float cannonImpactVisualReduction_aboveInitialBurstWorstCount;
    public static float cannonImpactVisualReduction_nearDistance;
    public static float cannonImpactVisualReduction_farDistance;
    public static float cannonImpactVisualReduction_farDistanceRateMultiplier;
    public static float cannonImpactVisualReduction_otherVehicle_nearDistanceRate;
    public static float cannonImpactVisualReduction_otherVehicle_farDistance;
    public static float cannonImpactVisualReduction_otherVehicle_farDistanceRate;
    public static float bulletExplosionEffectVelocityDrag;
    public static float missileImpactExplosionEffectVelocityDrag;
    public static float partNormalizedImportanceScorePercentMultiplier;

    public static Color uiPrimaryColor;
    public static Color uiSuccessBadgeColor;
    public static Color uiAccentColor;

    public static string? missionTimeScaleKey;

    public static int hpBarSegmentSpacing;

    public static float hpBarSegmentValue;

    public static int targetBeaconHpSegmentSpacing;

    public static float targetBeaconStealthSnapAnimationTime;
    public static float targetBeaconJamRotationSpeed;
    public static float cannonReticleShootingSizeMultiplier;

    public static Color cannonReticleIdleColor;
    public static Color cannonReticleFiringColor;
    public static Color beamRiderReticleColor;

    public static float shieldDecayRate;
    public static float shieldDecayDelay;
    public static float dodgeChainTimeout;
    public static float passiveMeterGainPerSecond;
    public static float maxAirSpeed;
    public static float flameOutPercentChancePerCheck;
    public static float aiBeamRiderEffectiveRange;
    public static float netMasterMedalTotalDamage;

    public static bool shouldRecordResentMessages;

    public static float packetSizeGapRatio;
}
