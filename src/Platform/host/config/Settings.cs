using NLua;

namespace Platform;

/// <summary>
/// Typed access to the settings objects the Lua app publishes as Lua globals: tables whose keys are setting names,
/// each setting a table with a method "getValueForNative" giving its current value.
/// </summary>
public static class Settings
{
    /// <summary>The Lua global of that name; null for nil.</summary>
    public static LuaTable? getSettingsTableOrNull(string luaGlobalName)
    {
        var bridge = KotlinLuaRuntimeDriver.runtime.server;
        return bridge.getGlobal(luaGlobalName) switch
        {
            null => null,
            LuaTable table => table,
            var other => throw new InvalidOperationException(
                "Failed to convert Lua global to a settings table: " + luaGlobalName + ", " + other.GetType().Name),
        };
    }

    /// <summary>The current value of one setting of a settings global, unconverted.</summary>
    public static object? getSetting(string luaGlobalName, string name)
    {
        using var settings = getSettingsTableOrNull(luaGlobalName)
                             ?? throw new InvalidOperationException("Failed to get settings for luaClassName: " + luaGlobalName + ", name: " + name);
        using var setting = settings.getTable(name);
        return getSettingValue(setting);
    }

    /// <summary>The setting's current value from its "getValueForNative", unconverted.</summary>
    public static object? getSettingValue(LuaTable? setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        using var getValue = setting.getFunction("getValueForNative");
        return getValue.invokeForResult(setting);
    }

    public static string? getStringSetting(string luaGlobalName, string name) =>
        getSetting(luaGlobalName, name) is { } value ? LuaExtensions.toText(value) : null;

    public static bool getBoolSetting(string luaGlobalName, string name) => LuaField.toFlag(getSetting(luaGlobalName, name));

    public static int getIntSetting(string luaGlobalName, string name) => LuaExtensions.toInt(getSetting(luaGlobalName, name));

    public static float getFloatSetting(string luaGlobalName, string name) => (float)LuaExtensions.toDouble(getSetting(luaGlobalName, name));
}
