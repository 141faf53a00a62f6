using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "DrainFuelEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class DrainFuelEffect : GameEffect
{
    public DrainFuelEffect(LuaTable lua)
    {
    }
}
