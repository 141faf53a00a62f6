using NLua;

namespace Skyrend;

/// <summary>Adds to acceleration and top speed a flat amount per level. Read from the Lua class "ThrustFlatBonusEffect".</summary>
internal sealed class ThrustFlatBonusEffect(DoubleLevelValueContainer accelerationBonus, DoubleLevelValueContainer topSpeedBonus) : GameEffect
{
    public readonly DoubleLevelValueContainer accelerationBonus = accelerationBonus;
    public readonly DoubleLevelValueContainer topSpeedBonus = topSpeedBonus;

    public ThrustFlatBonusEffect(LuaTable lua)
        : this(DoubleLevelValueContainer.fromKey(lua, "accelerationBonus"), DoubleLevelValueContainer.fromKey(lua, "topSpeedBonus"))
    {
    }

    public override float getTopSpeedFlatBonus(int level) => topSpeedBonus.getValueForLevel(level);

    public override float getAccelerationFlatBonus(int level) => accelerationBonus.getValueForLevel(level);
}
