namespace Skyrend;

/// <summary>
/// The tuning only the match server reads (bots, ejection, collision damage, medals), copied from the same Lua global
/// table as <see cref="SkyrendGlobals"/>: every field is the Lua key of the same name. Each world holds its own instance.
/// </summary>
public sealed class SkyrendServerGlobals
{
    /// <summary>The values of the world this thread runs in.</summary>
    public static SkyrendServerGlobals current => Engine.GameWorld.current.part<SkyrendServerGlobals>();

    public float afterburnerPercentSelfDamageThreshold;

    public float killStreakThreshold;
    public float lockDecreaseRateMultipierForNonLaunchTarget;
    public float easyBotFlareErrorPercent;
    public float hardBotFlareErrorPercent;
    public float easyBotMissileAwarenessDelay;
    public float hardBotMissileAwarenessDelay;

    public float autoEjectTime;
    public float collisionDamageSpeedMultiplier;
    public float collisionDamageVelocityChangeMultiplier;
    public float collisionDamageReferenceDamagePercent;
    public float collisionDamageReferenceSpeed;

    public float missileSelfDestructTime;
    public float ejectionSeatDelay;
    public float cannonDisruptionLinearImpulseMax;
    public float cannonDisruptionAngularImpulseMax;

    public float flameOutPercentChancePerCheck;
    public float aiBeamRiderEffectiveRange;
    public float netMasterMedalTotalDamage;
}
