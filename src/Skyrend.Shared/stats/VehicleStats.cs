namespace Skyrend;

/// <summary>Whole-vehicle numbers computed by the Lua app; an equipped module's equipment stats are the same record.</summary>
public class VehicleStats
{
    public float maxHp;
    public float spawnDistanceOffset;
    public float spawnHeightOffset;
    public float engineSmokeFactor;
    public float massKg;
    public float afterburnerChangeFactor;

    public static VehicleStats fromLuaStats(object? luaStats) =>
        LuaStatsConversion.fromLuaStats<VehicleStats>("VehicleStats_toNative", luaStats,
            "vehicleStatsUntyped from Lua is null", "vehicleStats from Lua is null");
}

/// <summary>Builds a <see cref="VehicleStats"/> from a Lua table for the app's converter.</summary>
public static class VehicleStatsNativeHelper
{
    public static VehicleStats fromLuaTable(NLua.LuaTable table) => LuaStatsConversion.fromLuaTable<VehicleStats>(table);
}
