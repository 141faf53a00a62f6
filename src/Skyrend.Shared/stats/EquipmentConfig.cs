using NLua;
using Platform;

namespace Skyrend;

/// <summary>What vehicles, modules and countermeasures share: their upgrade levels, display names and era.</summary>
public class EquipmentConfig : Config
{
    /// <summary>One entry per upgrade level, first level first.</summary>
    public readonly List<EquipmentLevel> levels;
    public readonly ItemStrings strings;
    public readonly EraConfig? eraConfig;

    public EquipmentConfig(LuaTable lua, ConfigContext configContext) : base(lua)
    {
        using (var levelsTable = this.lua.getTable("levels"))
        {
            levels = levelsTable.luaArrayMap(entry => new EquipmentLevel(entry as LuaTable));
        }

        using (var stringsTable = this.lua.getTable("strings"))
        {
            strings = new ItemStrings(stringsTable, configContext.allowLocalization);
        }

        eraConfig = this.lua.getConfigOrNull<EraConfig>("eraConfig", configContext);
    }
}

/// <summary>One upgrade level of an item: asks the level's Lua table for its final stats.</summary>
public sealed class EquipmentLevel
{
    /// <summary>The level's table, or null when the entry was not a table.</summary>
    public readonly LuaTable? lua;

    public EquipmentLevel(LuaTable? lua)
    {
        this.lua = lua;
    }

    public VehicleStats? getEquipmentStats() => callForStats<VehicleStats>("getEquipmentStatsForNative");

    public VehicleOnlyStats? getVehicleOnlyStats() => callForStats<VehicleOnlyStats>("getVehicleOnlyStatsForNative");

    public CannonStats? getCannonStats() => callForStats<CannonStats>("getCannonStatsForNative");

    public MissileStats? getMissileStats() => callForStats<MissileStats>("getMissileStatsForNative");

    public ModuleStats? getModuleStats() => callForStats<ModuleStats>("getModuleStatsForNative");

    // Nil, a missing function and a result of another type all give null.
    STATS? callForStats<STATS>(string functionName) where STATS : class
    {
        if (lua?.get(functionName) is not LuaFunction function)
        {
            return null;
        }

        using (function)
        {
            var result = function.invokeForResult(lua);
            if (result is STATS stats)
            {
                return stats;
            }

            (result as IDisposable)?.Dispose();
            return null;
        }
    }
}

/// <summary>An item's display names; filled only where the context allows localization, else left null.</summary>
public sealed class ItemStrings
{
    public readonly string? fullName;
    public readonly string? hudName;

    public ItemStrings(LuaTable lua, bool allowLocalization)
    {
        if (!allowLocalization)
        {
            return;
        }

        fullName = callForText(lua, "ItemStrings_getFullName");
        hudName = callForText(lua, "ItemStrings_getHudName");
    }

    static string? callForText(LuaTable lua, string functionName)
    {
        if (lua.get(functionName) is not LuaFunction function)
        {
            return null;
        }

        using (function)
        {
            return function.invokeForResult(lua) as string;
        }
    }
}

/// <summary>An era items belong to: its short name and its place in the era order, counted from one.</summary>
public sealed class EraConfig : Config
{
    public readonly EraStrings strings;
    public readonly int oneBasedIndex;

    public EraConfig(LuaTable lua) : base(lua)
    {
        using (var stringsTable = this.lua.getTable("strings"))
        {
            strings = new EraStrings(stringsTable.getString("shortName"));
        }

        oneBasedIndex = this.lua.getInt("oneBasedIndex");
    }
}

public sealed record EraStrings(string shortName);

/// <summary>A family of aircraft variants: the tags its vehicles carry, its default skin and the levels that
/// unlock mod slots.</summary>
public sealed class FamilyConfig : Config
{
    public readonly List<string> tags;
    public readonly SkinConfig? defaultSkinConfig;
    public readonly List<int> modSlotUnlockLevels;

    public FamilyConfig(LuaTable lua, ConfigContext configContext) : base(lua)
    {
        using (var tagsTable = this.lua.getTable("tags"))
        {
            tags = tagsTable.luaArrayMap(LuaExtensions.toText);
        }

        defaultSkinConfig = this.lua.getConfigOrNull<SkinConfig>("defaultSkinConfig", configContext);
        using var unlockLevels = this.lua.getTableOrNull("modSlotUnlockLevels");
        modSlotUnlockLevels = unlockLevels == null ? [] : unlockLevels.pairs().Select(pair => LuaExtensions.toInt(pair.key)).ToList();
    }
}

/// <summary>A countermeasure (flares and the like): the effect it spawns.</summary>
internal sealed class CountermeasureConfig : EquipmentConfig
{
    public readonly string effectPrefabPath;

    public CountermeasureConfig(LuaTable lua, ConfigContext configContext) : base(lua, configContext)
    {
        effectPrefabPath = this.lua.getString("effectPrefabPath");
    }
}
