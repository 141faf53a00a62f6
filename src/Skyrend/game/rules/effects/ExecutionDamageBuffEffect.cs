using NLua;

namespace Skyrend;

/// <summary>Read from the Lua class "ExecutionDamageBuffEffect"; it answers every query with its neutral value until its own answers are built.</summary>
public sealed class ExecutionDamageBuffEffect : GameEffect
{
    public ExecutionDamageBuffEffect(LuaTable lua)
    {
    }
}
