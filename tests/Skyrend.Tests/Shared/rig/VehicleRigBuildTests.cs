/*
 * Checks how a tree of named template objects and a Lua vehicle config become one rig: numbered
 * parts with parents, mounts, module slots, decals, centres and poses. Most tests follow one path:
 * node and box make the tree, template registers it under a path, vehicleConfig and vehicleInfo
 * supply the settings, build returns a VehicleLocators, and the asserts read that record. Others
 * call VehicleLocators.build directly to pass their own loader or copy pool, or exercise helpers
 * such as the name comparison. Logs, scene roots and the per-thread build collections outlive a
 * single build, so the class sits in a shared xUnit collection and several tests compare that
 * state before and after. Failure tests also check that a broken build leaves no scene root, held
 * asset path or lent collection behind.
 */
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>Rigs built from small fixture templates, headless, with the values worked out by hand.</summary>
[Collection("Process-wide state")]
public sealed class VehicleRigBuildTests : VehicleRigTestBase
{
    /// <summary>
    /// Doubles as an expected value: the test of a destroyed rig looks for this path among the
    /// assets the rig holds.
    /// </summary>
    const string fixturePath = "fixtures/rig.prefab";

    // The fixture aircraft: a fuselage with a nose and two decal candidates, two wings (the left with a tip), a weapon bay
    // with two internal mounts, a pilot seat, camera and ground contact; the gun station has no object in the template.
    static GameObject fixtureTemplate()
    {
        // Positions are local to the parent, so the numbers add up along the tree: the left wing
        // tip sits at x = -3 + -3 = -6 from the root. Several expected vectors below depend on
        // these sums, so moving an object here means working them out again.
        GameObject root = node("fixture");
        GameObject fuselage = node("p_fuselage", root);
        box(fuselage);
        node("fuselage_lod0", fuselage);
        node("loc_decal_left", fuselage, 1f, 0f, 2f);
        // The capital L is deliberate input for the decal test: the prefix match there is
        // case-sensitive, so this object must not show up as a second decal.
        node("Loc_upper", fuselage, 0f, 1f, 0f);
        node("p_nose", fuselage, 0f, 0f, 5f);
        GameObject wingL = node("p_wing_l", root, -3f);
        box(wingL);
        node("p_wingtip_l", wingL, -3f);
        // The ending of a mount's name sets how its module leaves: "_rail" yields a rail length of
        // 2 and no punch-out speed, "_punch" on the other wing yields a speed of 20 and no rail.
        node("station_left_rail", wingL, -1f, -0.5f);
        GameObject wingR = node("p_wing_r", root, 3f);
        box(wingR);
        node("station_right_punch", wingR, 1f, -0.5f);
        GameObject bay = node("p_bay_weaponscenter", root, 0f, -1f);
        // Added in the order a, b, while the sorted mounts are expected as b, a; a build that
        // merely kept template order would fail.
        node("station_center_a", bay, 0f, -0.2f, 1f);
        node("station_center_b", bay, 0f, -0.2f, -1f);
        node("pilot", root, 0f, 1f, 2f);
        node("pilot:seat", root, 0f, 1f, 3f);
        node("loc_camera", root, 0f, 2f, -8f);
        GameObject ground = node("groundcontact", root, 1f, -2f);
        // The turn makes the ground contact test meaningful: with no rotation, a build that
        // ignored the locator's orientation would still give the right standing position.
        ground.transform.localRotation = Rotations.Euler(0f, 90f, 0f);
        return root;
    }

    /// <summary>
    /// The doubled dollar sign lets single braces stay Lua's own while double braces insert C#
    /// text. The third argument of STATION is the module count, so this config fills five slots:
    /// gun 0, left 1, right 2 and center 3 and 4. Text passed as stations lands inside the
    /// stationConfigs table and must be valid Lua entries.
    /// </summary>
    VehicleConfig fixtureConfig(string configId = "fx-rig", string stations = "") => vehicleConfig(configId, $$"""
        moduleBayConfigs = { { identifier = "weapons-center", openTime = 0.6 } },
        stationConfigs = {
          STATION("gun", "cannon-standard", 1, { allowModification = false }),
          STATION("left", "missile-ir", 1), STATION("right", "missile-ir", 1),
          STATION("center", "missile-ir", 2, { isInternal = true, pylonsPerStation = 2 }),
          {{stations}}
        }
        """);

    /// <summary>
    /// Makes a new template tree and config on each call, so a test may alter the rig it gets
    /// without disturbing another build.
    /// </summary>
    VehicleLocators buildFixture(bool forServer = true, bool noModuleObjects = false) =>
        build(vehicleInfo(fixtureConfig()), template(fixturePath, fixtureTemplate()), forServer, noModuleObjects);

    [Fact]
    public void TheFixtureCutsIntoPartsInTheirFinalOrderWithParents()
    {
        VehicleLocators rig = buildFixture();
        // The list is compared in order, which fixes the part indices too. Note that center:1
        // precedes center:0: the number in the name counts the sorted mounts, where b is 0 and a
        // is 1, while the part order puts the object named station_center_a first.
        var rows = rig.parts.Select(p => (p.index, p.debugName, p.partType.debugName, p.subName, p.parent?.debugName));
        (int, string, string, string?, string?)[] expected =
        [
            (0, "core", "Core", null, null),
            (1, "station-part:gun:0", "Cannon", "gun", "core"),
            (2, "Weapon Bay:p_bay_weaponscenter", "Weapon Bay", "weaponscenter", "core"),
            (3, "Fuselage:p_fuselage", "Fuselage", null, "core"),
            (4, "Nose:p_nose", "Nose", null, "Fuselage:p_fuselage"),
            (5, "Wing:p_wing_l", "Wing", "l", "core"),
            (6, "Wing:p_wing_r", "Wing", "r", "core"),
            (7, "Wing Tip:p_wingtip_l", "Wing Tip", "l", "Wing:p_wing_l"),
            (8, "pilot-part:0", "Pilot", null, "core"),
            (9, "station-part:center:1", "Station", "center", "Weapon Bay:p_bay_weaponscenter"),
            (10, "station-part:center:0", "Station", "center", "Weapon Bay:p_bay_weaponscenter"),
            (11, "station-part:left:0", "Station", "left", "Wing:p_wing_l"),
            (12, "station-part:right:0", "Station", "right", "Wing:p_wing_r"),
        ];
        // The tuple index is cast because a part stores its index as a byte, and the element types
        // have to match for the two sequences to compare equal.
        Assert.Equal(expected.Select(e => ((byte)e.Item1, e.Item2, e.Item3, e.Item4, e.Item5)), rows);
        // The wings and the bay hang under the core, so the nose is the fuselage's one child even
        // though the fuselage comes first among the aircraft's body parts.
        Assert.Equal(new[] { "Nose:p_nose" }, rig.parts[3].children.Select(c => c.debugName));

        // The gun station had no object: one was made under the root; the internal mounts sort by x + 2z.
        GameObject generated = Assert.Single(rig.generatedSceneObjects);
        Assert.Equal(("generated-station:gun", rig.vehicleSceneObject.transform), (generated.name, generated.transform.parent));
        // With x + 2z, station_center_a scores 0 + 2 × 1 = 2 and station_center_b scores 0 + 2 ×
        // -1 = -2, and the lower score comes first.
        Assert.Equal(new[] { "station_center_b", "station_center_a" }, rig.adapterMountLocatorsByStationId["center"].Select(l => l.transform.gameObject.name));
        Assert.Equal((2f, 0f), (rig.adapterMountLocatorsByStationId["left"][0].railLength, rig.adapterMountLocatorsByStationId["left"][0].punchOutSpeed));
        Assert.Equal((0f, 20f), (rig.adapterMountLocatorsByStationId["right"][0].railLength, rig.adapterMountLocatorsByStationId["right"][0].punchOutSpeed));

        // Hit points from the Falcon's 1000: the core all of them, the others their kinds' shares.
        Assert.Equal(1000, rig.corePart.maxHp);
        // Small shares of the vehicle's hit points must still leave a part with at least one, or
        // it would start out with none.
        Assert.All(rig.parts, p => Assert.True(p.maxHp >= 1, p.debugName));
        Assert.True(rig.vehicleSceneObject.isDontDestroyOnLoad());
    }

    [Fact]
    public void GroupsLocatorsAndPosesOfTheFixture()
    {
        VehicleLocators rig = buildFixture();
        // Nose and wing tip are listed although the template gives them no box, so membership
        // follows from the kind of part and not from having a collider. The core, the bay, the
        // cannon, the pilot and the stations stay out.
        Assert.Equal(new[] { "Fuselage:p_fuselage", "Nose:p_nose", "Wing:p_wing_l", "Wing:p_wing_r", "Wing Tip:p_wingtip_l" },
            rig.collisionCheckParts.Select(p => p.debugName));
        Assert.Equal(new[] { "Wing:p_wing_l", "Wing:p_wing_r" }, rig.wingParts.Select(p => p.debugName));
        Assert.Equal(new[] { "Weapon Bay:p_bay_weaponscenter" }, rig.moduleBaysParts.Select(p => p.debugName));
        // The dictionary is keyed by the station config object, so the lookup goes through the
        // same config the rig was built from.
        Assert.Same(rig.moduleBaysParts[0], rig.moduleBayPartsByStationConfig[rig.vehicleInfo.vehicleConfig.getStationConfig("center")]);
        // The bay's sub name "weaponscenter" finds the identifier "weapons-center" despite the
        // hyphen, and 0 is that entry's place in moduleBayConfigs.
        Assert.Equal(0, rig.moduleBaysParts[0].moduleBayPartLink!.moduleBayConfigIndex);
        Assert.Null(rig.frontLandingGearPart);
        // One entry per box in the template: the fuselage and the two wings.
        Assert.Equal(3, rig.partsByCollider.Count);

        // Only "loc_" as written, inside the fuselage, is a decal place.
        DecalLocator decal = Assert.Single(rig.decalLocators);
        // The fuselage sits at the root's origin, so the decal's own offset is also its position
        // on the vehicle.
        Assert.Equal(("loc_decal_left", new Vector3(1f, 0f, 2f), "Fuselage:p_fuselage"), (decal.displayName, decal.originalLocalPosition, decal.childOfPart.debugName));

        // The camera locator (0, 2, -8) plus the shipped offset (0, 3, -14).
        Assert.Equal(new Vector3(0f, 5f, -22f), rig.cameraLocatorRelativePosition);

        // The ground contact sits at (1, -2, 0), turned 90° about y: undoing the turn maps its offset to (0, -2, 1).
        Assert.False(rig.groundContactLocator!.gameObject.activeSelf);
        // Asks where the vehicle must stand for its contact to touch (10, 0, 0). Subtracting the
        // mapped offset (0, -2, 1) gives (10, 2, -1), and the vehicle turns by -90° to cancel the
        // locator's own turn.
        Position standing = rig.resolvePositionForGroundContact(new Vector3(10f, 0f, 0f), Quaternion.Identity);
        Assert.True(Vector3.Distance(new Vector3(10f, 2f, -1f), standing.location) < 1e-5f, standing.location.ToString());
        // For unit quaternions a dot product near 1 means the same rotation, which allows for
        // rounding where comparing components exactly would not.
        Assert.True(Quaternion.Dot(Rotations.Euler(0f, -90f, 0f), standing.rotation) > 0.99999f);
        Assert.Null(rig.topIconPlacement);

        // Slots in configuration order: gun 0, left 1, right 2, the bay's two pylons 3 and 4 on the sorted mounts.
        Assert.Equal(new[] { "generated-station:gun", "station_left_rail", "station_right_punch", "station_center_b", "station_center_a" },
            rig.equippedModulesLocators.Select(l => l.attachmentLocator.transform.gameObject.name));
        // Slot order and part order differ: slots 3 and 4 belong to center:0 and center:1 in that
        // order, while the part list has them the other way round.
        Assert.Equal(new[] { "station-part:gun:0", "station-part:left:0", "station-part:right:0", "station-part:center:0", "station-part:center:1" },
            rig.equippedModulesLocators.Select(l => l.childOfPart.debugName));
        // Only the two internal slots have a containing bay; for the gun and the wing stations the
        // value is null.
        Assert.Equal(new[] { null, null, null, "Weapon Bay:p_bay_weaponscenter", "Weapon Bay:p_bay_weaponscenter" },
            rig.equippedModulesLocators.Select(l => l.containingModuleBayPart?.debugName));
        // An external slot sits where its module object hangs; an internal one on its mount.
        EquippedModuleLocator left = rig.getEquippedModuleLocatorForSlotIndex(1)!;
        Assert.Equal(left.attachedSceneObject!.transform.position, left.originalLocalPosition);
        // The bay at (0, -1, 0) plus station_center_b at (0, -0.2, -1) gives (0, -1.2, -1).
        Assert.Equal(new Vector3(0f, -1.2f, -1f), rig.getEquippedModuleLocatorForSlotIndex(3)!.originalLocalPosition);
        // With a single cannon the average is that cannon's own position, which is part 1, the
        // generated gun station.
        Assert.Equal(rig.parts[1].initialPositionRelativeToVehicle, rig.averageCannonMuzzleLocationRelativeToVehicle);
        ModuleConfig ir = context.getConfig<ModuleConfig>("missile-ir");
        // One module config can fill many slots, so the map holds a list per config. Slot 0 is
        // absent because the gun station carries a different module.
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, rig.equippedModulesLocatorsByModuleConfig[ir].Select(l => l.equippedModuleInfo.slotIndex));
        Assert.Same(ir, rig.parts[11].equippedModuleConfig);
    }

    /// <summary>
    /// Each centre is the sum of position times weight over the parts, divided by the total weight.
    /// When no part contributes, as with drag on a lone engine, the division would be zero by zero,
    /// and the result has to be the origin instead.
    /// </summary>
    [Fact]
    public void CentresAreTheWeightedMeansOfThePartsAndAZeroTotalGivesTheOrigin()
    {
        GameObject root = node("centres");
        box(node("part_core", root, 0f, 0f, 2f));
        node("p_engine", root, 0f, 0f, -4f);
        node("part", root);
        VehicleLocators rig = build(vehicleInfo(vehicleConfig("fx-centres", "stationConfigs = {}")), template("fixtures/centres.prefab", root));

        // The token "core" names the fuselage; a lone "part" is no part, so the core takes it.
        Assert.Equal(new[] { "core", "Engine:p_engine", "Fuselage:part_core" }, rig.parts.Select(p => p.debugName));
        // Objects that match no part are not dropped; they go into the core's list, where this
        // assert finds them.
        Assert.Contains(rig.corePart.sceneObjects, o => o.name == "part");

        // Fuselage: lift 0.1, drag 1, mass 1; engine: mass 0.2, thrust 1. Mass: (2 × 1 − 4 × 0.2) / 1.2 = 1.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), rig.centerOfMass) < 1e-5f, rig.centerOfMass.ToString());
        // Just one part weighs in for each of these three, so every centre is simply that part's
        // position: the fuselage at z = 2 for drag and lift, the engine at z = -4 for thrust.
        Assert.Equal((new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, -4f)),
            (rig.centerOfDrag, rig.centerOfVerticalLift, rig.centerOfThrust));

        // The smallest tree that still builds, with no fuselage and no collider. It covers the
        // fallbacks for an empty weight total, missing collision and a missing ground contact in
        // one build.
        GameObject engineOnly = node("engine-only");
        node("p_engine", engineOnly, 0f, 0f, -4f);
        node("loc_camera_fake", engineOnly);
        VehicleLocators bare = build(vehicleInfo(vehicleConfig("fx-engine", "stationConfigs = {}")), template("fixtures/engine.prefab", engineOnly));
        Assert.Equal((Vector3.Zero, new Vector3(0f, 0f, -4f)), (bare.centerOfDrag, bare.centerOfThrust));

        // No fuselage or core collider: a default box on the core, with a warning.
        Collider collider = Assert.Single(bare.corePart.colliders);
        // The added default box must also be entered in the collider map, or a hit on it could not
        // be traced back to a part.
        Assert.Same(bare.corePart, bare.partsByCollider[collider]);
        Assert.Contains(logs, l => l.message == "Vehicle doesn't have fuselage or core collision, adding default box for now: fx-engine");
        // The counterpart: the first rig has a box on its fuselage, so the core is given none.
        Assert.Empty(rig.corePart.colliders);

        // Without a ground contact the vehicle stands 3 m up; the camera locator only needs its prefix.
        Assert.Equal(new Position(new Vector3(1f, 3f, 0f), Quaternion.Identity).location,
            bare.resolvePositionForGroundContact(new Vector3(1f, 0f, 0f), Quaternion.Identity).location);
        // The locator sits at the root's origin, so just the shipped offset remains.
        Assert.Equal(new Vector3(0f, 3f, -14f), bare.cameraLocatorRelativePosition);
        // With no camera locator in the tree, the position is a fixed fallback rather than the
        // shipped offset added to the origin.
        Assert.Equal(new Vector3(0f, 100f, -50f), rig.cameraLocatorRelativePosition);
    }

    /// <summary>
    /// Each row is laid over three mounts numbered 1 to 3 from left to right. With five modules on
    /// two pylons, each pylon gets 5 / 2 = 2 and the last takes the remainder too, making 3; the
    /// entry "0.2" asks for a third place on pylon 0 and so gets no locator. With four pylons on
    /// three mounts, pylon 3 wraps round to mount 1.
    /// </summary>
    public static TheoryData<string, int, string> spreads => new()
    {
        // vehicleAttachmentCount, then per equipped module "pylon.index" and, when it gets a locator, "@mount".
        { "one attachment takes the middle of three mounts", 1, "0.0@2" },
        { "two take the outer ones", 2, "0.0@1 1.0@3" },
        { "four go round three mounts", 4, "0.0@1 1.0@2 2.0@3 3.0@1" },
        { "five modules on two pylons: two, then three on the last", 2, "0.0@1 0.1@1 0.2 1.0@3 1.1@3 1.2@3" },
        { "four modules on three pylons: one, one, two", 3, "0.0@1 0.1 1.0@2 2.0@3 2.1@3" },
    };

    [Theory]
    [MemberData(nameof(spreads))]
    public void PylonsSpreadOverTheMountsAndModulesOverThePylons(string label, int attachments, string modules)
    {
        // The label serves to name the row in the test results; the discard marks it as used.
        _ = label;
        // Reads by fixed character positions, so pylon, index and mount must each be a single
        // digit. "1.0@3" gives pylon 1, index 0, mount station_s_3; "0.2" has no more than three
        // characters and so gives a null mount.
        var entries = modules.Split(' ').Select(m => (pylon: m[0] - '0', index: m[2] - '0', mount: m.Length > 3 ? "station_s_" + m[4] : null)).ToList();
        // The station is configured for the modules that do get a mount, so an entry without "@"
        // is one more than the config allows for. The fourth row has six entries and a count of 5.
        int count = entries.Count(e => e.mount != null);
        VehicleConfig config = vehicleConfig("fx-spread-" + attachments + "-" + count, $$"""
            stationConfigs = { STATION("s", "missile-ir", {{count}}, { attachmentConfiguration = { vehicleAttachmentCount = {{attachments}}, storedAmmo = 0 } }) }
            """);
        // The places are set by hand because a row may ask for a spot that the spread does not
        // offer. The slot number is the entry's position in the row.
        VehicleInfo info = vehicleInfo(config, places: entries.Select((e, slot) => new RigVehicleInfos.ModulePlace("s", "missile-ir", slot, e.pylon, e.index)).ToList());

        GameObject root = node("spread");
        box(node("p_fuselage", root));
        // Added as 3, 1, 2, so the expected left-to-right order cannot come from the order of the
        // children.
        node("station_s_3", root, 1f);
        node("station_s_1", root, -1f);
        node("station_s_2", root);
        VehicleLocators rig = build(info, template("fixtures/spread.prefab", root));

        // Uses the variant that returns null, since an entry without a mount has no locator to
        // return and the row expects null there.
        Assert.Equal(entries.Select(e => e.mount), entries.Select((_, slot) => rig.getEquippedModuleLocatorForSlotIndexOrNull(slot)?.attachmentLocator.transform.gameObject.name));
    }

    /// <summary>
    /// The config's pylonName "b" picks Pylon_B without regard to case, and the other pylons are
    /// switched off, including the one with no suffix at all. Among nested mounts the last one
    /// found carries the module, so mount_inner wins over its parent mount_1.
    /// </summary>
    [Fact]
    public void ThePylonNamedByTheAttachmentShowsAndItsLastMountCarriesTheModule()
    {
        VehicleConfig config = vehicleConfig("fx-pylon", """
            stationConfigs = { STATION("p", "missile-ir", 1, { attachmentConfiguration = { vehicleAttachmentCount = 1, pylonName = "b", storedAmmo = 0 } }) }
            """);
        GameObject root = node("pylons");
        box(node("p_fuselage", root));
        GameObject mount = node("station_p", root);
        node("mount_x", node("pylon_a", mount));
        GameObject pylonB = node("Pylon_B", mount);
        node("mount_inner", node("mount_1", pylonB));
        node("pylon", mount);
        VehicleLocators rig = build(vehicleInfo(config), template("fixtures/pylons.prefab", root));

        Transform station = rig.adapterMountLocatorsByStationId["p"][0].transform;
        // These are each object's own switches. mount_x stays true although its parent pylon_a is
        // off, because hiding a pylon touches the pylon object alone and its children vanish with
        // it.
        var expected = new[] { ("station_p", true), ("pylon_a", false), ("mount_x", true), ("Pylon_B", true), ("mount_1", true), ("mount_inner", true), ("pylon", false) };
        Assert.Equal(expected, expected.Select(e => (e.Item1, subtree(station.gameObject).First(o => o.name == e.Item1).activeSelf)));
        EquippedModuleLocator slot = rig.getEquippedModuleLocatorForSlotIndex(0)!;
        Assert.Equal("mount_inner", slot.attachmentLocator.transform.gameObject.name);
        // The module must hang directly under the chosen mount, so that it moves and hides
        // together with the pylon.
        Assert.Same(slot.attachmentLocator.transform, slot.attachedSceneObject!.transform.parent);
    }

    [Fact]
    public void AdaptersAndModulesHangByTheirAttachPointsAndWithoutModuleObjectsOnlyTheLocatorsStay()
    {
        // An "attach" point is the spot on a child object that is laid on the mount above it. Here
        // it sits 0.5 above the insert's origin, so the insert's origin ends up 0.5 below the
        // mount.
        GameObject insert = node("insert");
        node("attach", insert, 0f, 0.5f);
        node("mount_point", insert, 0f, -1f);
        GameObject rack = node("rack");
        node("attach", rack, 0f, 0.2f);
        node("mount_1_rail", rack, -0.5f, -0.3f);
        node("mount_2_punch", rack, 0.5f, -0.3f);
        template("fixtures/insert.prefab", insert);
        template("fixtures/rack.prefab", rack);
        // attachmentCount agrees with the number of mount objects in each prefab: one on the
        // insert, two on the rack.
        addConfig("{ _config_id = 'fx-insert', prefabPath = 'fixtures/insert.prefab', attachmentCount = 1 }");
        addConfig("{ _config_id = 'fx-rack', prefabPath = 'fixtures/rack.prefab', attachmentCount = 2 }");
        // The Lua text calls getConfigOrNullUntyped while the table is evaluated, so both adapter
        // configs have to be added before this vehicle config. The chain is wing mount, insert,
        // rack, then two missiles.
        VehicleConfig config = vehicleConfig("fx-adapters", """
            stationConfigs = { STATION("w", "missile-ir", 2, { attachmentConfiguration = { vehicleAttachmentCount = 1, storedAmmo = 0,
              insertAdapterConfig = CONTEXT:getConfigOrNullUntyped("fx-insert"), weaponAdapterConfig = CONTEXT:getConfigOrNullUntyped("fx-rack") } }) }
            """);
        GameObject root = node("adapters");
        box(node("p_fuselage", root));
        node("station_w", node("p_wing_r", root, 2f), 0f, -1f);
        node("pilot", root, 0f, 1f);
        string path = template("fixtures/adapters.prefab", root);

        VehicleLocators rig = build(vehicleInfo(config), path);
        Assert.Equal(new[] { "insert", "rack" }, rig.adapters.Select(a => a.sceneObject.name));
        // The insert hangs 0.5 below the mount at (2, -1, 0), its mount point 1 further; the rack 0.2 below that.
        Assert.Equal(new Vector3(2f, -2.5f, 0f), rig.adapters[0].sceneObject.transform.Find("mount_point")!.position);
        Assert.Equal(new Vector3(2f, -2.7f, 0f), rig.adapters[1].sceneObject.transform.position);
        var slots = rig.equippedModulesLocators;
        // The modules sit on the rack's mounts, not on the wing's, and the name endings "_rail"
        // and "_punch" work on an adapter's mounts just as on a station's.
        Assert.Equal(new[] { ("mount_1_rail", 2f, 0f), ("mount_2_punch", 0f, 20f) },
            slots.Select(s => (s.attachmentLocator.transform.gameObject.name, s.attachmentLocator.railLength, s.attachmentLocator.punchOutSpeed)));
        foreach (EquippedModuleLocator slot in slots)
        {
            // The missile's "attach" point sits on its mount; its object is the slot's transform and belongs to the wing's station part.
            Transform attach = slot.attachedSceneObject!.transform.Find("attach")!;
            Assert.True(Vector3.Distance(slot.attachmentLocator.transform.position, attach.position) < 1e-5f);
            Assert.Same(slot.attachedSceneObject.transform, slot.locatorTransform);
            // The missile's objects count towards the wing station's part, so they are found
            // through that part's set as well as through the slot.
            Assert.Contains(slot.attachedSceneObject, slot.childOfPart.sceneObjectsSet);
        }
        Assert.NotEmpty(rig.parts.Single(p => p.debugName == "pilot-part:0").sceneObjects);

        // Without module objects: no adapters, modules or pilot objects, yet the same parts and a locator per slot on its mount.
        VehicleLocators bare = build(vehicleInfo(config), path, forServer: false, noModuleObjects: true, useNoVisualPrefab: false);
        Assert.Empty(bare.adapters);
        // Index, name and hit points must match between the two kinds of build, because a part
        // index is only useful if both sides take it to mean the same part.
        Assert.Equal(rig.parts.Select(p => (p.index, p.debugName, p.maxHp)), bare.parts.Select(p => (p.index, p.debugName, p.maxHp)));
        Assert.Empty(bare.parts.Single(p => p.debugName == "pilot-part:0").sceneObjects);
        // Without the insert and rack there is no mount_1_rail or mount_2_punch, so both slots
        // fall back to the station's own object and share it.
        Assert.Equal(new[] { ("station_w", (GameObject?)null), ("station_w", null) },
            bare.equippedModulesLocators.Select(s => (s.locatorTransform.gameObject.name, s.attachedSceneObject)));
        Assert.DoesNotContain(subtree(bare.vehicleSceneObject), o => o.name is "insert" or "rack" or "missile-ir");

        // Pilots follow shouldSpawnPilots alone.
        Assert.DoesNotContain(build(vehicleInfo(config), path, shouldSpawnPilots: false).parts, p => p.partType == VehiclePartType.Pilot);
    }

    /// <summary>
    /// All four rows equip the same flare module, so the kind of part comes from the station's id
    /// and not from what it carries; an id with no kind of its own, such as "bombs", becomes a
    /// plain Station.
    /// </summary>
    [Theory]
    [InlineData("radar", "Radar")]
    [InlineData("gun", "Cannon")]
    [InlineData("flare", "Flare")]
    [InlineData("bombs", "Station")]
    public void AConfiguredStationWithoutATemplateObjectGetsOneUnderTheFirstPitchPivot(string stationId, string kind)
    {
        // usesSimpleMovement has to be set, since without it the pitch and yaw pivots are dropped
        // and the generated object could not hang under one.
        VehicleConfig config = vehicleConfig("fx-generated-" + stationId, $$"""
            usesSimpleMovement = true, stationConfigs = { STATION("{{stationId}}", "flares-standard", 1, { isInternal = true }) }
            """);
        GameObject root = node("turret");
        box(node("p_fuselage", root));
        // The yaw pivot is added before the pitch pivot, so finding the station under pitch_barrel
        // shows that the choice goes by pivot kind and not by order.
        node("yaw_base", root);
        node("pitch_barrel", root);
        VehicleLocators rig = build(vehicleInfo(config), template("fixtures/turret-" + stationId + ".prefab", root));

        VehiclePart station = rig.parts.Single(p => p.forStationConfig != null);
        Assert.Equal(("station-part:" + stationId + ":0", kind, "generated-station:" + stationId, "pitch_barrel"),
            (station.debugName, station.partType.debugName, station.rootSceneObject.name, station.rootTransform.parent!.gameObject.name));
        Assert.Equal(new[] { "pitch_barrel" }, rig.pitchTransforms.Select(t => t.gameObject.name));
        Assert.Equal(new[] { "yaw_base" }, rig.yawTransforms.Select(t => t.gameObject.name));
    }

    [Fact]
    public void PitchAndYawOnAnAircraftWithoutSimpleMovementAreDroppedWithOneError()
    {
        GameObject root = node("pivots");
        box(node("p_fuselage", root));
        node("yaw_base", root);
        node("Pitch-Barrel", root);
        VehicleLocators rig = build(vehicleInfo(vehicleConfig("fx-pivots", "stationConfigs = {}")), template("fixtures/pivots.prefab", root));
        Assert.Empty(rig.pitchTransforms);
        Assert.Empty(rig.yawTransforms);
        // The template has two pivots, yet a single message is expected: the error is logged once
        // per vehicle, not once per pivot.
        Assert.Single(logs, l => l.message == "Vehicle has pitch/yaw transforms, but is not simple movement: fx-pivots" && l.type == LogType.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAbilitySwitchShowsTheVariantOfTheEquippedAbility(bool equipped)
    {
        GameObject root = node("ability");
        box(node("p_fuselage", root));
        GameObject abilitySwitch = node("ability_pod", root);
        // Starts in the opposite state to the one expected, so a build that left the switch alone
        // would fail in both rows. The cover starts active and has to be turned off when the
        // ability is equipped.
        node("equipped_pod", abilitySwitch).SetActive(!equipped);
        node("unequipped_cover", abilitySwitch);
        VehicleLocators rig = build(vehicleInfo(vehicleConfig("fx-ability", "stationConfigs = {}"), withAbility: equipped), template("fixtures/ability.prefab", root));
        Transform built = rig.vehicleSceneObject.transform.Find("ability_pod")!;
        Assert.Equal((equipped, !equipped), (built.Find("equipped_pod")!.gameObject.activeSelf, built.Find("unequipped_cover")!.gameObject.activeSelf));
        // An ability switch is scenery with two variants, not something that takes a part index of
        // its own.
        Assert.DoesNotContain(rig.parts, p => p.rootSceneObject.name == "ability_pod");
    }

    /// <summary>
    /// Part indices are bytes, so 0 to 255 is the whole range. 255 flaps and the core make exactly
    /// 256 parts; with 256 flaps those indices are used up and the core would need index 256.
    /// </summary>
    [Theory]
    [InlineData(255, null)]
    [InlineData(256, "Part index is out of byte range: core, 256")]
    public void ARigHoldsAtMost256Parts(int flaps, string? failure)
    {
        GameObject root = node("many");
        for (int i = 0; i < flaps; i++) node("p_flap_" + i, root, i);
        VehicleInfo info = vehicleInfo(vehicleConfig("fx-many-" + flaps, "stationConfigs = {}"));
        string path = template("fixtures/many-" + flaps + ".prefab", root);
        if (failure == null)
        {
            Assert.Equal(255, build(info, path).parts[^1].index);
            return;
        }

        var error = Assert.Throws<InvalidOperationException>(() => build(info, path));
        Assert.Equal(failure, error.InnerException!.Message);
        // The limit error lies directly under the vehicle's message, with no pass named in between
        // and nothing beneath it.
        Assert.Null(error.InnerException.InnerException);
    }

    [Fact]
    public void CatapultsAndElevatorsAreKeptByPartAndByNumber()
    {
        GameObject root = node("carrier");
        box(node("p_fuselage", root));
        GameObject first = node("p_catapult_1", root);
        // The end lies √(36² + 48²) = 60 from the catapult, and the expected length of 75 is 1.25
        // times that. Catapult 2 has no end object and gets the default length of 50.
        node("catapultend", first, 0f, 36f, 48f);
        // Being a child of catapult 1 is what ties the deflector to it; catapult 2 has none and
        // reports null.
        node("p_jetblastdeflector", first);
        node("p_catapult_2", root);
        node("p_carrierelevator_1", root);
        // The same name and number as the elevator before it. The map by part keeps both, while
        // the map by number can hold one, and the later of the two at x = 5 is expected to win.
        node("p_carrierelevator_1", root, 5f);
        VehicleLocators rig = build(vehicleInfo(vehicleConfig("fx-carrier", "stationConfigs = {}")), template("fixtures/carrier.prefab", root));

        // Sorted by key because a dictionary promises no order of its own.
        Assert.Equal(new[] { (1, 75f, "Jet Blast Deflector:p_jetblastdeflector"), (2, 50f, (string?)null) },
            rig.catapultPartCollectionsByIndex.OrderBy(e => e.Key).Select(e => (e.Key, e.Value.catapultLength, e.Value.jetBlastDeflectorPart?.debugName)));
        Assert.Equal((0.5f, 0.3f, 78f), (rig.catapultPartCollectionsByIndex[2].catapultLaunchPercentRate,
            rig.catapultPartCollectionsByIndex[2].catapultRetractPercentRate, rig.catapultPartCollectionsByIndex[2].finalSpeed));
        Assert.Equal(2, rig.carrierElevatorPartCollectionsByPart.Count);
        Assert.Equal(5f, rig.carrierElevatorPartCollectionsByIndex[1].carrierElevatorPart.initialPositionRelativeToVehicle.X);
    }

    [Fact]
    public void PartQueries()
    {
        VehicleLocators rig = buildFixture();
        VehiclePartLookup lookup(string shortName, string? subName) => new() { partTypeShortName = shortName, partSubName = subName };
        // Without a sub name the first part of the type in part order is returned, which is the
        // left wing.
        Assert.Equal("Wing:p_wing_l", rig.getPartForLookup(lookup("wing", null), "hint", false)!.debugName);
        Assert.Equal("Wing:p_wing_r", rig.getPartForLookup(lookup("wingr", "r"), "hint", false)!.debugName);
        // The last argument chooses between null and an exception when the vehicle has no such
        // part. It does not cover a type name that is unknown altogether: "wheel" below throws
        // even with true.
        Assert.Null(rig.getPartForLookup(lookup("tail", null), "hint", true));
        Assert.Null(rig.getPartForLookup(lookup("wing", "x"), "hint", true));
        Assert.Equal("Can't find part for type on vehicle: partType=Tail, debugHint=hint",
            Assert.Throws<InvalidOperationException>(() => rig.getPartForLookup(lookup("tail", null), "hint", false)).Message);
        // partsForType counts two wings; the wing tip is a type of its own and is not included.
        Assert.Equal("Can't find part for sub-name on vehicle: partType=Wing, debugHint=hint, partsForType=2, subName=x",
            Assert.Throws<InvalidOperationException>(() => rig.getPartForLookup(lookup("wing", "x"), "hint", false)).Message);
        Assert.Equal("DamageOverridePart: Can't find part type for wheel",
            Assert.Throws<InvalidOperationException>(() => rig.getPartForLookup(lookup("wheel", null), "hint", true)).Message);

        Assert.Same(rig.parts[12], rig.getPartForIndex(12));
        // The values just outside the valid range 0 to 12 on either side.
        foreach (int index in new[] { -1, 13 })
        {
            Assert.Equal($"Part not found for index: {index}, vehicleConfig=fx-rig, parts.size=13",
                Assert.Throws<InvalidOperationException>(() => rig.getPartForIndex(index)).Message);
        }

        rig.updateAnalysis(null!);
        VehicleLocators.VehicleAnalysis first = rig.analysis!;
        // A marker value. If the second update added to the old sum instead of resetting it, the
        // total would come out 1 too high.
        first.modulesSum.totalMass = 1f;
        rig.updateAnalysis(null!);
        // Refilled in place: the shown vehicles are analysed several times a second.
        Assert.Same(first, rig.analysis);
        Assert.Equal(rig.vehicleInfo.vehicleStats.massKg, rig.analysis!.modulesSum.totalMass);
    }

    [Fact]
    public void TheRecordRefusesASharedColliderAndAMissingCore()
    {
        VehicleLocators rig = buildFixture();
        // Makes the record directly from findings, skipping the build, so that parts and core can
        // be combined in ways a template would not produce. The remaining members are empty or
        // borrowed from the real rig.
        VehicleLocators remade(List<VehiclePart> parts, VehiclePart? core) => new(new VehicleRigFindings
        {
            vehicleInfo = rig.vehicleInfo, vehicleSceneObject = rig.vehicleSceneObject, layer = 0, parts = parts, corePart = core,
            equippedModulesLocatorsBySlotIndex = new(), moduleBayPartsByStationConfig = new(), adapterMountLocatorsByStationId = new(),
            decalLocators = [], adapters = [], originalSceneObjects = [], generatedSceneObjects = [], yawTransforms = [], pitchTransforms = [],
            luaAssetReference = null, assetLoader = loader, referencedAssetPaths = [],
        });

        VehiclePart fuselage = rig.parts[3];
        VehiclePart nose = rig.parts[4];
        // Now two parts claim one box. The map from collider to part can give only one answer, so
        // the record has to refuse. The message gives the second part's name and then the
        // collider's object name.
        nose.colliders.Add(fuselage.colliders[0]);
        Assert.Equal("Multiple parts share the same collider: Nose:p_nose, p_fuselage",
            Assert.Throws<InvalidOperationException>(() => remade(rig.parts, rig.corePart)).Message);
        // The list holds the fuselage alone, so the shared collider cannot be the cause and the
        // missing core is what gets reported.
        Assert.Equal("Missing core part: fx-rig", Assert.Throws<InvalidOperationException>(() => remade([fuselage], null)).Message);
    }

    [Fact]
    public void ASlotPastThePartCountKeepsItsLocatorAndSlotsOutsideTheListAreRefusedSafely()
    {
        // One module is placed in slot 45 while the rig has three parts: core, fuselage and
        // station. The slot list must therefore be sized by the highest slot number, not by the
        // count of parts or modules, and runs from 0 to 45.
        VehicleConfig config = vehicleConfig("fx-slots", """stationConfigs = { STATION("left", "missile-ir", 1) }""");
        VehicleInfo info = vehicleInfo(config, places: [new RigVehicleInfos.ModulePlace("left", "missile-ir", 45, 0, 0)]);
        GameObject root = node("slots");
        box(node("p_fuselage", root));
        node("station_left", root);
        VehicleLocators rig = build(info, template("fixtures/slots.prefab", root));

        Assert.Equal(3, rig.parts.Count);
        Assert.Equal("station_left", rig.getEquippedModuleLocatorForSlotIndex(45)!.attachmentLocator.transform.gameObject.name);
        // A gap inside the list is a normal answer and gives null. Outside the list this method
        // throws, while the OrNull variant used below answers null for both cases.
        Assert.Null(rig.getEquippedModuleLocatorForSlotIndex(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.getEquippedModuleLocatorForSlotIndex(46));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.getEquippedModuleLocatorForSlotIndex(-1));
        foreach (int slot in new[] { -1, 2, 46, 255, int.MaxValue }) Assert.Null(rig.getEquippedModuleLocatorForSlotIndexOrNull(slot));
    }

    /// <summary>
    /// Each row gives an extra object path with "/" for nesting, station options, and the expected
    /// messages from the outermost pass inward. Several messages contain the row's own number, as
    /// in fx-fail-2, so adding or moving a row means renumbering those after it.
    /// </summary>
    public static TheoryData<string, string, string[]> failures => new()
    {
        { "p_wheel", "", ["Exception processing sortedTransforms", "Can't find part type for wheel from name p_wheel, vehicleConfigId=fx-fail-0"] },
        { "p_bay", "", ["Exception processing sortedTransforms", "Module bay part has null sub name: p_bay"] },
        { "p_bay_front", "", ["Exception processing sortedTransforms", "Can't find module bay config for part sub name: front, fx-fail-2"] },
        { "ability_pod/other", "", ["Exception processing sortedTransforms", "An ability game object had a child that wasn't prefixed correctly"] },
        { "station_s", "parentStationId = 'nowhere'", ["Exception processing equippedModuleInstancesByStationId", "Can't find station parent: nowhere"] },
        { "station_s", "isInternal = true, pylonsPerStation = 2",
            ["Exception processing equippedModuleInstancesByStationId", "equippedModuleInfoWithinAdapter is null for fx-fail-5 s missile-ir"] },
        { "station_s", "module = 'fx-missing-module'", ["Exception processing equippedModuleInstancesByStationId",
            "Exception while creating equippedModuleInfoWithinAdapter: s, 0, fx-missing-module",
            "Got error from call to loadAssetUntypedForNative (loadAsset): FileNotFoundException*"] },
        { "p_carrierelevator_front", "", ["Exception createing VehicleLocators", "The input string 'front' was not in a correct format."] },
    };

    [Theory]
    [MemberData(nameof(failures))]
    public void AFailedBuildIsWrappedByPassAndVehicleAndLeavesNothingBehind(string extraObject, string stationOptions, string[] messages)
    {
        // Finds the row's number again from its first two columns, so that pair has to be unique
        // in the table.
        int row = failures.ToList().FindIndex(r => (string)r[0] == extraObject && (string)r[1] == stationOptions);
        string configId = "fx-fail-" + row;
        string module = stationOptions.Contains("fx-missing-module", StringComparison.Ordinal) ? "fx-missing-module" : "missile-ir";
        // Its prefab path is one the test registers no template for, so loading it fails. The
        // config is added for every row but equipped just in the one that names it.
        addConfig("{ _config_id = 'fx-missing-module', levels = {}, strings = { fullName = 'x', shortName = 'x' }, guidanceIconColor = { 1, 1, 1, 1 }, "
            + "attachedPrefabPath = 'fixtures/missing.prefab', simpleIconRelativeWidth = 1 }");
        // An option starting with "module" is a signal to this test about which module to equip,
        // so it is kept out of the Lua text.
        string options = stationOptions.StartsWith("module", StringComparison.Ordinal) ? "" : stationOptions;
        VehicleConfig config = vehicleConfig(configId, $$"""
            moduleBayConfigs = { { identifier = "weapons-center", openTime = 0.6 } },
            stationConfigs = { STATION("s", "{{module}}", 2, { {{options}} }) }
            """);
        // The internal station's second pylon gets no module.
        VehicleInfo info = stationOptions.StartsWith("isInternal", StringComparison.Ordinal)
            ? vehicleInfo(config, places: [new RigVehicleInfos.ModulePlace("s", module, 0, 0, 0)])
            : vehicleInfo(config);

        GameObject root = node("failing");
        box(node("p_fuselage", root));
        node("station_s", root);
        GameObject parent = root;
        foreach (string name in extraObject.Split('/'))
        {
            // station_s was added above; making it again would give the station a second mount and
            // change what the row tests.
            if (parent == root && name == "station_s") break;
            parent = node(name, parent);
        }
        string path = template("fixtures/failing-" + row + ".prefab", root);

        // A loader whose references can be read back.
        lua("""
            local loader = UnityIntegration_globalAssetBundleLoader
            REFS = {}
            loader.AssetBundleLoader_createAssetReferenceForNative = function(self, name)
              local reference = { name = name, paths = {} }
              REFS[#REFS + 1] = reference
              return reference
            end
            function HELD_PATHS()
              local count = 0
              for _, reference in ipairs(REFS) do for _ in pairs(reference.paths) do count = count + 1 end end
              return count
            end
            """);
        var trackingLoader = new AssetBundleLoader((LuaTable)bridge.getGlobal("UnityIntegration_globalAssetBundleLoader")!);
        // Taken after the template exists, so any difference after the failure is an object the
        // build created and did not destroy.
        var rootsBefore = sceneRoots();

        Exception error = Assert.ThrowsAny<Exception>(() => VehicleLocators.build(info, new GameModeMutator(), trackingLoader, context,
            new RigBuildOptions { forServer = true, prefabOverridePath = path, shouldSpawnPilots = true, useNoVisualPrefab = true }));
        var chain = new List<string>();
        for (Exception? e = error; e != null; e = e.InnerException) chain.Add(e.Message);
        // A trailing "*" matches the start of the innermost message, whose rest is the loader's.
        if (messages[^1].EndsWith('*') && chain[^1].StartsWith(messages[^1][..^1], StringComparison.Ordinal)) chain[^1] = messages[^1];
        // The whole chain is compared as one text, so a missing, extra or reordered wrapper fails
        // the test and shows up in the message.
        Assert.Equal(string.Join("\n", ["Exception while building locators for vehicle: " + configId + ", 7", .. messages]), string.Join("\n", chain));
        Assert.Equal(rootsBefore, sceneRoots());
        Assert.Equal("VehicleLocators:" + configId + ":7", luaValue("REFS[1].name"));
        // Lua integers arrive in C# as long, hence 0L; an int would not compare equal to the boxed
        // value.
        Assert.Equal(0L, luaValue("HELD_PATHS()"));
        assertThreadBuildCollectionsFree();
    }

    // ----- the collections a build reuses from the build before it on the same thread -----

    static void assertThreadBuildCollectionsFree()
    {
        // Needs an earlier build on this same thread: before one, the field may be null, and
        // IsType fails on null.
        VehicleLocators.BuildScratch scratch = Assert.IsType<VehicleLocators.BuildScratch>(VehicleLocators.threadBuildScratchIfAny);
        Assert.False(scratch.inUse);
        Assert.True(scratch.isEmpty);
    }

    /// <summary>
    /// The config and template are made once and shared, while each call of the returned function
    /// makes a new VehicleInfo and rig. Two results can then differ only through what a build
    /// leaves behind.
    /// </summary>
    Func<VehicleLocators> fixtureBuilds()
    {
        VehicleConfig config = fixtureConfig();
        string path = template(fixturePath, fixtureTemplate());
        return () => build(vehicleInfo(config), path);
    }

    /// <summary>
    /// Copies names and indices into a list straight away, so the result stays comparable after the
    /// rig is destroyed.
    /// </summary>
    static List<(byte, string, string?, string)> cutOf(VehicleLocators rig) =>
        rig.parts.Select(p => (p.index, p.debugName, p.parent?.debugName, string.Join(",", p.sceneObjects.Select(o => o.name)))).ToList();

    [Fact]
    public void ARigBuiltAfterAnotherOnTheSameThreadIsCutAsTheFirstAndHoldsNoneOfItsObjectsOrOfTheBuildsCollections()
    {
        var buildFixtureAgain = fixtureBuilds();
        VehicleLocators first = buildFixtureAgain();
        assertThreadBuildCollectionsFree();
        var firstCut = cutOf(first);
        // Compares by reference, so two different objects can never pass for the same one through
        // an overridden Equals.
        var firstObjects = new HashSet<GameObject>(first.parts.SelectMany(p => p.sceneObjects), ReferenceEqualityComparer.Instance);
        first.onDestroy();
        EngineObject.DestroyImmediate(first.vehicleSceneObject);

        VehicleLocators second = buildFixtureAgain();
        assertThreadBuildCollectionsFree();
        Assert.Equal(firstCut, cutOf(second));
        Assert.DoesNotContain(second.parts.SelectMany(p => p.sceneObjects), firstObjects.Contains);
        // Every part's objects are a list of its own: none is the walk the build reuses, and no two parts share one.
        var scratch = VehicleLocators.threadBuildScratchIfAny!;
        Assert.DoesNotContain(second.parts, p => ReferenceEquals(p.sceneObjects, scratch.walked));
        // Counting the distinct lists by reference gives the part count only if no two parts share
        // one.
        Assert.Equal(second.parts.Count, second.parts.Select(p => p.sceneObjects).Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    // A server build lends each part a set of its objects from the thread's collections and takes every one back, emptied,
    // when it ends, failed or not. Each holder of a lent set, checked where a kept one would show: a part of the built rig
    // (asked for its set later, it would get the emptied one), the thread's collections (the next build's parts would find
    // the last build's objects in theirs), and the parts of a removed rig that a failed build was making again (the
    // removed rig's record still lists them).
    [Fact]
    public void APartsObjectSetIsLentOnlyWhileItsServerBuildRunsAndComesBackEmpty()
    {
        VehicleConfig config = fixtureConfig();
        GameObject root = fixtureTemplate();
        string path = template(fixturePath, root);
        var copies = new RigCopyPool();
        // Calls the build directly in order to pass the copy pool, which the failed build further
        // down draws the removed rig's parts from.
        VehicleLocators buildInCopies() => VehicleLocators.build(vehicleInfo(config), new GameModeMutator(), loader, context,
            new RigBuildOptions { forServer = true, prefabOverridePath = path, shouldSpawnPilots = true, useNoVisualPrefab = true, copies = copies });
        // The list is the part's lasting record and the set is derived from it, so equality shows
        // that the set is neither emptied nor filled with another build's objects.
        static void assertEachPartsSetHoldsItsObjects(List<VehiclePart> parts)
        {
            Assert.NotEmpty(parts);
            foreach (VehiclePart part in parts) Assert.True(part.sceneObjectsSet.SetEquals(part.sceneObjects), part.debugName);
        }

        VehicleLocators first = buildInCopies();
        assertEachPartsSetHoldsItsObjects(first.parts);
        assertThreadBuildCollectionsFree();

        first.onDestroy();
        EngineObject.DestroyImmediate(first.vehicleSceneObject);
        // Handing back the copies together with the parts is what lets the next build make the
        // same parts again, and that reuse is the case under test.
        copies.giveBack(first.templateCopies!, first.parts);
        // The same template now cuts a part whose name cannot be read, once the rig record is made.
        root.transform.Find("loc_camera")!.gameObject.name = "p_carrierelevator_front";
        var error = Assert.Throws<InvalidOperationException>(buildInCopies);
        Assert.Equal("The input string 'front' was not in a correct format.", error.InnerException!.InnerException!.Message);
        // The failed build made the removed rig's parts again before it failed.
        Assert.Contains(first.parts, part => part.debugName.EndsWith("p_carrierelevator_front", StringComparison.Ordinal));
        assertEachPartsSetHoldsItsObjects(first.parts);
        assertThreadBuildCollectionsFree();
    }

    // A part's name is read against a kept part's text piece by piece, as the joined pieces would compare ordinally.
    [Theory]
    [InlineData("core", null, null, null, "core", true)]
    [InlineData("Wing", ":", "p_wing_l", null, "Wing:p_wing_l", true)]
    [InlineData("Wing", ":", "p_wing_l", null, "Wing:p_wing_r", false)]
    [InlineData("Wing", ":", "p_wing_l", null, "Wing:p_wing_lx", false)]
    [InlineData("Wing", ":", "p_wing_l", null, "Wing:p_wing_", false)]
    [InlineData("Wing", ":", "p_wing_l", null, "wing:p_wing_l", false)]
    [InlineData("station-part:", "left", ":", "0", "station-part:left:0", true)]
    [InlineData("station-part:", "left", ":", "0", "station-part:left:1", false)]
    [InlineData(null, ":", "p_nose", null, ":p_nose", true)]
    [InlineData("pilot-part:", "1", null, null, "pilot-part:1", true)]
    [InlineData("pilot-part:", "1", null, null, "", false)]
    public void APartsNameReadsAsItsPiecesJoined(string? first, string? second, string? third, string? fourth, string text, bool same)
    {
        // Null pieces count as empty text, just as string.Concat treats them. The rows include a
        // text one character too long, one too short, one that differs in case and an empty one,
        // where a piecewise reader could stop too early or run past the end.
        var name = new VehiclePartName(first, second, third, fourth);
        Assert.Equal(string.Concat(first, second, third, fourth), name.ToString());
        Assert.Equal(same, name.isWrittenAs(text));
        Assert.Equal(same, string.Equals(name.ToString(), text, StringComparison.Ordinal));
    }

    // Paths from the scene root down, "/" between objects; the names themselves may hold ":" as template names do.
    [Theory]
    [InlineData("r/a", "r/a")]
    [InlineData("r/a", "r/b")]
    [InlineData("r/a", "r/a/b")]
    [InlineData("a", "r/a")]
    [InlineData("r/pilot", "r/pilot:seat")]
    [InlineData("q/p", "p:q")]
    [InlineData("r9/p", "r/p")]
    [InlineData("r;/p", "r/p")]
    [InlineData("r/p", "r/p9")]
    [InlineData("r/p", "r/p;")]
    [InlineData("R/p", "r/p")]
    [InlineData("r/", "r/x")]
    [InlineData("x/p_wing_l", "p_wing_l")]
    [InlineData("fixture/p_wing_l/station_left_rail", "fixture/p_wing_r/station_right_punch")]
    public void NameChainsCompareAsTheirJoinedNamesCompareOrdinally(string left, string right)
    {
        // Makes a real chain of objects and the reference text for it, leaf name first: "r/a"
        // becomes "a:r".
        static (Transform transform, string joined) chain(string path)
        {
            GameObject? parent = null;
            foreach (string name in path.Split('/')) parent = node(name, parent);
            return (parent!.transform, string.Join(":", path.Split('/').Reverse()));
        }

        var (a, aJoined) = chain(left);
        var (b, bJoined) = chain(right);
        // Only the sign of a comparison has meaning. "q/p" against the single object "p:q" gives
        // "p:q" on both sides, so 0 is expected for different objects. "r/p" against "r/p9"
        // compares ':' with '9', and ':' has the higher code, so the shorter name sorts later.
        int expected = Math.Sign(string.CompareOrdinal(aJoined, bJoined));
        Assert.Equal(expected, Math.Sign(VehicleLocators.compareNameChains(a, b)));
        // Swapping the arguments must flip the sign, or a sort using this comparison could give an
        // order that depends on its input.
        Assert.Equal(-expected, Math.Sign(VehicleLocators.compareNameChains(b, a)));
    }

    [Fact]
    public void ABuildStartedWhileTheThreadsCollectionsAreHeldUsesItsOwnAndLeavesTheHeldOnesAsTheyAre()
    {
        var buildFixtureAgain = fixtureBuilds();
        var expected = cutOf(buildFixtureAgain());
        // Stands in for an outer build that is still running: taking the collections marks them as
        // in use until they are given back.
        VehicleLocators.BuildScratch held = VehicleLocators.takeBuildScratch();
        GameObject marker = node("held-marker");
        // The markers would vanish or gain neighbours if the inner build cleared or filled the
        // held collections.
        held.walked.Add(marker);
        held.unclaimed.Add(marker);
        try
        {
            Assert.Same(VehicleLocators.threadBuildScratchIfAny, held);
            Assert.Equal(expected, cutOf(buildFixtureAgain()));
            Assert.True(held.inUse);
            Assert.Equal([marker], held.walked);
            Assert.Equal([marker], held.unclaimed);
        }
        finally
        {
            // Runs even if an assert fails; otherwise the collections would stay marked as in use
            // for later tests on this thread. Giving them back also empties them, which removes
            // the markers.
            VehicleLocators.giveBackBuildScratch(held);
        }

        assertThreadBuildCollectionsFree();
        // Shows that the inner build did not put its own collections in the thread's place. The
        // taken object has to be given back again straight after.
        Assert.Same(held, VehicleLocators.takeBuildScratch());
        VehicleLocators.giveBackBuildScratch(held);
    }

    [Fact]
    public void AClientRigWhoseVisualsFailIsDestroyedWholeWhileAServerRigNeedsNoRendererThere()
    {
        VehicleConfig config = vehicleConfig("fx-top-icon", "");
        GameObject root = node("top-icon");
        box(node("p_fuselage", root));
        // Has no renderer, and that is the whole cause of the client failure below; the server
        // build gets by with the locator alone.
        node("top_icon_placement", root);
        string path = template("fixtures/top-icon.prefab", root);
        var rootsBefore = sceneRoots();

        // The server never draws the icon's quad, so it has no use for one.
        VehicleLocators server = build(vehicleInfo(config), path);
        Assert.False(server.topIconPlacement!.gameObject.activeSelf);
        // The server rig is removed first because the last assert compares the scene roots with
        // those from before either build.
        server.onDestroy();
        EngineObject.DestroyImmediate(server.vehicleSceneObject);

        var error = Assert.Throws<InvalidOperationException>(() => build(vehicleInfo(config), path, forServer: false));
        Assert.Equal(("Exception while adding the visuals of vehicle: fx-top-icon, 7", "Top icon quad has no renderer for bomb hud!"),
            (error.Message, error.InnerException!.Message));
        Assert.Equal(rootsBefore, sceneRoots());
    }

    [Fact]
    public void ADestroyedRigReleasesItsAssetsAndCallsBack()
    {
        VehicleLocators rig = buildFixture();
        // A copy, taken before the rig is destroyed, so the last assert compares against the
        // earlier contents and not against the same list.
        var held = new List<string>(rig.referencedAssetPaths);
        Assert.Contains(fixturePath, held);
        // Module and pilot prefabs are loaded during the build too, so the rig has to keep track
        // of them as well as of its own template.
        Assert.Contains("prefabs/modules/missile-ir.prefab", held);
        Assert.Contains("prefabs/pilot.prefab", held);
        rig.onDestroy();
        Assert.Equal(held.Order(), rig.referencedAssetPaths.Order());
    }

    [Fact]
    public void TheTemplateIsChosenByTheCallersArgumentsAndItsCamerasAreRemoved()
    {
        GameObject full = node("full");
        box(node("p_fuselage", full));
        node("preview", full).AddComponent<Camera>();
        template("fixtures/full.prefab", full);
        GameObject lowest = node("lowest");
        box(node("p_fuselage", lowest));
        template("fixtures/lowest.prefab", lowest);
        VehicleConfig config = vehicleConfig("fx-paths", "stationConfigs = {}, prefabPath = 'fixtures/full.prefab', noVisualPrefabPath = 'fixtures/lowest.prefab'");

        // The built object keeps its template's name, which is how each assert tells the template
        // that was chosen. With no path given, the helper's defaults lead to noVisualPrefabPath.
        Assert.Equal("lowest", build(vehicleInfo(config)).vehicleSceneObject.name);
        VehicleLocators client = build(vehicleInfo(config), forServer: false, useNoVisualPrefab: false, layer: 9);
        Assert.Equal("full", client.vehicleSceneObject.name);
        // The argument true includes inactive objects, so a camera that was merely switched off
        // would still be found.
        Assert.Empty(client.vehicleSceneObject.GetComponentsInChildren<Camera>(true));
        Assert.All(subtree(client.vehicleSceneObject), o => Assert.Equal(9, o.layer));
        // A path given by the caller wins over both config paths: the same call without it
        // returned "lowest" above.
        Assert.Equal("full", build(vehicleInfo(config), "fixtures/full.prefab").vehicleSceneObject.name);
    }
}
