using NLua;

namespace Platform;

/// <summary>
/// Base of every native configuration record: built from the record's Lua table, which it keeps so subclasses
/// can read further keys. A record class offers a constructor taking (table, <see cref="ConfigContext"/>) or one
/// taking (table); <see cref="ConfigContext"/> prefers the first.
/// </summary>
public class Config
{
    public string configId;
    public LuaTable lua;

    public Config(LuaTable? lua)
    {
        this.lua = lua ?? throw new InvalidOperationException("Config: lua is null");
        configId = lua.get("_config_id") as string ?? throw new InvalidOperationException("Config configId is null: " + GetType().FullName);
    }
}
