using NLua;

namespace Platform;

/// <summary>
/// The match's configuration look-up over the Lua app's config context. Its ordered configuration ids seed the
/// string libraries of both network ends, so that ids travel as short indices.
/// </summary>
public class ConfigContext
{
    public readonly LuaTable luaConfigContext;

    /// <summary>Every configuration id, in the order the Lua context gives them.</summary>
    public readonly List<string> orderedConfigIds;

    /// <summary>Whether display texts are localized in this process.</summary>
    public readonly bool allowLocalization;

    public ConfigContext(LuaTable luaConfigContext, bool allowLocalization)
    {
        this.luaConfigContext = luaConfigContext ?? throw new ArgumentNullException(null, "ConfigContext: luaConfigContext is null");
        this.allowLocalization = allowLocalization;
        using LuaFunction getOrderedConfigIds = luaConfigContext.getFunction("getOrderedConfigIds");
        if (getOrderedConfigIds.invokeForResult(luaConfigContext) is not LuaTable orderedConfigIdsTable)
        {
            throw new InvalidOperationException("orderedConfigIdsTable is null");
        }
        using (orderedConfigIdsTable)
        {
            orderedConfigIds = orderedConfigIdsTable.luaArrayMap(LuaExtensions.toText);
        }
    }

    /// <summary>Adds the ordered configuration ids to the library as known strings.</summary>
    public void addKnownStringsToLibrary(StringLibrary outboundStringLibrary) => outboundStringLibrary.addKnownStrings(orderedConfigIds);
}
