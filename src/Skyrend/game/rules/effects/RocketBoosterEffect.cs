using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "RocketBoosterEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class RocketBoosterEffect : GameEffect
{
    public RocketBoosterEffect(LuaTable lua)
    {
    }
}
