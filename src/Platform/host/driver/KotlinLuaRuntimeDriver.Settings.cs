using Engine;
using NLua;

namespace Platform;

// The framework's client settings, copied from the Lua app when it has new ones.
public sealed partial class KotlinLuaRuntimeDriver
{
    /// <summary>
    /// The conversion used when a settings class is filled from a table of setting objects: the current value of
    /// the setting under the field's name.
    /// </summary>
    public static object? extractLuaValueForSettings(string fieldName, object? luaValue)
    {
        if (luaValue is not LuaTable setting)
        {
            throw new InvalidOperationException("luaValueAsTable is null for field: " + fieldName);
        }

        return Settings.getSettingValue(setting)
               ?? throw new InvalidOperationException("extractLuaValueForSettings got null from Settings.getSettingValue for setting " + fieldName);
    }

    /// <summary>Copies the input switch, the client settings and the client simulation globals from their Lua singletons.</summary>
    public static void applyLuaClientSettings()
    {
        using (var inputGlobals = runtime.getSingletonObjectForLuaClassName(InputGlobals.luaClassName))
        {
            InputGlobals.disableInputBindings = inputGlobals.getBool("disableInputBindings");
        }

        Debug.Log("Native disableInputBindings: " + InputGlobals.disableInputBindings);
        var clientSettings = ClientSettings.current;
        ApplyLuaFields.applyInstanceFromSingleton(clientSettings, ClientSettings.luaClassName, extractLuaValueForSettings);
        ApplyLuaFields.applyStaticFromSingleton(typeof(ClientSimulationGlobals), ClientSimulationGlobals.luaClassName, null);
        // With touch gestures emulated on a desktop, the UI sees the left mouse button as a finger.
        EventSystem.emulateTouchesFromMouse = clientSettings.emulateTouchGesturesOnDesktop;
    }
}
