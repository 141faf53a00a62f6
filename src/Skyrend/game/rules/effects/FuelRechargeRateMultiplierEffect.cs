using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "FuelRechargeRateMultiplierEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class FuelRechargeRateMultiplierEffect : GameEffect
{
    public FuelRechargeRateMultiplierEffect(LuaTable lua)
    {
    }
}
