using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// Raises the damage of the chosen weapon kinds by a fraction per level against a target whose core and shield hit
/// points together are below <see cref="hpPercentThreshold"/> of its maximum (a fraction, 0 to 1). Read from the Lua
/// class "ExecutionDamageBuffEffect".
/// </summary>
internal sealed class ExecutionDamageBuffEffect(bool forCannons, bool forMissiles, float hpPercentThreshold, DoubleLevelValueContainer damageIncreasePercent)
    : GameEffect
{
    public readonly bool forCannons = forCannons;
    public readonly bool forMissiles = forMissiles;
    public readonly float hpPercentThreshold = hpPercentThreshold;
    public readonly DoubleLevelValueContainer damageIncreasePercent = damageIncreasePercent;

    public ExecutionDamageBuffEffect(LuaTable lua)
        : this(lua.getBool("forCannons"), lua.getBool("forMissiles"), lua.getFloat("hpPercentThreshold"),
            DoubleLevelValueContainer.fromKey(lua, "damageIncreasePercent"))
    {
    }

    public override float getMissileDamagePercentBonus(int level, GameRulesVehicle target, float simulationTime) =>
        forMissiles ? bonusAgainst(level, target, simulationTime) : 0f;

    public override float getCannonDamagePercentBonus(int level, GameRulesVehicle target, float simulationTime) =>
        forCannons ? bonusAgainst(level, target, simulationTime) : 0f;

    float bonusAgainst(int level, GameRulesVehicle target, float simulationTime)
    {
        var vehicle = target.combinedVehicleState;
        float healthFraction = (float)(vehicle.getCoreHp() + vehicle.getShieldHp(simulationTime)) / vehicle.getMaxHp();
        return hpPercentThreshold > healthFraction ? damageIncreasePercent.getValueForLevel(level) : 0f;
    }
}
