/*
 * Checks three HUD buttons by feeding them pointer events and frames and reading their images and
 * the user input they write to. The pip positions and cooldown figures come from static functions
 * and are tested without a client. The other button tests take a client, HUD and frame from
 * flying(), build the button themselves, change the frame's state by hand and call update(), after
 * which the images are current. The lock icon's animation is tested on bare elements. Several
 * tests write process-wide client settings, so the class joins a named collection and puts three
 * of them back when disposed.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The ability button's pips, cooldown and meter rings, the afterburner's swipe lock and its icon's tweens, and the stance button.</summary>
[Collection("Process-wide state")]
public sealed class AbilityAfterburnerStanceTests : HudButtonTestBase
{
    /// <summary>
    /// Field initialisers run before the base constructor, so these three hold the values from
    /// before the test touched anything.
    /// </summary>
    readonly bool savedSwipe = SkyrendClientSettings.current.enableAfterburnerSwipeToLock;
    readonly float savedDragDistance = SkyrendClientSettings.current.controlLockDragDistance;
    readonly bool savedAutoSweep = SkyrendClientSettings.current.autoWingSweep;

    /// <summary>
    /// The test framework disposes the instance after each case, even a failed one, so a changed
    /// setting does not leak into the next. The base class is disposed last.
    /// </summary>
    public override void Dispose()
    {
        SkyrendClientSettings.current.enableAfterburnerSwipeToLock = savedSwipe;
        SkyrendClientSettings.current.controlLockDragDistance = savedDragDistance;
        SkyrendClientSettings.current.autoWingSweep = savedAutoSweep;
        base.Dispose();
    }

    /// <summary>
    /// The angle from the top is 15 + 15 x index degrees. Index 2 gives 45 degrees, where x and y
    /// are equal, and index 5 gives 90 degrees, level with the centre.
    /// </summary>
    public static TheoryData<int, bool, float, float> pips => new()
    {
        // index, flipped -> position on the circle of 110, from 15 degrees past the top, 15 degrees apart
        { 0, false, 110f * 0.25881904f, 110f * 0.9659258f },
        { 2, false, 110f * 0.70710678f, 110f * 0.70710678f },
        { 0, true, -110f * 0.25881904f, 110f * 0.9659258f },
        { 5, true, -110f, 0f },
    };

    [Theory]
    [MemberData(nameof(pips))]
    public void PipsRunClockwiseFromTheTopUnlessTheHudIsFlipped(int index, bool flipped, float x, float y)
    {
        Vector2 position = ActiveAbilityCustomizableHudButtonElement.pipPosition(index, flipped);

        // Flipping changes the sign of x alone, so the pips run down the other side at the same
        // heights.
        Assert.Equal(x, position.X, 1e-3f);
        Assert.Equal(y, position.Y, 1e-3f);
    }

    public static TheoryData<float, float?, int?> cooldowns => new()
    {
        // A 10 s cooldown activated at 0 and first seen at 4: the ring runs from empty to full over the 6 s left.
        // now -> fill, seconds shown (rounded up)
        { 4f, 0f, 6 },
        { 4.5f, 1f / 12f, 6 },
        { 7f, 0.5f, 3 },
        { 9.2f, 5.2f / 6f, 1 },
        { 10f, null, null },
    };

    [Theory]
    [MemberData(nameof(cooldowns))]
    public void ACooldownJoinedLateFillsOverWhatIsLeftAndCountsDownInWholeSeconds(float now, float? fill, int? seconds)
    {
        // The fill is (now - 4) / (10 - 4), counted from when the cooldown was first seen: at 7
        // that is 3 / 6 = 0.5. From 10 on there is no ring, and the result is null instead of 1.
        float? shown = ActiveAbilityCustomizableHudButtonElement.cooldownFill(now, 0f, 10f, 4f);

        Assert.Equal(fill.HasValue, shown.HasValue);
        if (fill is float expected) Assert.Equal(expected, shown!.Value, 1e-5f);
        // The seconds depend on the end of the cooldown and not on when it was first seen. At 4.5
        // there are 5.5 s left, shown as 6, and at 9.2 the 0.8 s left show as 1.
        Assert.Equal(seconds, ActiveAbilityCustomizableHudButtonElement.cooldownSecondsLeft(now, 0f, 10f));
    }

    [Fact]
    public void UsesEmptyThePipsFromTheFirstAndAllUsedHidesTheRechargeAndFadesTheIcon()
    {
        var (client, hud, vehicleHud, frame) = flying("chaff");
        var combined = frame.combinedVehicleState;
        var button = new ActiveAbilityCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client, combined.equippedActiveAbility!.abilityConfig);
        // This ability has two uses, and each gets a pip with a filled and an empty image.
        Assert.Equal(2, button.ammoPips!.Count);

        // One use empties the first pip and leaves the icon in its normal colour, because a use
        // remains.
        combined.activeAbilityState.usesThisLife = 1;
        button.update(frame, true);
        Assert.Equal((true, false), (button.ammoPips[0].filledPipImageElement.hidden, button.ammoPips[1].filledPipImageElement.hidden));
        Assert.Equal(ActiveAbilityCustomizableHudButtonElement.defaultColor, button.iconImage!.color);

        combined.activeAbilityState.usesThisLife = 2;
        // The frame is not worked out again from the changed state, so the reason has to be set
        // here to match the two uses spent.
        frame.abilityUnavailableReason = AbilityUnavailableReason.Ammo;
        button.update(frame, true);
        Assert.True(button.ammoPips.All(pip => pip.filledPipImageElement.hidden && !pip.emptyPipImageElement.hidden));
        Assert.True(button.progressImage.hidden);
        Assert.True(button.cooldownLabel.hidden);
        Assert.Equal(ActiveAbilityCustomizableHudButtonElement.unavailableColor, button.iconImage.color);
        Assert.True(button.abilityReadyImage.hidden);
    }

    [Fact]
    public void AMeterFillsBothRingsUntilFullWhenTheReadyRingTakesOver()
    {
        var ability = new EquippedActiveAbilityInfo { activeAbilityConfigId = "ability-jamming-bubble", abilityLevel = 2 };
        var (client, hud, vehicleHud, frame) = flying(ability: ability);
        var combined = frame.combinedVehicleState;
        var button = new ActiveAbilityCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client, combined.equippedActiveAbility!.abilityConfig);
        var state = combined.activeAbilityState;
        // Stamps the meter event with the current time, so no time has passed since it that could
        // add to the values set below.
        state.lastMeterEventSimulationTime = client.simulationTime;

        // Level 2 costs 90.
        state.meterAtLastEvent = 45f;
        frame.abilityUnavailableReason = AbilityUnavailableReason.Meter;
        button.update(frame, true);
        Assert.False(button.meterOutlineImage.hidden);
        // The share is the meter divided by the cost: 45 / 90 = 0.5, shown by both rings alike.
        Assert.Equal((0.5f, 0.5f), (button.meterOutlineImage.image.fillAmount, button.progressImage.image.fillAmount));
        Assert.True(button.abilityReadyImage.hidden);

        // At 90 of 90 the two filling rings give way to the ready ring, so that they are never
        // seen together with it.
        state.meterAtLastEvent = 90f;
        frame.abilityUnavailableReason = AbilityUnavailableReason.None;
        button.update(frame, true);
        Assert.True(button.meterOutlineImage.hidden && button.progressImage.hidden);
        Assert.False(button.abilityReadyImage.hidden);
        Assert.Equal(1f, button.abilityReadyImage.image.fillAmount);

        // A held press hides the recharge ring.
        state.meterAtLastEvent = 45f;
        // The meter is down to 45 again, where the progress ring would show half, so the held
        // pointer is what hides it.
        button.handleInputPointer(pointer(1, InputPointerPhase.Began));
        button.update(frame, true);
        Assert.True(button.progressImage.hidden);
        Assert.True(client.userInputGenerator.activeAbilityButtonDown);
    }

    [Fact]
    public void AVehicleWithoutAnAbilityNeverShowsItsButton()
    {
        var (client, hud, vehicleHud, frame) = flying();
        // The null config stands for a vehicle that carries no ability.
        var button = new ActiveAbilityCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client, null);

        // Visibility is asked for with true and the button hides all the same: a missing config
        // outweighs the request.
        button.update(frame, true);

        Assert.True(button.hidden);
        Assert.Null(button.ammoPips);
    }

    /// <summary>A lock icon beside a button anchored on the left or right half, as the afterburner button builds them.</summary>
    (ButtonLockAnimation animation, ImageElement icon) lockIcon(float buttonAnchorX)
    {
        var root = new RectElement("lock", null);
        // Minimum and maximum anchor are equal, so the button hangs on one point, and the
        // animation can tell from it which half of the screen it is on.
        var button = new RectElement("button", root, new RectProperties { anchorMinX = buttonAnchorX, anchorMaxX = buttonAnchorX });
        var icon = new ImageElement("canLockIcon", button, new ImageProperties(), RectProperties.centered(width: 60f, height: 60f));
        return (new ButtonLockAnimation(icon.image, icon.rect, button.rect), icon);
    }

    /// <summary>
    /// The three flags choose the key: none set fades out, held and waiting is WaitForLock, held
    /// with the lock reached is PendingLock, and the lock without a hold is Locked. A change of key
    /// starts a new tween from the icon's present place and colour.
    /// </summary>
    [Fact]
    public void TheLockIconTweensThroughItsKeysFromWhereItIs()
    {
        var (animation, icon) = lockIcon(0.2f);
        var active = HudGlobals.activeControlColor;

        // The first target is taken at once: faded out, snapped to the anchor.
        animation.update(false, false, false, 0.1f);
        Assert.Equal(ButtonLockAnimation.AnimationKey.FadeOut, animation.currentAnimation!.key);
        Assert.Equal((new Color(0f, 0f, 0f, 0f), Vector2.Zero), (icon.color, icon.rect.anchoredPosition));
        // The anchor is mirrored across the button: one at 0.2 puts the icon at 0.8, towards the
        // middle of the screen.
        Assert.Equal(new Vector2(0.8f, 0.8f), icon.rect.anchorMin);

        // Waiting for the lock: 0.4 s to (74, 74) in the content colour; 0.1 s is a quarter, eased to 0.0625.
        animation.update(true, false, true, 0.1f);
        Assert.Equal(ButtonLockAnimation.AnimationKey.WaitForLock, animation.currentAnimation.key);
        // The easing is cubic, slow at both ends: in the first half it is 4 t^3, so a quarter of
        // the time gives 4 x 0.25^3 = 0.0625 of the way.
        Assert.Equal(74f * 0.0625f, icon.rect.anchoredPosition.X, 1e-4f);
        Assert.Equal(0.0625f, icon.color.a, 1e-5f);
        animation.update(true, false, true, 0.1f);
        // Half of the 0.4 s has gone and the curve passes through one half there, so the icon is
        // at 74 / 2 = 37.
        Assert.Equal(37f, icon.rect.anchoredPosition.Y, 1e-4f);

        // Far enough: a new tween from (37, 37) to the active colour; 0.1 of 0.25 s eases to 4 x 0.4^3 = 0.256.
        animation.update(true, true, false, 0.1f);
        Assert.Equal(ButtonLockAnimation.AnimationKey.PendingLock, animation.currentAnimation.key);
        Assert.Equal(37f + 37f * 0.256f, icon.rect.anchoredPosition.X, 1e-3f);
        // The red channel starts at 0.5 because the previous tween was halfway from transparent
        // black to the content colour when it was cut short.
        Assert.Equal(0.5f + (active.r - 0.5f) * 0.256f, icon.color.r, 1e-4f);

        // Released with the lock: it settles on the anchor in the active colour within 0.25 s.
        animation.update(false, true, false, 0.25f);
        Assert.Equal(ButtonLockAnimation.AnimationKey.Locked, animation.currentAnimation.key);
        Assert.Equal((active, Vector2.Zero), (icon.color, icon.rect.anchoredPosition));
    }

    [Fact]
    public void AButtonOnTheRightHalfPutsTheLockIconOnItsOtherSide()
    {
        var (animation, icon) = lockIcon(0.8f);
        animation.update(false, false, false, 0.1f);

        // One step as long as the whole tween brings the icon to its goal, so no easing enters the
        // values below.
        animation.update(true, false, true, 0.4f);

        Assert.Equal(new Vector2(0.2f, 0.8f), icon.rect.anchorMax);
        // Only x changes sign on the right half; the icon still rises by 74.
        Assert.Equal(new Vector2(-74f, 74f), icon.rect.anchoredPosition);
    }

    public static TheoryData<float, bool> swipes => new()
    {
        // Lock distance 100 canvas units at a HUD scale of 2: 200 pixels, both while swiping and on release.
        { 150f, false },
        { 250f, true },
    };

    /// <summary>
    /// The same distance decides what the icon promises during the swipe and what the release does.
    /// The two cases lie on either side of 200 pixels, at 150 and 250.
    /// </summary>
    [Theory]
    [MemberData(nameof(swipes))]
    public void ASwipeLocksExactlyWhenItsIconShowedItLocking(float swipe, bool locks)
    {
        var (client, hud, vehicleHud, frame) = flying();
        SkyrendClientSettings.current.enableAfterburnerSwipeToLock = true;
        SkyrendClientSettings.current.controlLockDragDistance = 100f;
        SkyrendClientSettings.current.hudCanvasScaleFactor = 2f;
        var input = client.userInputGenerator;
        var afterburner = new AfterburnerCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, vehicleHud, client);
        // The brakes are held beforehand to show that pressing the afterburner lets them go.
        input.brakesButtonIsDown = true;

        afterburner.handleInputPointer(pointer(1, InputPointerPhase.Began, 500f, 300f));
        Assert.Equal((true, false), (input.afterburnerButtonIsDown, input.brakesButtonIsDown));
        afterburner.handleInputPointer(pointer(1, InputPointerPhase.Updated, 500f + swipe, 300f));
        Assert.Equal(locks, afterburner.pendingLock);
        afterburner.update(frame, true, 0.02f);
        // While the button is held its icon has the active colour in both cases; only after the
        // release does the colour tell whether the lock took.
        Assert.Equal(HudGlobals.activeControlColor, afterburner.iconImage.color);
        // Released where the last update left the pointer, so the distance is the one that
        // pendingLock was judged by.
        afterburner.handleInputPointer(pointer(1, InputPointerPhase.Ended, 500f + swipe, 300f));

        Assert.Equal(locks, input.wantsAfterburnerLocked);
        Assert.False(input.afterburnerButtonIsDown);
        afterburner.update(frame, true, 0.02f);
        Assert.Equal(locks ? HudGlobals.activeControlColor : HudGlobals.controlContentColor, afterburner.iconImage.color);

        // With swipe-to-lock off any lock goes on the next update.
        SkyrendClientSettings.current.enableAfterburnerSwipeToLock = false;
        // The lock is dropped by the update and not by the change of the setting, so the button
        // has to be updated once for it to go.
        afterburner.update(frame, true, 0.02f);
        Assert.False(input.wantsAfterburnerLocked);
    }

    [Fact]
    public void AStanceChangeShowsItsProgressAndBlocksTapsUntilItArrives()
    {
        var (client, hud, vehicleHud, frame) = flying(aircraft: "aircraft-kestrel");
        // Automatic sweep hides this button, as the end of the test shows, so it must be off for
        // the taps to mean anything.
        SkyrendClientSettings.current.autoWingSweep = false;
        var input = client.userInputGenerator;
        var stance = new StanceHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client, frame.perspectiveVehicleData);
        var aircraft = frame.state.aircraftState!;
        // The test rests on an aircraft with movable wings; this fails early if the chosen one has
        // none.
        Assert.True(frame.vehicleInfo.hasWingSweep);

        stance.update(0.02f, true, false, frame);
        Assert.Equal((false, true), (stance.swingWingOpenIconImage.hidden, stance.swingWingClosedIconImage.hidden));
        stance.handleInputPointer(pointer(1, InputPointerPhase.Began));
        // The tap acts when the pointer goes down, not when it is released, and asks for the
        // opposite of the open stance.
        Assert.Equal(1f, input.desiredWingSweepPercent);
        // Nothing simulates the wings here, so the test moves them itself: the target is fully
        // swept and the wings are halfway there.
        aircraft.targetWingSweepPercent = 1f;
        aircraft.wingSweepPercent = 0.5f;
        stance.update(0.02f, true, false, frame);
        Assert.Equal(0.5f, stance.cooldownProgressImage.image.fillAmount);
        Assert.True(stance.swingWingOpenIconImage.hidden);
        // The icon already shows the stance being moved to, but greyed to 0.65 until the wings
        // arrive.
        Assert.Equal(0.65f, stance.swingWingClosedIconImage.color.r, 1e-5f);
        // Lifts the first pointer, so the next tap is refused because of the moving wings and not
        // because a finger is still down.
        stance.handleInputPointer(pointer(1, InputPointerPhase.Ended));

        // A tap during the change does nothing.
        stance.handleInputPointer(pointer(2, InputPointerPhase.Began));
        stance.handleInputPointer(pointer(2, InputPointerPhase.Ended));
        // Had the second tap counted, it would have turned the wish back from 1 to 0.
        Assert.Equal(1f, input.desiredWingSweepPercent);

        // The wings have reached their target, which ends the block: it lasts as long as the
        // movement and not for a fixed time.
        aircraft.wingSweepPercent = 1f;
        stance.update(0.02f, true, false, frame);
        Assert.True(stance.cooldownProgressImage.hidden);
        Assert.False(stance.onCooldown);

        SkyrendClientSettings.current.autoWingSweep = true;
        stance.update(0.02f, true, false, frame);
        Assert.True(stance.hidden);
    }
}
