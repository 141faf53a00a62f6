using NLua;

namespace Platform;

/// <summary>Reads of the Lua app's enumeration entries: singleton objects carrying "name" and "ordinal".</summary>
public static class KotlinLuaExtension
{
    public static string getEnumName(LuaTable table) => table.getString("name");

    public static int getEnumOrdinal(LuaTable table) => table.getInt("ordinal");
}
