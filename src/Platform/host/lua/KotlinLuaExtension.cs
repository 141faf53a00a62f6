using NLua;

namespace Platform;

/// <summary>Reads of the Lua app's enumeration entries: singleton objects carrying "name" and "ordinal".</summary>
public static class KotlinLuaExtension
{
    public static string getEnumName(LuaTable table) => table.getString("name");

    public static int getEnumOrdinal(LuaTable table) => table.getInt("ordinal");

    /// <summary>The ordinal of an entry of the running Lua app's enumeration, by the enumeration's class name and the entry's name.</summary>
    public static int getEnumOrdinal(string enumClassName, string valueName)
    {
        using LuaTable entry = KotlinLuaRuntimeDriver.runtime.getUnityLuaEnum(enumClassName, valueName);
        return getEnumOrdinal(entry);
    }
}
