namespace Skyrend.HUD;

/// <summary>The HUD's feed of emotes; for now it keeps the emotes it was handed, in order.</summary>
public class EmoteFeedElement
{
    public readonly List<ActiveEmote> addedEmotes = new();

    public void applySettings(CanvasElement canvasElement)
    {
    }

    public void update(float unscaledDeltaTimeSeconds)
    {
    }

    public virtual void addIncomingEmote(ActiveEmote activeEmote) => addedEmotes.Add(activeEmote);
}
