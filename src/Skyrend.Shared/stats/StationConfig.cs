/*
 * Reads one weapon station from Lua, together with a dictionary that tells, for a loadout id,
 * which module is mounted there and how many. StationConfig walks the Lua table of entries and
 * builds a ModuleLoadoutEntry from each, passing on the ConfigContext that the entry needs to look
 * up its ModuleConfig.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>A weapon station of a vehicle and the modules each loadout mounts on it.</summary>
public sealed class StationConfig
{
    /// <summary>
    /// Null for a station without a parent.
    /// </summary>
    public readonly string? parentStationId;
    public readonly string? pylonGroup;
    public readonly string identifier;
    public readonly bool isInternal;
    public readonly bool allowModification;
    public readonly int pylonsPerStation;
    public readonly bool shouldDefaultDefaultPylonsPerStationToModuleCount;
    public readonly Dictionary<string, ModuleLoadoutEntry> moduleEntriesByLoadoutId;

    public StationConfig(LuaTable lua, ConfigContext configContext)
    {
        parentStationId = lua.getStringOrNull("parentStationId");
        pylonGroup = lua.getStringOrNull("pylonGroup");
        identifier = lua.getString("identifier");
        isInternal = lua.getBool("isInternal");
        allowModification = lua.getBool("allowModification");
        pylonsPerStation = lua.getInt("pylonsPerStation");
        shouldDefaultDefaultPylonsPerStationToModuleCount = lua.getBool("shouldDefaultDefaultPylonsPerStationToModuleCount");
        using var entries = lua.getTable("moduleEntriesByLoadoutId");
        // Ordinal comparison makes loadout ids match exactly, including case.
        moduleEntriesByLoadoutId = new Dictionary<string, ModuleLoadoutEntry>(StringComparer.Ordinal);
        foreach (var (key, value) in entries.pairs())
        {
            // A value that is not a table stops construction here, so the dictionary holds no
            // half-built entries. Each entry's handle is released at the end of its iteration.
            using var entryTable = value as LuaTable ?? throw new InvalidOperationException("moduleEntriesByLoadoutId: entry is not a table");
            // Keys are turned into text first. Assigning by index means a repeated text replaces
            // the earlier entry instead of throwing.
            moduleEntriesByLoadoutId[LuaExtensions.toText(key)] = new ModuleLoadoutEntry(entryTable, configContext);
        }
    }
}

/// <summary>The module a loadout mounts on a station, how many, and how they attach.</summary>
public sealed class ModuleLoadoutEntry
{
    public readonly ModuleConfig moduleConfig;
    public readonly int count;
    public readonly ModuleAttachmentConfiguration? attachmentConfiguration;

    public ModuleLoadoutEntry(LuaTable lua, ConfigContext configContext)
    {
        moduleConfig = lua.getConfig<ModuleConfig>("moduleConfig", configContext);
        count = lua.getInt("count");
        // Stays null when the loadout gives no attachment settings.
        attachmentConfiguration = lua.getClassInstanceOrNull("attachmentConfiguration", table => new ModuleAttachmentConfiguration(table, configContext));
    }
}
