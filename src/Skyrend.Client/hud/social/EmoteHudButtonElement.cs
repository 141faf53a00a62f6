/*
 * Runs the HUD button for the send-emote menu, turning pointer events into at most one toggle per
 * press. onDown arms the press through isDown, onPointerUpdated disarms it once the pointer strays
 * too far, and onUp calls toggle only if it is still armed. Separately, update polls the
 * simulation's emote system, dims the button through applyAlpha and sets the mute mark. The button
 * keeps no open state of its own but asks the pop-up.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The round chat button of touch platforms: a tap opens or closes the send-emote pop-up just above it. It dims while
/// emotes cool down and shows a mute mark while incoming emotes are muted; dragging away abandons the press.
/// </summary>
public class EmoteHudButtonElement : CustomizableHudButtonElement
{
    public const float abandonDistance = 100f;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly HudElement hudElement;
    public readonly ImageElement icon;
    public readonly ImageElement muteIcon;
    public bool isDown;
    /// <summary>
    /// Cooldown state the alpha was last written for; null equals neither true nor false, so it
    /// forces the next applyAlpha to write.
    /// </summary>
    public bool? wasEmoteUsageOnCooldown = false;

    public EmoteHudButtonElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation, HudElement hudElement)
        : base("EmoteHudButtonElement", parent, mountParent, default, null, 2.5f, true, null)
    {
        this.clientSimulation = clientSimulation;
        this.hudElement = hudElement;
        icon = new ImageElement("icon", this, new ImageProperties { path = ClientUiAssetPaths.current.commonChatIcon, color = Color.white, preserveAspect = true },
            RectProperties.centered(width: 50f, height: 50f), mountParent: container);
        muteIcon = new ImageElement("muteIcon", this, new ImageProperties { path = HudAssetPaths.current.emoteBubble_mute, color = Color.white, preserveAspect = true },
            RectProperties.centered(width: 40f, height: 40f), mountParent: container);
    }

    ClientEmoteSystem emotes => clientSimulation.emoteSystem;

    protected override void onDown(InputPointer pointer)
    {
        isDown = true;
        icon.color = HudGlobals.activeControlColor;
    }

    /// <summary>
    /// The drag is measured from where the press began and divided by the canvas scale: at scale 2,
    /// 200 pixels still count as a press and 201 do not. A disarmed press stays disarmed if the
    /// pointer returns, as only onDown sets isDown.
    /// </summary>
    protected override void onPointerUpdated(InputPointer pointer)
    {
        if (Vector2.Distance(pointer.position, pointer.downData.position) / normalCanvasScale(clientSimulation) <= abandonDistance) return;
        icon.color = HudGlobals.controlContentColor;
        isDown = false;
    }

    protected override void onUp(InputPointer pointer)
    {
        icon.color = HudGlobals.controlContentColor;
        if (!isDown) return;
        isDown = false;
        toggle();
    }

    // The base layout sets the player's HUD-controls opacity; the cooldown dimming goes over it again.
    protected override void onApplyLayout()
    {
        wasEmoteUsageOnCooldown = null;
        applyAlpha();
    }

    public void toggle()
    {
        Haptics.pulse(HapticLevel.Light);
        Rect screenRect = hudElement.getScreenSpaceSpaceRect(container, null);
        var popup = hudElement.sendEmotePopupElement;
        if (popup.isOpen)
        {
            Audio.play2dSound(HudAssetPaths.current.menuMenuButtonBackSoundPath, 1f, 1f);
            popup.close();
            return;
        }

        Audio.play2dSound(HudAssetPaths.current.menuMenuButtonClickSoundPath, 1f, 1f);
        // Only opening is refused during a cooldown; an open menu has already been closed above.
        if (emotes.isEmoteUsageOnCooldown) emotes.showEmotesOnCooldownAlert();
        else popup.open(screenRect);
    }

    public void applyAlpha()
    {
        bool cooling = emotes.isEmoteUsageOnCooldown;
        if (wasEmoteUsageOnCooldown == cooling) return;
        wasEmoteUsageOnCooldown = cooling;
        // With hudControlsAlpha at 0.8 this gives 0.2 while cooling and 0.8 otherwise.
        canvasGroup.alpha = SkyrendClientSettings.current.hudControlsAlpha * (cooling ? 0.25f : 1f);
    }

    public void update()
    {
        applyAlpha();
        muteIcon.visible = emotes.muteIncomingEmotes;
    }
}
