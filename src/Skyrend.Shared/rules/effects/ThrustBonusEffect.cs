using NLua;

namespace Skyrend;

/// <summary>Raises acceleration and top speed by a fraction per level. Read from the Lua class "ThrustBonusEffect".</summary>
internal sealed class ThrustBonusEffect(DoubleLevelValueContainer accelerationBonus, DoubleLevelValueContainer topSpeedBonus) : GameEffect
{
    public readonly DoubleLevelValueContainer accelerationBonus = accelerationBonus;
    public readonly DoubleLevelValueContainer topSpeedBonus = topSpeedBonus;

    public ThrustBonusEffect(LuaTable lua)
        : this(DoubleLevelValueContainer.fromKey(lua, "accelerationBonus"), DoubleLevelValueContainer.fromKey(lua, "topSpeedBonus"))
    {
    }

    public override float getTopSpeedBonusPercent(int level) => topSpeedBonus.getValueForLevel(level);

    public override float getAccelerationBonusPercent(int level) => accelerationBonus.getValueForLevel(level);
}
