using NLua;
using Platform;

namespace Skyrend;

/// <summary>A medal as the Lua app configures it: its icon, texts, sound, the score it adds and its named tuning numbers.</summary>
public sealed class MedalConfig : Config
{
    public readonly string iconPath;
    public readonly string? title;
    public readonly string? soundClipPath;
    public readonly int score;
    public readonly LuaTable? configValues;

    public MedalConfig(LuaTable lua, ConfigContext configContext) : base(lua)
    {
        iconPath = lua.getString("iconPath");
        title = lua.getStringOrNull("title");
        soundClipPath = lua.getStringOrNull("soundClipPath");
        score = lua.getInt("score");
        configValues = lua.getTableOrNull("configValues");
    }

    /// <summary>The named number of the medal's tuning; 0 when it has none of that name.</summary>
    public float getConfigValue(string key) => configValues?.getFloatOrNull(key) ?? 0f;
}
