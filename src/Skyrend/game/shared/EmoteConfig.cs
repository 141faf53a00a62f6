using NLua;
using Platform;

namespace Skyrend;

/// <summary>An emote a player can send.</summary>
public class EmoteConfig : Config
{
    public EmoteConfig(LuaTable lua) : base(lua)
    {
    }
}
