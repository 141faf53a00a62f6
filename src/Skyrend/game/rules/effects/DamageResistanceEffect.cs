using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "DamageResistanceEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class DamageResistanceEffect : GameEffect
{
    public DamageResistanceEffect(LuaTable lua)
    {
    }
}
