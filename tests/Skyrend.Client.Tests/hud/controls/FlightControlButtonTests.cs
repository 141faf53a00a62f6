/*
 * Checks the flight controls at two levels. Static functions that turn numbers into a value or a
 * look are run over tables, while the elements themselves are built on the client and HUD that
 * flying() returns, given pointer events and read back through the client's input state, their
 * colours and their visibility. A press writes to userInputGenerator at once, whereas colours are
 * read after the element's update, so tests call handleInputPointer first and update second. The
 * axis input setting is process-wide and is put back after each test.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The brakes, yaw slider, toggles, padlock, gyroscope, countermeasures, menu, eject and throttle controls.</summary>
[Collection("Process-wide state")]
public sealed class FlightControlButtonTests : HudButtonTestBase
{
    /// <summary>
    /// A field initialiser runs before the base constructor, so this holds the setting as it was
    /// before any test setup could touch it.
    /// </summary>
    readonly string? savedAxisInput = SkyrendClientSettings.current.mobileAxisInput;

    public override void Dispose()
    {
        SkyrendClientSettings.current.mobileAxisInput = savedAxisInput;
        base.Dispose();
    }

    /// <summary>
    /// The value is the pointer's distance from the slider's centre over half its width in pixels:
    /// (1170 - 960) / 150 = 1.4, which is not clamped. The centre is worked out from the pivot, 810
    /// + 0.5 x 300 = 960 for a pivot on the left edge. A width or scale that is zero or not finite
    /// gives null, so no division result reaches the yaw axis.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float?> slider => new()
    {
        // pointer x, container x, width, pivot x, canvas scale -> value
        { 960f, 960f, 300f, 0.5f, 1f, 0f },
        { 1110f, 960f, 300f, 0.5f, 1f, 1f },
        { 810f, 960f, 300f, 0.5f, 1f, -1f },
        // 20 % of the width beyond the right end.
        { 1170f, 960f, 300f, 0.5f, 1f, 1.4f },
        // Pivot on the left edge at 810: the centre is still 960.
        { 1110f, 810f, 300f, 0f, 1f, 1f },
        // Twice the scale: the slider is 600 pixels wide.
        { 1260f, 960f, 300f, 0.5f, 2f, 1f },
        { 1000f, 960f, 0f, 0.5f, 1f, null },
        { 1000f, 960f, float.NaN, 0.5f, 1f, null },
        { 1000f, 960f, float.PositiveInfinity, 0.5f, 1f, null },
        { 1000f, 960f, 300f, 0.5f, 0f, null },
        { 1000f, 960f, 300f, 0.5f, float.NaN, null },
    };

    [Theory]
    [MemberData(nameof(slider))]
    public void TheYawSliderReadsHalfItsWidthToEitherSideAndNoWidthGivesNothing(float pointerX, float containerX, float width, float pivotX, float scale, float? expected)
    {
        float? value = YawSliderCustomizableHudButtonElement.axisValue(pointerX, containerX, width, pivotX, scale);

        // Presence is compared first, because the comparison with a tolerance needs two plain
        // floats.
        Assert.Equal(expected.HasValue, value.HasValue);
        if (expected is float e) Assert.Equal(e, value!.Value, 1e-5f);
    }

    [Fact]
    public void TheYawKnobStaysOnTheSliderAndComesBackOnReleaseAndASliderWithoutWidthIgnoresDrags()
    {
        var (client, hud, vehicleHud, _) = flying();
        var input = client.userInputGenerator;
        var slider = new YawSliderCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client);
        layOut(slider, 960f, 300f, 100f, 300f);

        // The finger lands 210 pixels right of the centre, beyond the slider's end. The axis input
        // keeps the full 1.4, while the knob's anchor stops at 1 so that it stays on the track.
        slider.handleInputPointer(pointer(1, InputPointerPhase.Began, 1170f, 300f));
        Assert.Equal(1.4f, input.yawButtonAxisInput, 1e-4f);
        Assert.Equal(1f, slider.knobRectTransform.anchorMin.X);
        // 75 pixels left of the centre is -75 / 150 = -0.5. The knob's anchor runs from 0 to 1
        // where the axis runs from -1 to 1, so it stands at 0.5 - 0.5 / 2 = 0.25.
        slider.handleInputPointer(pointer(1, InputPointerPhase.Updated, 885f, 300f));
        Assert.Equal(-0.5f, input.yawButtonAxisInput, 1e-4f);
        Assert.Equal(0.25f, slider.knobRectTransform.anchorMin.X, 1e-5f);
        slider.handleInputPointer(pointer(1, InputPointerPhase.Ended, 885f, 300f));
        Assert.Equal((0f, 0.5f), (input.yawButtonAxisInput, slider.knobRectTransform.anchorMin.X));

        // Laid out again without a width, so the position yields no value. The axis must then stay
        // at the 0 that the release above left, even though a new finger goes down and drags.
        layOut(slider, 960f, 300f, 100f);
        slider.handleInputPointer(pointer(2, InputPointerPhase.Began, 1100f, 300f));
        slider.handleInputPointer(pointer(2, InputPointerPhase.Updated, 1170f, 300f));
        Assert.Equal(0f, input.yawButtonAxisInput);
    }

    [Fact]
    public void OnlyTheOwnVehiclesBrakesPressButASpectatedOnesIconFollowsItsControls()
    {
        var (client, hud, vehicleHud, frame) = flying();
        var input = client.userInputGenerator;
        var brakes = new BrakesCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, vehicleHud, client);
        // Both are set beforehand so that the press can be seen to clear them: braking ends a held
        // afterburner and a locked one alike.
        input.afterburnerButtonIsDown = true;
        input.wantsAfterburnerLocked = true;

        brakes.handleInputPointer(pointer(1, InputPointerPhase.Began));
        brakes.update(frame, true, 0.02f);
        Assert.Equal((true, false, false), (input.brakesButtonIsDown, input.afterburnerButtonIsDown, input.wantsAfterburnerLocked));
        Assert.Equal(HudGlobals.activeControlColor, brakes.iconImage.color);
        // A cancelled touch has to let go of the brakes just as a lifted finger does, or they
        // would stay on with no finger down.
        brakes.handleInputPointer(pointer(1, InputPointerPhase.Canceled));
        Assert.False(input.brakesButtonIsDown);

        // A second HUD for the same vehicle data, this time as a spectator's. Its button must
        // refuse the press altogether, leaving both the input and its own isPressed unchanged.
        var spectated = new VehicleHudElement(hud, client, hud.worldSpaceGlowCanvasElement, hud.worldSpaceGlowCanvasElementAbove, false, false, true,
            client.perspectiveVehicleData!);
        var watched = new BrakesCustomizableHudButtonElement(spectated, hud.customizableButtonsContainer, spectated, client);
        watched.handleInputPointer(pointer(2, InputPointerPhase.Began));
        Assert.False(input.brakesButtonIsDown);
        Assert.False(watched.isPressed);
        // With no press to show, the icon follows the brakes in the frame. It is lit at 0.2 and
        // unlit at 0.1, so the limit lies between them and light braking does not light it.
        frame.state.controls.aircraftControls = new AircraftControls { desiredBrakesPercent = 0.2f };
        watched.update(frame, true, 0.02f);
        Assert.Equal(HudGlobals.activeControlColor, watched.iconImage.color);
        frame.state.controls.aircraftControls.desiredBrakesPercent = 0.1f;
        watched.update(frame, true, 0.02f);
        Assert.Equal(HudGlobals.controlContentColor, watched.iconImage.color);
    }

    [Fact]
    public void ZoomAndTheAngleOfAttackLimitToggleOnPressOnly()
    {
        var (client, hud, vehicleHud, frame) = flying();
        var input = client.userInputGenerator;
        var zoom = new ZoomCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client);
        var limits = new DisableLimitsCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client);

        foreach (var button in new CustomizableHudButtonElement[] { zoom, limits }) button.handleInputPointer(pointer(1, InputPointerPhase.Began));
        zoom.update(true);
        limits.update(frame, true);
        Assert.Equal((true, true), (input.zoomButtonIsDown, input.disableAngleOfAttackLimitToggleIsOn));
        Assert.Equal((HudGlobals.activeControlColor, HudGlobals.activeControlColor), (zoom.titleText.color, limits.titleText.color));
        Assert.Equal("AOA LIMIT", limits.titleText.text);

        // Lifting the finger must leave both toggles on; the next press, below, is what turns them
        // off.
        foreach (var button in new CustomizableHudButtonElement[] { zoom, limits }) button.handleInputPointer(pointer(1, InputPointerPhase.Ended));
        Assert.Equal((true, true), (input.zoomButtonIsDown, input.disableAngleOfAttackLimitToggleIsOn));
        foreach (var button in new CustomizableHudButtonElement[] { zoom, limits })
        {
            button.handleInputPointer(pointer(2, InputPointerPhase.Began));
            button.handleInputPointer(pointer(2, InputPointerPhase.Ended));
        }

        zoom.update(false);
        Assert.Equal((false, false), (input.zoomButtonIsDown, input.disableAngleOfAttackLimitToggleIsOn));
        Assert.True(zoom.hidden);
    }

    [Fact]
    public void APadlockWithNothingToLockStaysInTheContentColourAndTheGyroscopeRecalibratesOnEveryEvent()
    {
        var (client, hud, vehicleHud, _) = flying();
        var padlock = new PadlockCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client);
        // Set beforehand so that the check after the release shows the padlock's touch ending
        // split-screen free look.
        client.userInputGenerator.splitScreenTouchFreeLookActive = true;

        padlock.handleInputPointer(pointer(1, InputPointerPhase.Began, 10f, 20f));
        // While the finger is down the icon is active even without a target. After the release
        // only a locked target could keep it so, and there is none here.
        padlock.update(0.02f);
        Assert.Equal(HudGlobals.activeControlColor, padlock.iconImage.color);
        padlock.handleInputPointer(pointer(1, InputPointerPhase.Ended, 10f, 20f));
        padlock.update(0.02f);
        Assert.Equal(HudGlobals.controlContentColor, padlock.iconImage.color);
        Assert.False(client.padlockTargetingState.hasActiveTarget);
        Assert.False(client.userInputGenerator.splitScreenTouchFreeLookActive);

        var gyro = new RecalibrateGyroButton(vehicleHud, hud.customizableButtonsContainer, client);
        foreach (var phase in new[] { InputPointerPhase.Began, InputPointerPhase.Updated, InputPointerPhase.Ended })
        {
            // Zeroed before each event, so every phase has to start the calibration itself and
            // cannot pass on time left by the one before.
            client.userInputGenerator.calibrationTimeRemaining = 0f;
            gyro.handleInputPointer(pointer(3, phase));
            Assert.True(client.userInputGenerator.calibrationTimeRemaining > 0f, phase.ToString());
        }

        Assert.False(gyro.isPressed);
        SkyrendClientSettings.current.mobileAxisInput = "Gyroscope";
        // The argument works the other way round from the other controls here: true hides this
        // button, even with the gyroscope chosen as axis input, and false shows it.
        gyro.update(false);
        Assert.False(gyro.hidden);
        gyro.update(true);
        Assert.True(gyro.hidden);
    }

    /// <summary>
    /// The sweep is the share of the cooldown still to run, 1 - 1 / 4 = 0.75, and null once it is
    /// over. Alpha is 0.25 when empty or disabled, 0.5 while cooling and 1 when ready. Disabled
    /// outranks cooling for the alpha, yet the sweep is still given.
    /// </summary>
    public static TheoryData<int, bool, float, float, float, float?> flares => new()
    {
        // current, disabled, seconds since the last flare, cooldown -> alpha, sweep fill
        { 0, false, 100f, 4f, 0.25f, null },
        { 3, false, 1f, 4f, 0.5f, 0.75f },
        { 3, false, 5f, 4f, 1f, null },
        { 3, true, 1f, 4f, 0.25f, 0.75f },
        // Just deployed (predicted locally, the later time counts): the sweep is full.
        { 2, false, 0f, 4f, 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(flares))]
    public void TheFlareButtonFadesWhenEmptyOrCoolingAndSweepsOverTheCooldown(int current, bool disabled, float since, float cooldown, float alpha, float? fill)
    {
        var (color, sweep) = CountermeasuresCustomizableHudButtonElement.flareLook(current, disabled, since, cooldown);

        Assert.Equal(alpha, color.a);
        Assert.Equal(fill, sweep);
    }

    [Fact]
    public void TheFlareLabelShowsTheCountsAsRichText()
    {
        var (client, hud, vehicleHud, frame) = flying();
        var flares = new CountermeasuresCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client);

        flares.update(frame, true);

        // The shipped Falcon's four flares and a full recharging pool of two: a full stock reads as full, not "6/4".
        Assert.Equal("<b><size=56>6</size></b>/6", flares.ammoLabelText.text);
        // An empty stock keeps the same markup: only the current count is bold and enlarged, the
        // maximum follows in plain text.
        Assert.Equal("<b><size=56>0</size></b>/4", CustomizableHudButtonElement.formatAmmo(0, 4));
        flares.update(frame, false);
        Assert.True(flares.hidden);
    }

    /// <summary>
    /// The alphas follow 0.3 + 0.7 x |sin(3 pi t)|: lowest at 0, highest at 1/6 s and lowest again
    /// at 1/3 s, so one pulse lasts a third of a second. At 1/12 s the sine is the square root of
    /// 0.5. Wanting ejection leaves the alpha alone and scales the colour by 0.6.
    /// </summary>
    public static TheoryData<bool, float, float, float> ejectPulses => new()
    {
        // wants ejection, simulation time -> alpha, red factor
        { false, 0f, 0.3f, 1f },
        { false, 1f / 6f, 1f, 1f },
        { false, 1f / 12f, 0.3f + 0.7f * MathF.Sqrt(0.5f), 1f },
        { false, 1f / 3f, 0.3f, 1f },
        { true, 1f / 6f, 1f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(ejectPulses))]
    public void TheEjectRingPulsesThreeTimesASecondAndDarkensWhileHeld(bool wantsEjection, float time, float alpha, float redFactor)
    {
        Color color = EjectCustomizableHudButtonElement.ejectColor(wantsEjection, time);

        Assert.Equal(alpha, color.a, 1e-4f);
        Assert.Equal(HudGlobals.dangerColor.r * redFactor, color.r, 1e-5f);
    }

    [Fact]
    public void EjectionIsAskedForWhileTheButtonIsHeld()
    {
        var (client, hud, vehicleHud, frame) = flying();
        var eject = new EjectCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client);

        eject.handleInputPointer(pointer(1, InputPointerPhase.Began));
        Assert.True(client.userInputGenerator.wantsEjection);
        eject.update(frame, true);
        // The expected colour is computed from the client's own simulation time, since the pulse
        // depends on it and a fixed colour would hold for one moment only.
        Assert.Equal(EjectCustomizableHudButtonElement.ejectColor(true, client.simulationTime), eject.displayNameText!.color);
        Assert.Equal(("HOLD TO", "EJECT"), (eject.smallText.text, eject.displayNameText.text));
        Assert.True(eject.background!.hidden);
        eject.handleInputPointer(pointer(1, InputPointerPhase.Ended));
        Assert.False(client.userInputGenerator.wantsEjection);
    }

    [Fact]
    public void AMenuTouchIsATapOrFreeLookNeverBoth()
    {
        var (client, hud, _, _) = flying();
        var menu = new MenuCustomizableHudButtonElement(hud, hud.customizableButtonsContainer, client, hud);

        // The last two coordinates are where the touch began. Moving 60 pixels away hands the
        // pointer over to free look, and coming back to the start does not undo that, so the
        // release must not open the match status.
        menu.handleInputPointer(pointer(1, InputPointerPhase.Began, 100f, 100f, 100f, 100f));
        menu.handleInputPointer(pointer(1, InputPointerPhase.Updated, 160f, 100f, 100f, 100f));
        Assert.True(menu.isPointerRedirected);
        menu.handleInputPointer(pointer(1, InputPointerPhase.Updated, 100f, 100f, 100f, 100f));
        menu.handleInputPointer(pointer(1, InputPointerPhase.Ended, 100f, 100f, 100f, 100f));
        Assert.False(client.isShowingMatchStatus);
        Assert.False(menu.isPointerRedirected);

        menu.handleInputPointer(pointer(2, InputPointerPhase.Began, 100f, 100f, 100f, 100f));
        // Released 40 pixels from its start, the touch still counts as a tap; the limit lies
        // somewhere between 40 and 60.
        menu.handleInputPointer(pointer(2, InputPointerPhase.Ended, 140f, 100f, 100f, 100f));
        Assert.True(client.isShowingMatchStatus);

        // Once the match has ended and the transition is complete, the button is fully transparent
        // even though update is told to show it.
        client.matchState = new GameModeMatchState { matchEndedAtSimulationTime = 1f };
        client.matchEndedTransitionPercent = 1f;
        menu.update(true);
        Assert.Equal(0f, menu.canvasGroup.alpha);
    }

    /// <summary>
    /// Only the afterburner differs between rows; the rest of the frame is as flying() made it. 0.6
    /// reads as afterburner, 0.3 as full throttle, and 0.05 is too little for the row to appear.
    /// </summary>
    public static TheoryData<float, string?> throttles => new()
    {
        { 0.6f, "AB" },
        { 0.3f, "100%" },
        { 0.05f, null },
    };

    [Theory]
    [MemberData(nameof(throttles))]
    public void TheThrottleRowShowsWhileOffFullOrUnderAfterburner(float afterburner, string? value)
    {
        var (client, _, vehicleHud, frame) = flying();
        var row = new ThrottleButtonHudElement(client.userInputGenerator, vehicleHud);
        frame.state.afterburnerPercent = afterburner;

        row.update(frame);

        // A null value stands for a hidden row, and its labels are then left unchecked.
        Assert.Equal(value == null, row.statusElement.hidden);
        if (value != null) Assert.Equal(("Throttle", value), (row.statusElement.titleLabel.text.text, row.statusElement.valueLabel.text.text));
    }
}
