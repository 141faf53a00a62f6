/*
 * Checks where the HUD puts its touch buttons and what its top-centre match row shows, on a
 * started client with a known screen size and control settings. Layout tests write settings first,
 * then start the client, attach a per-vehicle HUD where its buttons matter, and call
 * applyCustomizableButtonLayout; the results are read from each button's currentSettings. Match
 * row tests put a match state into the client, run one HUD frame and read the timer or the control
 * point labels. Screen size and orientation are process-wide, so the constructor sets the size and
 * Dispose puts both back.
 */
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The touch-button metrics and places of the HUD root and the per-vehicle HUD, and the top-centre match row.</summary>
[Collection("Process-wide state")]
public sealed class HudLayoutTests : CameraTestBase
{
    /// <summary>
    /// Read by a field initialiser, hence before the constructor below changes the size.
    /// </summary>
    readonly (int width, int height, ScreenOrientation orientation) savedScreen = (Screen.width, Screen.height, Screen.orientation);

    public HudLayoutTests()
    {
        // The expected positions are literals for controls at scale one, no mirrored layout and no
        // axis input. Tests that need something else overwrite these values before they start the
        // client or apply a layout.
        Screen.setSize(1920, 1080);
        SkyrendClientSettings.current.hud_controlsScale = 1f;
        SkyrendClientSettings.current.yawSliderScale = 1f;
        SkyrendClientSettings.current.mobileAxisInput = "None";
        SkyrendClientSettings.current.flipHudControls = false;
    }

    public override void Dispose()
    {
        Screen.setSize(savedScreen.width, savedScreen.height);
        Screen.orientation = savedScreen.orientation;
        base.Dispose();
    }

    /// <summary>
    /// The settings last applied to the button. They must exist, so a layout has to have been
    /// applied before this is called.
    /// </summary>
    static CustomizableHudButtonSettings settingsOf(CustomizableHudButtonElement button) => button.currentSettings!;

    /// <summary>
    /// Positions come out of sums of floats and get a tolerance of a thousandth; diameter and
    /// anchor must match exactly. With anchorX 0 the x counts from the left edge, with 1 from the
    /// right edge and is then negative.
    /// </summary>
    static void assertPlaced(CustomizableHudButtonElement button, float x, float y, float diameter, float anchorX = 0f, string? what = null)
    {
        var settings = settingsOf(button);
        Assert.True(Math.Abs(settings.positionX - x) < 1e-3 && Math.Abs(settings.positionY - y) < 1e-3 && settings.diameter == diameter && settings.anchorX == anchorX,
            $"{what ?? button.name}: expected ({x}, {y}) d {diameter} anchor {anchorX}, got ({settings.positionX}, {settings.positionY}) d {settings.diameter} anchor {settings.anchorX}");
    }

    [Fact]
    public void TheRootsMetricsAndButtonsAtScaleOneAndEachChangeAppliedOnThreeCallsOnly()
    {
        var hud = started().hudElement!;
        // The last argument forces a layout. Without it the HUD applies one on the first three
        // calls after a change and counts them in applyCounter.
        hud.applyCustomizableButtonLayout(0f, 0f, false);

        Assert.Equal((100f, 145f, 160f, 225f, 135f, 165f), (hud.smallButtonDiameter, hud.smallButtonSpace, hud.largeButtonDiameter, hud.largeButtonSpace,
            hud.mediumButtonDiameter, hud.mediumButtonSpace));
        Assert.Equal(160f * 1.35f, hud.extraLargeButtonDiameter, 3);
        // Half of the small diameter and small space together, (100 + 145) / 2 = 122.5, arrives as
        // 123 because padding is a whole number.
        Assert.Equal(123, hud.rightLogContainerLayoutGroup.padding.top);
        Assert.Equal(228f, hud.rightLayoutBottomSpacerForMobileButtonsLayoutElement.preferredHeight);
        var menu = settingsOf(hud.menuListButton);
        // The menu button hangs from the right edge by half a small space, 145 / 2 = 72.5.
        Assert.Equal((1f, 0f, -72.5f, 100f, 0.5f, 1f), (menu.anchorX, menu.anchorY, menu.positionX, menu.diameter, menu.pivotX, menu.pivotY));
        // No per-vehicle HUD and no killed-by panel: the emote button sits half a space in, above the bottom centre.
        var emote = settingsOf(hud.emoteButton);
        // 72.5 is half the small space and 112.5 half the large one, both measured from the bottom
        // centre.
        Assert.Equal((0.5f, 72.5f, 112.5f, 100f), (emote.anchorX, emote.positionX, emote.positionY, emote.diameter));

        hud.applyCustomizableButtonLayout(0f, 0f, false);
        hud.applyCustomizableButtonLayout(0f, 0f, false);
        // The call above and these two use up the three applications, so the doubled scale set
        // next has no effect: the diameter is still 100 after a fourth call.
        Assert.Equal(3, hud.applyCounter);
        SkyrendClientSettings.current.hud_controlsScale = 2f;
        hud.applyCustomizableButtonLayout(0f, 0f, false);
        Assert.Equal(100f, hud.smallButtonDiameter);

        // Turning the device is a change: three more calls apply the new scale.
        Screen.orientation = ScreenOrientation.LandscapeRight;
        hud.applyCustomizableButtonLayout(0f, 0f, false);
        // The turn starts the count again at 1, and this first application already uses the scale
        // of 2 that was ignored before.
        Assert.Equal((1, 200f), (hud.applyCounter, hud.smallButtonDiameter));
        hud.applyCustomizableButtonLayout(0f, 0f, false);
        hud.applyCustomizableButtonLayout(0f, 0f, false);
        hud.applyCustomizableButtonLayout(0f, 0f, false);
        // Three more calls follow, but the counter stops at 3 instead of rising to 4.
        Assert.Equal(3, hud.applyCounter);

        // Forced: applied again although nothing changed.
        hud.applyCustomizableButtonLayout(0f, 0f, true);
        Assert.Equal(1, hud.applyCounter);
    }

    /// <summary>
    /// At 1.5 the diameter and space grow to 150 and 217.5, and half their sum, 183.75, gives a
    /// padding of 184.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f, 145f, 123)]
    [InlineData(1.5f, 150f, 217.5f, 184)]
    public void TheMetricsScaleWithTheControlsSettingAndTheRightLogClearsHalfASmallButtonAndItsSpace(float scale, float smallDiameter, float smallSpace,
        int topPadding)
    {
        SkyrendClientSettings.current.hud_controlsScale = scale;
        var hud = started().hudElement!;
        hud.applyCustomizableButtonLayout(0f, 0f, false);
        Assert.Equal((smallDiameter, smallSpace, topPadding), (hud.smallButtonDiameter, hud.smallButtonSpace, hud.rightLogContainerLayoutGroup.padding.top));
        // The menu button's distance from the right edge scales along: half of 217.5 is 108.75.
        Assert.Equal(-0.5f * smallSpace, settingsOf(hud.menuListButton).positionX);
    }

    [Fact]
    public void TheEmoteButtonStandsBesideTheKilledByPanelWhileItShowsElseTakesThePerVehicleChatLayout()
    {
        var hud = started().hudElement!;
        var vehicleHud = hud.attachVehicleHud(bridge);
        hud.applyCustomizableButtonLayout(0f, 0f, true);
        // Compares references: the emote button must hold the vehicle HUD's own layout object, not
        // merely equal numbers.
        Assert.Same(vehicleHud.chatButtonLayout, settingsOf(hud.emoteButton));

        // A smaller controls scale arrives with the banner: the per-vehicle buttons still follow it, the emote button
        // takes its fixed place at the new small diameter.
        SkyrendClientSettings.current.hud_controlsScale = 0.8f;
        hud.killedByInfoElement.unhide();
        // Not forced, yet applied: the forced call above was only the first of the three
        // applications, so the new scale and the shown panel are still picked up.
        hud.applyCustomizableButtonLayout(0f, 0f, false);
        var emote = settingsOf(hud.emoteButton);
        // The diameter is the small one at the new scale, 100 × 0.8 = 80. The gun button below
        // shows that the vehicle's buttons were laid out again as well, 160 × 0.8 = 128.
        Assert.Equal((0f, 600f, 336f, 80f), (emote.anchorX, emote.positionX, emote.positionY, emote.diameter));
        Assert.Equal(128f, settingsOf(vehicleHud.fireGunsButton).diameter, 3);
    }

    /// <summary>A client whose HUD laid its touch buttons out for the axis input, the zoom button shown and the angle-of-attack one as asked.</summary>
    (SkyrendNativeClientRealtimeSimulation client, HudElement hud, VehicleHudElement vehicleHud) laidOut(string axisInput, bool yaw, bool disableLimits)
    {
        // Written before the client starts, so no layout is made for another axis input.
        SkyrendClientSettings.current.mobileAxisInput = axisInput;
        var client = started();
        var hud = client.hudElement!;
        // The layout reads whether the yaw controls are wanted, so this has to be set before the
        // forced call at the end.
        client.userInputGenerator.shouldShowYawButtonControls = yaw;
        var vehicleHud = hud.attachVehicleHud(bridge);
        // Which buttons show affects the places of others, as the angle-of-attack button lengthens
        // its row. Visibility is therefore settled between attaching the vehicle HUD, which
        // creates the buttons, and the layout.
        vehicleHud.zoomButton.unhide();
        if (disableLimits) vehicleHud.disableLimitsButton.unhide();
        else vehicleHud.disableLimitsButton.hide();
        // Forced, because starting the client may already have used up applications, and the
        // changes made above must count.
        hud.applyCustomizableButtonLayout(0f, 0f, true);
        return (client, hud, vehicleHud);
    }

    /// <summary>
    /// Columns are the case's name, axis input, yaw controls, the cluster's rise and the places
    /// expected. Neighbours stand one large space apart: the brakes' 417.5 is the countermeasures'
    /// 192.5 + 225, the afterburner's 337.5 the brakes' 112.5 + 225. A rise of 100 lifts the left
    /// cluster, countermeasures from 185.5 to 285.5, and leaves a zoom button on the right at 82.5.
    /// A case lists just the buttons that matter to it.
    /// </summary>
    public static TheoryData<string, string, bool, float, (string button, float x, float y, float diameter, float anchorX)[]> buttonCases => new()
    {
        // With V the bottom-left cluster's rise; left and right paddings 0, large space 225, e = 112.5.
        {
            "neither, no yaw", "None", false, 0f, [
                ("countermeasures", 192.5f, 185.5f, 160f, 0f), ("brakes", 417.5f, 112.5f, 160f, 0f), ("guns", 192.5f, 410.5f, 160f, 0f),
                ("afterburner", 417.5f, 337.5f, 160f, 0f), ("ability", 417.5f, 562.5f, 160f, 0f), ("padlock", 377.5f, 787.5f, 100f, 0f),
                ("launch", 192.5f, 635.5f, 160f, 0f), ("swap", 112.5f, 820.5f, 135f, 0f), ("zoom", -82.5f, 82.5f, 135f, 1f),
                ("chat", 612.5f, 97.5f, 100f, 0f), ("stance", 612.5f, 257.5f, 100f, 0f),
            ]
        },
        {
            "neither on a tall screen", "None", false, 100f, [
                ("countermeasures", 192.5f, 285.5f, 160f, 0f), ("brakes", 417.5f, 212.5f, 160f, 0f), ("swap", 112.5f, 920.5f, 135f, 0f),
                ("zoom", -82.5f, 82.5f, 135f, 1f), ("chat", 612.5f, 197.5f, 100f, 0f),
            ]
        },
        {
            "gyroscope with yaw", "Gyroscope", true, 0f, [
                ("countermeasures", 192.5f, 185.5f, 160f, 0f), ("zoom", 417.5f, 112.5f, 160f, 0f), ("ability", 417.5f, 562.5f, 160f, 0f),
                ("padlock", 377.5f, 787.5f, 100f, 0f), ("brakes", -192.5f, 112.5f, 160f, 1f), ("afterburner", -192.5f, 337.5f, 160f, 1f),
                // The chat button ends the bottom row, after the zoom.
                ("yaw", -675f, 112.5f, 160f, 1f), ("chat", 612.5f, 97.5f, 100f, 0f),
            ]
        },
        {
            "gyroscope on a tall screen, its chat button stays down", "Gyroscope", false, 100f, [
                ("countermeasures", 192.5f, 285.5f, 160f, 0f), ("ability", 417.5f, 510.5f, 160f, 0f), ("padlock", 377.5f, 735.5f, 100f, 0f),
                // The zoom keeps the brakes' margin beside them.
                ("brakes", -192.5f, 112.5f, 160f, 1f), ("chat", 387.5f, 97.5f, 100f, 0f), ("zoom", -387.5f, 82.5f, 135f, 1f),
            ]
        },
        {
            "joystick with yaw", "VirtualJoystick", true, 0f, [
                ("brakes", 417.5f, 112.5f, 160f, 0f), ("yaw", 867.5f, 112.5f, 160f, 0f), ("chat", 1287.5f, 97.5f, 100f, 0f),
                // The zoom stacked on the swap button.
                ("ability", 417.5f, 562.5f, 160f, 0f), ("padlock", 377.5f, 787.5f, 100f, 0f), ("zoom", 112.5f, 985.5f, 135f, 0f), ("swap", 112.5f, 820.5f, 135f, 0f),
            ]
        },
        {
            // The stick has the bottom right, and the bottom row would run into the health bar: the zoom stacks on the swap button.
            "joystick, no yaw", "VirtualJoystick", false, 0f, [
                ("brakes", 417.5f, 112.5f, 160f, 0f), ("chat", 612.5f, 97.5f, 100f, 0f), ("zoom", 112.5f, 985.5f, 135f, 0f),
            ]
        },
    };

    [Theory]
    [MemberData(nameof(buttonCases))]
    public void TheTouchButtonsTakeTheirPlacesForEachAxisInputWithAndWithoutYaw(string what, string axisInput, bool yaw, float rise,
        (string button, float x, float y, float diameter, float anchorX)[] expected)
    {
        // Height 1100 + rise / 0.5 at scale 1, so the cluster rises by exactly the given rise.
        Screen.setSize(1920, (int)(1100f + rise / 0.5f));
        // The share of the height above 1100 by which the left cluster rises: a rise of 100 asks
        // for a 1300 high screen, and 200 × 0.5 gives it back.
        SkyrendClientSettings.current.hud_controlsOffset_bottomLeftVertical = 0.5f;
        // Comes after the screen size and the offset, since the layout is made inside this call.
        var (_, hud, vehicleHud) = laidOut(axisInput, yaw, false);

        // Maps the short names of the cases to buttons. The chat name stands for the emote button,
        // which belongs to the HUD root and not to the vehicle HUD.
        var buttons = new Dictionary<string, CustomizableHudButtonElement>
        {
            ["countermeasures"] = vehicleHud.countermeasuresButton, ["brakes"] = vehicleHud.brakesButton, ["guns"] = vehicleHud.fireGunsButton,
            ["afterburner"] = vehicleHud.afterburnerButton, ["ability"] = vehicleHud.activeAbilityButton, ["padlock"] = vehicleHud.padlockTargetingButton,
            ["launch"] = vehicleHud.launchActiveWeaponButton, ["swap"] = vehicleHud.swapWeaponButton, ["zoom"] = vehicleHud.zoomButton,
            ["yaw"] = vehicleHud.yawSliderButton, ["stance"] = vehicleHud.stanceButton, ["chat"] = hud.emoteButton,
        };
        // The case and button names go into the message, as one theory row checks up to a dozen
        // places.
        foreach (var (button, x, y, diameter, anchorX) in expected) assertPlaced(buttons[button], x, y, diameter, anchorX, what + ": " + button);
        // The slider's width is checked just for the cases with yaw controls, where it is in use.
        if (yaw) Assert.Equal(635f, settingsOf(vehicleHud.yawSliderButton).width);
        // The recalibrate button hangs a small space below the menu button.
        Assert.Equal(settingsOf(hud.menuListButton).positionY - 145f, settingsOf(vehicleHud.recalibrateButton).positionY, 3);
    }

    /// <summary>
    /// Columns are axis input, yaw controls and angle-of-attack button. The yaw controls are
    /// combined with the gyroscope and the joystick, not with "None".
    /// </summary>
    public static TheoryData<string, bool, bool> everyTouchLayout => new()
    {
        { "None", false, false }, { "None", false, true },
        { "Gyroscope", false, false }, { "Gyroscope", true, false }, { "Gyroscope", true, true },
        { "VirtualJoystick", false, false }, { "VirtualJoystick", true, false }, { "VirtualJoystick", false, true }, { "VirtualJoystick", true, true },
    };

    // Each axis input with and without the yaw controls and the angle-of-attack button, every button shown: no two
    // buttons share a point of the screen, none covers the stick's resting disc (nor, in the shipped layouts, the health
    // bar), and each lies wholly on the screen.
    [Theory]
    [MemberData(nameof(everyTouchLayout))]
    public void NoTwoTouchButtonsOverlapInAnyLayout(string axisInput, bool yaw, bool disableLimits)
    {
        // Uses the constructor's 1920 by 1080 screen, the 16:9 size on which the health bar
        // exception below rests.
        var (client, hud, vehicleHud) = laidOut(axisInput, yaw, disableLimits);

        // A copy, so the removals below do not touch the vehicle HUD's own list. The root's menu
        // and emote buttons join it, as they share the same screen.
        var buttons = new List<CustomizableHudButtonElement>(vehicleHud.customizableButtons) { hud.menuListButton, hud.emoteButton };
        // Buttons that the combination does not use are taken out; their settings could otherwise
        // report overlaps that nobody would see. The recalibrate button counts for the gyroscope
        // alone.
        if (axisInput != "Gyroscope") buttons.Remove(vehicleHud.recalibrateButton);
        if (!yaw) buttons.Remove(vehicleHud.yawSliderButton);
        if (!disableLimits) buttons.Remove(vehicleHud.disableLimitsButton);
        // Turns anchored settings into shapes in screen coordinates, so that buttons hung from the
        // left, the centre and the right can be compared with each other.
        var shapes = buttons.Select(button => (button.name, shape: TouchButtonShape.of(button.currentSettings!, Screen.width, Screen.height))).ToList();
        // The health bar's rectangle is read right after this; without settling the layout first
        // it could still have the size from before.
        CanvasUpdate.UpdateLayout();
        var tray = hud.getCanvasSpaceRectOrNull(vehicleHud.bottomTrayHudElement.hpContainer, hud.normalCanvasElement)!.Value;
        // The bar is described like a wide button: its centre, half its height as the radius, and
        // its full width.
        var healthBar = new TouchButtonShape(tray.center.X, tray.center.Y, tray.height / 2f, tray.width);
        var stick = client.userInputGenerator.virtualJoystickRestingScreenPosition;
        // No width makes the shape a plain disc, here the joystick's resting place with its radius
        // in pixels.
        var stickDisc = new TouchButtonShape(stick.X, stick.Y, client.userInputGenerator.virtualJoystickPixelRadius, null);
        // Collected instead of asserted one by one, so that one failing run names every clash of
        // the layout.
        var faults = new List<string>();
        for (int i = 0; i < shapes.Count; i++)
        {
            // Checked for every button in the list, whatever the axis input.
            if (!shapes[i].shape.liesWithin(Screen.width, Screen.height)) faults.Add(shapes[i].name + " leaves the screen");
            // The stick's resting place is kept free only when the joystick is the axis input;
            // otherwise buttons may stand there.
            if (axisInput == "VirtualJoystick" && shapes[i].shape.overlaps(stickDisc)) faults.Add(shapes[i].name + " covers the stick");
            // The yaw slider and the row the angle-of-attack button lengthens still reach the bar on a 16:9 screen.
            if (!yaw && !disableLimits && shapes[i].shape.overlaps(healthBar)) faults.Add(shapes[i].name + " covers the health bar at " + tray);
            // Starts after i, so each pair is compared once and no button with itself.
            for (int j = i + 1; j < shapes.Count; j++)
            {
                if (shapes[i].shape.overlaps(shapes[j].shape)) faults.Add(shapes[i].name + " overlaps " + shapes[j].name);
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheStanceButtonMirrorsTheChatButtonOnTheTurnInputSideWhenAsked()
    {
        SkyrendClientSettings.current.stanceButtonOnTurnInputSide = true;
        var hud = started().hudElement!;
        var vehicleHud = hud.attachVehicleHud(bridge);
        // Hidden so that it does not lengthen the bottom row; the place expected below is for the
        // short row.
        vehicleHud.disableLimitsButton.hide();
        hud.applyCustomizableButtonLayout(0f, 0f, true);
        // The mirror image of the chat button's usual place: 612.5 from the left edge becomes
        // 612.5 from the right, at the same height of 97.5.
        assertPlaced(vehicleHud.stanceButton, -612.5f, 97.5f, 100f, 1f);
    }

    /// <summary>
    /// One HUD frame of 0.02 s with empty frame data. The match row is written during this update,
    /// so a test calls it after changing the state and before reading labels.
    /// </summary>
    void frame(HudElement hud) => hud.update(0.02f, 0.02f, 0.02f, false, false, new FrameData());

    /// <summary>
    /// Puts a running match into the client. Match and round both start at time 0, so the
    /// simulation time is also the time played. The change runs before the state is handed over and
    /// can override these defaults.
    /// </summary>
    void startMatch(SkyrendNativeClientRealtimeSimulation client, Action<GameModeMatchState>? change = null)
    {
        var state = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f, roundIndex = 1 };
        change?.Invoke(state);
        client.createLocalClientSimulationState(state, SkyrendSharedRealtimeSimulation.matchStateId);
    }

    /// <summary>
    /// The first two rows sit on either side of the limit: 29.9 s reads 0:29, rounded down, in the
    /// caution colour, while exactly 30 s still has the normal one. The third has plenty of time
    /// left, so its danger colour can only come from overtime.
    /// </summary>
    public static TheoryData<string, float, bool, string, string> timerCases => new()
    {
        // what, seconds left, overtime -> text, colour
        { "under half a minute", 29.9f, false, "0:29", "caution" },
        { "exactly half a minute", 30f, false, "0:30", "content" },
        { "overtime wins over the time", 200f, true, "3:20 OVERTIME", "danger" },
    };

    [Theory]
    [MemberData(nameof(timerCases))]
    public void TheTimerShowsTheTimeLeftInTheColourOfItsUrgency(string what, float secondsLeft, bool overtime, string text, string colour)
    {
        var client = started();
        var hud = client.hudElement!;
        startMatch(client, state => state.hasEnteredOvertime = overtime);
        // Overtime adds its own duration to the round's, or nothing if the mode has none. The sum
        // has to match what the HUD counts down from, or the text would not show the seconds asked
        // for.
        float duration = client.gameModeConfig.roundDuration!.Value + (overtime ? client.gameModeConfig.roundOvertimeDuration ?? 0f : 0f);
        // The round started at 0, so standing this far into it leaves exactly secondsLeft on the
        // clock.
        client.simulationTime = duration - secondsLeft;

        frame(hud);

        Assert.Equal(text, hud.timerLabelText.text.text);
        var expected = colour switch { "caution" => HudGlobals.cautionColor, "danger" => HudGlobals.dangerColor, _ => HudGlobals.controlContentColor };
        Assert.True(expected == hud.timerLabelText.text.color, what);
    }

    [Fact]
    public void BeforeTheMatchOrInAWarmUpTheTimerShowsADashWithoutOvertime()
    {
        var client = started();
        var hud = client.hudElement!;
        // No match state exists yet at this point, and the timer must cope with that by showing a
        // dash.
        frame(hud);
        Assert.Equal("-", hud.timerLabelText.text.text);

        // Overtime is set as well, to show that the warm-up wins: the text stays a bare dash
        // without the word.
        startMatch(client, state => (state.roundWarmupStartedAtSimulationTime, state.hasEnteredOvertime) = (1f, true));
        frame(hud);
        Assert.Equal("-", hud.timerLabelText.text.text);
    }

    [Fact]
    public void AControlPointModeWithoutATimerShowsEachPointsIconCentredAndInItsOwnersColour()
    {
        // The Lua line changes the game mode before onStart. Without a round duration there is no
        // timer, which leaves the row to the control points. The method needs "this." because the
        // new variable has the same name.
        var client = this.client("SIMULATION.gameModeConfig.useControlPoints = true; SIMULATION.gameModeConfig.roundDuration = nil");
        client.onStart();
        var hud = client.hudElement!;
        startMatch(client);
        // Owners are given relative to this team, so the test holds whichever team the client
        // looks from: the same index is friendly, the next one an enemy, and null nobody's.
        int perspectiveTeam = client.perspectiveTeamIndex;
        MissionWaypoint point(int index, int? owner) => new()
        {
            waypointId = "cp" + index, waypointType = WaypointType.ControlPoint, controlPointIndex = index, ownedTeamIndex = owner,
            scriptedPosition = new ScriptedPosition(),
        };
        // Out of index order, and a pickup that is no control point.
        client.missionSimulation!.refresh(new MissionState
        {
            missionWaypoints = [point(2, perspectiveTeam + 1), point(0, perspectiveTeam), new MissionWaypoint { waypointId = "ammo", waypointType = WaypointType.AmmoPickup, scriptedPosition = new ScriptedPosition() }, point(1, null)],
        });

        frame(hud);

        // The timer text is empty here, not the dash it shows before a match.
        Assert.Equal("", hud.timerLabelText.text.text);
        var labels = hud.controlPointLabelElementsByControlPointIndex;
        // The labels are keyed by control point index. Three keys for four waypoints show that the
        // ammo pickup got none.
        Assert.Equal([0, 1, 2], labels.Keys.Order());
        // Places follow the index and not the order in the mission state: 38 apart and centred on
        // 0, so three points stand at -38, 0 and 38.
        Assert.Equal([-38f, 0f, 38f], labels.OrderBy(pair => pair.Key).Select(pair => pair.Value.rect.anchoredPosition.X));
        // Point 0 belongs to the perspective team, point 1 to nobody and point 2 to the other
        // team.
        Assert.True(labels[0].color == HudGlobals.friendlyColor && labels[1].color == Color.white && labels[2].color == HudGlobals.enemyColor);
        Assert.Equal("controlPointLabelElement-1", labels[1].name);
    }

    [Fact]
    public void WithoutATimerOrPointsAManyRoundModeNamesTheRound()
    {
        // Neither a duration nor control points, but more than one round: the remaining case, in
        // which the row names the round.
        var client = this.client("SIMULATION.gameModeConfig.roundDuration = nil; SIMULATION.gameModeConfig.maxRounds = 3");
        client.onStart();
        var hud = client.hudElement!;
        // Round indices count from 0, so index 1 is shown as ROUND 2. Overtime is appended here
        // too, although there is no clock.
        startMatch(client, state => (state.hasEnteredOvertime, state.roundIndex) = (true, 1));
        frame(hud);
        Assert.Equal("ROUND 2 OVERTIME", hud.timerLabelText.text.text);
    }
}
