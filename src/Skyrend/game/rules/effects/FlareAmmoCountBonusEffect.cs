using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "FlareAmmoCountBonusEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class FlareAmmoCountBonusEffect : GameEffect
{
    public FlareAmmoCountBonusEffect(LuaTable lua)
    {
    }
}
