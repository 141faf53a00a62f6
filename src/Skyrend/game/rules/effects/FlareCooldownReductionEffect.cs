using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "FlareCooldownReductionEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class FlareCooldownReductionEffect : GameEffect
{
    public FlareCooldownReductionEffect(LuaTable lua)
    {
    }
}
