/*
 * Checks a vehicle HUD built directly on the root HUD of a started client: which parts it creates,
 * which part each UI element id leads to, where parts lie on the screen, which hint wins and which
 * enemy lock is reported. The constructor gives falcon 7 to the local account and puts it in
 * perspective, and build() makes the HUD from that. Building does not register the HUD with the
 * root, so tests that need the root to hold it set the entry themselves. Hint and lock tests pass
 * hand-made snapshots to the HUD, which lets each condition be set alone.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The per-vehicle HUD over a started client with a falcon of its own in perspective.</summary>
public sealed class VehicleHudElementTests : CameraTestBase
{
    const int ownId = 7;
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly VehicleControllerElement own;

    /// <summary>
    /// The falcon must exist before the perspective data, and the perspective data before build(),
    /// which hands it to the HUD.
    /// </summary>
    public VehicleHudElementTests()
    {
        built = started();
        own = falcon(built, ownId, owner: built.accountId);
        built.perspectiveVehicleData = new PerspectiveVehicleData(own.combinedVehicleState!, new(), own);
    }

    HudElement hud => built.hudElement!;

    /// <summary>
    /// The flag between replay and spectating is worked out here: it is true only when neither of
    /// the two holds, that is, for a player flying.
    /// </summary>
    VehicleHudElement build(bool isReplay = false, bool isSpectating = false) =>
        new(hud, built, hud.worldSpaceGlowCanvasElement, hud.worldSpaceGlowCanvasElementAbove, isReplay, !isSpectating && !isReplay, isSpectating,
            built.perspectiveVehicleData!);

    /// <summary>
    /// The last row shows that a replay outranks the setting: the controls are asked for and the
    /// banner is built all the same.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> bannerCases => new()
    {
        // replay, spectating, showControlsWhenSpectating -> banner
        { false, false, false, false },
        { false, true, false, true },
        { false, true, true, false },
        { true, false, true, true },
    };

    [Theory]
    [MemberData(nameof(bannerCases))]
    public void TheSpectateBannerIsBuiltForAReplayAlwaysAndForSpectatingUnlessTheControlsShow(bool isReplay, bool isSpectating, bool showControls, bool banner)
    {
        // Set before build(), because the banner is either created with the HUD or left null.
        SkyrendClientSettings.current.showControlsWhenSpectating = showControls;
        var vehicleHud = build(isReplay, isSpectating);
        Assert.Equal(banner, vehicleHud.spectateHudElement != null);
    }

    [Fact]
    public void TheButtonsAreListedInCreationOrderAndAnAircraftWithoutAbilityHasNoLoopingSource()
    {
        var vehicleHud = build();
        // The comparison covers order as well as content, so a button created earlier or later
        // than before fails here even if none is missing.
        Assert.Equal([
            vehicleHud.countermeasuresButton, vehicleHud.activeAbilityButton, vehicleHud.yawSliderButton, vehicleHud.fireGunsButton,
            vehicleHud.launchActiveWeaponButton, vehicleHud.swapWeaponButton, vehicleHud.brakesButton, vehicleHud.afterburnerButton,
            vehicleHud.recalibrateButton, vehicleHud.padlockTargetingButton, vehicleHud.stanceButton, vehicleHud.zoomButton, vehicleHud.disableLimitsButton,
        ], vehicleHud.customizableButtons);
        // States the precondition of the two lines below: this falcon carries no ability. The
        // button is created nevertheless, with a null config, while the looping sound source is
        // left out.
        Assert.Null(own.combinedVehicleState!.equippedActiveAbility);
        Assert.Null(vehicleHud.abilityActiveAudioSource);
        Assert.Null(vehicleHud.activeAbilityButton.abilityConfig);
    }

    [Fact]
    public void EachUiElementIdFindsItsPartAndTheOthersNone()
    {
        var vehicleHud = build();
        // The joystick is looked up through the root's entry, so without this line its id would
        // find nothing.
        hud.vehicleIdHudElementEntry = ("", vehicleHud);
        // Lists the ids that lead to a part. An id left out of this table is expected to find
        // null.
        var expected = new Dictionary<UiElementId, Element?>
        {
            [UiElementId.Chat] = hud.emoteButton.container,
            [UiElementId.Cursor] = vehicleHud.reticlesElement!.cursorReticle,
            [UiElementId.ChaffFlare] = vehicleHud.countermeasuresButton.container,
            [UiElementId.LaunchActiveWeapon] = vehicleHud.launchActiveWeaponButton.container,
            [UiElementId.FireGuns] = vehicleHud.fireGunsButton.container,
            [UiElementId.Afterburner] = vehicleHud.afterburnerButton.container,
            [UiElementId.SwitchWeapons] = vehicleHud.swapWeaponButton.container,
            [UiElementId.Brakes] = vehicleHud.brakesButton.container,
            [UiElementId.Padlock] = vehicleHud.padlockTargetingButton.container,
            [UiElementId.FlightPathIndicator] = vehicleHud.reticlesElement.velocityReticle,
            [UiElementId.Minimap] = hud.minimapContainer,
            [UiElementId.FighterJetHud_SpeedBracket_CornerSpeedTick] = vehicleHud.fighterJetStyleHudElement.speedBracketElement.cornerSpeedTick,
            [UiElementId.FighterJetHud_SpeedBracket_CurrentSpeedArrow] = vehicleHud.fighterJetStyleHudElement.speedBracketElement.currentSpeedArrow,
            [UiElementId.Fuel] = vehicleHud.fighterJetStyleHudElement.fuelBracketElement.fuelArrow,
            [UiElementId.Crosshair] = vehicleHud.reticlesElement.cannonReticle,
            [UiElementId.MissileIncomingAlert] = vehicleHud.alertsElement.missileWarningElement,
            [UiElementId.VirtualTrackpad] = hud.virtualTrackpadElement.container,
            [UiElementId.MissileLockProgressRing] = vehicleHud.missileLockProgressElement,
            [UiElementId.MissileLockProgressRing_SceneObject] = vehicleHud.missileLockProgressElement.baseTargetingRing,
            [UiElementId.HealthBar] = vehicleHud.bottomTrayHudElement.hpContainer,
            [UiElementId.VirtualJoystick] = vehicleHud.virtualJoystickHudElement.backgroundElement,
        };
        // Walks the whole enum and not just the table, so an id that begins to find a part without
        // being listed here fails by name.
        foreach (UiElementId id in Enum.GetValues<UiElementId>())
        {
            Element? found = vehicleHud.getElementForUiElementId(id);
            // Compares by reference: an equal-looking element of another HUD would not do.
            if (expected.TryGetValue(id, out var element)) Assert.True(ReferenceEquals(element, found), id.ToString());
            else Assert.True(found == null, id + " found " + found?.name);
        }

        // The joystick is the one of the HUD the root holds, not of this one.
        hud.vehicleIdHudElementEntry = null;
        // The same HUD still has its joystick, but with the root's entry gone the lookup ends in
        // null.
        Assert.Null(vehicleHud.getElementForUiElementId(UiElementId.VirtualJoystick));
    }

    [Fact]
    public void AButtonsScreenRectangleIsItsBoxOnTheNormalCanvasAndAHiddenOneHasNone()
    {
        var vehicleHud = build();
        hud.vehicleIdHudElementEntry = ("", vehicleHud);
        // The position is the button's centre and the diameter its full width, so the left edge is
        // 300 - 80 = 220 and the bottom edge 200 - 80 = 120.
        vehicleHud.afterburnerButton.applyLayout(new CustomizableHudButtonSettings { positionX = 300f, positionY = 200f, diameter = 160f }, false);

        // Anchored at the bottom left with its centre at (300, 200) on a canvas of scale 1: a 160-unit box around it.
        var rect = vehicleHud.getScreenSpaceRectForUiElementId(UiElementId.Afterburner)!.Value;
        Assert.Equal((220f, 120f, 160f, 160f), (rect.x, rect.y, rect.width, rect.height));
        var normalized = vehicleHud.getNormalizedScreenCoordinatesForUiElementId(UiElementId.Afterburner)!.Value;
        // Normalized means divided by the screen's size in pixels, x and width by its width, y and
        // height by its height.
        Assert.Equal(220f / Screen.width, normalized.x, 5);
        Assert.Equal(160f / Screen.height, normalized.height, 5);
        // A canvas with scale factor 2 has units two pixels wide, so 220 becomes 110 and 160
        // becomes 80.
        var onCanvas = hud.getCanvasSpaceRectOrNull(vehicleHud.afterburnerButton.container, new CanvasElement(hud, name: "half") { scaleFactor = 2f })!.Value;
        Assert.Equal((110f, 80f), (onCanvas.x, onCanvas.width));

        // For a hidden button the two queries answer differently: the one by id gives null, the
        // one by element an empty rectangle. A caller of the second cannot tell hidden from empty
        // by null.
        vehicleHud.afterburnerButton.hide();
        Assert.Null(vehicleHud.getScreenSpaceRectForUiElementId(UiElementId.Afterburner));
        Assert.Equal(default, vehicleHud.getScreenSpaceRectForGameObjectElement(vehicleHud.afterburnerButton.container));
    }

    [Fact]
    public void TheScreenRectangleQueryRefusesNothingAndElementsWithoutAScene()
    {
        // Only the start of the message is compared, because ArgumentNullException can append the
        // parameter's name to it.
        var error = Assert.Throws<ArgumentNullException>(() => hud.getScreenSpaceRectOrNull(null, null));
        Assert.StartsWith("getScreenSpaceRectOrNull: Null element input", error.Message, StringComparison.Ordinal);
        // A bare element has no rectangle of its own to measure, so the query throws and names the
        // type instead of returning null.
        var plain = new Element(hud, null, "plain");
        var unhandled = Assert.Throws<InvalidOperationException>(() => hud.getScreenSpaceRectOrNull(plain, null));
        Assert.Equal("getScreenSpaceRectOrNull: Unhandled element type: Platform.Element", unhandled.Message);
    }

    /// <summary>
    /// Fills in the frame data by hand, without the client's own processing. A stall speed of -100
    /// lies below any speed the falcon can have, so the stall warning stays off until a test raises
    /// it.
    /// </summary>
    PerspectiveVehicleFrameData snapshot()
    {
        var combined = own.combinedVehicleState!;
        return new PerspectiveVehicleFrameData
        {
            combinedVehicleState = combined, vehicleId = ownId, state = combined.state, stallSpeed = -100f, forward = Vector3.UnitZ,
        };
    }

    /// <summary>
    /// Passes the same duration for both time arguments, and puts the snapshot into the frame data
    /// too, so both routes lead to the same values.
    /// </summary>
    void hintFrame(VehicleHudElement vehicleHud, PerspectiveVehicleFrameData pfd, float seconds = 0.1f) =>
        vehicleHud.updateHints(seconds, seconds, pfd, new FrameData { perspectiveVehicleFrameData = pfd });

    /// <summary>
    /// The rows stand in order of rank, highest first. Stalling and flying slowly share one key, so
    /// the text and the colour tell them apart.
    /// </summary>
    public static TheoryData<string, string, string, string> hintCases => new()
    {
        { "stalling", "stall-warning", "STALLING", "danger" },
        { "jammed", "radar-jammed", "RADAR JAMMED", "danger" },
        { "controls damaged", "controls-disabled", "CONTROLS DISABLED", "danger" },
        { "slow", "stall-warning", "STALL WARNING: SPEED UP", "warning" },
        { "jet wash", "turbulence-warning", "TURBULENCE", "warning" },
    };

    [Theory]
    [MemberData(nameof(hintCases))]
    public void TheFirstHintThatHoldsIsShownInItsColour(string condition, string key, string text, string colour)
    {
        SkyrendClientSettings.current.enableHints = true;
        var vehicleHud = build();
        var pfd = snapshot();
        // Set for all the cases. The jet wash row has no branch in the switch, as this is all it
        // needs.
        var combined = own.combinedVehicleState!;
        // Each condition also holds those below it, so only the first may show.
        combined.uncontrolledState.isInJetWash = true;
        // Each branch sets its own condition and the next one down: stalling adds the jamming,
        // jamming the damaged controls, those the low speed. If two neighbours changed places, the
        // wrong hint would show.
        switch (condition)
        {
            case "stalling": pfd.state.isStalling = true; pfd.jammedByVehicleId = 3; break;
            case "jammed": pfd.jammedByVehicleId = 3; pfd.state.controlsDamagedRemainingSeconds = 1f; break;
            case "controls damaged": pfd.state.controlsDamagedRemainingSeconds = 0.02f; pfd.stallSpeed = 50f; break;
            case "slow": pfd.stallSpeed = 50f; break;
        }

        hintFrame(vehicleHud, pfd);

        // Exactly one hint is pending although two conditions hold: the first one found ends the
        // search.
        var hint = Assert.Single(vehicleHud.hintNotificationHudElement.pendingItemsByKey.Values);
        var expected = colour == "danger" ? HudGlobals.dangerColor : HudGlobals.warningColor;
        Assert.Equal((key, text, 0), (hint.key, hint.message, hint.priority));
        // Shown for 0.3 s, of which the 0.1 s frame has gone.
        Assert.Equal(0.2f, hint.displayTimeRemaining!.Value, 4);
        Assert.True(hint.color == expected, condition);
        Assert.True(vehicleHud.hintNotificationHudElement.visible);
    }

    [Fact]
    public void SlowAndSteeringWithoutAfterburnerAsksForSpeedAfterTwoSecondsAndPingsTheAfterburnerButton()
    {
        SkyrendClientSettings.current.enableHints = true;
        var vehicleHud = build();
        var pfd = snapshot();
        // Fuel is full, the stick is at 0.9 and the afterburner is unlit, which is the situation
        // in which the wait builds up.
        pfd.state.fuelPercent = 1f;
        pfd.state.controls = new VehicleControls { aircraftControls = new AircraftControls { axis = new Vector3(0.9f, 0f, 0f) } };

        // The wait adds up over frames: 1.5 s is short of the two seconds, and another 0.6 s makes
        // 2.1 s and brings the hint.
        hintFrame(vehicleHud, pfd, 1.5f);
        Assert.Empty(vehicleHud.hintNotificationHudElement.pendingItemsByKey);
        hintFrame(vehicleHud, pfd, 0.6f);
        var hints = vehicleHud.hintNotificationHudElement;
        // The hint line may already have moved the hint from the queue to its active place, so
        // both are searched.
        var speedUp = hints.pendingItemsByKey.GetValueOrDefault("speed-up") ?? (hints.activeItem?.key == "speed-up" ? hints.activeItem : null);
        Assert.Equal("Use the afterburner to speed up", speedUp?.message);
        Assert.True(vehicleHud.afterburnerButton.highlightElement.shouldShowPing);

        // Lighting the afterburner starts the wait again and takes the ping away.
        pfd.state.controls.aircraftControls.wantsAfterburner = true;
        // One frame with the afterburner lit clears the whole wait to zero, not just the 0.1 s of
        // that frame.
        hintFrame(vehicleHud, pfd, 0.1f);
        Assert.Equal(0f, vehicleHud.speedUpBuildUp);
        Assert.False(vehicleHud.afterburnerButton.highlightElement.shouldShowPing);
    }

    [Fact]
    public void WithHintsOffTheHintLineHidesAndItsTimersKeepTheirValues()
    {
        SkyrendClientSettings.current.enableHints = false;
        var vehicleHud = build();
        // A value other than zero, so that a reset as well as further counting would be noticed.
        vehicleHud.speedUpBuildUp = 1.25f;
        var pfd = snapshot();
        // A stall is the highest-ranked hint, so an empty queue afterwards is due to the setting
        // and not to a lack of anything to say.
        pfd.state.isStalling = true;

        hintFrame(vehicleHud, pfd);

        Assert.False(vehicleHud.hintNotificationHudElement.visible);
        Assert.Equal(1.25f, vehicleHud.speedUpBuildUp);
        Assert.Empty(vehicleHud.hintNotificationHudElement.pendingItemsByKey);
    }

    /// <summary>
    /// Places an enemy on the next team with a lock on the player's falcon. A lock counts only if
    /// it belongs to the slot the enemy has active; the defaults make both 1, and a test passes
    /// another lock slot to break the match.
    /// </summary>
    VehicleControllerElement lockingEnemy(int id, float progress, float changeRate, byte slot = 1, int? lockSlot = 1)
    {
        var enemy = falcon(built, id, owner: "b1", teamIndex: own.combinedVehicleState!.staticState.teamIndex + 1);
        var combined = enemy.combinedVehicleState!;
        combined.reliableState.activeSlotIndex = slot;
        combined.uncontrolledState.missileLockStateSlotIndex = lockSlot;
        combined.uncontrolledState.missileLockStatesByTargetId[ownId] = new MissileLockState { lockProgress = progress, changeRate = changeRate };
        return enemy;
    }

    [Fact]
    public void TheStrongestMovingEnemyLockIsReportedAndTheEarlierOnATie()
    {
        // Fixed at 0.2 so that the last enemy, at 0.1, falls below it.
        SkyrendClientGlobals.current.lockProgressWarningThreshold = 0.2f;
        var vehicleHud = build();
        // The highest progress of the first five, but it neither changes nor has reached 1, so it
        // must lose to a weaker lock that is moving.
        lockingEnemy(20, 0.95f, 0f);
        // This and the next enemy are equal in progress and rate. Only a later lock that is
        // strictly stronger may replace the one found, so 21 stays.
        var first = lockingEnemy(21, 0.6f, 0.5f);
        lockingEnemy(22, 0.6f, 0.5f);
        lockingEnemy(23, 0.9f, 0.5f, lockSlot: 2);
        lockingEnemy(24, 0.1f, 0.5f);

        var found = vehicleHud.findStrongestInboundLock(snapshot())!.Value;

        // The stalled lock (no change, not locked), the lock of another slot and the one under the threshold count for nothing.
        Assert.Same(first, found.vehicleControllerElement);
        Assert.Equal(0.6f, found.missileLockState.lockProgress);

        // A complete lock counts even when its progress no longer changes; the rate matters only
        // below 1.
        lockingEnemy(25, 1f, 0f);
        Assert.Equal(25, vehicleHud.findStrongestInboundLock(snapshot())!.Value.vehicleControllerElement.combinedVehicleState!.id);
    }
}
