using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "LockSpeedResistanceEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class LockSpeedResistanceEffect : GameEffect
{
    public LockSpeedResistanceEffect(LuaTable lua)
    {
    }
}
