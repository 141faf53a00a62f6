using NLua;

namespace Skyrend;

/// <summary>Reduces the speed lost in turns, by a fraction per level. Read from the Lua class "TurnDecelerationReductionEffect".</summary>
internal sealed class TurnDecelerationReductionEffect(DoubleLevelValueContainer decelReduction) : GameEffect
{
    public readonly DoubleLevelValueContainer decelReduction = decelReduction;

    public TurnDecelerationReductionEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "decelReduction"))
    {
    }

    public override float getTurnDecelerationReduction(int level) => decelReduction.getValueForLevel(level);
}
