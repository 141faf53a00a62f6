/*
 * Checks how the names of scene objects in a vehicle template are read and used. A name is cut and
 * split into components; the second gives the part kind and the third its sub-name, and for a
 * mount the later ones choose the launch option. The last tests cover hanging an instance on such
 * a mount by its attach point. Names carry meaning by position, so the splitting rules at the top
 * hold up everything below them.
 */
using System.Numerics;
using Engine;
using Platform.Tests;

namespace Skyrend.Tests;

public sealed class VehicleTemplateNamingTests : LuaHostTestBase
{
    /// <summary>
    /// The name ends at its first blank, so " p_wing" leaves nothing but still gives one empty
    /// component, not an empty list. Underscore, hyphen and colon all separate. Two separators in a
    /// row leave an empty component between them, which keeps the later ones at their positions.
    /// </summary>
    public static TheoryData<string, string, string[]> names => new()
    {
        { "Station_Left-Inner (2)", "station_left_inner", ["station", "left", "inner"] },
        { "PART_WingTip:L", "part_wingtip_l", ["part", "wingtip", "l"] },
        { "p_wingl", "p_wingl", ["p", "wingl"] },
        { "bay-door_front", "bay_door_front", ["bay", "door", "front"] },
        { "Pylon_A__B", "pylon_a__b", ["pylon", "a", "", "b"] },
        { "Station_A Copy", "station_a", ["station", "a"] },
        { "part_engine-nozzle", "part_engine_nozzle", ["part", "engine", "nozzle"] },
        { " p_wing", "", [""] },
        { "LOC_CAMERA_1", "loc_camera_1", ["loc", "camera", "1"] },
        { "pilot:seat", "pilot_seat", ["pilot", "seat"] },
        { "", "", [""] },
    };

    [Theory]
    [MemberData(nameof(names))]
    public void NamesAreCutAtTheBlankLowerCasedAndSplitAtSeparators(string name, string sanitized, string[] components)
    {
        Assert.Equal(sanitized, VehicleLocatorsExtensions.sanitizedName(name));
        Assert.Equal(components, VehicleLocatorsExtensions.sanitizedNameComponents(name));
        Assert.Equal(components, VehicleLocatorsExtensions.sanitizedNameComponents(new GameObject(name)));
    }

    // Callers keep the components (a mount's locator holds them) and may change their list: a name read again, by
    // the same build or the next spawn, still gives all of its pieces.
    [Fact]
    public void EachReadingOfANameIsAListOfItsOwn()
    {
        List<string> first = VehicleLocatorsExtensions.sanitizedNameComponents("Mount_Left-Rail");
        // Removes, replaces and adds, so a list shared between readings would come back as
        // "changed", "rail", "more".
        first.RemoveAt(0);
        first[0] = "changed";
        first.Add("more");

        Assert.Equal(["mount", "left", "rail"], VehicleLocatorsExtensions.sanitizedNameComponents("Mount_Left-Rail"));
        Assert.NotSame(VehicleLocatorsExtensions.sanitizedNameComponents("Mount_Left-Rail"), VehicleLocatorsExtensions.sanitizedNameComponents("Mount_Left-Rail"));
    }

    [Fact]
    public void LowerCasingIgnoresTheCulture() =>
        Assert.Equal("p_wing_i", global::Tests.Shared.Cultures.under("tr-TR", () => VehicleLocatorsExtensions.sanitizedName("P_WING_I")));

    public static TheoryData<string, string?, string?> partNames => new()
    {
        { "part_engine-nozzle", "Engine", "nozzle" },
        { "p_wingl", "WingRoot", null },
        { "p_wingtip_l", "WingTip", "l" },
        { "part_bay_weaponsfront", "ModuleBay", "weaponsfront" },
        { "P_Core", "Fuselage", null },
        { " p_wing", null, null },
    };

    [Theory]
    [MemberData(nameof(partNames))]
    public void APartNameGivesItsKindByTokenAndItsSubName(string name, string? kind, string? subName)
    {
        List<string> c = VehicleLocatorsExtensions.sanitizedNameComponents(name);
        // A name of one component has no kind token; the check keeps " p_wing" from reading past
        // the end.
        VehiclePartType? found = c.Count > 1 ? VehiclePartType.getPartTypeForStringOrNull(c[1]) : null;
        Assert.Equal(kind, found?.GetType().Name[..^"PartType".Length]);
        // In "p_wingl" the side letter belongs to the kind token, so there is no sub-name; in
        // "p_wingtip_l" it stands alone and becomes one.
        Assert.Equal(subName, c.Count > 2 ? c[2] : null);
    }

    /// <summary>
    /// The search begins at the given position and ends at the first option: "rail_punch" gives
    /// only the rail length. "drop" is an option too, giving neither value and hiding the "punch"
    /// after it. Unknown words such as "x" are passed over. In "station_punch" the word stands
    /// before position 2, so it does not count.
    /// </summary>
    public static TheoryData<string, int, float, float> launchOptions => new()
    {
        { "station_left_rail_punch", 2, 0f, 2f },
        { "station_left_punch_rail", 2, 30f, 0f },
        { "station_left_drop_punch", 2, 0f, 0f },
        { "station_left", 2, 0f, 0f },
        { "station_punch", 2, 0f, 0f },
        { "mount_punch", 1, 30f, 0f },
        { "mount_x_rail", 1, 0f, 2f },
        { "mount_punch", 0, 30f, 0f },
    };

    [Theory]
    [MemberData(nameof(launchOptions))]
    public void TheFirstLaunchOptionFromTheStartDecides(string name, int start, float punchOutSpeed, float railLength)
    {
        // The defaults are shared settings, so they are set to two different known values and put
        // back afterwards.
        float savedPunch = SkyrendGlobals.current.defaultPunchOutSpeed, savedRail = SkyrendGlobals.current.defaultRailLength;
        SkyrendGlobals.current.defaultPunchOutSpeed = 30f;
        SkyrendGlobals.current.defaultRailLength = 2f;
        try
        {
            var locator = new AttachmentLocator(new GameObject(name).transform, VehicleLocatorsExtensions.sanitizedNameComponents(name), start);
            Assert.Equal((punchOutSpeed, railLength), (locator.punchOutSpeed, locator.railLength));
        }
        finally
        {
            (SkyrendGlobals.current.defaultPunchOutSpeed, SkyrendGlobals.current.defaultRailLength) = (savedPunch, savedRail);
        }
    }

    [Fact]
    public void ALocatorNeedsATransformAndComponents()
    {
        Assert.Equal("transform", Assert.Throws<ArgumentNullException>(() => new AttachmentLocator(null!, [], 0)).ParamName);
        Assert.Equal("nameComponents", Assert.Throws<ArgumentNullException>(() => new AttachmentLocator(new GameObject("m").transform, null!, 0)).ParamName);
    }

    [Fact]
    public void AnInstanceHangsByItsFirstAttachPoint()
    {
        var target = new GameObject("station_a");
        target.transform.position = new Vector3(10f, 0f, 0f);
        var instance = new GameObject("missile");
        // This offset and the scale below have to be discarded when the instance is attached.
        instance.transform.localPosition = new Vector3(5f, 5f, 5f);
        instance.transform.localScale = new Vector3(2f, 2f, 2f);
        var body = new GameObject("body");
        body.transform.SetParent(instance.transform, false);
        var attach = new GameObject("attach");
        attach.transform.SetParent(body.transform, false);
        attach.transform.localPosition = new Vector3(0f, 0.5f, 1f);
        // Nearer to the root than the first one but later among the children: the search follows
        // each branch down before it goes to the next, so the nested point wins.
        var second = new GameObject("attach");
        second.transform.SetParent(instance.transform, false);
        second.transform.localPosition = new Vector3(9f, 9f, 9f);
        var lookalike = new GameObject("Attach");
        lookalike.transform.SetParent(instance.transform, false);

        VehicleLocatorsExtensions.attachToTarget(instance, target.transform);

        Assert.Same(target.transform, instance.transform.parent);
        // The root moves by the reverse of the attach point's offset, (0, 0.5, 1), which brings
        // that point exactly onto the target. The scale has to be back at 1 for this to hold.
        Assert.Equal((new Vector3(0f, -0.5f, -1f), Quaternion.Identity, Vector3.One),
            (instance.transform.localPosition, instance.transform.localRotation, instance.transform.localScale));
        Assert.Equal(target.transform.position, attach.transform.position);
    }

    [Fact]
    public void WithoutAnAttachPointTheRootSitsOnTheTarget()
    {
        var target = new GameObject("pilot");
        var instance = new GameObject("pilot-model");
        // Must be cleared: with no attach point to offset by, the local position becomes zero.
        instance.transform.localPosition = new Vector3(1f, 2f, 3f);
        VehicleLocatorsExtensions.attachToTarget(instance, target.transform);
        Assert.Equal(Vector3.Zero, instance.transform.localPosition);
    }
}
