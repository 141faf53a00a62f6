/*
 * Tests the missile overlay in two ways. The text tests call the static row formatters directly
 * with a fixed inspection value, so no overlay is needed. The life-cycle test drives the HUD's
 * update call while it changes the panel setting, the camera mode and the missile, and checks when
 * the overlay appears and goes. The constructor gives every test a running client with one missile
 * under id 31, and Dispose turns the panel setting off again.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The developer overlay of the missile the spectate camera follows: the text of its rows, and its life with the camera and the panel.</summary>
public sealed class MissileInspectionTests : SharedSimulationTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly MissileControllerElement missile;
    HudElement hud => built.hudElement!;

    /// <summary>
    /// The missile's config and its state are both created under id 31 before the element is looked
    /// up by that id; a lookup made earlier would find no element.
    /// </summary>
    public MissileInspectionTests()
    {
        (built, _) = HudFixtures.startWithVehicleHudLookingDownZ(client(), bridge);
        built.createLocalClientSimulationState(new MissileConfigState
        {
            moduleConfigId = "missile-loal", firingAttackerInfo = new AttackerInfo { accountId = "b1", vehicleId = 5 },
        }, 31);
        built.createLocalClientSimulationState(new MissileState { location = Vector3.Zero, velocity = new Vector3(0f, 0f, 300f), rotation = Quaternion.Identity }, 31);
        missile = built.missileElementsById[31];
    }

    public override void Dispose()
    {
        // The setting hangs on a static object that outlives the test, so leaving it on would
        // carry the panel into later tests.
        SkyrendClientSettings.current.showVehicleInspectionPanel = false;
        base.Dispose();
    }

    /// <summary>A missile at 300 m/s at sea level, 10 m/s² faster each second, without guidance data.</summary>
    static MissileStateInspectionValue fixture() => new()
    {
        velocity = new Vector3(0f, 0f, 300f), acceleration = new Vector3(0f, 20f, 10f), angleOfAttack = 5f, desiredAngleOfAttack = 10f,
        liftForce = new Vector3(0f, 1000f, 0f), totalMassKg = 100f, dragIncreasePercentFromAngleOfAttack = 0.25f, distanceToTarget = 1234.56f,
        signedClosingRate = -12.34f, timeToImpact = 3.21f, desiredTurnRate = 15f, velocityErrorAngle = 2f, velocityErrorCorrectionRate = 0.5f,
        interceptInterpolationRate = 1f, interceptLagAngle = 3f, observedTurnRate = 12.5f, maxTurnRateAtMaxG = 30f, totalDrag = 0.5f,
        dragAcceleration = new Vector3(3f, 4f, 0f),
    };

    /// <summary>
    /// Formats all rows at once, keyed by title. Two rows with the same title would make
    /// ToDictionary throw, so titles must stay unique. The config and stats come from the live
    /// missile, and only the inspection value is made up.
    /// </summary>
    Dictionary<string, string> texts(MissileStateInspectionValue value) => MissileInspectionOverlayElement.rows.ToDictionary(row => row.title,
        row => row.text(new MissileInspectionLabelInput(value, missile.combinedMissileState!, 0.1f)));

    // 300 m/s is 1080 kph and 300 / 340.277 = Mach 0.88; 10 / 300 of the speed per second truncates to 3 %; 1000 N on 100 kg is 10 m/s², 1.02 G.
    public static TheoryData<string, string> liveRows => new()
    {
        { "Speed", "1080 kph (M 0.88), 300.0 m/s" }, { "Forward Accel", "10.0 m/s  (3% speed/s)" }, { "AoA", "5.0, 50% of desired" }, { "Lift G", "1.0" },
        { "Drag * from AoA", "125%" }, { "Distance to Target", "1234.6m" }, { "Closing Rate", "-12.3 m/s" }, { "Time to Impact", "3.2s" },
        { "Desired Turn Rate", "15.0" }, { "Desired Lift Accel", "====" }, { "Velocity Error Angle", "2.0" }, { "Velocity Error Correction Rate", "0.5" },
        { "Intercept Interpolation Rate", "1.0" }, { "Intercept Error Angle", "3.0" }, { "Observed Turn Rate", "12.50" }, { "Max Turn Rate @ G Limit", "30.0" },
        { "Total Drag", "0.5" }, { "Drag Accel", "5.0 m/s" }, { "Thrust Accel", "0.0 m/s" },
    };

    /// <summary>
    /// Some expectations need a sum: 5 of 10 degrees is 50 % of the desired angle, a drag increase
    /// of 0.25 reads as 125 %, and the drag acceleration (3, 4, 0) has length 5. The desired lift
    /// shows a dash pattern because the fixture carries no guidance value.
    /// </summary>
    [Theory]
    [MemberData(nameof(liveRows))]
    public void EveryStateRowFormatsItsValue(string title, string text) => Assert.Equal(text, texts(fixture())[title]);

    [Fact]
    public void TheStatsNameTheMissileAndGuidanceAndZeroSpeedReadPlainly()
    {
        var combined = missile.combinedMissileState!;
        var rows = texts(fixture());
        Assert.Equal("missile-loal / " + combined.moduleConfig.strings.fullName, rows["Type"]);
        // The expected text is formatted with the invariant culture, so the machine's decimal
        // separator does not matter.
        Assert.Equal(combined.missileStats.missile_maneuverDelay.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), rows["Manauever Delay"]);

        var value = fixture();
        // With no speed there is neither a direction to project the acceleration on nor a speed to
        // divide by, so the row must read zero instead of NaN or infinity.
        value.velocity = Vector3.Zero;
        // 19.6 m/s² is twice the 9.8 of standard gravity, which gives 2.0 G in place of the
        // placeholder dashes.
        value.guidanceInspectionValue = new MissileGuidanceInspectionValue { desiredLiftAcceleration = 19.6f };
        rows = texts(value);
        Assert.Equal(("0.0 m/s  (0% speed/s)", "0 kph (M 0.00), 0.0 m/s", "2.0 G"), (rows["Forward Accel"], rows["Speed"], rows["Desired Lift Accel"]));
    }

    /// <summary>
    /// Puts the camera on a missile, leaving the vehicle argument null, or clears the mode. The
    /// overlay reacts only at the next updateMissileInspectionOverlay call, so each step of the
    /// test pairs the two.
    /// </summary>
    void follow(MissileControllerElement? followed)
    {
        if (followed == null) built.appliedCameraMode = null;
        else built.setAppliedCameraMode(new SpectateVehicleCameraMode(built, null, followed));
    }

    [Fact]
    public void TheOverlayComesWithThePanelAndTheFollowedMissileAndGoesWithEither()
    {
        // Following a missile is not enough while the panel is off.
        follow(missile);
        hud.updateMissileInspectionOverlay(0.1f);
        Assert.Null(hud.missileInspectionOverlayElement);

        SkyrendClientSettings.current.showVehicleInspectionPanel = true;
        hud.updateMissileInspectionOverlay(0.1f);
        var overlay = hud.missileInspectionOverlayElement!;
        Assert.True(built.enableInspectionValues);
        // Until the missile's state carries an inspection value the rows keep their empty boxes.
        var speed = overlay.labels.Single(label => label.title == "Speed");
        // A label that was never written may hold null or an empty string, and both count as
        // empty.
        Assert.Equal("", speed.box.altValueLabelText.text ?? "");
        missile.clientSimulationState!.inspectionValue = fixture();
        hud.updateMissileInspectionOverlay(0.1f);
        Assert.Equal(("Speed", "1080 kph (M 0.88), 300.0 m/s", new Color(0.6f, 0.6f, 1f, 1f)),
            (speed.box.valueLabelText.text, speed.box.altValueLabelText.text, speed.box.valueLabelText.color));
        // The count covers the whole overlay, so adding or removing a row means changing it along
        // with the expected texts.
        Assert.Equal(22, overlay.labels.Count);

        SkyrendClientSettings.current.showVehicleInspectionPanel = false;
        hud.updateMissileInspectionOverlay(0.1f);
        // Turning the panel off must do three things in one update: destroy the element, stop the
        // client from gathering inspection values, and clear the HUD's reference.
        Assert.Equal((true, false, (MissileInspectionOverlayElement?)null), (overlay.isDestroyed, built.enableInspectionValues, hud.missileInspectionOverlayElement));

        SkyrendClientSettings.current.showVehicleInspectionPanel = true;
        hud.updateMissileInspectionOverlay(0.1f);
        overlay = hud.missileInspectionOverlayElement!;
        // Here the panel stays on and only the camera lets go, which must be enough to end the
        // overlay.
        follow(null);
        hud.updateMissileInspectionOverlay(0.1f);
        Assert.True(overlay.isDestroyed);

        follow(missile);
        hud.updateMissileInspectionOverlay(0.1f);
        overlay = hud.missileInspectionOverlayElement!;
        // The camera mode still points at the destroyed missile, so the update has to notice the
        // destruction itself.
        missile.destroy();
        hud.updateMissileInspectionOverlay(0.1f);
        Assert.Equal((true, (MissileInspectionOverlayElement?)null), (overlay.isDestroyed, hud.missileInspectionOverlayElement));
    }
}
