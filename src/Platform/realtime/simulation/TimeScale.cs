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

    /// <summary>
    /// The largest scale one peer may ask for or hand on: a developer's fast-forward stays below it, and a frame
    /// at it still runs a bounded number of steps (the frame time is clamped to 0.1 s before it is scaled).
    /// </summary>
    public const float maximumPeerTimeScale = 10f;

    /// <summary>A scale a peer may set: a number from 0 (paused) to <see cref="maximumPeerTimeScale"/>.</summary>
    public static bool isPeerTimeScale(float scale) => float.IsFinite(scale) && scale >= 0f && scale <= maximumPeerTimeScale;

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
