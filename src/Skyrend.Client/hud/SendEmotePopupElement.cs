namespace Skyrend.HUD;

/// <summary>The pop-up that sends emotes and communication messages.</summary>
public class SendEmotePopupElement
{
    public bool isOpen { get; private set; }

    public void toggle() => isOpen = !isOpen;

    public void close() => isOpen = false;
}
