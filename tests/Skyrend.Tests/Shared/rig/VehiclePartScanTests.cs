/*
 * Builds small trees of named scene objects, scans them as vehicle parts, and checks both what the
 * part lists afterwards and what the scan changed on the objects. The constructor registers
 * generated materials, turns strict loading on and launches the app before it takes the loader, so
 * the scans can get their collider and x-ray materials. Tests that scan usually go through
 * scanned, which makes a part over a root and runs generateDependencies, or through drawn, which
 * does this for a client and wraps the part in its visuals. The x-ray scan is a separate, later
 * step on those visuals. Name reading and collider material keeping are also tested directly,
 * without the whole scan.
 */
using System.Numerics;
using Engine;
using Platform;
using static Skyrend.Tests.PartFixtures;

namespace Skyrend.Tests;

/// <summary>A part's scan of its objects, on fixture parts, with materials served by the shipped app's asset loader.</summary>
[Collection("Process-wide state")]
public sealed class VehiclePartScanTests : SkyrendLuaTestBase
{
    readonly AssetBundleLoader loader;

    public VehiclePartScanTests()
    {
        // The collider tests tell the two materials apart by these names, so they have to differ.
        AssetStore.registerGenerator(PhysicsGlobals.vehicleMaterial, _ => new PhysicsMaterial("vehicle"));
        AssetStore.registerGenerator(PhysicsGlobals.wheelMaterial, _ => new PhysicsMaterial("wheel"));
        // Every turn of the loop has its own path variable, so a generator that runs after the
        // loop still names its material after its own file, such as
        // "material_collision_skin_ztest", which the x-ray tests compare with.
        foreach (string path in new[] { VehiclePartVisuals.xRayGeneratedMaterialPath, VehiclePartVisuals.xRaySkinZWriteMaterialPath, VehiclePartVisuals.xRaySkinZTestMaterialPath })
            AssetStore.registerGenerator(path, _ => new Material(Color.white) { name = Path.GetFileNameWithoutExtension(path) });
        AssetStore.strict = true;
        launchShippedApp();
        loader = UnityIntegration.assetLoader;
    }

    /// <summary>
    /// Makes a new part on every call, so scanning one root twice gives two separate parts over one
    /// shared tree. What the first scan did to the objects, such as disabling colliders, is still
    /// there for the second.
    /// </summary>
    VehiclePart scanned(GameObject root, VehiclePartType kind, bool forServer = true, bool isLegacy = false)
    {
        VehiclePart part = PartFixtures.part(root, kind, loader, isLegacy: isLegacy);
        part.generateDependencies(forServer);
        return part;
    }

    /// <summary>What a client part cut from the tree draws.</summary>
    VehiclePartVisuals drawn(GameObject root, VehiclePartType kind) => new(scanned(root, kind, forServer: false));

    /// <summary>
    /// Gives the object its own mesh and its own material. The scan sorts renderers by the
    /// material's name, so materialName decides which list the result should end up in.
    /// </summary>
    static Renderer renderer(GameObject sceneObject, string materialName, string shader = "Standard")
    {
        sceneObject.AddComponent<MeshFilter>().sharedMesh = new Mesh();
        var result = sceneObject.AddComponent<MeshRenderer>();
        result.sharedMaterial = new Material(Shader.Find(shader)) { name = materialName };
        return result;
    }

    /// <summary>
    /// The numbers after the optional side letter are minimum width, maximum width and length, in
    /// that order, and missing ones fall back to 1, 1.3 and 8: "fx_afterburner_r_2_3" gives 2 and 3
    /// and keeps length 8. In the last row "-" separates like "_", the 2 attached to "Afterburner"
    /// is not taken as a width, and " (1)" is cut off.
    /// </summary>
    public static TheoryData<string, float, float, float> afterburners => new()
    {
        { "fx_afterburner_l_1_1.3_8", 1f, 1.3f, 8f },
        { "fx_afterburner_l", 1f, 1.3f, 8f },
        { "fx_afterburner_r_2_3", 2f, 3f, 8f },
        { "FX-Afterburner2_0.5_0.75_4 (1)", 0.5f, 0.75f, 4f },
    };

    [Theory]
    [MemberData(nameof(afterburners))]
    public void AnAfterburnerAnchorReadsItsWidthsAndLengthAndDropsItsScale(string name, float minWidth, float maxWidth, float baseLength)
    {
        GameObject root = node("p_engine");
        GameObject anchor = node(name, root);
        // An uneven scale shows that it is kept per axis: the scan stores it in scaleInPrefab and
        // sets the anchor itself back to one, which is why localScale is compared after the scan.
        anchor.transform.localScale = new Vector3(2f, 3f, 4f);
        AfterburnerLocator locator = Assert.Single(scanned(root, VehiclePartType.Engine).afterburnerLocators);
        Assert.Equal((anchor.transform, minWidth, maxWidth, baseLength, new Vector3(2f, 3f, 4f), Vector3.One),
            (locator.transform, locator.minWidth, locator.maxWidth, locator.baseLength, locator.scaleInPrefab, anchor.transform.localScale));
    }

    [Fact]
    public void TheLegacyAfterburnerConventionOnlyCountsOnLegacyParts()
    {
        // The same tree is scanned twice and only isLegacy differs, so the flag alone decides
        // whether the bare name "afterburner", without "fx", counts. The legacy locator has its
        // own defaults: maximum width 1.5, and zero for both length and scale.
        GameObject root = node("p_engine");
        node("afterburner", root);
        AfterburnerLocator legacy = Assert.Single(scanned(root, VehiclePartType.Engine, isLegacy: true).afterburnerLocators);
        Assert.Equal((1f, 1.5f, 0f, Vector3.Zero), (legacy.minWidth, legacy.maxWidth, legacy.baseLength, legacy.scaleInPrefab));
        Assert.Empty(scanned(root, VehiclePartType.Engine).afterburnerLocators);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("sv-SE")]
    [InlineData("fa-IR")]
    [InlineData("")]
    public void ACommaIsNoDecimalMarkUnderAnyCulture(string culture)
    {
        GameObject root = node("p_engine");
        // The comma does not split the name, so "2,5" arrives as one component. Under de-DE a
        // parse bound to the culture would accept it as two and a half; the scan must fail
        // instead, with the text and the field in the message and the parser's own exception
        // inside.
        node("fx_afterburner_2,5", root);
        var failure = global::Tests.Shared.Cultures.under(culture, () => Assert.Throws<FormatException>(() => scanned(root, VehiclePartType.Engine)));
        Assert.Equal("Exception while convert string to float: 2,5 (afterburner minWidthComponent)", failure.Message);
        Assert.IsType<FormatException>(failure.InnerException);
        // Cultures may have their own minus sign and decimal mark, so a negative fraction checks
        // both: it has to read the same under every row.
        Assert.Equal(-1.5f, global::Tests.Shared.Cultures.under(culture, () => VehiclePart.tryConvertSingle("-1.5", "x")));
    }

    [Fact]
    public void EffectLocatorsGoToTheirLists()
    {
        GameObject root = node("p_wingtip_l");
        // The kind is matched without regard to a trailing digit or to case: "rocketbooster2"
        // counts as a rocket booster, and "FX_DmgOverTime" below as damage over time.
        GameObject trail = node("fx_wingtiptrail", root), booster = node("fx_rocketbooster2", root), flare = node("fx_specialflare", root);
        GameObject smoke = node("FX_DmgOverTime", root), aim = node("raycast_a", root);
        // An "fx" with no kind and one with an unknown kind must neither throw nor land in one of
        // the lists checked below.
        node("fx", root);
        node("fx_unknown", root);
        VehiclePart part = scanned(root, VehiclePartType.WingTip);
        Assert.Equal([trail.transform], part.wingTipTrailLocators);
        Assert.Equal([booster.transform], part.rocketBoosterLocators);
        Assert.Equal([flare.transform], part.specialFlareLocators);
        Assert.Equal([smoke.transform], part.damageOverTimeLocators);
        // The part's own root comes first among the raycast targets, ahead of the objects named
        // for it.
        Assert.Equal([root.transform, aim.transform], part.raycastTargets);
    }

    [Fact]
    public void KeyframeMarkersMakeSortedTracksOfTheirParents()
    {
        GameObject root = node("p_flap");
        GameObject flap = node("flap", root);
        flap.transform.localPosition = new Vector3(1f, 0f, 0f);
        // A marker's number is its time in thousandths, so "anim_max_500" stands at 0.5, and
        // without a number the time is 1. The later marker is added first, so the order checked
        // below has to come from sorting.
        GameObject full = node("anim_max", flap, new Vector3(0f, 2f, 0f));
        GameObject half = node("anim_max_500", flap, new Vector3(0f, 0.5f, 0f));
        node("child_lod1", half);
        VehiclePart part = scanned(root, VehiclePartType.Flap);

        // The track belongs to the marker's parent, the object that moves, and not to the marker.
        // The keyframe at time 0 with no offset has no marker in the tree; the scan supplies it as
        // the rest position.
        SimpleAnimationTrack track = Assert.Single(part.maxAnimation!.tracksByParent).Value;
        Assert.Equal((flap.transform, new Vector3(1f, 0f, 0f)), (track.parentTransform, track.parentOriginalLocalPosition));
        Assert.Equal([(0f, 0f), (0.5f, 0.5f), (1f, 2f)], track.keyframes.Select(k => (k.time, k.localPosition.Y)));
        // Markers are switched off by the scan, as they only hold a pose.
        Assert.Equal((false, false, null, true), (full.activeSelf, half.activeSelf, part.minAnimation, part.hasAnySimpleAnimation));
        // The marker's children are not scanned, so its level number adds no level.
        Assert.Single(part.animatorsByLevel);

        // 0.75 lies halfway between the keyframes at 0.5 and 1, so the height is halfway between
        // 0.5 and 2, that is 1.25. The offset is added to the flap's original position, which
        // keeps its x of 1.
        part.maxAnimation.apply(0.75f);
        Assert.Equal(new Vector3(1f, 1.25f, 0f), flap.transform.localPosition);
    }

    [Fact]
    public void OnlyThePlayedAnimationsAreMadeAndAScanAgainMakesThemAfresh()
    {
        GameObject root = node("p_flap");
        GameObject flap = node("flap", root);
        // Neither "anim_open_500" nor the bare "anim" names the minimum or maximum animation, so
        // their offsets of 3 and 1 must not show up among the keyframes.
        GameObject open = node("anim_open_500", flap, new Vector3(0f, 3f, 0f));
        node("anim", flap, new Vector3(0f, 1f, 0f));
        node("anim_min", flap, new Vector3(0f, -1f, 0f));
        VehiclePart part = PartFixtures.part(root, VehiclePartType.Flap, loader);
        // The part is made directly here, because scanned would make a new part on each call and
        // the point is to scan the same one twice.
        part.generateDependencies(true);
        part.generateDependencies(true);

        // A second scan of the same part makes new animations with one keyframe a marker, not the first scan's with two.
        Assert.Equal([(0f, 0f), (1f, -1f)], Assert.Single(part.minAnimation!.tracksByParent).Value.keyframes.Select(k => (k.time, k.localPosition.Y)));
        // The "open" marker is switched off although no animation is made from it.
        Assert.Equal((null, false), (part.maxAnimation, open.activeSelf));
    }

    [Fact]
    public void CondensationPairsMakeOneStripFromEachPairToTheNext()
    {
        GameObject root = node("p_wingroot");
        // A corner without a side, such as "cond_1", is the front one; "cond_2_front" below spells
        // the side out. Two pairs give one strip, which starts at pair 1 and ends at pair 2.
        GameObject front1 = node("cond_1", root), back1 = node("cond_1_back", root);
        GameObject front2 = node("cond_2_front", root), back2 = node("cond_2_back", root);
        VehiclePart part = scanned(root, VehiclePartType.WingRoot);
        CondensationLocatorGroup strip = Assert.Single(part.condensationLocatorGroups);
        Assert.Equal((front1.transform, back1.transform, front2.transform, back2.transform), (strip.startFront, strip.startBack, strip.endFront, strip.endBack));
        _ = back2;

        // Without a number the corner cannot be put in a pair, so the scan throws and quotes the
        // name rather than skipping the object.
        node("cond", root);
        Assert.Equal("Condensation locator has no pair id: cond", Assert.Throws<InvalidOperationException>(() => scanned(root, VehiclePartType.WingRoot)).Message);
    }

    [Fact]
    public void ACondensationCornerMatchesItsPairsNumberAsWrittenAndItsSideAfterTheNameIsSanitized()
    {
        // Near misses first, so a corner found by a loose match would be the wrong object: "10" and "00" are not pairs 1
        // and 0, "fronts" is no side, and the corners' names read as sanitized ("Cond-2-Back (1)" is "cond_2_back").
        GameObject root = node("p_wingroot");
        node("cond_00", root);
        node("cond_0_fronts", root);
        node("cond_10_back", root);
        // The two corners of pair 0 are written differently on purpose: "COND_0" has no side and
        // so is the front, and ":" separates like "_", so "cond:0_back" is its back.
        GameObject front0 = node("COND_0", root), back0 = node("cond:0_back", root);
        GameObject front1 = node("cond_1_front", root), back1 = node("Cond-1-Back (1)", root);
        VehiclePart part = scanned(root, VehiclePartType.WingRoot);
        CondensationLocatorGroup strip = Assert.Single(part.condensationLocatorGroups);
        Assert.Equal((front0.transform, back0.transform, front1.transform, back1.transform), (strip.startFront, strip.startBack, strip.endFront, strip.endBack));
    }

    [Fact]
    public void CollidersTakeWheelOrVehicleMaterialAndAreDisabledOnClientsForKindsThatAskIt()
    {
        GameObject root = node("p_landinggear");
        var wheel = node("Wheel_LANDING_GEAR", root).AddComponent<SphereCollider>();
        var strut = node("strut", root).AddComponent<BoxCollider>();
        var off = node("spare", root).AddComponent<BoxCollider>();
        // A collider that is disabled before the scan is passed over: it is missing from the
        // part's colliders and its material stays null.
        off.enabled = false;

        // The server scan has to come before the client one. The client scan disables these
        // colliders, and a scan passes over disabled colliders, so in the other order the server
        // part would list none.
        VehiclePart server = scanned(root, VehiclePartType.LandingGear);
        Assert.Equal([wheel, strut], server.colliders);
        Assert.Equal(("wheel", "vehicle", null, true, true, false), (wheel.sharedMaterial!.name, strut.sharedMaterial!.name, off.sharedMaterial,
            wheel.enabled, strut.enabled, server.shouldIgnoreColliders));

        VehiclePart client = scanned(root, VehiclePartType.LandingGear, forServer: false);
        Assert.Equal((true, false, false), (client.shouldIgnoreColliders, wheel.enabled, strut.enabled));

        // A fuselage does not ask for its colliders to be ignored, so even a client scan lists
        // this one and leaves it enabled.
        var fuselage = node("body", node("p_fuselage")).AddComponent<BoxCollider>();
        Assert.Contains(fuselage, scanned(fuselage.transform.parent!.gameObject, VehiclePartType.Fuselage, forServer: false).colliders);
        Assert.True(fuselage.enabled);
    }

    // What makes the thread's kept collider materials load afresh: each row changes one thing the kept answer depends on.
    public static TheoryData<string> materialChanges => new() { "nothing", "material registered again", "content root set", "material destroyed", "loader function" };

    [Theory]
    [MemberData(nameof(materialChanges))]
    public void AKeptColliderMaterialIsLoadedAfreshWhenItsLoaderOrStoreChanges(string change)
    {
        // Every call into the Lua loader is counted; a loader made after the function changed asks the new one.
        lua("""
            LOADS = 0
            local table = UnityIntegration_globalAssetBundleLoader
            local load = table.AssetBundleLoader_loadAssetUntypedForNative
            table.AssetBundleLoader_loadAssetUntypedForNative = function(self, ...) LOADS = LOADS + 1; return load(self, ...) end
            """);
        // Taken only after the Lua function has been wrapped, and used instead of the loader
        // field, which the constructor took earlier, so that the calls are counted.
        AssetBundleLoader counted = UnityIntegration.assetLoader;
        // Uses a new tree and a new collider on every call, so the answer can only come from the
        // kept material or from a load, not from a material that the collider already had.
        PhysicsMaterial materialOfABody(AssetBundleLoader through)
        {
            GameObject root = node("p_fuselage");
            var body = node("body", root).AddComponent<BoxCollider>();
            PartFixtures.part(root, VehiclePartType.Fuselage, through).generateDependencies(true);
            return body.sharedMaterial!;
        }

        PhysicsMaterial first = materialOfABody(counted);
        // The second body asks through a newly made loader and still gets the same material with
        // the count at 1, so the kept answer does not depend on the loader object.
        Assert.Same(first, materialOfABody(UnityIntegration.assetLoader));
        Assert.Equal(1L, luaValue("LOADS"));

        // "nothing" has no case here: it is the control row, where the count has to stay at 1.
        switch (change)
        {
            case "material registered again":
                AssetStore.registerGenerator(PhysicsGlobals.vehicleMaterial, _ => new PhysicsMaterial("vehicle again"));
                break;
            case "content root set":
                // The path stays the same; setting it is enough to make the kept answer stale.
                AssetStore.contentRoot = AssetStore.contentRoot;
                break;
            case "material destroyed":
                EngineObject.DestroyImmediate(first);
                break;
            case "loader function":
                lua("""
                    local table = UnityIntegration_globalAssetBundleLoader
                    local load = table.AssetBundleLoader_loadAssetUntypedForNative
                    table.AssetBundleLoader_loadAssetUntypedForNative = function(self, ...) OTHER_LOADS = (OTHER_LOADS or 0) + 1; return load(self, ...) end
                    """);
                break;
        }

        PhysicsMaterial after = materialOfABody(UnityIntegration.assetLoader);
        bool afresh = change != "nothing";
        // In the "loader function" row the new wrapper calls the earlier one, so a single further
        // load takes LOADS from 1 to 2 and OTHER_LOADS from nil to 1. In the other rows
        // OTHER_LOADS is not set and reads as null.
        Assert.Equal(afresh ? 2L : 1L, luaValue("LOADS"));
        Assert.Equal(change == "loader function" ? 1L : null, luaValue("OTHER_LOADS"));
        Assert.Equal(change == "material registered again" ? "vehicle again" : "vehicle", after.name);
        // The store still holds the material when only the loader changed; otherwise it makes a new one.
        Assert.Equal(change is "nothing" or "loader function", ReferenceEquals(first, after));
        // After the "material destroyed" row, a kept answer returned without a check would be the
        // destroyed object.
        Assert.False(after.isDestroyed);
    }

    [Fact]
    public void AKeptColliderMaterialIsAnsweredWithNothingAllocated()
    {
        // The first calls may load and keep the materials, so they are made before the counter is
        // read; only repeated answers are measured.
        ColliderMaterials.of(loader, forWheel: false);
        ColliderMaterials.of(loader, forWheel: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        PhysicsMaterial body = ColliderMaterials.of(loader, forWheel: false);
        PhysicsMaterial wheel = ColliderMaterials.of(loader, forWheel: true);
        // The difference is taken before the assertion, so that what the assertion allocates is
        // not counted.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((0L, "vehicle", "wheel"), (made, body.name, wheel.name));
        // A loader made again over the same Lua table, as each spawn makes one, finds the same function.
        AssetBundleLoader again = UnityIntegration.assetLoader;
        // Read again only after the new loader exists, because making a loader is not part of what
        // has to be free of allocation.
        before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Same(body, ColliderMaterials.of(again, forWheel: false));
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void RenderersGoToTheirLevelsByMaterialName()
    {
        GameObject root = node("p_fuselage");
        Renderer plain = renderer(node("skin", root), "paint");
        // The panel below has no level number of its own and takes level 1 from this parent.
        // Objects with no number anywhere up their chain go to level 0.
        GameObject detail = node("detail_LOD1", root);
        Renderer inDetail = renderer(node("panel", detail), "paint");
        Renderer xRay = renderer(node("frame", root), "material_xray_frame");
        // Material names are matched without regard to case. A collision material makes the
        // renderer a hidden one, which the scan disables and keeps out of the levels.
        Renderer collision = renderer(node("hull", root), "Material_Collision");
        Renderer off = renderer(node("off", root), "paint");
        // A renderer that is disabled beforehand appears in none of the lists below, not even
        // among the original materials.
        off.enabled = false;
        var fx = node("sparks", root);
        fx.AddComponent<ParticleSystem>();
        Animator baseAnimator = animator(node("hinge", root)), levelAnimator = animator(detail);

        VehiclePartVisuals part = drawn(root, VehiclePartType.Fuselage);

        Assert.Equal(2, part.levelsOfDetail.Count);
        Assert.Equal([plain], part.levelsOfDetail[0].renderersForXRayAndNormal);
        Assert.Equal([xRay], part.levelsOfDetail[0].renderersForXRayOnly);
        Assert.Equal([inDetail], part.levelsOfDetail[1].renderersForXRayAndNormal);
        Assert.Equal([collision], part.hiddenRenderers);
        Assert.Equal((false, false), (collision.enabled, fx.activeSelf));
        // The original materials cover hidden and x-ray renderers too, in tree order, so index 1
        // is the panel in level 1.
        Assert.Equal([plain, inDetail, xRay, collision], part.originalMaterialEntries.Select(e => e.meshRenderer));
        Assert.Same(part.levelsOfDetail[1], part.originalMaterialEntries[1].levelOfDetail);
        // An animator outside any numbered level belongs to the part itself, and one within a
        // numbered object to that level. Both are stopped by setting their speed to 0.
        Assert.Equal([baseAnimator], part.part.baseAnimators);
        Assert.Equal([levelAnimator], part.levelsOfDetail[1].animators);
        Assert.Equal((0f, 0f), (baseAnimator.speed, levelAnimator.speed));
    }

    [Fact]
    public void SubMeshRenderersAreSortedByTheirRenderersMaterial()
    {
        GameObject root = node("p_fuselage");
        GameObject both = node("both", root), xRayOnly = node("xray", root), collision = node("hidden", root);
        foreach (var (sceneObject, material) in new[] { (both, "paint"), (xRayOnly, "material_xray"), (collision, "material_collision") })
        {
            // The renderer is disabled but still matters: its material's name decides which list
            // the sub-mesh drawer beside it goes to.
            renderer(sceneObject, material).enabled = false;
            sceneObject.AddComponent<SubMeshRenderer>();
        }

        GameObject multi = node("multi", root);
        // Unlike the three above, this renderer is not disabled by the test, and yet the list of
        // plain renderers is expected to be empty: the object counts through its sub-mesh drawer
        // only.
        renderer(multi, "paint");
        multi.AddComponent<SubMeshRenderer_MultipleMaterials>();

        VehiclePartVisuals part = drawn(root, VehiclePartType.Fuselage);
        VehiclePartLevelOfDetail lod = part.levelsOfDetail[0];
        Assert.Equal([both.GetComponent<SubMeshRenderer>()!], lod.meshRenderersForXRayAndNormal_submesh);
        Assert.Equal([xRayOnly.GetComponent<SubMeshRenderer>()!], lod.meshRenderersForXRayOnly_submesh);
        Assert.Equal([multi.GetComponent<SubMeshRenderer_MultipleMaterials>()!], lod.meshRenderersForXRayAndNormal_submesh_multi);
        // The two cases are hidden in different ways: for x-ray only, the whole object is switched
        // off, while for collision just the drawer is disabled.
        Assert.Equal((false, false), (xRayOnly.activeSelf, collision.GetComponent<SubMeshRenderer>()!.enabled));
        Assert.Empty(lod.renderersForXRayAndNormal);
        Assert.Empty(part.hiddenRenderers);
    }

    [Fact]
    public void EngineConesOfOneLevelShareOneCopiedMaterial()
    {
        GameObject root = node("p_engine");
        var cone = new Material(Shader.Find("Skyrend/Engine-Cone")) { name = "cone" };
        cone.SetFloat("_Emission", 3f);
        Renderer first = renderer(node("cone_a", root), "cone"), second = renderer(node("cone_b", root), "cone");
        // Both cones get the very same material in place of the ones the helper made, so that one
        // copy for the level can be told from one copy per renderer.
        first.sharedMaterial = cone;
        second.sharedMaterial = cone;

        VehiclePartVisuals part = drawn(root, VehiclePartType.Engine);
        VehiclePartLevelOfDetail lod = part.levelsOfDetail[0];
        Assert.NotNull(lod.engineConeMaterial);
        Assert.NotSame(cone, lod.engineConeMaterial);
        // The emission of 3 is noted beside the copy, and both renderers now draw with that copy,
        // so a change to the level's cone does not reach the shared original.
        Assert.Equal((3f, lod.engineConeMaterial, lod.engineConeMaterial), (lod.originalEngineConeMaterialEmission, first.sharedMaterial, second.sharedMaterial));
        Assert.Equal([lod.engineConeMaterial!], lod.overrideMaterialsByRenderer[second]);
        // The entry still holds the material from before the copy, so the original can be found
        // again.
        Assert.Equal([cone], part.originalMaterialEntries[0].originalSharedMaterials);
    }

    [Fact]
    public void WithoutMaterialCopiesEngineConesKeepTheirMaterial()
    {
        SkyrendClientSettings.current.disableVehicleSkinMaterialInstantiation = true;
        GameObject root = node("p_engine");
        Renderer cone = renderer(node("cone", root), "cone", "Engine_Cone");
        Material original = cone.sharedMaterial!;
        VehiclePartVisuals part = drawn(root, VehiclePartType.Engine);
        // With copying switched off, the level has no cone material and no override, and the
        // renderer keeps the object it came with.
        Assert.Equal((original, null, 0), (cone.sharedMaterial, part.levelsOfDetail[0].engineConeMaterial, part.levelsOfDetail[0].overrideMaterialsByRenderer.Count));
    }

    [Fact]
    public void TheXRayScanRunsOnceAndGivesSkinAndOtherPartsTheirMaterials()
    {
        GameObject skinRoot = node("p_fuselage");
        Renderer skin = renderer(node("skin", skinRoot), "paint");
        // Two materials on one renderer check that the x-ray materials fill every slot: the array
        // has two entries, both the same material.
        skin.sharedMaterials = [skin.sharedMaterial!, new Material(Color.black)];
        Renderer hidden = renderer(node("hull", skinRoot), "material_collision");
        Renderer visible = renderer(node("plate", skinRoot), "material_collision_visible");
        node("anim_max", node("hinge", skinRoot));
        VehiclePartVisuals skinPart = drawn(skinRoot, VehiclePartType.Fuselage);

        skinPart.generateXRayDependenciesIfNeeded();

        VehiclePartLevelOfDetail lod = skinPart.levelsOfDetail[0];
        Material[] xRay = lod.xRayMaterialsByRenderer[skin];
        Assert.Equal(2, xRay.Length);
        Assert.Same(xRay[0], xRay[1]);
        Assert.Equal("material_collision_skin_zwrite", xRay[0].name);
        // Hidden collision renderers get no x-ray materials, while a "visible" collision material
        // leads to a copy of the object, looked up below.
        Assert.False(lod.xRayMaterialsByRenderer.ContainsKey(hidden));
        GameObject zTest = skin.transform.Find("skin_ztest")!.gameObject;
        GameObject plateCopy = visible.transform.Find("plate_visible_collision")!.gameObject;
        // None of these names has a level number, yet three levels exist after the x-ray scan and
        // the plate's copy is listed in every one of them. The skin's copy is checked in level 0
        // only.
        Assert.Equal(3, skinPart.levelsOfDetail.Count);
        Assert.All(skinPart.levelsOfDetail, level => Assert.Contains(plateCopy.GetComponent<Renderer>()!, level.renderersForXRayOnly));
        Assert.Contains(zTest.GetComponent<Renderer>()!, lod.renderersForXRayOnly);
        Assert.Equal("material_collision_skin_ztest", zTest.GetComponent<Renderer>()!.sharedMaterial!.name);
        // False sorts before true, so the plate's copy goes last and the check does not depend on
        // the order in which the copies were made.
        Assert.Equal([zTest, plateCopy], skinPart.part.generatedSceneObjects.OrderBy(o => o.name == "plate_visible_collision"));
        // The copy shares the mesh with its source rather than duplicating it.
        Assert.Same(skin.GetComponent<MeshFilter>()!.sharedMesh, zTest.GetComponent<MeshFilter>()!.sharedMesh);

        // A second run must add no more copies, so the count is compared before and after.
        int made = skinPart.part.generatedSceneObjects.Count;
        skinPart.generateXRayDependenciesIfNeeded();
        Assert.Equal(made, skinPart.part.generatedSceneObjects.Count);

        // A gun is not skin: its renderer gets the single generated material and no extra object
        // is made.
        GameObject gunRoot = node("p_gun");
        Renderer barrel = renderer(node("barrel", gunRoot), "steel");
        VehiclePartVisuals gun = drawn(gunRoot, VehiclePartType.Gun);
        gun.generateXRayDependenciesIfNeeded();
        Assert.Equal("material_collision_generated", Assert.Single(gun.levelsOfDetail[0].xRayMaterialsByRenderer[barrel]).name);
        Assert.Empty(gun.part.generatedSceneObjects);
    }

    [Fact]
    public void SubMeshObjectsAreCopiedAsSubMeshDrawersWithDisabledRenderers()
    {
        GameObject root = node("p_fuselage");
        // The part is scanned while the root is still empty, so the objects added below are
        // untouched by a scan and only the direct calls to the copy method act on them.
        VehiclePartVisuals part = drawn(root, VehiclePartType.Fuselage);
        var mesh = new Mesh();
        GameObject single = node("panel", root);
        single.layer = 3;
        single.AddComponent<MeshRenderer>();
        single.AddComponent<SubMeshRenderer>().sharedMesh = mesh;
        single.GetComponent<SubMeshRenderer>()!.subMeshIndex = 2;
        GameObject multi = node("hull", root);
        multi.AddComponent<MeshRenderer>().sharedMaterials = [new Material(Color.red), new Material(Color.blue)];
        var multiDrawer = multi.AddComponent<SubMeshRenderer_MultipleMaterials>();
        multiDrawer.sharedMesh = mesh;
        multiDrawer.subMeshIndexList = [0, 4];

        GameObject singleCopy = part.copySceneObjectWithMaterial(single, VehiclePartVisuals.xRayGeneratedMaterialPath, "ztest")!;
        GameObject multiCopy = part.copySceneObjectWithMaterial(multi, VehiclePartVisuals.xRaySkinZTestMaterialPath, "ztest")!;

        var singleDrawer = singleCopy.GetComponent<SubMeshRenderer>()!;
        // The copy hangs under its source, takes over layer, mesh and sub-mesh index, and has its
        // name built from the source's name, the suffix and "single" or "multi". Its renderer is
        // disabled because the sub-mesh drawer does the drawing.
        Assert.Equal(("panel_ztest_single", single.transform, 3, false, mesh, 2), (singleCopy.name, singleCopy.transform.parent, singleCopy.layer,
            singleCopy.GetComponent<MeshRenderer>()!.enabled, singleDrawer.sharedMesh, singleDrawer.subMeshIndex));
        // A mesh filter would hold the whole mesh, but the copy stands for one sub-mesh only.
        Assert.Null(singleCopy.GetComponent<MeshFilter>());
        var copiedMulti = multiCopy.GetComponent<SubMeshRenderer_MultipleMaterials>()!;
        Assert.Equal(("hull_ztest_multi", mesh), (multiCopy.name, copiedMulti.sharedMesh));
        Assert.Equal([0, 4], copiedMulti.subMeshIndexList);
        // The source has two material slots, so the copy has the x-ray material twice, once per
        // slot.
        Assert.Equal(["material_collision_skin_ztest", "material_collision_skin_ztest"], multiCopy.GetComponent<MeshRenderer>()!.sharedMaterials.Select(m => m.name));
        Assert.Equal([singleCopy, multiCopy], part.part.generatedSceneObjects);
    }

    [Fact]
    public void TheXRayScanListsAnAnimatorOnlyOnce()
    {
        GameObject root = node("p_canopy");
        Animator hinge = animator(node("hinge", root));
        VehiclePartVisuals part = drawn(root, VehiclePartType.Canopy);
        // The first scan has already listed the hinge; going over the part again for x-ray must
        // not add it a second time.
        part.generateXRayDependenciesIfNeeded();
        Assert.Equal([hinge], part.part.baseAnimators);
    }

    [Fact]
    public void ACopyOfAnObjectWithoutMeshIsNoneAndAFailedCopyIsLogged()
    {
        GameObject root = node("p_fuselage");
        VehiclePartVisuals part = drawn(root, VehiclePartType.Fuselage);
        Assert.Null(part.copySceneObjectWithMaterial(null, VehiclePartVisuals.xRayGeneratedMaterialPath, "x"));
        Assert.Null(part.copySceneObjectWithMaterial(root, VehiclePartVisuals.xRayGeneratedMaterialPath, "x"));
        GameObject plain = node("plain", root);
        // A renderer without a mesh filter or a sub-mesh drawer has nothing to copy, so the answer
        // is null, as for a null source or an object without a renderer.
        plain.AddComponent<MeshRenderer>();
        Assert.Null(part.copySceneObjectWithMaterial(plain, VehiclePartVisuals.xRayGeneratedMaterialPath, "x"));

        Renderer skin = renderer(node("skin", root), "paint");
        // The constructor registers no material under this path, and the store is strict, so the
        // load throws. The copy method catches this, logs it and returns null, and leaves no
        // half-made copy among the generated objects.
        Assert.Null(part.copySceneObjectWithMaterial(skin.gameObject, "damage-model/none.mat", "x"));
        Assert.Contains(logs, l => l.type == LogType.Error && l.message.StartsWith("copySceneObjectWithMaterial got exception: ", StringComparison.Ordinal));
        Assert.Empty(part.part.generatedSceneObjects);
    }

    /// <summary>
    /// Each row has a name and either the level it gives or the message it fails with; both null
    /// means that the name has no level. "WING-LOD0 copy" is cut at the blank and split at "-",
    /// which leaves "lod0" and level 0. "anim_max_lod1" gives none because it is a keyframe marker.
    /// In "lod1lodq" both "lod" are removed, and the "1q" that remains is not a number.
    /// </summary>
    public static TheoryData<string, int?, string?> lodNames => new()
    {
        { "wing_lod3", 3, null },
        { "WING-LOD0 copy", 0, null },
        { "wing", null, null },
        { "lod2", 2, null },
        { "anim_max_lod1", null, null },
        { "wing_lod6", null, "Unexpected LOD index: 6 from wing_lod6" },
        { "wing_lodq", null, "Exception while converting LOD object name to index: q from wing_lodq" },
        { "wing_lod", null, "Exception while converting LOD object name to index:  from wing_lod" },
        // Every "lod" of the component is taken out before the number is read.
        { "wing_lodlod4", 4, null },
        { "wing_lod1lod", 1, null },
        { "wing_lod1lodq", null, "Exception while converting LOD object name to index: 1q from wing_lod1lodq" },
    };

    [Theory]
    [MemberData(nameof(lodNames))]
    public void ALevelNumberComesFromTheLastComponent(string name, int? level, string? failure)
    {
        GameObject sceneObject = node(name);
        List<string> components = VehicleLocatorsExtensions.sanitizedNameComponents(sceneObject);
        if (failure == null) Assert.Equal(level, VehiclePart.getLodIndexForTransformSingle(sceneObject.transform, components));
        else Assert.Equal(failure, Assert.ThrowsAny<Exception>(() => VehiclePart.getLodIndexForTransformSingle(sceneObject.transform, components)).Message);
        // A level means that the last component starts with "lod", so searching from index 3 stays
        // in range and finds only a second "lod", as in "lodlod4". Those names and the ones
        // without a level are not held to the allocation check.
        if (level == null || components[^1].IndexOf("lod", 3, StringComparison.Ordinal) >= 0) return;
        // A number after the only "lod" is read in place: a rig build reads every object's name.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The components are made before the counter is read and the method has already run once
        // above, so only the reading of the number is measured.
        VehiclePart.getLodIndexForTransformSingle(sceneObject.transform, components);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AnObjectTakesTheNearestLevelNumberUpItsChain()
    {
        GameObject top = node("wing_lod2");
        // The marker's own number is ignored, so the search goes up to "wing_lod2" and answers 2.
        // The flap below it has its own number, 4, and stops there; an object with no number up
        // its chain gives null.
        GameObject marker = node("anim_max_lod1", top);
        GameObject below = node("flap_lod4", marker);
        Assert.Equal((2, 4, null), (VehiclePart.getLodIndexForTransform(marker.transform), VehiclePart.getLodIndexForTransform(below.transform),
            VehiclePart.getLodIndexForTransform(node("plain").transform)));
    }
}
