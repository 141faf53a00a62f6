using NLua;

namespace Skyrend;

/// <summary>Raises the turn rate by a fraction per level. Read from the Lua class "TurnRateBoostByPercent".</summary>
internal sealed class TurnRateBoostByPercent(DoubleLevelValueContainer bonusPercentContainer) : GameEffect
{
    private readonly DoubleLevelValueContainer bonusPercentContainer = bonusPercentContainer;

    public TurnRateBoostByPercent(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "bonusPercent"))
    {
    }

    public override float getTurnRateBonusPercent(int level) => bonusPercentContainer.getValueForLevel(level);
}
