using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "LeadReticleRangeEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class LeadReticleRangeEffect : GameEffect
{
    public LeadReticleRangeEffect(LuaTable lua)
    {
    }
}
