using NLua;
using Platform;

namespace Skyrend;

/// <summary>Reduces damage of the chosen weapon kinds taken, by a fraction per level. Read from the Lua class "DamageResistanceEffect".</summary>
internal sealed class DamageResistanceEffect(bool forCannons, bool forMissiles, DoubleLevelValueContainer damageResistancePercent) : GameEffect
{
    public readonly bool forCannons = forCannons;
    public readonly bool forMissiles = forMissiles;
    public readonly DoubleLevelValueContainer damageResistancePercent = damageResistancePercent;

    public DamageResistanceEffect(LuaTable lua)
        : this(lua.getBool("forCannons"), lua.getBool("forMissiles"), DoubleLevelValueContainer.fromKey(lua, "damageResistancePercent"))
    {
    }

    public override float getDamageResistancePercent(int level, bool isCannonDamage, bool isMissileDamage) =>
        (isCannonDamage && forCannons) || (isMissileDamage && forMissiles) ? damageResistancePercent.getValueForLevel(level) : 0f;
}
