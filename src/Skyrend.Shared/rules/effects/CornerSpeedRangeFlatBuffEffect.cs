using NLua;

namespace Skyrend;

/// <summary>Widens the corner-speed band, by metres per second per level. Read from the Lua class "CornerSpeedRangeFlatBuffEffect".</summary>
internal sealed class CornerSpeedRangeFlatBuffEffect(DoubleLevelValueContainer rangeIncreaseFlat) : GameEffect
{
    public readonly DoubleLevelValueContainer rangeIncreaseFlat = rangeIncreaseFlat;

    public CornerSpeedRangeFlatBuffEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "rangeIncreaseFlat"))
    {
    }

    public override float getCornerSpeedRangeFlatBonus(int level) => rangeIncreaseFlat.getValueForLevel(level);
}
