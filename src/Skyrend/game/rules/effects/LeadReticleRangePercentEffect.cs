using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "LeadReticleRangePercentEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class LeadReticleRangePercentEffect : GameEffect
{
    public LeadReticleRangePercentEffect(LuaTable lua)
    {
    }
}
