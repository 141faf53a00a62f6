using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "TurnRateBoostByPercent"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class TurnRateBoostByPercent : GameEffect
{
    public TurnRateBoostByPercent(LuaTable lua)
    {
    }
}
