using NLua;
using Platform;

namespace Skyrend;

/// <summary>Throws back the progress of every enemy lock on the vehicle.</summary>
public sealed class ResetLockProgressAction : GameAction
{
    public readonly DoubleLevelValueContainer lockPercentReductionContainer;

    public ResetLockProgressAction(DoubleLevelValueContainer lockPercentReductionContainer)
    {
        this.lockPercentReductionContainer = lockPercentReductionContainer;
    }

    public ResetLockProgressAction(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "lockPercentReduction"))
    {
    }
}
