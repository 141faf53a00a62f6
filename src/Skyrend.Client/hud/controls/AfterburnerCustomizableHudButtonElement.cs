/*
 * Writes the held and locked afterburner flags on the simulation's user input generator and shows
 * them through the icon's colour and a lock animation. A press stores its start position, pointer
 * updates measure the swipe from there, and the release decides whether to lock before the press
 * state is reset. Meanwhile update advances the hold time, enforces whether locking is allowed and
 * feeds the animation. The flags are shared with the brakes button, which clears both of them when
 * pressed.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Holds the afterburner while pressed; a swipe away from the button farther than the lock distance, released,
/// locks it on until the next press of this button or the brakes. A lock icon beside the button shows the swipe.
/// </summary>
public class AfterburnerCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly GameObjectElement icon;
    public readonly Image iconImage;
    public readonly ImageElement lockIcon;
    public readonly RectTransform lockIconRect;
    public readonly Image lockedIconImage;
    public readonly VehicleHudElement vehicleHudElement;
    public readonly ImageElement abilityUseIndicatorImage;
    public readonly ButtonLockAnimation buttonLockAnimation;
    /// <summary>
    /// True while the current swipe is long enough to lock. It only drives the icon; the lock
    /// itself is set on release.
    /// </summary>
    public bool pendingLock;
    public float downTime;
    public float downDistance;
    public readonly ControlHighlightElement highlightElement;
    /// <summary>
    /// Where the current press began, null when there is none or when it began without control of
    /// the vehicle. Swipe measuring, hold timing and locking all depend on it being set.
    /// </summary>
    public Vector2? downPosition;

    public AfterburnerCustomizableHudButtonElement(Element? parent, Element? mountParent, VehicleHudElement vehicleHudElement,
        SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("AfterburnerCustomizableHudButtonElement", parent, mountParent, default, null, 2.5f, true, null)
    {
        this.vehicleHudElement = vehicleHudElement;
        this.clientSimulation = clientSimulation;
        abilityUseIndicatorImage = new ImageElement("AfterburnerAbilityUseIndicator", container, new ImageProperties { path = HudAssetPaths.current.abilityButtonAttractPath });
        var iconElement = centeredIcon("icon", HudAssetPaths.current.boostButton, 78f, 78f, offsetY: 5f);
        icon = iconElement;
        iconImage = iconElement.image;
        lockIcon = new ImageElement("canLockIcon", this, new ImageProperties { path = ClientUiAssetPaths.current.commonLock, preserveAspect = true },
            new RectProperties { anchorMinX = 0.8f, anchorMaxX = 0.8f, anchorMinY = 0.8f, anchorMaxY = 0.8f, pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = 60f, sizeDeltaY = 60f },
            mountParent: container);
        lockIconRect = lockIcon.rect;
        lockedIconImage = lockIcon.image;
        buttonLockAnimation = new ButtonLockAnimation(lockedIconImage, lockIconRect, container.rect);
        highlightElement = new ControlHighlightElement(container, 0f);
    }

    public bool isLocked => clientSimulation.userInputGenerator.wantsAfterburnerLocked;

    /// <summary>The swipe length that locks, in screen pixels.</summary>
    public float dragDistance => SkyrendClientSettings.current.controlLockDragDistance * SkyrendClientSettings.current.hudCanvasScaleFactor;

    /// <summary>
    /// Needs both the player's setting and a simulation that does not hide the locking element.
    /// </summary>
    bool lockingAllowed => SkyrendClientSettings.current.enableAfterburnerSwipeToLock && !clientSimulation.isUiElementHidden(UiElementId.Afterburner_Locking);

    protected override void onDown(InputPointer pointer)
    {
        closeTransientMenus(clientSimulation, true, true);
        pendingLock = false;
        var input = clientSimulation.userInputGenerator;
        if (vehicleHudElement.isControllingVehicle)
        {
            downPosition = pointer.position;
            // A new press drops an existing lock, so tapping a locked button and releasing it near
            // the start switches the afterburner off. Clearing the brake flag mirrors the brakes
            // button, so the latest press wins.
            input.wantsAfterburnerLocked = false;
            input.brakesButtonIsDown = false;
            input.afterburnerButtonIsDown = true;
        }

        downDistance = 0f;
        downTime = 0f;
        input.notifyInputNotIdle();
    }

    public override void handleInputPointer(InputPointer pointer)
    {
        if (pointer.phase == InputPointerPhase.Updated && downPosition is { } down)
        {
            downDistance = Vector2.Distance(down, pointer.position);
            pendingLock = downDistance > dragDistance && lockingAllowed;
            clientSimulation.userInputGenerator.notifyInputNotIdle();
        }

        base.handleInputPointer(pointer);
    }

    /// <summary>
    /// A release beyond the lock distance locks. The same distance decides as while swiping, so a swipe whose
    /// icon showed it locking does lock.
    /// </summary>
    protected override void onUp(InputPointer pointer)
    {
        pendingLock = false;
        var input = clientSimulation.userInputGenerator;
        // Must run before downPosition is cleared below. It measures from the release point rather
        // than the last downDistance, so movement that arrives with the release counts. It does
        // not consult lockingAllowed; when locking is off, the next update clears the flag.
        if (downPosition is { } down && Vector2.Distance(down, pointer.position) > dragDistance) input.wantsAfterburnerLocked = true;
        input.afterburnerButtonIsDown = false;
        downPosition = null;
        downDistance = 0f;
        downTime = 0f;
        input.notifyInputNotIdle();
    }

    public void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData, bool visibleByDefault, float unscaledDeltaTimeSeconds)
    {
        setVisible(visibleByDefault);
        highlightElement.update(unscaledDeltaTimeSeconds);
        if (downPosition != null) downTime += unscaledDeltaTimeSeconds;
        var input = clientSimulation.userInputGenerator;
        bool shouldWaitForLock;
        if (!lockingAllowed)
        {
            // Repeated on every update, so turning locking off also ends a lock that is already
            // set.
            input.wantsAfterburnerLocked = false;
            shouldWaitForLock = false;
        }
        else
        {
            // The hold time was advanced above, so the first update with a positive delta time
            // already brings up the waiting icon. The distance test alone would need 30 pixels of
            // swipe at a lock distance of 100.
            shouldWaitForLock = downPosition != null && (downTime > 0f || downDistance > dragDistance * 0.3f);
        }

        // A pending lock counts as locked here; the animation tells the two apart by whether the
        // button is still down.
        buttonLockAnimation.update(downPosition != null, isLocked || pendingLock, shouldWaitForLock, unscaledDeltaTimeSeconds);
        // With control the local input flags decide, so the icon reacts at once; otherwise the
        // colour follows the controls in the watched vehicle's state.
        bool on = vehicleHudElement.isControllingVehicle
            ? input.afterburnerButtonIsDown || input.wantsAfterburnerLocked
            : perspectiveVehicleFrameData.state.controls.wantsAfterburner;
        iconImage.color = (on ? HudGlobals.activeControlColor : HudGlobals.controlContentColor) with { a = 1f };
        var combined = perspectiveVehicleFrameData.combinedVehicleState;
        // Shown only for an ability whose config lists this button among its extra indications,
        // and only if it was used within the last 1.5 seconds.
        abilityUseIndicatorImage.visible = combined.equippedActiveAbility is { } ability
                                           && ability.abilityConfig.additionalHudIndications.Contains("afterburner")
                                           && perspectiveVehicleFrameData.wasAbilityUsedRecently(clientSimulation.simulationTime, 1.5f);
    }
}
