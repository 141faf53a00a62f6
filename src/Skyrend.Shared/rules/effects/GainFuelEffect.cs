using NLua;

namespace Skyrend;

/// <summary>Adds fuel every second, per level. Read from the Lua class "GainFuelEffect".</summary>
internal sealed class GainFuelEffect(DoubleLevelValueContainer fuelGainPerSecond) : GameEffect
{
    public readonly DoubleLevelValueContainer fuelGainPerSecond = fuelGainPerSecond;

    public GainFuelEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "fuelGainPerSecond"))
    {
    }

    public override float getFuelGainPerSecond(int level) => fuelGainPerSecond.getValueForLevel(level);
}
