using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "AreaJammingEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class AreaJammingEffect : GameEffect
{
    public AreaJammingEffect(LuaTable lua)
    {
    }
}
