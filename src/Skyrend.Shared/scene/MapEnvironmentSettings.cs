using NLua;
using Platform;

namespace Skyrend;

/// <summary>How a map is dressed for a match: its atmosphere, when the selection names one. The table stays for the scene set-up.</summary>
public sealed class MapEnvironmentSettings
{
    public readonly LuaTable lua;
    public readonly MapAtmosphere? atmosphere;

    public MapEnvironmentSettings(LuaTable lua, ConfigContext configContext)
    {
        this.lua = lua ?? throw new ArgumentNullException(nameof(lua));
        atmosphere = lua.getConfigOrNull<MapAtmosphere>("atmosphere", configContext);
    }
}
