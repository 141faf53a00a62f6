using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "FlareDisruptionTimeBonusEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class FlareDisruptionTimeBonusEffect : GameEffect
{
    public FlareDisruptionTimeBonusEffect(LuaTable lua)
    {
    }
}
