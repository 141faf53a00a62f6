using NLua;
using Platform;

namespace Skyrend;

/// <summary>How a map is lit and dressed for a match; for now it keeps its Lua table for the scene set-up to read.</summary>
public sealed class MapEnvironmentSettings
{
    public readonly LuaTable lua;

    public MapEnvironmentSettings(LuaTable lua, ConfigContext configContext)
    {
        this.lua = lua ?? throw new ArgumentNullException(nameof(lua));
    }
}
