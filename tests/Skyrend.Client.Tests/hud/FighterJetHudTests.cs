/*
 * Checks the fighter-style HUD of a locally owned aircraft by setting its state, running one
 * update and reading labels, positions and colours back. The constructor builds the chain the
 * tests lean on: a started client, a falcon it owns, that falcon as the perspective vehicle, and
 * then the vehicle HUD. A typical test changes settings, calls applySettings where the widget
 * needs it, calls fly to set the state, and passes fresh frame data to update. Some widgets keep
 * eased values between updates, so the number and length of the updates are part of those tests.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The fighter-jet brackets of a flown falcon: the speed read-outs, their stacking, the corner band, the fuel gauge and the bracket widgets.</summary>
public sealed class FighterJetHudTests : CameraTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly VehicleControllerElement own;
    readonly VehicleHudElement vehicleHud;
    readonly Element root = new(null, name: "widgets");

    FighterJetStyleHudElement fighterHud => vehicleHud.fighterJetStyleHudElement!;
    SpeedBracketHudElement speed => fighterHud.speedBracketElement;
    FuelBracketElement fuel => fighterHud.fuelBracketElement;

    public FighterJetHudTests()
    {
        built = started();
        own = falcon(built, 7, owner: built.accountId);
        built.perspectiveVehicleData = new PerspectiveVehicleData(own.combinedVehicleState!, new(), own);
        // Expected positions in the tests below are worked from these two numbers: a bar 300 high,
        // centred on 0 so that it runs from -150 to 150, and a full scale of 400 m/s.
        SkyrendClientSettings.current.fighterHud_bracketHeight = 300f;
        SkyrendClientSettings.current.fighterHud_speedScale_fixedSpeed = 400f;
        vehicleHud = built.hudElement!.attachVehicleHud(bridge);
    }

    public override void Dispose()
    {
        // The widget root was made without a parent, so it is destroyed here, before the base
        // class takes down its own fixtures.
        root.destroy();
        base.Dispose();
    }

    /// <summary>
    /// Builds the frame data anew from the vehicle's state at the time of the call, so call fly
    /// first; data fetched before a change would not carry it.
    /// </summary>
    PerspectiveVehicleFrameData frameData() => built.processPerspectiveVehicle(built.perspectiveVehicleData, Vector3.UnitZ)!;

    /// <summary>
    /// Replaces the whole aircraft state, so fields other than velocity fall back to their
    /// defaults. The change callback runs last and can therefore override the identity rotation or
    /// add fuel and controls.
    /// </summary>
    void fly(float airSpeed, Action<VehicleState>? change = null) =>
        own.combinedVehicleState!.modifyState(state =>
        {
            state.rotation = Quaternion.Identity;
            state.aircraftState = new AircraftState { velocity = new Vector3(0f, 0f, airSpeed) };
            change?.Invoke(state);
        });

    /// <summary>
    /// 100 m/s x 1.944 is 194 knots, x 3.6 is 360 km/h and x 2.237 rounds to 224 mph. An unknown
    /// unit leaves the number in metres per second and shows a question mark as its unit.
    /// </summary>
    [Theory]
    [InlineData("Knots", "194<size=20> kn</size>")]
    [InlineData("KilometersPerHour", "360<size=20> km/h</size>")]
    [InlineData("MilesPerHour", "224<size=20> mph</size>")]
    [InlineData("MetersPerSecond", "100<size=20> m/s</size>")]
    [InlineData("furlongs", "100<size=20> ?</size>")]
    public void TheSpeedReadsInThePlayersUnit(string unit, string text)
    {
        SkyrendClientSettings.current.instrumentSpeedUnit = unit;
        speed.applySettings();
        fly(100f);
        speed.update(0.1f, frameData());
        Assert.Equal(text, speed.speedLabel.text.text);
    }

    /// <summary>
    /// Without the altitude both lower read-outs move up one row of 33: -220.5 becomes -187.5 and
    /// -253.5 becomes -220.5.
    /// </summary>
    [Theory]
    [InlineData(true, -220.5f, -253.5f)]
    [InlineData(false, -187.5f, -220.5f)]
    public void ReadOutsStackBelowTheBarAndTakeTheAltitudesPlaceWithoutIt(bool altitude, float turnRateY, float maxTurnRateY)
    {
        SkyrendClientSettings.current.showInstrument_altitude = altitude;
        SkyrendClientSettings.current.showInstrument_turnRate = true;
        SkyrendClientSettings.current.showInstrument_maxTurnRate = true;
        SkyrendClientSettings.current.showInstrument_acceleration = false;
        // Positions and visibility come from applySettings alone; no update runs before the
        // asserts.
        speed.applySettings();

        // Under a 300-high bar: the speed at -154.5, the altitude (when shown) at -187.5, then 33 apart.
        Assert.Equal(-154.5f, speed.speedLabel.rect.anchoredPosition.Y);
        Assert.Equal((altitude, turnRateY, maxTurnRateY),
            (speed.altitudeLabel.visible, speed.turnRateLabel.rect.anchoredPosition.Y, speed.maxTurnRateLabel.rect.anchoredPosition.Y));
        Assert.False(speed.accelerationLabel.visible);
    }

    [Fact]
    public void TheCornerBandLightsUpOverAThirdOfASecondAndDimsWhenLeft()
    {
        // Taken from the vehicle itself, so the test does not depend on the falcon's actual
        // figures.
        float corner = own.combinedVehicleState!.getCornerSpeed();
        fly(corner);
        // The highlight grows by 3 per second: three steps of 0.1 s give 0.9. The next 0.04 s
        // would reach 1.02, which is held at 1.
        for (int i = 0; i < 3; i++) speed.update(0.1f, frameData());
        Assert.Equal(0.9f, speed.cornerSpeedHighlightAnimationPercent, 4);
        speed.update(0.04f, frameData());
        Assert.Equal(1f, speed.cornerSpeedHighlightAnimationPercent);
        Assert.Equal(SpeedBracketHudElement.highlightColor, speed.cornerSpeedTickHighlight.image.color);

        // The displayed speed eases, so first let it leave the band.
        fly(corner + 300f);
        speed.update(1f, frameData());
        // The long update may already have dimmed the highlight, so the next step is measured from
        // what is left: 0.1 s takes off 0.3, but not below 0.
        float left = speed.cornerSpeedHighlightAnimationPercent;
        speed.update(0.1f, frameData());
        Assert.Equal(MathF.Max(0f, left - 0.3f), speed.cornerSpeedHighlightAnimationPercent, 4);
    }

    [Fact]
    public void TheFirstSpeedIsShownAtOnceAFrameTimeOfZeroGivesNoTurnRateAndFastSpeedsTopTheBar()
    {
        SkyrendClientSettings.current.showInstrument_turnRate = true;
        SkyrendClientSettings.current.instrumentSpeedUnit = "MetersPerSecond";
        speed.applySettings();
        fly(100f);
        // With a frame time of zero, easing could not move the shown speed, so reading 100 proves
        // that the first value is taken over directly.
        speed.update(0f, frameData());
        // A turn of 30 degrees in zero seconds would divide by zero; the read-out must say 0.0
        // instead.
        fly(100f, state => state.rotation = Rotations.Euler(0f, 30f, 0f));
        speed.update(0f, frameData());
        Assert.Equal(100f, speed.displayedSpeed);
        Assert.StartsWith("0.0", speed.turnRateLabel.text.text, StringComparison.Ordinal);
        // A quarter of the 400 m/s scale: 300 x (0.25 - 0.5) from the bar's centre.
        Assert.Equal(new Vector2(2.5f, -75f), speed.currentSpeedArrow.rect.anchoredPosition);

        // 500 is beyond the 400 scale, and one second is enough for the eased speed to pass it.
        // The normal arrow then gives way to the other one at the bar's top, 300 x (1 - 0.5) =
        // 150.
        fly(500f);
        speed.update(1f, frameData());
        Assert.Equal((false, true, new Vector2(2.5f, 150f)),
            (speed.currentSpeedArrow.visible, speed.aboveMaxSpeedArrowElement.visible, speed.aboveMaxSpeedArrowElement.rect.anchoredPosition));
    }

    /// <summary>
    /// The fills fit 300 x amount / (1 + overfuel), with the overfuel fill 5 shorter. At half
    /// overfuel that is 300 x 0.5 / 1.5 - 5 = 95; with both full it is 150 and 145. Without
    /// overfuel the height is -5, not clamped to 0.
    /// </summary>
    public static TheoryData<string, float, float, bool, string, float, float, float> fuelCases => new()
    {
        // what, fuel, overfuel, afterburner, label, fuel-fill height, overfuel-fill height, arrow height above the bar's bottom
        { "empty", 0f, 0f, false, "FUEL 0%", 0f, -5f, 0f },
        { "burning overfuel", 0f, 0.5f, true, "OVERFUEL 50%", 0f, 95f, 95f },
        { "full with overfuel", 1f, 1f, false, "FUEL 100%", 150f, 145f, 300f },
        { "half", 0.5f, 0f, false, "FUEL 50%", 150f, -5f, 150f },
    };

    [Theory]
    [MemberData(nameof(fuelCases))]
    public void TheFuelGaugeStacksFuelOnOverfuel(string what, float fuelPercent, float overfuelPercent, bool afterburner, string label, float fuelHeight,
        float overfuelHeight, float arrowHeight)
    {
        SkyrendClientSettings.current.fighterHud_useAltitudeBracket = true;
        fuel.applySettings();
        fly(100f, state =>
        {
            state.fuelPercent = fuelPercent;
            state.overfuelPercent = overfuelPercent;
            // The afterburner, not the amount in the tank, picks the gauge's reading: the full
            // case holds 100% overfuel and still reads "FUEL 100%" because the afterburner is off.
            state.controls = new VehicleControls { aircraftControls = new AircraftControls { wantsAfterburner = afterburner } };
        });
        fuel.update(0.1f, frameData(), null);

        Assert.Equal(label, fuel.fuelLabel.text.text);
        Assert.Equal(fuelHeight, fuel.fuelFillTick.rect.sizeDelta.Y, 3);
        Assert.Equal(overfuelHeight, fuel.overfuelFillTick.rect.sizeDelta.Y, 3);
        // The arrow is placed from the bar's centre, so its height above the bottom is shifted by
        // -150. The case's name is the failure message.
        Assert.True(MathF.Abs(-150f + arrowHeight - fuel.fuelArrow.rect.anchoredPosition.Y) < 1e-3f, what);
        // The order of the choices matters: burning overfuel with an empty tank shows the overfuel
        // colour, not the danger colour.
        Color expected = afterburner ? HudGlobals.overfuelColor : fuelPercent < 0.001f ? HudGlobals.dangerColor : HudGlobals.bracketColor.withAlpha(1f);
        Assert.Equal(expected, fuel.extentBracket.image.color);
    }

    [Fact]
    public void AReducedTankShortensTheBarAndTheGaugeNeedsItsSetting()
    {
        SkyrendClientSettings.current.fighterHud_useAltitudeBracket = true;
        fly(100f, state =>
        {
            state.fuelPercent = 0.5f;
            state.fuelCapacityReductionPercent = 0.25f;
        });
        fuel.update(0.1f, frameData(), null);
        // The capacity cut shortens the bar, 300 x 0.75 = 225, but the fill is still measured on
        // the full height: 300 x 0.5 = 150.
        Assert.Equal((225f, 150f), (fuel.extentBracket.rect.sizeDelta.Y, fuel.fuelFillTick.rect.sizeDelta.Y));

        // No applySettings here: update reads this setting itself and hides the gauge.
        SkyrendClientSettings.current.fighterHud_useAltitudeBracket = false;
        fuel.update(0.1f, frameData(), null);
        Assert.False(fuel.visible);
    }

    [Fact]
    public void TheBracketsHideTogetherWithAnOpenCanopyOrTheIdleWarning()
    {
        SkyrendClientSettings.current.fighterHud_enabled = true;
        fly(100f);
        fighterHud.update(0.1f, frameData(), null);
        Assert.True(fighterHud.visible);

        // The HUD root's idle warning: the brackets give way once it is half shown.
        var idleWarning = fighterHud.vehicleHudElement.hudElement.idleWarningHudElement;
        idleWarning.fadeAlpha = 0.49f;
        fighterHud.update(0.1f, frameData(), null);
        Assert.True(fighterHud.visible);
        // The limit counts as hidden: 0.49 still shows the brackets and exactly 0.5 does not.
        idleWarning.fadeAlpha = 0.5f;
        fighterHud.update(0.1f, frameData(), null);
        Assert.False(fighterHud.visible);

        // Clears the warning so that the open canopy is the one reason left for hiding.
        idleWarning.fadeAlpha = 0f;
        fly(100f, state => state.controls = new VehicleControls { aircraftControls = new AircraftControls { wantsCanopyOpen = true } });
        fighterHud.update(0.1f, frameData(), null);
        Assert.False(fighterHud.visible);
    }

    [Theory]
    [InlineData(BracketElement.Side.Top)]
    [InlineData(BracketElement.Side.Bottom)]
    public void ABracketLeavesOnlyTheLeftOrRightSideOpen(BracketElement.Side side)
    {
        var bracket = new BracketElement(root, null, "bracket");
        var error = Assert.Throws<ArgumentException>(() => bracket.configure(0f, 0f, 10f, 20f, side, 1f, 1f));
        Assert.Equal("Empty side not yet supported: " + side, error.Message);

        bracket.configure(5f, 6f, 10f, 20f, BracketElement.Side.Right, 2f, 4f);
        // The shape is drawn open to the left, and a negative X scale mirrors it to open on the
        // right.
        Assert.Equal(new Vector3(-2f, 4f, 1f), bracket.rect.localScale);
        // Points come in pairs, one pair per stroke, so corners appear twice. They are in unscaled
        // units: 10 / 2 = 5 wide and 20 / 4 = 5 high, and no pair closes the edge at x = 0.
        Assert.Equal(new Vector2[] { new(0f, 0f), new(5f, 0f), new(5f, 0f), new(5f, 5f), new(5f, 5f), new(0f, 5f) }, bracket.line.Positions);
    }

    [Fact]
    public void AnArrowsShapeIsSizedSoTheTriangleHasTheSizeAskedFor()
    {
        var arrow = new BracketArrowElement(root, null, "arrow");
        arrow.setCircleGapAccountedSize(new Vector2(17f, 24f));
        // The rect must be larger than the triangle asked for, by about 1.176 both ways: 17 gives
        // 20.0 and 24 gives 28.2.
        Assert.Equal(20.0f, arrow.rect.sizeDelta.X, 1);
        Assert.Equal(28.2f, arrow.rect.sizeDelta.Y, 1);
        Assert.Equal(("BracketArrowElement:arrow", 3), (arrow.gameObject!.name, arrow.image.Sides));
    }
}
