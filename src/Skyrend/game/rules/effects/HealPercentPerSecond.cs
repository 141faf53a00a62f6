using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "HealPercentPerSecond"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class HealPercentPerSecond : GameEffect
{
    public HealPercentPerSecond(LuaTable lua)
    {
    }
}
