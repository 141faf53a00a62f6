using NLua;

namespace Skyrend;

/// <summary>
/// Lengthens the time a flare disrupts a missile by a fraction per level; a negative value shortens it by as much
/// instead. Both answers are non-negative. Read from the Lua class "FlareDisruptionTimeBonusEffect".
/// </summary>
internal sealed class FlareDisruptionTimeBonusEffect(DoubleLevelValueContainer disruptionBonus) : GameEffect
{
    public readonly DoubleLevelValueContainer disruptionBonus = disruptionBonus;

    public FlareDisruptionTimeBonusEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "disruptionBonus"))
    {
    }

    public override float getFlareDisruptionTimeBonusPercent(int level) => MathF.Max(disruptionBonus.getValueForLevel(level), 0f);

    public override float getFlareDisruptionTimeReductionPercent(int level) => MathF.Max(-disruptionBonus.getValueForLevel(level), 0f);
}
