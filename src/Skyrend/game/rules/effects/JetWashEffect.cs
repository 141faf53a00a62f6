using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "JetWashEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class JetWashEffect : GameEffect
{
    public JetWashEffect(LuaTable lua)
    {
    }
}
