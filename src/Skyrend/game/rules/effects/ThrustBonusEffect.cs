using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "ThrustBonusEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class ThrustBonusEffect : GameEffect
{
    public ThrustBonusEffect(LuaTable lua)
    {
    }
}
