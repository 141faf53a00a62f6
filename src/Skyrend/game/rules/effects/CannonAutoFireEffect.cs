using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "CannonAutoFireEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class CannonAutoFireEffect : GameEffect
{
    public CannonAutoFireEffect(LuaTable lua)
    {
    }
}
