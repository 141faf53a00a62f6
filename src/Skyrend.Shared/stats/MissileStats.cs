namespace Skyrend;

/// <summary>Numbers of one missile module, computed by the Lua app. Angles in degrees, times in seconds, fractions as 0..1.</summary>
public class MissileStats
{
    public int damage;
    public float speed;
    public float leadReticleRange;
    public float accelerationFactor;
    public float hitRadius;
    public float turnRate;
    public float endTurnRate;
    public float turnRateBuildTime;
    public float acquireLockFieldOfView;
    public float maintainLockFieldOfView;
    public float givesOverfuelPercent;
    public float lockRange;
    public float frontAspectLockRangeMultiplier;
    public float lockTime;
    public float lockLossTime;
    public float fieldOfViewEdgeLockTimeMultiplier;
    public float maxRangeLockTimeMultiplier;
    public float missileSpawnInterval;
    public float missilesSpawnedPerLaunch;
    public float missileAccuracyAngle;
    public float missileIgniteDelay;
    public float missile_armDelay;
    public float missile_maneuverDelay;
    public float missileLifetimeSeconds;
    public float missile_tailChaseFactor;
    public float proximityFuzeRange;
    public float initialProximityFuzeRange;
    public float defeatedProximityFuzeRange;
    public float flareProximityFuzePenalty;
    public float proximityFuzeBlendTime;
    public float damageFalloffExponent;
    public float fullDamageRadius;
    public float maxHitRadiusDamagePercent;
    public float damageControlsSeconds;
    public float inFlightMaxLockAngle;
    public float interceptDirectionInterpolationRate;
    public float endInterceptDirectionInterpolationRate;
    public float interceptDirectionInterpolationRateBuildTime;
    public float continuousGuidanceFieldOfView;
    public float continuousGuidanceFlaredFieldOfView;
    public float minFlareStrength;
    public float maxFlareStrength;
    public float flareInfluenceBuildRate;
    public float flareInfluenceDecayRate;
    public float flareResistance;
    public float flareGuidanceInterceptUpdateSlowDownStrength;
    public float stealthResistance;
    public float jammingResistance;
    public float irStealthResistance;
    public float flareRandomGuidance_client_offsetMagnitude;
    public float flareRandomGuidance_client_rotationMagnitude;
    public float flareRandomGuidance_client_frequency;
    public float strongGlancingBlowDistance;
    public float strongGlancingBlowDamage;
    public float weakGlancingBlowDistance;
    public float weakGlancingBlowDamage;
    public float angularJoltConcussion;
    public float linearJoltConcussion;
    public float lockPercentAfterLaunch;
    public float openWeaponBayLockPercent;

    const float distanceEpsilon = 0.001f;

    public bool usesDamageRadiusFalloff() => MathF.Abs(fullDamageRadius - hitRadius) > distanceEpsilon;

    public bool usesGlancingBlow() => strongGlancingBlowDistance > distanceEpsilon || weakGlancingBlowDistance > distanceEpsilon;

    /// <summary>
    /// Damage fraction of an indirect hit at the distance, for weapons whose damage does not fall off over the radius:
    /// 0 beyond the hit radius, then the weak blow from its distance on, the strong blow from its distance on, else full.
    /// </summary>
    public float getGlancingBlowDamagePercentByDistance(float distance)
    {
        if (usesDamageRadiusFalloff())
        {
            throw new InvalidOperationException("Tried to calculate indirect hit damage for a weapon with damage radius falloff");
        }

        if (distance > hitRadius)
        {
            return 0f;
        }

        if (weakGlancingBlowDistance > distanceEpsilon && distance >= weakGlancingBlowDistance)
        {
            return weakGlancingBlowDamage / damage;
        }

        if (strongGlancingBlowDistance > distanceEpsilon && distance >= strongGlancingBlowDistance)
        {
            return strongGlancingBlowDamage / damage;
        }

        return 1f;
    }

    /// <summary>The native stats of the Lua table; null for a module without a missile.</summary>
    public static MissileStats? fromLuaStats(object? luaStats) =>
        luaStats == null
            ? null
            : LuaStatsConversion.fromLuaStats<MissileStats>("MissileStats_toNative", luaStats,
                "MissileOnlyStats from Lua is null", "MissileStats cast from Lua is null");
}

/// <summary>Builds a <see cref="MissileStats"/> from a Lua table for the app's converter.</summary>
public static class MissileStatsNativeHelper
{
    public static MissileStats fromLuaTable(NLua.LuaTable table) => LuaStatsConversion.fromLuaTable<MissileStats>(table);
}
