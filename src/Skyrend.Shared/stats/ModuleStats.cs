namespace Skyrend;

/// <summary>Numbers of one mounted module, computed by the Lua app.</summary>
public class ModuleStats
{
    /// <summary>Seconds between two activations of the slot.</summary>
    public float slotActivationInterval;
    public float ammo;
    public int ammoConsumedPerShot;

    public static ModuleStats fromLuaStats(object? luaStats) =>
        LuaStatsConversion.fromLuaStats<ModuleStats>("ModuleStats_toNative", luaStats,
            "ModuleStats from Lua is null", "ModuleStats cast from Lua is null");
}

/// <summary>Builds a <see cref="ModuleStats"/> from a Lua table for the app's converter.</summary>
public static class ModuleStatsNativeHelper
{
    public static ModuleStats fromLuaTable(NLua.LuaTable table) => LuaStatsConversion.fromLuaTable<ModuleStats>(table);
}
