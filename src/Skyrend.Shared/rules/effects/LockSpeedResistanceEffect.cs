using NLua;

namespace Skyrend;

/// <summary>Slows enemy locks on this vehicle, by a fraction per level. Read from the Lua class "LockSpeedResistanceEffect".</summary>
internal sealed class LockSpeedResistanceEffect(DoubleLevelValueContainer lockSpeedResistance) : GameEffect
{
    public readonly DoubleLevelValueContainer lockSpeedResistance = lockSpeedResistance;

    public LockSpeedResistanceEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "lockSpeedResistance"))
    {
    }

    public override float getLockSpeedResistance(int level) => lockSpeedResistance.getValueForLevel(level);
}
