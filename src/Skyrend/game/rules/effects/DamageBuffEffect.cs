using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "DamageBuffEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class DamageBuffEffect : GameEffect
{
    public DamageBuffEffect(LuaTable lua)
    {
    }
}
