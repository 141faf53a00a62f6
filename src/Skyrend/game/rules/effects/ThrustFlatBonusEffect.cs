using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "ThrustFlatBonusEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class ThrustFlatBonusEffect : GameEffect
{
    public ThrustFlatBonusEffect(LuaTable lua)
    {
    }
}
