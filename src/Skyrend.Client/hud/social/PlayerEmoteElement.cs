using Platform;

namespace Skyrend.HUD;

/// <summary>Which side of its anchor an emote bubble opens to.</summary>
public enum EmoteDirection
{
    Left = 0,
    Right = 1,
}

/// <summary>
/// The emote a player sent, shown beside that player's marker. This form keeps what it is asked to show; the
/// emote feed's own element draws the bubble.
/// </summary>
public class PlayerEmoteElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;
    public readonly string? accountId;
    public readonly RectProperties? rectProperties;
    public float emoteSizeMultiplier;
    public EmoteDirection direction;
    public bool shown;

    public PlayerEmoteElement(Element parent, string name, SkyrendNativeClientRealtimeSimulation? clientSimulation, Element? mountParent, string? accountId,
        RectProperties? rectProperties, float emoteSizeMultiplier)
        : base(parent, mountParent, name)
    {
        this.clientSimulation = clientSimulation;
        this.accountId = accountId;
        this.rectProperties = rectProperties;
        this.emoteSizeMultiplier = emoteSizeMultiplier;
    }

    public virtual void update(float unscaledDeltaTimeSeconds, EmoteDirection direction, bool visible)
    {
        this.direction = direction;
        shown = visible;
    }

    /// <summary>Clears the shown emote.</summary>
    public virtual void reset() => shown = false;
}
