using NLua;

namespace Platform;

/// <summary>A number animated by keys over simulation time.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class NumberAnimation
{
    public List<NumberAnimationKey> keys = null!;
    public float speed;
    public float? startScaledSimulationTime;
    public float? startUnscaledSimulationTime;

    /// <summary>Reads "keys" (an array of key tables), "speed" and the optional start times.</summary>
    public static NumberAnimation fromLuaTable(LuaTable lua) => new()
    {
        keys = lua.getTable("keys").luaArrayMap(key =>
            NumberAnimationKey.fromLuaTable(key as LuaTable ?? throw new InvalidOperationException("NumberAnimation: key is not a table"))),
        speed = lua.getFloat("speed"),
        startScaledSimulationTime = lua.getFloatOrNull("startScaledSimulationTime"),
        startUnscaledSimulationTime = lua.getFloatOrNull("startUnscaledSimulationTime"),
    };
}
