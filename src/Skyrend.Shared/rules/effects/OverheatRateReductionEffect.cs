using NLua;

namespace Skyrend;

/// <summary>Multiplies the cannon's heating rate by a factor per level; an empty list multiplies by 0. Read from the Lua class "OverheatRateReductionEffect".</summary>
internal sealed class OverheatRateReductionEffect(DoubleLevelValueContainer overheatRateReduction) : GameEffect
{
    public readonly DoubleLevelValueContainer overheatRateReduction = overheatRateReduction;

    public OverheatRateReductionEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "overheatRateReduction"))
    {
    }

    public override float getOverheatRateReduction(int level) => overheatRateReduction.getValueForLevel(level);
}
