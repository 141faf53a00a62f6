using Platform;

namespace Skyrend.HUD;

/// <summary>The pop-up that sends emotes and communication messages.</summary>
public class SendEmotePopupElement : GameObjectElement
{
    public SendEmotePopupElement(Element? parent) : base(parent, useRectTransform: true, name: "sendEmotePopup")
    {
    }

    public bool isOpen { get; private set; }

    /// <summary>The screen rectangle of the button it was opened from; none without one.</summary>
    public Engine.Rect? anchorScreenRect { get; private set; }

    public void toggle(Engine.Rect? buttonScreenRect)
    {
        isOpen = !isOpen;
        anchorScreenRect = isOpen ? buttonScreenRect : null;
    }

    public void toggle() => toggle(null);

    public void close()
    {
        isOpen = false;
        anchorScreenRect = null;
    }

    public void update(float rawDeltaTimeSeconds)
    {
    }
}
