using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>An emote a player can send.</summary>
public class EmoteConfig : Config
{
    public readonly string? emoteIconPath;
    public readonly string? soundClipPath;
    public readonly bool initiallyOwned;

    /// <summary>Localization key of the emote's name, or none.</summary>
    public readonly string? name;
    public readonly Color tint;

    /// <summary>Order in the emote menu.</summary>
    public readonly int sortIndex;

    /// <summary>One of the emotes of the ping system.</summary>
    public readonly bool isForPingSystem;

    public EmoteConfig(LuaTable lua) : base(lua)
    {
        emoteIconPath = lua.getStringOrNull("emoteIconPath");
        soundClipPath = lua.getStringOrNull("soundClipPath");
        initiallyOwned = lua.getBool("initiallyOwned");
        name = lua.getStringOrNull("locKey");
        tint = lua.getColor("tint");
        sortIndex = lua.getInt("sortIndex");
        isForPingSystem = lua.getBool("isForPingSystem");
    }
}
