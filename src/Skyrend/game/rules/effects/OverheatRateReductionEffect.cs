using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "OverheatRateReductionEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class OverheatRateReductionEffect : GameEffect
{
    public OverheatRateReductionEffect(LuaTable lua)
    {
    }
}
