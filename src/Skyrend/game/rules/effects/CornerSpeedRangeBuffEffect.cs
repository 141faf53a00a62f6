using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "CornerSpeedRangeBuffEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class CornerSpeedRangeBuffEffect : GameEffect
{
    public CornerSpeedRangeBuffEffect(LuaTable lua)
    {
    }
}
