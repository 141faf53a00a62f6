using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "FireWhenLockEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class FireWhenLockEffect : GameEffect
{
    public FireWhenLockEffect(LuaTable lua)
    {
    }
}
