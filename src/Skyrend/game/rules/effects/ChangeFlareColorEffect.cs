using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "ChangeFlareColorEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class ChangeFlareColorEffect : GameEffect
{
    public ChangeFlareColorEffect(LuaTable lua)
    {
    }
}
