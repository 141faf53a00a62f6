using NLua;

namespace Skyrend;

/// <summary>Shortens the range at which enemy missiles lock this vehicle, by a fraction per level. Read from the Lua class "MissileLockRangeResistanceEffect".</summary>
internal sealed class MissileLockRangeResistanceEffect(DoubleLevelValueContainer missileRangeResistance) : GameEffect
{
    private readonly DoubleLevelValueContainer missileRangeResistance = missileRangeResistance;

    public MissileLockRangeResistanceEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "lockRangeResistancePercent"))
    {
    }

    public override float getMissileRangeResistance(int level) => missileRangeResistance.getValueForLevel(level);
}
