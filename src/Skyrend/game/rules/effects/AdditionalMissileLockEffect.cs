using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "AdditionalMissileLockEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class AdditionalMissileLockEffect : GameEffect
{
    public AdditionalMissileLockEffect(LuaTable lua)
    {
    }
}
