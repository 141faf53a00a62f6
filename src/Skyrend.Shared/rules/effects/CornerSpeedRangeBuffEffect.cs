using NLua;

namespace Skyrend;

/// <summary>Widens the corner-speed band, by a fraction per level. Read from the Lua class "CornerSpeedRangeBuffEffect".</summary>
internal sealed class CornerSpeedRangeBuffEffect(DoubleLevelValueContainer rangeIncreasePercent) : GameEffect
{
    public readonly DoubleLevelValueContainer rangeIncreasePercent = rangeIncreasePercent;

    public CornerSpeedRangeBuffEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "rangeIncreasePercent"))
    {
    }

    public override float getCornerSpeedRangePercentBonus(int level) => rangeIncreasePercent.getValueForLevel(level);
}
