using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "OverstressEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class OverstressEffect : GameEffect
{
    public OverstressEffect(LuaTable lua)
    {
    }
}
