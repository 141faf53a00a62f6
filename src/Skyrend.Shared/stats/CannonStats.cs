namespace Skyrend;

/// <summary>Numbers of one cannon module, computed by the Lua app. Angles in degrees, speeds in m/s, fractions as 0..1.</summary>
public class CannonStats
{
    public float accuracyAngle;
    public int damage;
    public float minDamagePercent;
    public float damageFalloffLifetimePercentStart;
    public float damageFalloffLifetimePercentEnd;
    public float fireRate;
    public float speed;
    public float armorPenetrationPercent;
    public float range;
    public float leadReticleRange;
    public float proximityFuzeRange;
    public float spunUpFireRate;
    public float spinUpTime;
    public float spinDownTime;
    public float disruptionPercent;
    public float brakingPercent;
    public float overheatDamagePercent;
    public float heatDamageThreshold;
    public float heatDamageMaxThreshold;
    public float heatMinDamagePercentPerSecond;
    public float heatMaxDamagePercentPerSecond;

    /// <summary>Seconds a bullet flies before it reaches its range.</summary>
    public float cannonBulletLifetime => range / speed;

    /// <summary>Radius of the spread cone after the distance; the half-angle stays just below a right angle.</summary>
    public float getCannonAccuracyRadiusForDistanceTraveled(float distance) =>
        MathF.Tan(MathF.Min(accuracyAngle, 89.9999f) * (MathF.PI / 180f)) * distance;

    /// <summary>The native stats of the Lua table; null for a module without a cannon.</summary>
    public static CannonStats? fromLuaStats(object? luaStats) =>
        luaStats == null
            ? null
            : LuaStatsConversion.fromLuaStats<CannonStats>("CannonStats_toNative", luaStats,
                "CannonStats from Lua is null", "CannonStats cast from Lua is null");
}

/// <summary>Builds a <see cref="CannonStats"/> from a Lua table for the app's converter.</summary>
public static class CannonStatsNativeHelper
{
    public static CannonStats fromLuaTable(NLua.LuaTable table) => LuaStatsConversion.fromLuaTable<CannonStats>(table);
}
