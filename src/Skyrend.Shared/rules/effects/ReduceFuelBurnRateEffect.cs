using NLua;

namespace Skyrend;

/// <summary>Lowers the fuel burn rate, by a fraction per level. Read from the Lua class "ReduceFuelBurnRateEffect".</summary>
internal sealed class ReduceFuelBurnRateEffect(DoubleLevelValueContainer fuelBurnReductionPercent) : GameEffect
{
    private readonly DoubleLevelValueContainer fuelBurnReductionPercent = fuelBurnReductionPercent;

    public ReduceFuelBurnRateEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "burnRateDecreasePercent"))
    {
    }

    public override float getFuelBurnRateReductionPercent(int level) => fuelBurnReductionPercent.getValueForLevel(level);
}
