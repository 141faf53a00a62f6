/*
 * Holds three per-level lock bonuses and the list of sensor types they do not apply to. Building
 * it from a Lua table reads the three containers and the list first, then hands them to the
 * primary constructor, which fills the fields. The three overrides each pass their own container
 * to one shared helper, so the exclusion rule lives in one place and works alike for speed, angle
 * and range.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// Speeds up, widens and lengthens this vehicle's locks by fractions per level, except for the excluded sensor
/// types. Read from the Lua class "WeaponLockBuff".
/// </summary>
internal sealed class WeaponLockBuffEffect(
    DoubleLevelValueContainer lockSpeedBonus, DoubleLevelValueContainer lockAngleBonus, DoubleLevelValueContainer lockRangeBonus,
    List<SensorType> excludedSensorTypes) : GameEffect
{
    public readonly DoubleLevelValueContainer lockSpeedBonus = lockSpeedBonus;
    public readonly DoubleLevelValueContainer lockAngleBonus = lockAngleBonus;
    public readonly DoubleLevelValueContainer lockRangeBonus = lockRangeBonus;
    public readonly List<SensorType> excludedSensorTypes = excludedSensorTypes;

    public WeaponLockBuffEffect(LuaTable lua)
        : this(DoubleLevelValueContainer.fromKey(lua, "lockSpeedBonus"), DoubleLevelValueContainer.fromKey(lua, "lockAngleBonus"),
            DoubleLevelValueContainer.fromKey(lua, "lockRangeBonus"), readExcludedSensorTypes(lua))
    {
    }

    // Each entry is a table whose "sensorType" holds the Lua enum value.
    static List<SensorType> readExcludedSensorTypes(LuaTable lua)
    {
        using var entries = lua.getTable("excludedSensorTypes");
        // An entry without a sensor type name throws, so building the effect fails instead of
        // quietly dropping an exclusion. The list is filled before the using declaration disposes
        // the table handle.
        return entries.luaArrayMap(value => LuaRuleClass.fromArrayEntry(value, "excludedSensorTypes", entry =>
            entry.getEnumNameOrNull("sensorType") is not null
                ? entry.getEnumTyped<SensorType>("sensorType")
                : throw new InvalidOperationException("Invalid sensor type coming from WeaponLockBuffEffect")));
    }

    public override float getLockSpeedBonus(int level, SensorType sensorType) => unlessExcluded(lockSpeedBonus, level, sensorType);

    public override float getLockAngleBonus(int level, SensorType sensorType) => unlessExcluded(lockAngleBonus, level, sensorType);

    public override float getLockRangeBonus(int level, SensorType sensorType) => unlessExcluded(lockRangeBonus, level, sensorType);

    /// <summary>
    /// An excluded type gets 0, which adds nothing, and any other type gets the container's value
    /// for the level. With an empty list nothing is excluded.
    /// </summary>
    float unlessExcluded(DoubleLevelValueContainer bonus, int level, SensorType sensorType) =>
        excludedSensorTypes.Contains(sensorType) ? 0f : bonus.getValueForLevel(level);
}
