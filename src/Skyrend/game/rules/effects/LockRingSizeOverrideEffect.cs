using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "LockRingSizeOverrideEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class LockRingSizeOverrideEffect : GameEffect
{
    public LockRingSizeOverrideEffect(LuaTable lua)
    {
    }
}
