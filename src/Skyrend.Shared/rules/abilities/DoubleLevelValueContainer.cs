using System.Globalization;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// A value per level of a mod or ability: entry 1 is level 1's value, and levels past the end keep the last one.
/// Read from a Lua table whose "values" holds the numbers in level order.
/// </summary>
public sealed class DoubleLevelValueContainer
{
    public readonly List<float> values;

    public DoubleLevelValueContainer(LuaTable lua)
    {
        using var luaValues = lua.getTable("values");
        values = luaValues.luaArrayMap(value => (float)LuaExtensions.toDouble(value));
    }

    public DoubleLevelValueContainer(List<float> values)
    {
        this.values = values;
    }

    /// <summary>The level list of the table at the key; a missing one fails as a required table.</summary>
    public static DoubleLevelValueContainer fromKey(LuaTable lua, string key)
    {
        using var table = lua.getTable(key);
        return new DoubleLevelValueContainer(table);
    }

    /// <summary>The level list of the table at the key, or none when the key is absent.</summary>
    public static DoubleLevelValueContainer? fromKeyOrNull(LuaTable lua, string key)
    {
        using var table = lua.getTableOrNull(key);
        return table == null ? null : new DoubleLevelValueContainer(table);
    }

    /// <summary>The value at the 1-based level: 0 for an empty list, else entry min(level, count).</summary>
    public float getValueForLevel(int level)
    {
        if (values.Count == 0)
        {
            return 0f;
        }

        int index = Math.Min(level, values.Count) - 1;
        if (index < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(level), "Levels count from 1, got " + level.ToString(CultureInfo.InvariantCulture));
        }

        return values[index];
    }
}
