using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "CannonAutoAimRangeResistanceEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class CannonAutoAimRangeResistanceEffect : GameEffect
{
    public CannonAutoAimRangeResistanceEffect(LuaTable lua)
    {
    }
}
