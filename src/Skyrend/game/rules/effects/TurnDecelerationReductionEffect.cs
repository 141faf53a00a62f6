using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "TurnDecelerationReductionEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class TurnDecelerationReductionEffect : GameEffect
{
    public TurnDecelerationReductionEffect(LuaTable lua)
    {
    }
}
