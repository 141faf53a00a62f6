namespace Skyrend;

/// <summary>Numbers of a countermeasure module, computed by the Lua app.</summary>
public class CountermeasureStats
{
    /// <summary>Life of one deployed countermeasure, seconds.</summary>
    public float countermeasureLifetimeSeconds;

    public static CountermeasureStats fromLuaStats(object? luaStats) =>
        LuaStatsConversion.fromLuaStats<CountermeasureStats>("CountermeasureStats_toNative", luaStats,
            "CountermeasureStats from Lua is null", "CountermeasureStats cast from Lua is null");
}

/// <summary>Builds a <see cref="CountermeasureStats"/> from a Lua table for the app's converter.</summary>
public static class CountermeasureStatsNativeHelper
{
    public static CountermeasureStats fromLuaTable(NLua.LuaTable table) => LuaStatsConversion.fromLuaTable<CountermeasureStats>(table);
}
