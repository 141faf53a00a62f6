using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "ReduceFuelBurnRateEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class ReduceFuelBurnRateEffect : GameEffect
{
    public ReduceFuelBurnRateEffect(LuaTable lua)
    {
    }
}
