using NLua;
using Platform;

namespace Skyrend;

/// <summary>How the factories of effects, conditions, actions and event filters tell which Lua class a table is.</summary>
public static class LuaRuleClass
{
    /// <summary>The "simple_name" of the table's class (its metatable), through the runtime's class cache.</summary>
    public static string simpleNameOf(LuaTable lua)
    {
        ArgumentNullException.ThrowIfNull(lua);
        using var classTable = lua.GetMetatable();
        return KotlinLuaRuntimeDriver.runtime.GetUnityLuaTypeForClassLuaTable(classTable).simpleClassName;
    }

    /// <summary>Builds from one entry of a Lua array, which must be a table; the entry's handle is released after.</summary>
    public static T fromArrayEntry<T>(object? value, string key, Func<LuaTable, T> build)
    {
        using var entry = value as LuaTable ?? throw new InvalidOperationException(key + ": entry is not a table");
        return build(entry);
    }
}
