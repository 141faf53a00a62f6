using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Opens the match status panel on release, and closes it on the next: the button stays on screen while the panel
/// fades the rest of the HUD out, so a touch player always has the way back. A touch that wanders more than 50 pixels
/// from where it went down turns into camera free look for the rest of the press, and then opens or closes nothing.
/// </summary>
public class MenuCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public const float redirectDistance = 50f;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly ImageElement icon;
    public readonly Image iconImage;
    public readonly HudElement hudElement;
    public bool isPointerRedirected;

    public MenuCustomizableHudButtonElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation, HudElement hudElement)
        : base("MenuCustomizableHudButtonElement", parent, mountParent, default, null, 2.5f, true, null)
    {
        this.clientSimulation = clientSimulation;
        this.hudElement = hudElement;
        icon = new ImageElement("icon", this, new ImageProperties { path = ClientUiAssetPaths.current.commonMenuIcon, preserveAspect = true, color = HudGlobals.controlContentColor },
            RectProperties.fillEvenMargins(25), mountParent: container);
        iconImage = icon.image;
        // Faded by the HUD's own percent below, not by the canvas's: that one falls to nothing under the match status.
        // Like the container it leaves, it takes no pointer rays: touches reach the button through the HUD's routing.
        canvasGroup.ignoreParentGroups = true;
        canvasGroup.interactable = false;
        canvasGroup.blocksRaycasts = false;
    }

    static float distanceFromDown(InputPointer pointer) => Vector2.Distance(pointer.position, pointer.downData.position);

    void redirect(InputPointer pointer) => clientSimulation.vehicleCameraMode?.addRedirectedInputPointer(pointer);

    protected override void onDown(InputPointer pointer)
    {
        isPointerRedirected = distanceFromDown(pointer) > redirectDistance;
        hudElement.closeTransientMenus(false, true);
        if (isPointerRedirected) redirect(pointer);
    }

    protected override void onPointerUpdated(InputPointer pointer)
    {
        if (distanceFromDown(pointer) > redirectDistance) isPointerRedirected = true;
        if (isPointerRedirected) redirect(pointer);
    }

    protected override void onUp(InputPointer pointer)
    {
        if (isPointerRedirected)
        {
            redirect(pointer);
        }
        else
        {
            clientSimulation.toggleMatchStatus();
            HudGlobals.play2dHudSound(HudAssetPaths.current.menuMenuButtonClickSoundPath, 1f, 1f);
        }

        isPointerRedirected = false;
    }

    public void update(bool visibleByDefault)
    {
        setVisible(visibleByDefault);
        // The button fades with the end-of-match transition instead of the controls' opacity.
        float alpha = clientSimulation.hasMatchEnded ? 1f - clientSimulation.matchEndedTransitionPercent : SkyrendClientSettings.current.hudControlsAlpha;
        canvasGroup.alpha = alpha * hudElement.menuButtonShowAnimationPercent;
    }
}
