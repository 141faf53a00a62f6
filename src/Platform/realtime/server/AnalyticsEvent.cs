using System.Reflection;
using NLua;

namespace Platform;

/// <summary>
/// An open record the game fills for the Lua app's analytics; unset texts stay null and unset numbers 0. The Lua
/// app receives it as a table keyed by field name.
/// </summary>
public class AnalyticsEvent
{
    public string? action;
    public string? sub_action;
    public string? category;
    public string? item;
    public string? sub_item;
    public string? label;
    public string? sub_label;
    public string? identifier;
    public string? sub_identifier;
    public string? mode;
    public string? string1;
    public string? string2;
    public string? string3;
    public string? string4;
    public string? string5;
    public string? string6;
    public string? text1;
    public int count;
    public int index;
    public int sub_index;
    public int int1;
    public int int2;
    public int int3;
    public int int4;
    public int int5;
    public int int6;
    public int int7;
    public int int8;
    public int int9;
    public int int10;
    public int int11;
    public int int12;

    static readonly FieldInfo[] fields = typeof(AnalyticsEvent).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>A new table of the Lua state behind <paramref name="bridge"/> with every field under its name (null texts are absent).</summary>
    public LuaTable toLuaTable(LuaBridge bridge)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        LuaTable table = bridge.newTable();
        foreach (var field in fields) bridge.setValue(table, field.Name, field.GetValue(this));
        return table;
    }
}
