/*
 * Holds one per-level damage bonus shared by the missile and cannon queries, each answering 0
 * unless its own flag is set.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>Raises the damage of the chosen weapon kinds by a fraction per level. Read from the Lua class "DamageBuffEffect".</summary>
internal sealed class DamageBuffEffect(bool forCannons, bool forMissiles, DoubleLevelValueContainer damageIncreasePercent) : GameEffect
{
    /// <summary>
    /// The flags are independent: with both set, both kinds get the same bonus; with neither, both
    /// queries answer 0.
    /// </summary>
    public readonly bool forCannons = forCannons;
    public readonly bool forMissiles = forMissiles;
    public readonly DoubleLevelValueContainer damageIncreasePercent = damageIncreasePercent;

    public DamageBuffEffect(LuaTable lua)
        : this(lua.getBool("forCannons"), lua.getBool("forMissiles"), DoubleLevelValueContainer.fromKey(lua, "damageIncreasePercent"))
    {
    }

    /// <summary>
    /// Target and time are ignored, so for a given effect the bonus varies with the level alone.
    /// </summary>
    public override float getMissileDamagePercentBonus(int level, GameRulesVehicle target, float simulationTime) =>
        forMissiles ? damageIncreasePercent.getValueForLevel(level) : 0f;

    public override float getCannonDamagePercentBonus(int level, GameRulesVehicle target, float simulationTime) =>
        forCannons ? damageIncreasePercent.getValueForLevel(level) : 0f;
}
