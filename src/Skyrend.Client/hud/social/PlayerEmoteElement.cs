using Platform;

namespace Skyrend.HUD;

/// <summary>Shows each new emote of one account in its container, once per active emote.</summary>
public class PlayerEmoteElement : Element
{
    public readonly string? emotingAccountId;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public ActiveEmote? previousActiveEmote;
    public readonly EmoteContainerElement emoteContainerElement;

    public PlayerEmoteElement(Element? parent, string name, SkyrendNativeClientRealtimeSimulation clientSimulation, Element? mountParent, string? accountId,
        RectProperties? rect, float emoteSizeMultiplier)
        : base(parent, null, "PlayerEmoteElement:" + name)
    {
        this.clientSimulation = clientSimulation;
        emotingAccountId = accountId;
        emoteContainerElement = new EmoteContainerElement(this, "PlayerEmoteElement:" + name, mountParent, rect, emoteSizeMultiplier);
    }

    public float emoteSizeMultiplier
    {
        get => emoteContainerElement.emoteSizeMultiplier;
        set => emoteContainerElement.emoteSizeMultiplier = value;
    }

    public bool isShowing => emoteContainerElement.isShowing;

    /// <summary>While new emotes are not allowed the bubbles already shown finish, but none starts.</summary>
    public void update(float deltaTimeSeconds, EmoteDirection direction, bool allowNewEmotes)
    {
        if (emotingAccountId != null && allowNewEmotes)
        {
            var active = clientSimulation.emoteSystem.getActiveEmoteForAccountId(emotingAccountId, forPingSystem: false);
            if (active != null && !ReferenceEquals(active, previousActiveEmote)) emoteContainerElement.showEmote(active.emoteConfig);
            previousActiveEmote = active;
        }

        emoteContainerElement.update(deltaTimeSeconds, direction);
    }

    public void reset() => emoteContainerElement.reset();
}
