/*
 * Holds one open flag for the emote pop-up: toggle flips it, close clears it whatever its state,
 * and outside code can only read it.
 */
using Platform;

namespace Skyrend.HUD;

/// <summary>The pop-up that sends emotes and communication messages.</summary>
public class SendEmotePopupElement : GameObjectElement
{
    public SendEmotePopupElement(Element? parent) : base(parent, useRectTransform: true, name: "sendEmotePopup")
    {
    }

    public bool isOpen { get; private set; }

    public void toggle() => isOpen = !isOpen;

    public void close() => isOpen = false;

    public void update(float rawDeltaTimeSeconds)
    {
    }
}
