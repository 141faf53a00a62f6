/*
 * Pins down how vehicle part kinds are posed and shown, by running
 * VehiclePartKindPresentation.configure on a small fixture part and reading back its height,
 * active flag, animators and flames. The pass helper fills the parameters with fixed values and
 * lets a test's callback change them last; the local configure helper runs that twice from
 * opposite starting visibility. Engine kinds use engine and configureEngine instead, which keep
 * one element over several passes because smoothing and flame calls build up in it. The kinds'
 * hasAppliedAnimation flags are shared by the process, so they are saved, set to true for each
 * test and restored on disposal.
 */
using System.Numerics;
using Engine;
using Platform.Tests;
using static Skyrend.Tests.PartFixtures;

namespace Skyrend.Tests;

/// <summary>
/// What each kind's configure does with a fixture part whose min/max animation shows as its surface's height. A part
/// kind's once-only animation flag is the process's, and every rig another class builds sets it, so these run while no
/// other class does.
/// </summary>
[Collection("Process-wide state")]
public sealed class PartKindBehaviourTests : LuaHostTestBase
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so this captures the flags before they
    /// are overwritten. ToList matters: a lazy query would read them only in Dispose, when the old
    /// values are gone.
    /// </summary>
    readonly List<(VehiclePartType kind, bool flag)> savedFlags = VehiclePartType.allPartTypes.Select(k => (k, k.hasAppliedAnimation)).ToList();

    public PartKindBehaviourTests()
    {
        // Every kind has animated once already, as in a running match; tests of the first time clear it themselves.
        foreach (VehiclePartType kind in VehiclePartType.allPartTypes) kind.hasAppliedAnimation = true;
    }

    public override void Dispose()
    {
        // xUnit disposes the class after a failed test as well, so a cleared flag does not leak
        // into other classes.
        foreach (var (kind, flag) in savedFlags) kind.hasAppliedAnimation = flag;
        base.Dispose();
    }

    /// <summary>
    /// The size is the value the thresholds compare with. The axes are all 0.5, so a height of 0.5
    /// means one axis moved the part and a height of 1 means two added up.
    /// </summary>
    static ConfigurePartTypeParams pass(VehiclePart part, float size, Action<ConfigurePartTypeParams>? set = null)
    {
        var p = new ConfigurePartTypeParams
        {
            vehicleState = new VehicleState { aircraftState = new AircraftState() },
            oneMeterRadiusFovPercent = size,
            rollAxis = 0.5f,
            pitchAxis = 0.5f,
            yawAxis = 0.5f,
            airIntakePercent = 0.25f,
            deltaTimeForConfigureParts = 0.1f,
        };
        p.setPartElementFields(opaqueRig(), false, 1f, part, null, new VehiclePartElement(part, new VehiclePartVisuals(part)));
        // Runs last so that a test can override anything above, including the part element fields.
        set?.Invoke(p);
        return p;
    }

    /// <summary>The part's shown state after configure from each start ("y" shown, "n" hidden, "-" untouched) and its pose.</summary>
    static (string shown, float height) configure(VehiclePartType kind, float size, Action<ConfigurePartTypeParams>? set = null)
    {
        var results = new List<bool>();
        float height = 0f;
        // One run cannot tell "set to shown" from "left alone and already shown", so each case
        // starts once active and once inactive.
        foreach (bool start in new[] { true, false })
        {
            // A fresh part for each start, so a height of 0 means the part was not animated rather
            // than put back.
            var (part, surface) = animatedPart(kind);
            part.rootSceneObject.SetActive(start);
            VehiclePartKindPresentation.configure(kind, pass(part, size, set));
            results.Add(part.rootSceneObject.activeSelf);
            height = surface.localPosition.Y;
        }

        // Equal ends mean configure decided the visibility; differing ends, shown staying shown
        // and hidden staying hidden, mean it left it alone. The height is the second run's,
        // rounded so that it can be compared exactly.
        string shown = results[0] == results[1] ? results[0] ? "y" : "n" : "-";
        return (shown, MathF.Round(height, 4));
    }

    /// <summary>
    /// Columns are the kind, the size, the shown state and the height. Rows come in pairs at and
    /// just above a limit: a Rudder is hidden at 0.003, shown at 0.0031 and turned only at 0.0301,
    /// so showing and animating have separate limits. Taileron, Elevon and Canard reach −1 because
    /// two axes of 0.5 add up. LandingGearHangar is hidden even at size 1 because the gear is not
    /// deployed by default.
    /// </summary>
    public static TheoryData<string, float, string, float> thresholds => new()
    {
        { "Rudder", 0.003f, "n", 0f },
        { "Rudder", 0.0031f, "y", 0f },
        { "Rudder", 0.0301f, "y", 0.5f },
        { "Aileron", 0.003f, "-", 0f },
        { "Aileron", 0.0031f, "-", -0.5f },
        { "Taileron", 0.0031f, "-", -1f },
        { "Elevon", 0.0015f, "n", 0f },
        { "Elevon", 0.002f, "y", 0f },
        { "Elevon", 0.0031f, "y", -1f },
        { "Stabilator", 0.0031f, "y", -0.5f },
        { "Elevator", 0.03f, "y", 0f },
        { "Elevator", 0.0301f, "y", -0.5f },
        { "Canard", 0.03f, "-", 0f },
        { "Canard", 0.0301f, "-", -1f },
        { "AirIntake", 0.01f, "y", 0f },
        { "AirIntake", 0.0101f, "y", -0.25f },
        { "RollSpoiler", 0.003f, "y", 0f },
        { "RollSpoiler", 0.0031f, "y", -0.5f },
        { "Slat", 0.0015f, "n", 0f },
        { "Deflector", 0.0016f, "y", 0f },
        { "Brake", 0.0016f, "y", 0f },
        { "Station", 1f, "-", 0f },
        { "LandingGearFlight", 0.003f, "n", 0f },
        { "LandingGearFlight", 0.0031f, "y", 0f },
        { "LandingGearHangar", 1f, "n", 0f },
        { "Fuselage", 1f, "-", 0f },
        { "Core", 1f, "-", 0f },
    };

    [Theory]
    [MemberData(nameof(thresholds))]
    public void SizeThresholdsAreStrict(string kindName, float size, string shown, float height)
    {
        // The rows carry field names, which are resolved here by reflection; GetValue takes null
        // because the fields are static. A misspelt name ends in a null reference, not in a
        // skipped row.
        var kind = (VehiclePartType)typeof(VehiclePartType).GetField(kindName)!.GetValue(null)!;
        Assert.Equal((shown, height), configure(kind, size));
    }

    [Theory]
    [InlineData(0.0025f, "n")]
    [InlineData(0.0026f, "y")]
    public void AStationIsShownBySizeOnlyWithAModule(float size, string shown)
    {
        // Created without running its constructor, since the test only needs a config that is not
        // null. The Station row in the table above has none, and there even size 1 leaves the
        // visibility alone.
        var config = (ModuleConfig)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(ModuleConfig));
        var results = new List<bool>();
        foreach (bool start in new[] { true, false })
        {
            var (part, _) = animatedPart(VehiclePartType.Station);
            part.equippedModuleConfig = config;
            part.rootSceneObject.SetActive(start);
            VehiclePartKindPresentation.configure(VehiclePartType.Station, pass(part, size));
            results.Add(part.rootSceneObject.activeSelf);
        }

        Assert.Equal(shown == "y" ? [true, true] : [false, false], results);
    }

    /// <summary>
    /// The gear has to be more than half deployed: 0.5 still hides the hangar variant and 0.51
    /// shows it. The last row shows that size does not hide this variant.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.0031f, "n")]
    [InlineData(0.51f, 0.0031f, "y")]
    [InlineData(0.51f, 0f, "y")]
    public void ExactlyOneLandingGearVariantShowsWhenBothAreLargeEnough(float deployed, float size, string hangarShown)
    {
        (string flight, _) = configure(VehiclePartType.LandingGearFlight, size, p => p.landingGearDeployedPercent = deployed);
        (string hangar, _) = configure(VehiclePartType.LandingGearHangar, size, p => p.landingGearDeployedPercent = deployed);
        Assert.Equal(hangarShown, hangar);
        // Above 0.003 size no longer hides the flight variant, so deployment alone decides and the
        // two must differ. At size 0 only the hangar variant is checked.
        if (size > 0.003f) Assert.NotEqual(flight, hangar);
    }

    /// <summary>
    /// The heights fit a blend from the sticks to the flaps, weighted by the flaps themselves.
    /// Without flaps it is −(0.2 + 0.1) = −0.3, or −(0.2 − 0.1) = −0.1 with the sign turned; at
    /// half flaps it is −(0.3 × 0.5 + 0.5 × 0.5) = −0.4; at full flaps the sticks no longer count.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, 0.1f, 1f, -1f)]
    [InlineData(0f, 0.2f, 0.1f, 1f, -0.3f)]
    [InlineData(0f, 0.2f, 0.1f, -1f, -0.1f)]
    [InlineData(0.5f, 0.2f, 0.1f, 1f, -0.4f)]
    public void AFlaperonFollowsTheSticksUntilTheFlapsTakeIt(float flaps, float pitch, float roll, float rightSign, float height) =>
        Assert.Equal(height, configure(VehiclePartType.Flaperon, 0.0031f, p =>
        {
            (p.flapsPercent, p.pitchAxis, p.rollAxis, p.rightSign) = (flaps, pitch, roll, rightSign);
        }).height);

    /// <summary>
    /// The brakes push the halves apart by rightSign and the yaw shifts both: 0 − 0.5 = −0.5 on one
    /// side, +0.5 on the other, and 0.2 − 0.2 = 0 where they cancel. In the third row yaw and
    /// brakes would sum to 1, but the height stays at 0.5. At size 0 the part is hidden yet still
    /// posed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 1f, -0.5f)]
    [InlineData(0f, 0.5f, -1f, 0.5f)]
    [InlineData(0.5f, 0.5f, -1f, 0.5f)]
    [InlineData(0.2f, 0.2f, 1f, 0f)]
    [InlineData(0.4f, 0f, 1f, 0.4f)]
    public void ARudderBrakeSplitsWithTheAirBrakesAtAnySize(float yaw, float brakes, float rightSign, float height) =>
        Assert.Equal(("n", height), configure(VehiclePartType.RudderBrake, 0f, p =>
        {
            (p.yawAxis, p.airBrakesPercent, p.rightSign) = (yaw, brakes, rightSign);
        }));

    [Fact]
    public void OnlyTheFirstTinyLandingGearOfTheProcessIsAnimated()
    {
        // Undoes the constructor's setting for this kind, so the first pass counts as the first of
        // the process.
        VehiclePartType.LandingGear.hasAppliedAnimation = false;
        var heights = new List<float>();
        var plays = new List<int>();
        // The first 0.001 is animated only because the flag is clear; it sets the flag, so the
        // second is skipped. 0.005 lies on the limit and is skipped too, and 0.0051 is animated by
        // its size.
        foreach (float size in new[] { 0.001f, 0.001f, 0.005f, 0.0051f })
        {
            var (part, surface) = animatedPart(VehiclePartType.LandingGear);
            Animator gear = animator(part.rootSceneObject);
            part.baseAnimators.Add(gear);
            VehiclePartKindPresentation.configure(VehiclePartType.LandingGear, pass(part, size, p => p.landingGearDeployedPercent = 0.7f));
            heights.Add(surface.localPosition.Y);
            plays.Add(gear.playCount);
        }

        Assert.Equal([0.7f, 0f, 0f, 0.7f], heights);
        // The first one is hidden by its size, so its animator (on the hidden root) is not played.
        Assert.Equal([0, 0, 0, 1], plays);
        Assert.True(VehiclePartType.LandingGear.hasAppliedAnimation);
    }

    [Fact]
    public void ACanopyAnimatesOnceOrWhenLargeAndShowsForThePerspectiveVehicle()
    {
        VehiclePartType.Canopy.hasAppliedAnimation = false;
        var (first, firstSurface) = animatedPart(VehiclePartType.Canopy);
        // At size 0 only the cleared flag lets this canopy animate: it opens fully although it
        // ends up hidden.
        VehiclePartKindPresentation.configure(VehiclePartType.Canopy, pass(first, 0f, p => p.canopyOpenPercent = 1f));
        Assert.Equal((1f, false), (firstSurface.localPosition.Y, first.rootSceneObject.activeSelf));

        var (second, secondSurface) = animatedPart(VehiclePartType.Canopy);
        Animator hinge = animator(second.rootSceneObject);
        second.baseAnimators.Add(hinge);
        // The flag is now set, so the second canopy keeps height 0. Being the perspective
        // vehicle's shows it despite its size, but does not animate it or leave its animator
        // enabled.
        VehiclePartKindPresentation.configure(VehiclePartType.Canopy, pass(second, 0f, p => { p.canopyOpenPercent = 1f; p.isPerspectiveVehicle = true; }));
        Assert.Equal((0f, true, false), (secondSurface.localPosition.Y, second.rootSceneObject.activeSelf, hinge.enabled));
    }

    [Fact]
    public void AWeaponBayReadsItsBaysStateEveryPass()
    {
        GameObject root = node("p_bay_weaponscenter");
        GameObject door = node("door", root);
        // The door has only a max pose, one unit up, so its height equals the open percentage and
        // 0 is closed.
        node("anim_max", door, new Vector3(0f, 1f, 0f));
        var config = (ModuleBayConfig)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(ModuleBayConfig));
        // The link names bay 1, so the door must follow the second state, 0.4, and not the 0.9 of
        // the first.
        var part = new VehiclePart(new(subtree(root), [], root.transform), VehiclePartType.ModuleBay, "weaponscenter", 0, "bay", 0, null,
            new(moduleBayPartLink: new ModuleBayPartLink(1, config)));
        part.generateDependencies(true);
        var state = new VehicleState { moduleBayStates = [new ModuleBayState { openPercent = 0.9f }, new ModuleBayState { openPercent = 0.4f }] };

        VehiclePartKindPresentation.configure(VehiclePartType.ModuleBay, pass(part, 0.0016f, p => p.vehicleState = state));
        Assert.Equal((0.4f, true), (door.transform.localPosition.Y, root.activeSelf));

        // Below the size limit the bay is hidden and its door keeps the old 0.4, although the
        // state now says 0.6.
        state.moduleBayStates[1].openPercent = 0.6f;
        VehiclePartKindPresentation.configure(VehiclePartType.ModuleBay, pass(part, 0.0014f, p => p.vehicleState = state));
        Assert.Equal((0.4f, false), (door.transform.localPosition.Y, root.activeSelf));

        // A bay the replicated state does not carry is shown closed; the frame goes on.
        state.moduleBayStates.RemoveAt(1);
        VehiclePartKindPresentation.configure(VehiclePartType.ModuleBay, pass(part, 1f, p => p.vehicleState = state));
        Assert.Equal((0f, true), (door.transform.localPosition.Y, root.activeSelf));
    }

    [Fact]
    public void WingSweepIsEasedAndNeedsAnAircraftState()
    {
        var (wing, wingSurface) = animatedPart(VehiclePartType.WingRoot);
        // Even at size 0 the wing root is swept. The heights here and below fit a cubic ease in
        // and out: 4 × 0.25³ = 0.0625, and 1 − 4 × 0.25³ = 0.9375 for a sweep of 0.75.
        VehiclePartKindPresentation.configure(VehiclePartType.WingRoot, pass(wing, 0f, p => p.vehicleState.aircraftState!.wingSweepPercent = 0.25f));
        Assert.Equal(0.0625f, wingSurface.localPosition.Y, 5);
        // This vehicle state has no aircraft state, so the wing keeps its last pose instead of
        // failing or folding back.
        VehiclePartKindPresentation.configure(VehiclePartType.WingRoot, pass(wing, 0f, p => p.vehicleState = new VehicleState()));
        Assert.Equal(0.0625f, wingSurface.localPosition.Y, 5);

        var (pivot, pivotSurface) = animatedPart(VehiclePartType.WingSweepPivot);
        // Unlike the wing root, the pivot has a size limit: exactly 0.02 leaves it unswept.
        VehiclePartKindPresentation.configure(VehiclePartType.WingSweepPivot, pass(pivot, 0.02f, p => p.vehicleState.aircraftState!.wingSweepPercent = 0.75f));
        Assert.Equal(0f, pivotSurface.localPosition.Y);
        VehiclePartKindPresentation.configure(VehiclePartType.WingSweepPivot, pass(pivot, 0.0201f, p => p.vehicleState.aircraftState!.wingSweepPercent = 0.75f));
        Assert.Equal(0.9375f, pivotSurface.localPosition.Y, 5);
    }

    /// <summary>
    /// Stands in for a flame and draws nothing: the overrides do not call the base, they only note
    /// that they were called and with what.
    /// </summary>
    sealed class RecordingFlame() : AfterburnerElement(null, new AfterburnerLocator(Vector3.One, new GameObject("locator").transform, 1f, 1.3f, 8f),
        Color.white, Color.white, null)
    {
        /// <summary>
        /// In call order, so the last entry is the latest call and the count shows how many passes
        /// reached this flame.
        /// </summary>
        public readonly List<string> calls = new();

        /// <summary>
        /// The arguments are joined into one string in the invariant culture, so the expected text
        /// has a decimal point on a machine of any locale.
        /// </summary>
        public override void update(float speed, float throttlePercent, float afterburnerPercent, float thrustPercentWet, float thrustPercentDry,
            float oneMeterRadiusFovPercent, bool isPerspectiveVehicle) =>
            calls.Add(string.Join(" ", new object[] { speed, throttlePercent, afterburnerPercent, thrustPercentWet, thrustPercentDry,
                oneMeterRadiusFovPercent, isPerspectiveVehicle }.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture))));

        public override void everyFrameUpdate() => calls.Add("frame");
    }

    /// <summary>
    /// Builds an engine part with one flame of each sort, an animator and a cone material. With
    /// animation the part has a surface to pose; without it the nozzle is a bare node that must be
    /// turned itself.
    /// </summary>
    static (VehiclePart part, VehiclePartElement element, RecordingFlame normal, RecordingFlame special, Animator animator, VehiclePartLevelOfDetail level)
        engine(VehiclePartType kind, bool withAnimation, Vector3 rootPosition)
    {
        VehiclePart part;
        if (withAnimation) part = animatedPart(kind, rootPosition).part;
        else
        {
            part = PartFixtures.part(node("p_nozzle", localPosition: rootPosition), kind);
            part.generateDependencies(true);
        }

        var element = new VehiclePartElement(part, new VehiclePartVisuals(part));
        var normal = withoutFlameAssets(() => new RecordingFlame());
        var special = withoutFlameAssets(() => new RecordingFlame());
        element.afterburnerElements.Add(normal);
        element.specialAfterburnerElements.Add(special);
        Animator a = animator(part.rootSceneObject);
        part.baseAnimators.Add(a);
        // The cone's emission is scaled from this original 2, so an afterburner of 0.25 gives 2 ×
        // √0.25 = 1.
        var level = new VehiclePartLevelOfDetail { engineConeMaterial = new Material(Color.white), originalEngineConeMaterialEmission = 2f };
        return (part, element, normal, special, a, level);
    }

    static void configureEngine(VehiclePartType kind, VehiclePart part, VehiclePartElement element, VehiclePartLevelOfDetail level, float size,
        Action<ConfigurePartTypeParams>? set = null) =>
        VehiclePartKindPresentation.configure(kind, pass(part, size, p =>
        {
            // Replaces the throwaway element from pass with the test's own, so the smoothed thrust
            // and the flame lists last from one call to the next.
            p.setPartElementFields(p.locators, false, 1f, part, null, element);
            // The 0.3 and 0.2 reach the flames as the wet and dry thrust, which is where the
            // recorded text gets them.
            p.setVehicleElementFields(level, 0.3f, 0.2f, null);
            p.vehicleState.aircraftState!.axis = new Vector3(0.5f, 0.5f, 1f);
            (p.speed, p.throttlePercent, p.afterburnerPercent) = (200f, 0.4f, 0.25f);
            set?.Invoke(p);
        }));

    [Fact]
    public void AnEngineSmoothsItsNozzleDrivesItsConeAndAnimatorsAndUpdatesItsFlames()
    {
        var (part, element, normal, special, a, level) = engine(VehiclePartType.Engine, true, Vector3.Zero);
        configureEngine(VehiclePartType.Engine, part, element, level, 0.0061f);

        // 0 eased towards −0.5 at 0.1 × 3; the surface shows it; emission 2 × √0.25; animators at 0.4 + (0.25 − 0.4) / 2.
        Assert.Equal(-0.15f, element.interpolatedVectorizedThrustAnimationPercent, 5);
        Assert.Equal(-0.15f, part.rootTransform.Find("surface")!.localPosition.Y, 5);
        Assert.Equal((1f, 0.325f, true), (level.engineConeMaterial!.GetFloat("_Emission"), a.normalizedTime, part.rootSceneObject.activeSelf));
        Assert.Equal(["200 0.4 0.25 0.3 0.2 0.0061 False"], normal.calls);
        Assert.Empty(special.calls);

        // Too small to show, so the cone is left alone: a full afterburner would have given an
        // emission of 2, but it stays at 1. The flame update still runs, now on the special flame
        // only.
        configureEngine(VehiclePartType.Engine, part, element, level, 0.0015f, p => { p.usingSpecialAfterburner = true; p.afterburnerPercent = 1f; });
        Assert.Equal((false, false, 1f), (part.rootSceneObject.activeSelf, a.enabled, level.engineConeMaterial.GetFloat("_Emission")));
        Assert.Single(special.calls);

        // With no special flames to use, the special afterburner falls back to the normal one,
        // whose count goes from 1 to 2. The perspective vehicle's engine is shown and animated at
        // this same small size.
        element.specialAfterburnerElements.Clear();
        configureEngine(VehiclePartType.Engine, part, element, level, 0.0015f, p => { p.usingSpecialAfterburner = true; p.isPerspectiveVehicle = true; });
        Assert.Equal((2, true, true), (normal.calls.Count, part.rootSceneObject.activeSelf, a.enabled));

        // Put back because the per-frame update has to reach both lists, whichever flame is in
        // use.
        element.specialAfterburnerElements.Add(special);
        VehiclePartKindPresentation.everyFrameUpdate(VehiclePartType.Engine, new UpdatePartTypeParams { vehiclePartElement = element, deltaTimeSeconds = 0.016f });
        Assert.Equal(("frame", "frame"), (normal.calls[^1], special.calls[^1]));
    }

    [Fact]
    public void ANozzleWithoutAnimationTurnsWithinTheVectoredThrustLimits()
    {
        var (part, element, normal, _, a, level) = engine(VehiclePartType.EngineNozzle, false, new Vector3(1f, 0f, 0f));
        part.rootTransform.localRotation = Rotations.Euler(0f, 0f, 10f);
        var stats = new CombinedVehicleOnlyStats(new VehicleOnlyStats
        {
            vectorizedThrustPitchAngle = 20f, vectorizedThrustYawAngle = 10f, vectorizedThrustRollAngle = 5f,
        }, new Dictionary<string, VehicleOnlyStats>());

        // A step of 1 s makes the smoothing factor 3, more than the whole way, so one pass lands
        // on the target and the angles can be checked directly.
        configureEngine(VehiclePartType.EngineNozzle, part, element, level, 0.0016f, p => { p.combinedVehicleOnlyStats = stats; p.deltaTimeForConfigureParts = 1f; });

        // Pitch −(1 × 5 × 1) − 0.5 × 20 = −15 (inside ±20), yaw −(0.5 × 10) = −5; a rate of 3 reaches the target at once.
        Quaternion expected = part.initialLocalRotation * Rotations.Euler(-15f, -5f, 0f);
        Assert.True(Rotations.Angle(expected, part.rootTransform.localRotation) < 0.01f);
        Assert.Equal((true, 1f, false, 1), (part.rootSceneObject.activeSelf, level.engineConeMaterial!.GetFloat("_Emission"), a.enabled, normal.calls.Count));

        // This size also lets the animator play, which 0.0016 did not: 0.4 + (0.25 − 0.4) / 2 =
        // 0.325. The rotation check asks only that the nozzle ends more than a degree away from a
        // pure pitch of 20.
        configureEngine(VehiclePartType.EngineNozzle, part, element, level, 0.0151f, p =>
        {
            p.combinedVehicleOnlyStats = stats;
            p.vehicleState.aircraftState!.axis = new Vector3(0f, -2f, 0f);
        });
        Assert.True(Rotations.Angle(part.initialLocalRotation * Rotations.Euler(20f, 0f, 0f), part.rootTransform.localRotation) > 1f);
        Assert.Equal((true, 0.325f), (a.enabled, a.normalizedTime));
    }

    [Fact]
    public void ANozzleWithAnAnimationSmoothsItUnlessRemoved()
    {
        var (part, element, _, _, _, level) = engine(VehiclePartType.EngineNozzle, true, Vector3.Zero);
        configureEngine(VehiclePartType.EngineNozzle, part, element, level, 0.0016f);
        Assert.Equal(-0.15f, part.rootTransform.Find("surface")!.localPosition.Y, 5);
        // A removed nozzle is no longer smoothed. A second pass would otherwise have moved the
        // value on from −0.15 by 0.3 of the remaining −0.35, to −0.255.
        part.hasBeenRemoved = true;
        configureEngine(VehiclePartType.EngineNozzle, part, element, level, 0.0016f);
        Assert.Equal(-0.15f, element.interpolatedVectorizedThrustAnimationPercent, 5);
    }
}
