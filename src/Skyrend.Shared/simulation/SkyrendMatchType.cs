using NLua;
using Platform;

namespace Skyrend;

/// <summary>The kind of match being played: a mission, a custom match, or neither.</summary>
public sealed class SkyrendMatchType
{
    public MissionConfig? missionConfig;
    public SkyrendCustomMatchSettings? customMatchSettings;

    public SkyrendMatchType(LuaTable lua, ConfigContext configContext)
    {
        missionConfig = lua.getConfigOrNull<MissionConfig>("missionConfig", configContext);
        using var custom = lua.getTableOrNull("customMatchSettings");
        customMatchSettings = custom == null ? null : new SkyrendCustomMatchSettings(custom, configContext);
    }
}

/// <summary>The settings of a custom (private) match. It reads no keys yet.</summary>
public sealed class SkyrendCustomMatchSettings
{
    public SkyrendCustomMatchSettings(LuaTable lua, ConfigContext configContext)
    {
    }
}
