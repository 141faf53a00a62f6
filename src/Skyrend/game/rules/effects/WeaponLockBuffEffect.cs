using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "WeaponLockBuff"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class WeaponLockBuffEffect : GameEffect
{
    public WeaponLockBuffEffect(LuaTable lua)
    {
    }
}
