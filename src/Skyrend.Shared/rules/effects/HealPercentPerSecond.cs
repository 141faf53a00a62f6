using NLua;

namespace Skyrend;

/// <summary>Heals a fraction of the maximum hit points per second, per level. Read from the Lua class "HealPercentPerSecond".</summary>
internal sealed class HealPercentPerSecond(DoubleLevelValueContainer healPercent) : GameEffect
{
    public readonly DoubleLevelValueContainer healPercent = healPercent;

    public HealPercentPerSecond(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "healPercent"))
    {
    }

    public override float getHealPercentPerSecond(int level) => healPercent.getValueForLevel(level);
}
