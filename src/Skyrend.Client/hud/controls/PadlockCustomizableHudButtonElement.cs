/*
 * Turns a touch into changes of the simulation's shared padlockTargetingState and shows that state
 * as the icon's colour. A press closes transient menus and sets downPosition; the release changes
 * the lock and clears it. The update method only reads both, so the colour follows a lock gained
 * or lost elsewhere too.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Locks the camera onto an enemy aircraft on release, or drops the lock when one is held. A long press or a drag
/// acts as a tap.
/// </summary>
public class PadlockCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public static readonly Color targetColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly PadlockTargetingState padlockTargetingState;
    public readonly ImageElement icon;
    public readonly Image iconImage;
    /// <summary>
    /// Serves as the pressed flag: update only tests it for null, and onUp must clear it or the
    /// icon stays in the pressed colour.
    /// </summary>
    public Vector2? downPosition;

    public PadlockCustomizableHudButtonElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("PadlockToggleCustomizableHudButtonElement", parent, mountParent, default, null, 2.5f, true, HudAssetPaths.current.buttonBackgroundStandard)
    {
        this.clientSimulation = clientSimulation;
        padlockTargetingState = clientSimulation.padlockTargetingState;
        icon = centeredIcon("icon", HudAssetPaths.current.activeTargetBasedPadlockButtonIcon, 54f, 54f, scale: 1.6f);
        iconImage = icon.image;
    }

    public override void handleInputPointer(InputPointer pointer)
    {
        // A finger that merely rests here still counts as activity; the release is reported by
        // onUp.
        if (pointer.phase == InputPointerPhase.Updated) clientSimulation.userInputGenerator.notifyInputNotIdle();
        base.handleInputPointer(pointer);
    }

    protected override void onDown(InputPointer pointer)
    {
        closeTransientMenus(clientSimulation, true, true);
        downPosition = pointer.position;
    }

    protected override void onUp(InputPointer pointer)
    {
        // The lock is read at release, so one lost during the press leads to a new search, not a
        // drop.
        if (padlockTargetingState.hasActiveTarget) padlockTargetingState.dropTarget();
        else padlockTargetingState.acquireTarget(PadlockTargetFilter.EnemyAircraft);
        var input = clientSimulation.userInputGenerator;
        input.splitScreenTouchFreeLookActive = false;
        downPosition = null;
        input.notifyInputNotIdle();
    }

    public void update(float unscaledDeltaTimeSeconds)
    {
        // A target position outranks the press, so the icon stays in targetColor while a finger is
        // down on a locked target.
        iconImage.color = padlockTargetingState.getActiveTargetPosition() != null ? targetColor
            : downPosition != null ? HudGlobals.activeControlColor
            : HudGlobals.controlContentColor with { a = 1f };
    }
}
