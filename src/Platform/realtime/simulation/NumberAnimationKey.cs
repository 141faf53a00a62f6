using NLua;

namespace Platform;

/// <summary>One key of a <see cref="NumberAnimation"/>: the value at a time.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class NumberAnimationKey
{
    public float time;
    public float value;

    public static NumberAnimationKey fromLuaTable(LuaTable lua) => new() { time = lua.getFloat("time"), value = lua.getFloat("value") };
}
