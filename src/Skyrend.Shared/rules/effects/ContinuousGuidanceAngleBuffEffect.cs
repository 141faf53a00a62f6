using NLua;

namespace Skyrend;

/// <summary>Widens the angle within which a launched missile keeps its guidance, by a fraction per level. Read from the Lua class "ContinuousGuidanceAngleBuff".</summary>
internal sealed class ContinuousGuidanceAngleBuffEffect(DoubleLevelValueContainer continuousGuidanceAngleBonus) : GameEffect
{
    public readonly DoubleLevelValueContainer continuousGuidanceAngleBonus = continuousGuidanceAngleBonus;

    public ContinuousGuidanceAngleBuffEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "continuousGuidanceAngleBonus"))
    {
    }

    public override float getContinuousGuidanceAngleBonus(int level) => continuousGuidanceAngleBonus.getValueForLevel(level);
}
