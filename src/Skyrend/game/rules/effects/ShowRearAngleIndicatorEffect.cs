using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "ShowRearAngleIndicatorEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class ShowRearAngleIndicatorEffect : GameEffect
{
    public ShowRearAngleIndicatorEffect(LuaTable lua)
    {
    }
}
