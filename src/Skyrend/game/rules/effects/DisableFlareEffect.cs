using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "DisableFlareEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class DisableFlareEffect : GameEffect
{
    public DisableFlareEffect(LuaTable lua)
    {
    }
}
