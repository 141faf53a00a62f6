using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "ContinuousGuidanceAngleBuff"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class ContinuousGuidanceAngleBuffEffect : GameEffect
{
    public ContinuousGuidanceAngleBuffEffect(LuaTable lua)
    {
    }
}
