/*
 * Holds gameplay tuning as mutable public fields, with no logic beyond finding the right instance.
 * The static accessor asks the engine for the current world's part on every call, so the same
 * expression can yield different instances in different worlds, and a reference kept from one
 * world does not follow a switch to another. No field has an initial value: before the Lua fill,
 * numbers and vectors are zero, the flag is false and the string is null. Code that reads tuning
 * therefore has to run after the fill.
 */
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
    /// <summary>
    /// Must equal the name the Lua side gives its global table. As a const it is copied into
    /// assemblies that use it, so those need rebuilding when it changes.
    /// </summary>
    public const string luaGlobalName = "global_SkyrendGlobals";

    /// <summary>The values of the world this thread runs in.</summary>
    public static SkyrendGlobals current => Engine.GameWorld.current.part<SkyrendGlobals>();

    /// <summary>
    /// Like the other multipliers here it starts at 0, not at a neutral 1, so a product taken
    /// before the fill comes out as 0.
    /// </summary>
    public float controlsDamagedAxisMultiplier;

    public int leadReticle_initialEstimationIterations;
    public int leadReticle_honingEstimationIterations;

    public float hitMarker_cannonLengthPercent;
    public float hitMarker_collisionLengthPercent;
    public float missileInFlightMaxLockAngleClampMultiplier;
    public float emoteCooldown_buildUpIncrease;
    public float emoteCooldown_buildUpMax;
    public float killedByCameraDelay;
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
    /// <summary>
    /// The four settings ending in Unguided have counterparts ending in WithLock. They are separate
    /// values, so tuning one set leaves the other as it was.
    /// </summary>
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

    public int repeatFireModuleCount;

    public float idleWarnDuration;

    /// <summary>
    /// Vector3 is a value type: a caller that stores it in a local keeps a copy, which a later fill
    /// does not update.
    /// </summary>
    public Vector3 cameraPositionOffset;
    public Vector3 defaultCameraPosition;

    public float damageCapabilityExponent;
    /// <summary>
    /// No fallback happens in this class: a part multiplier left at 0 stays 0 and does not take
    /// this default.
    /// </summary>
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
    public float ejectionHoldTime;
    public float cannonAimDisruptionTime;

    public float explosionPenetrationPercent;
    public float defaultPartPenetrationResistance;
    public float defaultRailLength;
    public float defaultPunchOutSpeed;
    public float partNormalizedImportanceScorePercentMultiplier;

    /// <summary>
    /// Null until filled, so an unset key can be told apart, unlike the numbers, where unset and 0
    /// look the same.
    /// </summary>
    public string? missionTimeScaleKey;

    public float shieldDecayRate;
    public float shieldDecayDelay;
    public float passiveMeterGainPerSecond;
    public float maxAirSpeed;

    public bool shouldRecordResentMessages;

    public float packetSizeGapRatio;
}
