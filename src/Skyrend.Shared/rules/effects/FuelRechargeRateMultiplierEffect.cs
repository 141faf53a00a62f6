using NLua;

namespace Skyrend;

/// <summary>Multiplies the fuel recharge rate by a factor per level; an empty list multiplies by 0. Read from the Lua class "FuelRechargeRateMultiplierEffect".</summary>
internal sealed class FuelRechargeRateMultiplierEffect(DoubleLevelValueContainer rechargeRateMultiplier) : GameEffect
{
    public readonly DoubleLevelValueContainer rechargeRateMultiplier = rechargeRateMultiplier;

    public FuelRechargeRateMultiplierEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "rechargeRateMultiplier"))
    {
    }

    public override float getFuelRechargeMultiplier(int level) => rechargeRateMultiplier.getValueForLevel(level);
}
