/*
 * Tests the aircraft overlay at three levels. The text tests run the static standard rows on a
 * fixed inspection value, the row tests drive single label elements, and the overlay tests build a
 * client with two vehicles and update the overlay with a hand-made frame. AI records are placed on
 * the vehicle's element and take effect at the next update, while requests to the server are read
 * back from the messenger's pending envelopes. Two static settings choose the panel and the AI
 * mode, and Dispose turns both off.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The developer overlay of the HUD's aircraft: its row elements, the text of every standard row, and the AI mode with its arrows and requests.</summary>
public sealed class VehicleInspectionTests : SharedSimulationTestBase
{
    /// <summary>A climbing aircraft at 50 m/s with zero thrust, no aircraft controls and no vehicle state.</summary>
    static VehicleStateInspectionValue fixture() => new()
    {
        deltaTimeSeconds = 0.5f, signedPitchAngleOfAttack = 12f, signedYawAngleOfAttack = -1.24f, velocity = new Vector3(0f, 30f, 40f),
        previousVelocity = new Vector3(0f, 0f, 50f), localVelocity = new Vector3(0f, 0f, 50f), machLimit = 0.9f, acceleration = new Vector3(4.9f, 3f, 4f),
        controlSurfaceTorqueMultiplierFromSpeed = 0.375f, controlSurfaceTorqueMultiplierFromAngleOfAttack = 1f, angularDragTorque = new Vector3(1f, 2f, 3f),
        stabilizationTorque = new Vector3(10.2f, 20f, 30.2f), vectorizedThrustTorque = new Vector3(2f, 0f, 0f), torqueMultiplierFromMass = 0.5f,
        percentOfStandardMass = 1.25f, totalMassKg = 10000f, wingLiftFactor = 1.5f, wingLift = 196000f, wingLiftMultiplierFromFlaps = 1.2f, bodyLift = 9800f,
        autoFlapsLimitFromG = 0.5f, autoFlapsValue = 0.25f, flapsLimitFromSpeed = 0.75f, brakesLimitFromSpeed = 1f, airDensity = 1.225f, airDensityPercentOfMax = 1f,
        flapsAngle = 20f, dragForce = new Vector3(0f, 0f, -5000f), finalDragFactor = 0.02f, bodyDragFactor = 0.5f, aoaMultipliedBodyDragFactor = 0.75f,
        flapsDragFactor = 0.1f, dragMultiplierAtSpeed = 1.5f, inducedDrag = 0.375f, parasiticDrag = 1f, bodyDragMultiplierFromPitchAngleOfAttack = 1f,
        bodyDragMultiplierFromYawAngleOfAttack = 1f, dryThrust = 65000f, afterburnerThrust = 100499f, dryThrustMultiplierFromAltitude = 1f,
        afterburnerThrustMultiplierFromAltitude = 1f, dryThrustMultiplierFromSpeed = 1f, afterburnerThrustMultiplierFromSpeed = 1f, thrustMultiplierFromDamage = 1f,
        pilotExperiencedG = 4.5f, blackOutRate = 0.0125f, controls = new VehicleControls(), axis = new Vector3(0.1f, -0.2f, 0.5f),
    };

    /// <summary>
    /// Wraps a value with empty frame data. The 0.1 passed here is separate from the fixture's own
    /// deltaTimeSeconds of 0.5, which is the step the expected turn rate is worked out with.
    /// </summary>
    static VehicleInspectionLabelInput input(VehicleStateInspectionValue value, VehicleAiDebugInfo? ai = null) => new(value, ai, new PerspectiveVehicleFrameData(), 0.1f);

    /// <summary>
    /// Flattens the columns into one lookup by title, so a title may occur only once across all
    /// columns; a duplicate would make ToDictionary throw.
    /// </summary>
    static Dictionary<string, string> texts(VehicleStateInspectionValue value) =>
        VehicleInspectionOverlayElement.standardColumns.SelectMany(column => column.rows).ToDictionary(row => row.title, row => row.text(input(value), null));

    // 50 m/s is 180 kph and 50 / 340.277 = 0.147 of the speed of sound at sea level; 0.147 / 0.9 is 16 %.
    // u = (0, 0.6, 0.8): a · u = 5, the rest (4.9, 0, 0) is half a G; the turn from (0, 0, 1) is acos 0.8 = 36.87° in half a second.
    // Net torque: (2, 0, 0) × 0.5 + (1, 2, 3) × 0.5 + (10.2, 20, 30.2) = (11.7, 21, 31.7). Zero thrust gives drag / thrust an infinite ratio,
    // which reads as −2147483648 / 10 = −214748364.8, the float −214748368, whose shortest text is −214748370.
    public static TheoryData<string, string> standardRows => new()
    {
        { "Pitch AoA", "12.0" }, { "Yaw AoA", "-1.2" }, { "Climb Rate", "30.0" }, { "Mach Limit", "0.90" }, { "Speed", "180 kph (M 0.15)" },
        { "Forward Speed", "180 kph (M 0.15)" }, { "Speed / Mach Limit", "16%" }, { "Net Accel", "7.0 m/s" }, { "Forward Accel", "5.0 m/s  (10% speed/s)" },
        { "Lateral Accel", "0.5 G" }, { "Rotation Rate", "R: 0.0, P: 0.0, Y: 0.0" }, { "Ctrl Srf * from Speed", "37.5%" }, { "Ctrl Srf * from AoA", "100%" },
        { "Angular Drag Trq", "R: 3, P: 1, Y: 2" }, { "Stabilization Trq", "R: 30, P: 10, Y: 20" }, { "Ctrl Srf Trq", "R: 0, P: 0, Y: 0" },
        { "Thrust Vct Trq", "R: 0, P: 2, Y: 0" }, { "Net Trq", "R: 32, P: 12, Y: 21" }, { "Turn Rate", "73.7" }, { "Torque Multiplier from Mass", "50%" },
        { "Standard Mass Ratio", "125%" }, { "Total Mass", "10000 kg" },
        { "Wing Lift Factor", "1.5" }, { "Wing Lift", "2.0 G" }, { "Flaps Lift Multiplier", "120%" }, { "Body Lift", "0.1 G" }, { "Auto-Flaps Limit From G", "50%" },
        { "Auto-Flaps Value", "25%" }, { "Flaps Limit From Speed", "75%" }, { "Brakes Limit From Speed", "100%" }, { "Air Density", "1.225 (100% of SL)" },
        { "Flaps Deployment", "0%" }, { "Flaps Angle", "20.0" }, { "Ctrl Limits From Speed", "F: 75%, B: 100%" },
        { "Drag Force", "5.0 kN" }, { "Total Drag Factor", "0.02" }, { "Drag / Thrust", "-214748370%" }, { "Body Drag Factor", "0.50" },
        { "AoA* Body Drag Factor", "0.75" }, { "Bay Drag Factor", "0.00" }, { "Flaps Drag Factor", "0.10" }, { "Damage Drag Factor", "0.00" },
        { "Drag Speed Multiplier", "150%" }, { "Induced Drag Ratio", "37%" }, { "Drag* from Pitch AoA", "100%" }, { "Drag* from Yaw AoA", "100%" },
        { "Dry Thrust", "65 kN" }, { "AB Thrust", "100 kN" }, { "Thust Accel", "0.0 m/s" }, { "T/W", "0.00" }, { "Dry Thrust Altitude Multiplier", "1.0" },
        { "AB Thrust Altitude Multiplier", "1.0" }, { "Dry Thrust Speed Multiplier", "1.0" }, { "AB Thrust Speed Multiplier", "1.0" },
        { "Thrust Damage Multiplier", "1.0" }, { "Thrust AB Multiplier", "0.0" },
        { "Pilot Experienced G", "4.5" }, { "Black Out Rate", "1.25%" }, { "Black Out Percent", "0%" },
        { "Control Roll Axis", "0%" }, { "Control Pitch Axis", "0%" }, { "Control Yaw Axis", "0%" }, { "Current Roll Axis", "50%" }, { "Current Pitch Axis", "-20%" },
        { "Current Yaw Axis", "10%" },
    };

    /// <summary>
    /// The two kinds of vector order their axes differently. Torques hold pitch, yaw and roll in x,
    /// y and z, so (10.2, 20, 30.2) reads R: 30, P: 10, Y: 20. The control axis holds yaw, pitch
    /// and roll, so (0.1, -0.2, 0.5) reads 50 % roll, -20 % pitch and 10 % yaw. Lifts are divided
    /// by the weight: 196000 N on 10000 kg is 19.6 m/s², or 2.0 G. The induced drag ratio 0.375 is
    /// cut to 37 %, not rounded.
    /// </summary>
    [Theory]
    [MemberData(nameof(standardRows))]
    public void EveryStandardRowFormatsItsValue(string title, string text) => Assert.Equal(text, texts(fixture())[title]);

    [Fact]
    public void AStationaryAircraftShowsNoAccelerationShareAndNoTurn()
    {
        var value = fixture();
        // A zero velocity has no direction, so neither the forward share nor the angle from the
        // previous velocity can be worked out; both rows must fall back to zero.
        value.velocity = Vector3.Zero;
        var rows = texts(value);
        Assert.Equal(("0.0 m/s  (0% speed/s)", "0.0"), (rows["Forward Accel"], rows["Turn Rate"]));
        // The order counts as well as the titles, since the sequences are compared element by
        // element.
        Assert.Equal(["Stats", "State", "Mass", "Lift", "Drag", "Thrust", "Black Out", "Input"], VehicleInspectionOverlayElement.standardColumns.Select(c => c.title));
        // The same number of entries stands in standardRows, so each standard row has an expected
        // text. A new row needs an entry there and a higher count here.
        Assert.Equal(65, VehicleInspectionOverlayElement.standardColumns.Sum(c => c.rows.Length));
    }

    // ----- rows -----

    [Fact]
    public void AVehicleRowShowsTitleAndTextInItsColour()
    {
        var parent = new Element(null);
        // The row's callback captures this variable, so assigning it anew changes what the next
        // update receives. The counter shows whether the callback ran at all.
        InspectionLabelOutput? output = new("12.0");
        int calls = 0;
        var row = new VehicleInspectionLabelElement(parent, "Pitch AoA", new Color(0.6f, 1f, 0.6f, 1f), _ => { calls++; return output; }, false, false);
        row.update(input(fixture()));
        Assert.Equal(("Pitch AoA: 12.0", new Color(0.6f, 1f, 0.6f, 1f), false), (row.labelElement.text.text, row.labelElement.text.color, row.container.hidden));

        // An empty text still shows the row. The output's title and colour replace the row's own,
        // and the alpha of 0.5 is raised to 1 because this row is not a statistic.
        output = new InspectionLabelOutput("", "Other", new Color(1f, 0f, 0f, 0.5f));
        row.update(input(fixture()));
        Assert.Equal(("Other: ", new Color(1f, 0f, 0f, 1f)), (row.labelElement.text.text, row.labelElement.text.color));
        // A null text hides the row, unlike the empty one above.
        output = new InspectionLabelOutput(null);
        row.update(input(fixture()));
        Assert.True(row.container.hidden);

        // A statistic is drawn at 0.75 alpha even over an opaque colour; a row that needs an AI record hides without asking for its value.
        var stat = new VehicleInspectionLabelElement(parent, "S", Color.white, _ => new InspectionLabelOutput("1", null, Color.red), false, true);
        stat.update(input(fixture()));
        Assert.Equal(new Color(1f, 0f, 0f, 0.75f), stat.labelElement.text.color);
        // The counter still holds the calls of the first row's updates, so it is cleared before
        // the AI row is tried. The input carries no AI record, and the count must stay at zero.
        calls = 0;
        var ai = new VehicleInspectionLabelElement(parent, "AI", Color.white, _ => { calls++; return output; }, true, false);
        ai.update(input(fixture()));
        Assert.Equal((true, 0), (ai.container.hidden, calls));
        parent.destroy();
    }

    [Fact]
    public void ABoxedRowShowsOnlyTheTextsItIsGiven()
    {
        var parent = new Element(null);
        var named = new InspectionLabelElement(parent, "box", "Name", true);
        named.update(null, "value", "alt");
        // With no colour given, the alternative text takes the HUD's content colour at 0.75 alpha.
        Assert.Equal(("value", "alt", HudGlobals.controlContentColor with { a = 0.75f }), (named.valueLabelText.text, named.altValueLabelText.text, named.altValueLabelText.color));
        // A colour passed without any texts still reaches the name label.
        named.update(Color.red, null, null);
        Assert.Equal(Color.red, named.displayNameLabelText!.color);
        // The dump is taken before the nameless element is made, so the label name found in it can
        // only come from the named one.
        string dump = SceneDump.dumpAll();
        Assert.Null(new InspectionLabelElement(parent, "plain", null, false).displayNameLabelText);
        Assert.Contains("displayNameLabelText", dump, StringComparison.Ordinal);
        parent.destroy();
    }

    // ----- the overlay -----

    sealed record Overlay(SkyrendNativeClientRealtimeSimulation client, VehicleHudElement vehicleHud, PerspectiveVehicleFrameData frame, VehicleControllerElement own);

    /// <summary>
    /// Vehicle 5 is the HUD's own and vehicle 6 stands 100 m along x as a reference for relative AI
    /// locations. The developer flag only changes the client's start options, so both kinds of
    /// client share everything else.
    /// </summary>
    Overlay overlayFixture(bool developer = true)
    {
        var (built, vehicleHud) = HudFixtures.startWithVehicleHudLookingDownZ(client(options: developer ? "isDeveloper = true" : ""), bridge);
        ClientVehicles.arrives(bridge, built, 5, "a1");
        ClientVehicles.arrives(bridge, built, 6, "b1", location: new Vector3(100f, 0f, 0f));
        var own = built.vehicleControllerElementsById[5];
        // The inspection value is set on the client's simulation state, which the general state
        // access does not expose, hence the cast. It must be there before an overlay updates, or
        // the rows have nothing to format.
        var state = own.combinedVehicleState!;
        ((ClientSimulationStateAccess<VehicleState>)state.stateAccess).clientSimulationState.inspectionValue = fixture();
        // The centre at height 10 and the scene centre at height 20 differ on purpose in value:
        // arrows start from the second and subtract the first, so mixing them up would move every
        // arrow.
        var frame = new PerspectiveVehicleFrameData
        {
            combinedVehicleState = state, notCombinedServerCombinedVehicleState = state, vehicleId = 5, state = state.state, vehicleControllerElement = own,
            center = new Vector3(0f, 10f, 0f), sceneCenter = new Vector3(0f, 20f, 0f), reliableState = state.reliableState, vehicleInfo = state.vehicleInfo,
            staticState = state.staticState, perspectiveVehicleData = new PerspectiveVehicleData(state, new(), own),
        };
        built.frameData = new FrameData { perspectiveVehicleFrameData = frame };
        return new Overlay(built, vehicleHud, frame, own);
    }

    /// <summary>
    /// Builds a value whose texts follow from its key: "a" gives the title "A" and the value "v-a".
    /// Without a location it yields a row but no arrow.
    /// </summary>
    static AiValueDebugInfo aiValue(string category, string key, Vector3? location = null, int? relativeTo = null) =>
        new() { category = category, key = key, title = key.ToUpperInvariant(), value = "v-" + key, location = location, relativeToVehicleId = relativeTo, color = Color.red };

    /// <summary>
    /// Replaces the whole record, so a value left out of the next call is gone for the overlay
    /// rather than kept from before.
    /// </summary>
    static void receive(VehicleControllerElement element, params AiValueDebugInfo[] values) =>
        element.aiDebugInfoMessage = new VehicleAiDebugInfoUdpMessage { aiDebugInfo = new VehicleAiDebugInfo { values = [.. values] } };

    /// <summary>
    /// Decodes the queued AI requests in sending order. The serialized buffer can be longer than
    /// its message, so it is cut to the stated length before decoding.
    /// </summary>
    static List<DeveloperSetShouldDebugAi> sent(SkyrendNativeClientRealtimeSimulation client) =>
        client.messenger.pendingMessageEnvelopes.Where(envelope => envelope.messageSerializationClassName == "D_SHDAi")
            .Select(envelope => (DeveloperSetShouldDebugAi)UdpMessenger.getMessageFromEnvelope(new UdpMessageEnvelope
            {
                messageSerializationClassName = "D_SHDAi", serializedMessage = envelope.serializedMessage[..envelope.serializedMessageLength],
            }, null)!).ToList();

    /// <summary>
    /// Gives the same requests as raw hex, which pins the wire format itself and not merely a round
    /// trip through the serializer.
    /// </summary>
    static List<string> sentBytes(SkyrendNativeClientRealtimeSimulation client) =>
        client.messenger.pendingMessageEnvelopes.Where(envelope => envelope.messageSerializationClassName == "D_SHDAi")
            .Select(envelope => Convert.ToHexString(envelope.serializedMessage, 0, envelope.serializedMessageLength)).ToList();

    public override void Dispose()
    {
        // Both settings are static and would otherwise carry over into later tests, changing which
        // columns an overlay shows and whether the HUD makes one.
        SkyrendClientSettings.current.showAiInspectionArrows = false;
        SkyrendClientSettings.current.showVehicleInspectionPanel = false;
        base.Dispose();
    }

    [Fact]
    public void ThePerVehicleHudMakesTheOverlayWhileThePanelIsOnAndDropsItAfter()
    {
        var (built, vehicleHud, frame, _) = overlayFixture();
        // The first update runs with the panel off and must make nothing, so the overlay found
        // later is due to the setting.
        vehicleHud.update(0.1f, 0.1f, frame, built.frameData, false, null);
        Assert.Null(vehicleHud.vehicleInspectionOverlayElement);

        SkyrendClientSettings.current.showVehicleInspectionPanel = true;
        vehicleHud.update(0.1f, 0.1f, frame, built.frameData, false, null);
        var overlay = vehicleHud.vehicleInspectionOverlayElement!;
        Assert.True(built.enableInspectionValues);
        var pitch = overlay.labels.Single(label => label.title == "Pitch AoA");
        // The text is already there after the update that created the overlay, so creation and the
        // first fill happen in one pass.
        Assert.Equal("Pitch AoA: 12.0", pitch.labelElement.text.text);
        // The column colour is the base blended 60 % toward white.
        Assert.Equal(Color.white, pitch.defaultColor);
        // Red starts at 0 and gains 60 % of the way to 1, giving 0.6; green and blue are already
        // at 1 and stay there.
        Assert.Equal(new Color(0.6f, 1f, 1f, 1f), overlay.labels.Single(label => label.title == "Current Yaw Axis").defaultColor);

        SkyrendClientSettings.current.showVehicleInspectionPanel = false;
        vehicleHud.update(0.1f, 0.1f, frame, built.frameData, false, null);
        Assert.True(overlay.isDestroyed);
        Assert.Null(vehicleHud.vehicleInspectionOverlayElement);
    }

    [Fact]
    public void EachChangeOfAiModeSendsOneRequest()
    {
        var (built, vehicleHud, frame, _) = overlayFixture();
        // The overlay is built directly rather than through the HUD, so the panel setting plays no
        // part here.
        var overlay = new VehicleInspectionOverlayElement(vehicleHud, built, built.perspectiveVehicleData);
        overlay.update(0.1f, frame);
        // Each mode is updated more than once or follows a change, so a request sent per update
        // instead of per change would lengthen the list.
        overlay.update(0.1f, frame);
        SkyrendClientSettings.current.showAiInspectionArrows = true;
        overlay.update(0.1f, frame);
        overlay.update(0.1f, frame);
        SkyrendClientSettings.current.showAiInspectionArrows = false;
        overlay.update(0.1f, frame);
        // The first update announces the mode it starts in: no vehicle (00), then vehicle 5 (01 05), then none again.
        Assert.Equal(["00", "0105", "00"], sentBytes(built));
        // The decoded form confirms that the single zero byte means a null vehicle id, not vehicle
        // 0.
        Assert.Equal([null, 5, null], sent(built).Select(message => message.shouldDebugAiForVehicleId));
    }

    [Fact]
    public void AClientThatIsNoDeveloperSendsNothing()
    {
        var (built, vehicleHud, frame, _) = overlayFixture(developer: false);
        // The AI mode is on and an update runs, which makes a developer's client send a request;
        // the start option alone accounts for the silence.
        SkyrendClientSettings.current.showAiInspectionArrows = true;
        new VehicleInspectionOverlayElement(vehicleHud, built, built.perspectiveVehicleData).update(0.1f, frame);
        Assert.Empty(sentBytes(built));
    }

    [Fact]
    public void TheAiModeShowsItsValuesInCategoryColumnsWithRaisedArrows()
    {
        var (built, vehicleHud, frame, own) = overlayFixture();
        var overlay = new VehicleInspectionOverlayElement(vehicleHud, built, built.perspectiveVehicleData);
        SkyrendClientSettings.current.showAiInspectionArrows = true;
        // The four values cover the cases: "a" has a plain location, "b" one relative to a known
        // vehicle, "c" none, and "d" one relative to an unknown vehicle. Their categories
        // alternate, so columns must be found again by name instead of being made anew.
        receive(own, aiValue("Nav", "a", new Vector3(1f, 0f, 0f)), aiValue("Aim", "b", new Vector3(0f, 0f, 5f), relativeTo: 6),
            aiValue("Nav", "c"), aiValue("Aim", "d", new Vector3(0f, 0f, 1f), relativeTo: 99));
        overlay.update(0.1f, frame);

        // Two AI columns after the standard ones, in the order their categories first came; the standard ones hidden.
        Assert.Equal(["Nav", "Aim"], overlay.aiColumnsByCategory.Keys);
        Assert.True(overlay.stateColumn.hidden);
        // All four values get a row, including "c", which has no location.
        Assert.Equal(4, overlay.labelsByKey.Count);
        Assert.Equal("A: v-a", overlay.labelsByKey["a"].labelElement.text.text);
        // Pure red is shown blended half-way to white, which lifts green and blue from 0 to 0.5.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), overlay.labelsByKey["a"].labelElement.text.color);
        // Three arrows from the scene centre (0, 20, 0), raised 0, 0.6 and 1.2, toward their targets less the centre (0, 10, 0); an arrow's
        // object sits half-way along it. Vehicle 6 sits 100 m along x, so "b" aims at (100, 0, 5); vehicle 99 is unknown, so "d" at (0, 0, 1).
        Assert.Equal(["a", "b", "d"], overlay.arrowsByKey.Keys);
        // For "a" the vector is (1, 0, 0) less (0, 10, 0), so (1, -10, 0). Half of it added to the
        // start (0, 20, 0) gives (0.5, 15, 0). For "b" the start is at 20.6 and half of (100, -10,
        // 5) leads to (50, 15.6, 2.5).
        Vector3[] middles = [new(0.5f, 15f, 0f), new(50f, 15.6f, 2.5f), new(0f, 16.2f, 0.5f)];
        // Zip pairs arrows and middles by position, which relies on the key order checked just
        // above.
        foreach (var (arrow, middle) in overlay.arrowsByKey.Values.Zip(middles))
        {
            Assert.True(Vector3.Distance(middle, arrow.gameObjectElement.transform!.position) < 1e-4f, arrow.gameObjectElement.transform!.position.ToString());
        }

        // The next record drops "b" and the location of "a": the row of "a" stays, its arrow goes, and so does "b".
        receive(own, aiValue("Nav", "a"), aiValue("Nav", "c"), aiValue("Aim", "d", new Vector3(0f, 0f, 1f)));
        // The arrow has to be fetched before the update, because afterwards the dictionary no
        // longer holds it and its destruction could not be checked.
        var arrowOfA = overlay.arrowsByKey["a"];
        overlay.update(0.1f, frame);
        // The keys are sorted first, so the check does not depend on the order the dictionary has
        // after a removal.
        Assert.Equal(["a", "c", "d"], overlay.labelsByKey.Keys.Order());
        Assert.Equal(["d"], overlay.arrowsByKey.Keys);
        Assert.True(arrowOfA.isDestroyed);

        // Back to the standard columns: the AI columns hide and the next pass drops their rows and arrows.
        SkyrendClientSettings.current.showAiInspectionArrows = false;
        overlay.update(0.1f, frame);
        // The AI column stays in its dictionary and is only hidden, whereas the rows and arrows
        // are removed. This holds although the vehicle still carries its last AI record.
        Assert.Equal((false, true, 0, 0), (overlay.stateColumn.hidden, overlay.aiColumnsByCategory["Nav"].hidden, overlay.labelsByKey.Count, overlay.arrowsByKey.Count));
    }

    [Fact]
    public void ARecordOfTooManyValuesIsCapped()
    {
        var (built, vehicleHud, frame, own) = overlayFixture();
        var overlay = new VehicleInspectionOverlayElement(vehicleHud, built, built.perspectiveVehicleData);
        SkyrendClientSettings.current.showAiInspectionArrows = true;
        // The 200 keys are all different and spread over 20 categories, ten values to each, so
        // both the column and the row limits are put under load by one record.
        var values = Enumerable.Range(0, 200).Select(i => aiValue("c" + (i % 20).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "k" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        receive(own, values);
        overlay.update(0.1f, frame);
        // The column count must equal the cap exactly, which can only hold while the cap is at
        // most 20. Raising it further calls for more categories in this test.
        Assert.Equal(VehicleInspectionOverlayElement.maxAiColumns, overlay.aiColumnsByCategory.Count);
        Assert.True(overlay.labelsByKey.Count <= VehicleInspectionOverlayElement.maxAiRows);
    }
}
