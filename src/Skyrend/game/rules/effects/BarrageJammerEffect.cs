using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "BarrageJammerEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class BarrageJammerEffect : GameEffect
{
    public BarrageJammerEffect(LuaTable lua)
    {
    }
}
