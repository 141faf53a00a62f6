using NLua;
using LuaFunction = NLua.LuaFunction;

namespace Platform;

/// <summary>The Lua app's localisation context as configuration code uses it.</summary>
public sealed class LocalizationContext
{
    public readonly LuaTable luaLocalizationContext;
    public readonly LuaFunction getLocalizedStringFunction;

    public LocalizationContext(LuaTable lua)
    {
        luaLocalizationContext = lua;
        getLocalizedStringFunction = KotlinLuaRuntimeDriver.runtime.GetRegistryFunction("LocalizationContext_getLocalizedStringForNative");
    }

    /// <summary>The localised text of the key; null when Lua gives anything but a string.</summary>
    public string? getLocalizedString(string locKey)
    {
        var result = getLocalizedStringFunction.invokeForResult(luaLocalizationContext, locKey);
        (result as IDisposable)?.Dispose();
        return result as string;
    }
}
