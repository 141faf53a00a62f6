using NLua;

namespace Platform;

/// <summary>One way to drive a binding: a key group that gives <see cref="keyIntensity"/> while held, or an axis.</summary>
public sealed class KeyStroke
{
    /// <summary>A toggle stroke latches its intensity on one press and clears it on the next.</summary>
    public readonly bool toggle;
    public readonly float keyIntensity;
    public readonly KeyGroup? keyGroup;
    public readonly AxisConfig? axisConfig;

    public KeyStroke(LuaTable? lua)
    {
        ArgumentNullException.ThrowIfNull(lua, "KeyStroke lua");
        toggle = lua.getBool("toggle");
        keyIntensity = lua.getFloat("keyIntensity");
        keyGroup = lua.getClassInstanceOrNull("keyGroup", table => { using (table) return new KeyGroup(table); });
        axisConfig = lua.getClassInstanceOrNull("axisConfig", table => { using (table) return new AxisConfig(table); });
    }

    public float getValue(InputBinding inputBinding)
    {
        if (keyGroup is { isActive: true }) return keyIntensity;
        return axisConfig?.getValue(inputBinding) ?? 0f;
    }
}
