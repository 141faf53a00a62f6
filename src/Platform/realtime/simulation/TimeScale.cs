using NLua;
using LuaFunction = NLua.LuaFunction;

namespace Platform;

/// <summary>
/// The Lua app's time-scale registry: independent keys each contribute a scale, and the app resolves one
/// effective scale. One instance belongs to a loaded runtime and goes with it.
/// </summary>
public sealed class TimeScale : IDisposable
{
    public const string luaClassName = "platform.shared.core.TimeScale";

    public readonly LuaTable lua;
    public readonly LuaFunction setTimeScaleForKeyFunction;
    public readonly LuaFunction removeTimeScaleForKeyFunction;
    public readonly LuaFunction getTimeScaleForKeyFunction;
    public readonly LuaFunction resetFunction;

    public TimeScale(KotlinLuaRuntime runtime) : this(runtime.getUnityLuaTypeForLuaClassName(luaClassName).getKotlinSingletonObject())
    {
    }

    /// <summary>Over the registry's singleton table itself.</summary>
    public TimeScale(LuaTable singleton)
    {
        lua = singleton;
        setTimeScaleForKeyFunction = lua.getFunction("TimeScale_setTimeScaleForKey");
        removeTimeScaleForKeyFunction = lua.getFunction("TimeScale_removeTimeScaleForKey");
        getTimeScaleForKeyFunction = lua.getFunction("TimeScale_getTimeScaleForKey");
        resetFunction = lua.getFunction("TimeScale_reset");
    }

    /// <summary>The scale the app resolved from all keys.</summary>
    public float resolvedTimeScale => lua.getFloat("resolvedTimeScale");

    // Both run every step (the halted entry, the mission's scale): called without boxing or argument arrays.
    public void setTimeScaleForKey(string key, float timeScale) =>
        LuaBridge.of(setTimeScaleForKeyFunction).callDroppingResults(setTimeScaleForKeyFunction, lua, key, timeScale);

    public void removeTimeScaleForKey(string key) => LuaBridge.of(removeTimeScaleForKeyFunction).callDroppingResults(removeTimeScaleForKeyFunction, lua, key);

    public float getTimeScaleForKey(string key) => (float)LuaBridge.of(getTimeScaleForKeyFunction).callForNumber(getTimeScaleForKeyFunction, lua, key);

    public void reset() => resetFunction.invoke(lua);

    public void Dispose()
    {
        lua.Dispose();
        setTimeScaleForKeyFunction.Dispose();
        removeTimeScaleForKeyFunction.Dispose();
        getTimeScaleForKeyFunction.Dispose();
        resetFunction.Dispose();
    }
}
