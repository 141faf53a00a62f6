using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "CornerSpeedRangeFlatBuffEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class CornerSpeedRangeFlatBuffEffect : GameEffect
{
    public CornerSpeedRangeFlatBuffEffect(LuaTable lua)
    {
    }
}
