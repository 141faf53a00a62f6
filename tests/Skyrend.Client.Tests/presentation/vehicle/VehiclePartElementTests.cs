/*
 * Checks how a part element applies one configuration pass: which level of detail is drawn, which
 * flames burn, and what becomes of a part that came off. The tests build a rudder with two levels,
 * describe the pass with the pass helper and hand it to configure together with the camera
 * distance. The element remembers what it applied last, so several tests call configure repeatedly
 * on one element and the order of those calls matters. The static rules for flame size and display
 * time are tested directly.
 */
using System.Numerics;
using Engine;
using Platform.Tests;
using static Skyrend.Tests.PartFixtures;

namespace Skyrend.Tests;

/// <summary>A part element's configuration pass: its level of detail and shadows, the special flames, and a part that came off.</summary>
public sealed class VehiclePartElementTests : LuaHostTestBase
{
    /// <summary>A rudder with two levels of detail, each drawn by one renderer of its own.</summary>
    static (VehiclePartElement element, VehiclePartLevelOfDetail near, VehiclePartLevelOfDetail far, MeshRenderer nearRenderer, MeshRenderer farRenderer) rudder()
    {
        // The visuals already bring one level, which becomes the near one; the far one is appended
        // after it. The renderer nodes are added to the root last, so child 0 of the root is still
        // the surface that the movement tests read.
        var (part, _) = animatedPart(VehiclePartType.Rudder);
        var visuals = new VehiclePartVisuals(part);
        var near = visuals.levelsOfDetail[0];
        var far = new VehiclePartLevelOfDetail();
        visuals.levelsOfDetail.Add(far);
        MeshRenderer renderer(VehiclePartLevelOfDetail level, string name)
        {
            var drawn = node(name, part.rootSceneObject).AddComponent<MeshRenderer>();
            // Shadows are set to On explicitly, because a renderer with shadows off would not take
            // up the two-sided setting.
            drawn.shadowCastingMode = ShadowCastingMode.On;
            level.renderersForXRayAndNormal.Add(drawn);
            return drawn;
        }

        return (new VehiclePartElement(part, visuals), near, far, renderer(near, "lod0"), renderer(far, "lod1"));
    }

    /// <summary>
    /// A time step of 1 s makes each configure call add exactly one second to a removed part's
    /// duration, which the removal test counts on. A null level stands for a part too far down the
    /// list to be drawn.
    /// </summary>
    static ConfigurePartTypeParams pass(VehiclePartLevelOfDetail? level, bool twoSidedShadows = false, bool special = false, bool perspective = false) => new()
    {
        vehicleState = new VehicleState { aircraftState = new AircraftState() },
        levelOfDetail = level,
        enableTwoSidedShadows = twoSidedShadows,
        usingSpecialAfterburner = special,
        isPerspectiveVehicle = perspective,
        deltaTimeForConfigureParts = 1f,
        oneMeterRadiusFovPercent = 1f,
        locators = opaqueRig(),
    };

    [Fact]
    public void TheChosenLevelShowsAloneAndIsReappliedOnlyWhenSomethingChanged()
    {
        var (element, near, far, nearRenderer, farRenderer) = rudder();

        element.configure(pass(far), 0f);
        Assert.Equal((false, true), (nearRenderer.gameObject.activeSelf, farRenderer.gameObject.activeSelf));

        // The same pass again touches nothing: a renderer switched on by hand stays on.
        nearRenderer.gameObject.SetActive(true);
        // Switching the near renderer on by hand is the probe: had the pass been applied again,
        // the near level would have been hidden once more.
        element.configure(pass(far), 0f);
        Assert.True(nearRenderer.gameObject.activeSelf);

        element.configure(pass(near), 0f);
        Assert.Equal((true, false), (nearRenderer.gameObject.activeSelf, farRenderer.gameObject.activeSelf));

        // Past the end of the list: nothing of the part is drawn.
        element.configure(pass(null), 0f);
        Assert.Equal((false, false), (nearRenderer.gameObject.activeSelf, farRenderer.gameObject.activeSelf));
    }

    [Fact]
    public void AChangedShadowSettingReachesTheLevelAlreadyShowing()
    {
        var (element, near, _, nearRenderer, _) = rudder();
        element.configure(pass(near), 0f);
        Assert.Equal(ShadowCastingMode.On, nearRenderer.shadowCastingMode);

        // The level stays the same and only the shadow flag differs, so the element has to compare
        // that flag too. Comparing the level alone would leave the renderer at On.
        element.configure(pass(near, twoSidedShadows: true), 0f);
        Assert.Equal(ShadowCastingMode.TwoSided, nearRenderer.shadowCastingMode);
        Assert.True(nearRenderer.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheSpecialFlamesReplaceTheOrdinaryOnesWhileTheyBurn(bool special, bool ordinaryHidden)
    {
        // Both lists are filled by hand, one flame each, and a single pass must leave exactly one
        // of the two hidden. Without the special flag it is the special flame that hides.
        var (element, near, _, _, _) = rudder();
        var ordinary = flame(new AfterburnerLocator(Vector3.One, new GameObject("locator").transform, 1f, 1.3f, 8f));
        var specialFlame = flame(new AfterburnerLocator(Vector3.One, new GameObject("locator").transform, 1f, 1.3f, 8f));
        element.afterburnerElements.Add(ordinary);
        element.specialAfterburnerElements.Add(specialFlame);

        element.configure(pass(near, special: special), 0f);

        Assert.Equal((ordinaryHidden, !ordinaryHidden), (ordinary.hidden, specialFlame.hidden));
    }

    static AfterburnerElement flame(AfterburnerLocator locator) => withoutFlameAssets(() => new AfterburnerElement(null, locator, Color.white, Color.white, null));

    /// <summary>
    /// The size test is 100 x share x 15 &gt; threshold. A share of 0.0011 gives 1.65 and passes a
    /// threshold of 1.5. An afterburner of exactly 0.01 does not show, however large the flame is.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.01f, true, 0f, true)]
    [InlineData(0.01f, 1f, true, 0f, false)]
    [InlineData(1f, 1f, false, 0f, false)]
    [InlineData(1f, 0.001f, true, 1.5f, false)] // 100 x 0.001 x 15 = 1.5, not above the threshold
    [InlineData(1f, 0.0011f, true, 1.5f, true)]
    [InlineData(1f, -1f, true, -0.5f, true)] // a negative screen size tests as 0
    public void TheFlameVolumeShowsOnlyAboveOnePercentWhenLargeEnoughOnScreen(float afterburner, float fovPercent, bool enabled, float threshold, bool shows) =>
        Assert.Equal(shows, AfterburnerElement.showsVolume(afterburner, fovPercent, enabled, threshold));

    [Fact]
    public void TheFlameWidthFollowsTheThrottleAndItsLengthTheLocatorInTheTemplatesScale()
    {
        // The template's scale multiplies each axis: 1.2 becomes 2.4 in x and 1.2 in y, and the
        // length of 4.998 becomes 2.499 in z. The throttle is capped at 1, so 1.7 gives a width of
        // 1.5, and the length is the same for both throttles.
        var locator = new AfterburnerLocator(new Vector3(2f, 1f, 0.5f), new GameObject("locator").transform, 1f, 1.5f, 6f);
        // Length 0.666 x 6 + 0.5 x (6 - 3.996) = 4.998; widths 1 + 0.4 x 0.5 = 1.2, and 1.5 for a throttle past full.
        Assert.Equal(new Vector3(2.4f, 1.2f, 2.499f), AfterburnerElement.volumeScale(locator, 0.4f));
        Assert.Equal(new Vector3(3f, 1.5f, 2.499f), AfterburnerElement.volumeScale(locator, 1.7f));
    }

    /// <summary>
    /// The limit falls in a straight line from 30 s at the camera to 5 s at 10000 m: half way it is
    /// 30 - 0.5 x 25 = 17.5. Distances outside that range use the nearer end, and the viewer's own
    /// vehicle gets 100 s at whatever distance.
    /// </summary>
    [Theory]
    [InlineData(false, -1f, 30f)]
    [InlineData(false, 0f, 30f)]
    [InlineData(false, 5000f, 17.5f)]
    [InlineData(false, 10000f, 5f)]
    [InlineData(false, 40000f, 5f)]
    [InlineData(true, 40000f, 100f)]
    public void ARemovedPartShowsShorterTheFurtherAwayItIs(bool perspective, float distance, float limit) =>
        Assert.Equal(limit, VehiclePartElement.removedPartDisplayLimitSeconds(perspective, distance), 4);

    [Fact]
    public void AnAttachedPartIsMovedByItsKind()
    {
        var (element, near, _, _, _) = rudder();
        var moving = pass(near);
        // Full yaw is what drives a rudder. The removal test below uses the same input and expects
        // no movement, so this test proves that the input works at all.
        moving.yawAxis = 1f;
        element.configure(moving, 0f);
        Assert.NotEqual(Vector3.Zero, element.part.rootTransform.GetChild(0).localPosition);
    }

    [Fact]
    public void ARemovedPartGoesAfterItsLimitOrBelowTheFloorAndItsKindNoLongerMovesIt()
    {
        var (element, near, _, _, _) = rudder();
        var part = element.part;
        part.hasBeenRemoved = true;
        part.removedDuration = 16f;

        // 17 s of 17.5 s at 5000 m: still falling; the kind would have moved the surface, it does not.
        var surface = part.rootTransform.GetChild(0);
        var moving = pass(near);
        moving.yawAxis = 1f;
        element.configure(moving, 5000f);
        Assert.True(part.rootSceneObject.activeSelf);
        Assert.Equal(Vector3.Zero, surface.localPosition);
        Assert.Equal(17f, part.removedDuration);

        // The duration is now 18 s, past the limit of 17.5 s, so the whole root is switched off.
        element.configure(pass(near), 5000f);
        Assert.False(part.rootSceneObject.activeSelf);

        var (fallen, level, _, _, _) = rudder();
        fallen.part.hasBeenRemoved = true;
        // One second after removal the limit of 100 s is far off, so only the height of -101 can
        // hide this part.
        fallen.part.rootTransform.position = new Vector3(0f, -101f, 0f);
        fallen.configure(pass(level, perspective: true), 0f);
        Assert.False(fallen.part.rootSceneObject.activeSelf);
    }
}
