using Platform;

namespace Skyrend;

/// <summary>The four emotes the game sends on its own: the ping system's help, attack, move and defend.</summary>
public class EmoteCollection
{
    public readonly EmoteConfig helpEmoteConfig;
    public readonly EmoteConfig attackEmoteConfig;
    public readonly EmoteConfig moveEmoteConfig;
    public readonly EmoteConfig defendEmoteConfig;

    public EmoteCollection(ConfigContext configContext)
    {
        helpEmoteConfig = configContext.getConfig<EmoteConfig>("emote:help");
        attackEmoteConfig = configContext.getConfig<EmoteConfig>("emote:attack");
        moveEmoteConfig = configContext.getConfig<EmoteConfig>("emote:move");
        defendEmoteConfig = configContext.getConfig<EmoteConfig>("emote:defend");
    }
}
