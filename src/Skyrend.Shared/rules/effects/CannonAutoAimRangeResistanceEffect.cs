using NLua;

namespace Skyrend;

/// <summary>Shortens the range at which enemy cannons' lead reticle and auto-aim find this vehicle, by a fraction per level. Read from the Lua class "CannonAutoAimRangeResistanceEffect".</summary>
internal sealed class CannonAutoAimRangeResistanceEffect(DoubleLevelValueContainer rangeReductionPercent) : GameEffect
{
    public readonly DoubleLevelValueContainer rangeReductionPercent = rangeReductionPercent;

    public CannonAutoAimRangeResistanceEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "rangeReductionPercent"))
    {
    }

    public override float getAutoAimReduction(int level) => rangeReductionPercent.getValueForLevel(level);
}
