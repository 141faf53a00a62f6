using NLua;
using Platform;

namespace Skyrend;

/// <summary>Whether at least a number of the vehicle's missiles in flight still need its guidance.</summary>
public sealed class IsGuidingMissileCondition : GameCondition
{
    public readonly int requiredMissileCount;
    public readonly bool onlyCountAbilityLaunchedMissiles;

    public IsGuidingMissileCondition(int requiredMissileCount, bool onlyCountAbilityLaunchedMissiles)
    {
        this.requiredMissileCount = requiredMissileCount;
        this.onlyCountAbilityLaunchedMissiles = onlyCountAbilityLaunchedMissiles;
    }

    public IsGuidingMissileCondition(LuaTable lua)
        : this(lua.getInt("requiredMissileCount"), lua.getBool("onlyCountAbilityLaunchedMissiles"))
    {
    }
}
