using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "GainFuelEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class GainFuelEffect : GameEffect
{
    public GainFuelEffect(LuaTable lua)
    {
    }
}
