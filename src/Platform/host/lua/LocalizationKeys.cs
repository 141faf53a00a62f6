using NLua;

namespace Platform;

/// <summary>Base of the classes whose public static text fields receive localised texts, filled from Lua when the
/// app mounts. Each Lua value is a table whose "injectedKey" is localised.</summary>
public abstract class LocalizationKeys : ILuaSingletonValues
{
    public abstract string getLuaClassName();

    public static void initializeValuesFromLua() => LuaSingletonFamily.initialize(typeof(LocalizationKeys), localize);

    static object? localize(string fieldName, object? luaValue)
    {
        if (luaValue is not LuaTable table)
        {
            throw new InvalidOperationException("luaValueAsTable is null for field: " + fieldName);
        }

        return KotlinLuaRuntimeDriver.runtime.localizeKey(table.getString("injectedKey"), null);
    }
}
