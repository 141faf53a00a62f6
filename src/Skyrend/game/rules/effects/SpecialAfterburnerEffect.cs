using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "SpecialAfterburnerEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class SpecialAfterburnerEffect : GameEffect
{
    public SpecialAfterburnerEffect(LuaTable lua)
    {
    }
}
