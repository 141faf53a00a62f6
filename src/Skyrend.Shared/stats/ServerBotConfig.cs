using NLua;
using Platform;

namespace Skyrend;

/// <summary>How a computer-flown match member flies: its difficulty, its share of easy opponents and its level.</summary>
public sealed class ServerBotConfig
{
    public float aiDifficulty;
    public float kiddiePoolPercent;
    public int familyLevelIndex;

    public ServerBotConfig(LuaTable lua)
    {
        aiDifficulty = lua.getFloat("aiDifficulty");
        kiddiePoolPercent = lua.getFloat("kiddiePoolPercent");
        familyLevelIndex = lua.getInt("familyLevelIndex");
    }
}
