using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>The bubbles of one place: a new emote interrupts the ones showing and is drawn above its siblings.</summary>
public class EmoteContainerElement : RectElement
{
    public readonly List<EmoteElement> emoteElements = new();
    public float emoteSizeMultiplier;

    public EmoteContainerElement(Element? parent, string? name, Element? mountParent, RectProperties? rect, float emoteSizeMultiplier)
        : base(name, parent, rect ?? new RectProperties(), mountParent)
    {
        this.emoteSizeMultiplier = emoteSizeMultiplier;
    }

    public bool isShowing => emoteElements.Count > 0;

    public void showEmote(EmoteConfig emoteConfig)
    {
        foreach (var emote in emoteElements) emote.interrupt();
        transform!.SetAsLastSibling();
        emoteElements.Add(new EmoteElement(this, emoteConfig, name, emoteSizeMultiplier));
    }

    public void update(float deltaTimeSeconds, EmoteDirection direction)
    {
        for (int i = 0; i < emoteElements.Count; i++)
        {
            var emote = emoteElements[i];
            bool finished = emote.updateAnimation(deltaTimeSeconds, direction);
            emote.emoteSizeMultiplier = emoteSizeMultiplier;
            if (!finished) continue;
            emote.destroy();
            emoteElements.RemoveAt(i);
            i--;
        }
    }

    public void reset()
    {
        foreach (var emote in emoteElements) emote.destroy();
        emoteElements.Clear();
    }

    /// <summary>Moves the bubbles under a rectangle of the caller's UI, keeping their local placement.</summary>
    public void setParentTransform(RectTransform parentTransform) => transform!.SetParent(parentTransform, false);
}
