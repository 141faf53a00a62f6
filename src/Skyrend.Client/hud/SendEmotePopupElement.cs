using Engine;

namespace Skyrend.HUD;

/// <summary>The pop-up the player picks an emote to send from; for now only its open state and its anchor.</summary>
public class SendEmotePopupElement
{
    public bool isOpen { get; private set; }

    /// <summary>The screen rectangle of the button it was opened from; none without one.</summary>
    public Rect? anchorScreenRect { get; private set; }

    public void toggle(Rect? buttonScreenRect)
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
}
