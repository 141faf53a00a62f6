using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "MissileLockRangeResistanceEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class MissileLockRangeResistanceEffect : GameEffect
{
    public MissileLockRangeResistanceEffect(LuaTable lua)
    {
    }
}
