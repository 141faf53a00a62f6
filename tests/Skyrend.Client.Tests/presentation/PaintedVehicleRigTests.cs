/*
 * Builds aircraft with VehicleLocators.build, has VehicleRigVisuals.add paint them, and reads back
 * their materials, keywords and per-renderer property blocks. Both painted(), for shipped
 * aircraft, and skinned(), for a test configuration with a chosen skin, go through clientRig().
 * Match views share baked materials through the static DecalRenderManager.accountIDToMaterials, so
 * the constructor and Dispose() clear it and move the atlas folder to a temporary place and back.
 * The download test adds a Lua loader that withholds a material, and needs frames() to be run
 * before the arrival takes effect.
 */
using System.Numerics;
using Engine;
using NLua;
using Platform;
using Platform.Tests;

namespace Skyrend.Tests;

/// <summary>
/// The shipped aircraft built as clients see them in their "painted" loadout: the skin's material painted with its palette, the
/// decals on their slots, in a match one atlas per owner shared by the owner's later aircraft, in the hangar one texture per slot.
/// </summary>
[Collection("Process-wide state")]
public sealed class PaintedVehicleRigTests : VehicleRigTestBase
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the snapshot and the saved path
    /// below hold the values from before this class changes them.
    /// </summary>
    readonly SettingsSnapshot graphics = new(SkyrendGraphicsSettings.current);
    readonly string savedAtlasPath = DecalRenderManager.decalsAtlasPath;
    readonly string atlasRoot = Path.Combine(Path.GetTempPath(), "painted-rig-" + Guid.NewGuid().ToString("N"));

    public PaintedVehicleRigTests()
    {
        DecalRenderManager.decalsAtlasPath = Path.Combine(atlasRoot, "decals-temp");
        // A material left under the same owner id by an earlier test would be reused, and the bake
        // under test would not happen.
        DecalRenderManager.accountIDToMaterials.Clear();
    }

    public override void Dispose()
    {
        DecalRenderManager.accountIDToMaterials.Clear();
        DecalRenderManager.decalsAtlasPath = savedAtlasPath;
        graphics.Dispose();
        // Deleting a missing directory throws, and a test that bakes nothing may not have created
        // it, hence the check.
        if (Directory.Exists(atlasRoot)) Directory.Delete(atlasRoot, true);
        base.Dispose();
    }

    /// <summary>A client's rig: the shared build, then its visuals painted through the client's decal atlases.</summary>
    VehicleLocators clientRig(VehicleInfo info, AssetBundleLoader through, string owner, bool isHangarView)
    {
        // The loader passed in serves this build, which lets the download test hold back a
        // material. The visuals are added afterwards because they are made for the parts of a
        // finished rig.
        var rig = VehicleLocators.build(info, new GameModeMutator(), through, context, new RigBuildOptions { shouldSpawnPilots = true });
        VehicleRigVisuals.add(rig, context, owner, isHangarView, DecalRenderManagerSkins.instance);
        return rig;
    }

    VehicleLocators painted(string aircraft, string owner, bool isHangarView) =>
        clientRig(RigVehicleInfos.shipped(aircraft, context, 7, "painted"), loader, owner, isHangarView);

    /// <summary>
    /// The material is looked up at each call, so after a skin has been replaced this returns the
    /// new one; keep the result in a variable to compare with the old one.
    /// </summary>
    static Material body(VehicleLocators rig) => rig.visuals().skinMaterialInputs.skinMaterialCollectionsById["main"].baseFuselageMaterial;

    /// <summary>
    /// Single throws when no part or more than one has this root name, so a renamed part fails here
    /// and not in a later assertion.
    /// </summary>
    static VehiclePartVisuals partNamed(VehicleLocators rig, string rootName) => rig.visuals(rig.parts.Single(part => part.rootTransform.gameObject.name == rootName));

    /// <summary>The decal slot each renderer of the part draws, as the skin shader reads it (null: the renderer says nothing).</summary>
    static List<float?> decalSides(VehiclePartVisuals part)
    {
        var sides = part.levelsOfDetail.SelectMany(lod => lod.overrideMaterialsByRenderer.Keys).Select(renderer =>
        {
            // A renderer without a property block gives null, which differs from -1, a block that
            // says no decal. Without this check an empty block could read as 0, which is the left
            // wing's slot.
            if (!renderer.HasPropertyBlock()) return (float?)null;
            var block = new MaterialPropertyBlock();
            renderer.GetPropertyBlock(block);
            return block.GetFloat(VehiclePartVisuals.decalSideProperty);
        }).ToList();
        // Assert.All passes on an empty list, so callers would prove nothing if a part had no
        // renderers.
        Assert.NotEmpty(sides);
        return sides;
    }

    [Fact]
    public void InAMatchTheOwnersDecalsAreBakedOnceAndHisNextAircraftWearsTheSameAtlas()
    {
        // The texture limit is set before the aircraft is built, because the bake happens during
        // the build and its atlas width, 512, is checked with this limit in force.
        SkyrendGraphicsSettings.current.masterTextureLimit = 1;
        var falcon = painted("aircraft-falcon", "pilot-9", isHangarView: false);
        var material = body(falcon);

        Assert.Equal("Skyrend/vehicle-skin", material.shader.name);
        // These two lines check which keywords the shader declares. Which of them is switched on
        // for this material is checked further down: the atlas in a match, the preview in the
        // hangar.
        Assert.Contains("PREVIEW_DECAL", material.shader.keywords);
        Assert.Contains("ATLAS_DECAL", material.shader.keywords);
        Assert.Equal(new Color(0.76f, 0.66f, 0.47f, 1f), material.GetColor("_PaintColor_1"));
        Assert.Equal(new Color(0.16f, 0.16f, 0.14f, 1f), material.GetColor("_PaintColor_4"));
        Assert.True(material.IsKeywordEnabled("ATLAS_DECAL") && !material.IsKeywordEnabled("PREVIEW_DECAL"));
        Assert.Equal(512, Assert.IsType<Texture2D>(material.GetTexture("_AtlasDecalTexture")).width);
        Assert.Same(material, DecalRenderManager.GetCachedMaterialForAccountId("pilot-9"));
        Assert.Equal(DecalRenderManager.decalBlitShaderPath, Shader.Find("DecalBlit").path);
        // The order matters: a slot's place in this list is the number its part's renderers carry,
        // so wing_l is 0, wing_r is 1 and vertstab is 2.
        Assert.Equal(["wing_l", "wing_r", "vertstab"], falcon.visuals().skinMaterialInputs.skinMaterialCollectionsById["main"].materialsByDecalSlotId.Keys);

        // Each slot's part says which decal it draws; a tip hanging on a wing and the fuselage draw none.
        Assert.All(decalSides(partNamed(falcon, "p_wing_l")), side => Assert.Equal(0f, side));
        Assert.All(decalSides(partNamed(falcon, "p_wing_r")), side => Assert.Equal(1f, side));
        Assert.All(decalSides(partNamed(falcon, "p_vstab")), side => Assert.Equal(2f, side));
        Assert.All(decalSides(partNamed(falcon, "p_wingtip_l")), Assert.Null);
        Assert.All(decalSides(partNamed(falcon, "p_fuselage")), Assert.Null);

        var second = painted("aircraft-falcon", "pilot-9", isHangarView: false);
        // Sharing is checked by identity: the second aircraft wears the same material object, and
        // the cache still has a single entry.
        Assert.Same(material, body(second));
        Assert.Single(DecalRenderManager.accountIDToMaterials);

        // Painted again without a skin, the wing draws no decal.
        var wing = partNamed(second, "p_wing_l");
        // The wing already carried slot 0, so the empty inputs must overwrite it with -1; leaving
        // the block alone would keep the old decal on.
        wing.applySkin(new SkinMaterialsInputs());
        Assert.All(decalSides(wing), side => Assert.Equal(-1f, side));
    }

    [Fact]
    public void TheKestrelWearsItsOwnMaterialOfTheSkinAndAnOwnerWithoutAnIdBakesNothing()
    {
        var kestrel = painted("aircraft-kestrel", "", isHangarView: false);
        Assert.StartsWith("skin-splinter-kestrel", body(kestrel).name, StringComparison.Ordinal);
        Assert.Empty(DecalRenderManager.accountIDToMaterials);
        Assert.False(body(kestrel).IsKeywordEnabled("ATLAS_DECAL"));
    }

    [Fact]
    public void InTheHangarEachSlotShowsItsOwnTextureAndMovesLive()
    {
        var falcon = painted("aircraft-falcon", "pilot-9", isHangarView: true);
        var material = body(falcon);

        // The hangar view leaves the owner cache empty although an owner id is given, so its live
        // edits cannot reach a material shared by match aircraft.
        Assert.Empty(DecalRenderManager.accountIDToMaterials);
        Assert.Equal("decals/roundel.png", material.GetTexture("_LeftDecalTexture")!.name);
        Assert.Equal("decals/fin-flash.png", material.GetTexture("_TailDecalTexture")!.name);
        Assert.Equal(new Vector4(0f, 0f, 0.8f, 0f), material.GetVector("_LeftDecalProps"));
        // The fin flash multiplies its colour and reads the right way round from both sides.
        Assert.Equal((new Color(1f, 0.85f, 0.2f, 1f), 1f), (material.GetColor("_TailColor2"), material.GetFloat("_FLIP")));

        // This is a newly made equipment set, not the one the rig was built from, so
        // updateDecals() has to read the set it is given.
        var equipment = RigVehicleInfos.shipped("aircraft-falcon", context, 7, "painted").equipmentSet;
        equipment.decalSelectionsBySlotIdentifier["wing_l"].props = new Vector4(0.1f, -0.2f, 0.5f, 30f);
        falcon.visuals().updateDecals(equipment, inHangar: true);
        // The material fetched before the update is read again, which shows that the change is
        // made in place and the material is not swapped.
        Assert.Equal(new Vector4(0.1f, -0.2f, 0.5f, 30f), material.GetVector("_LeftDecalProps"));
        Assert.True(material.IsKeywordEnabled("PREVIEW_DECAL"));
    }

    /// <summary>
    /// A Falcon of a family of its own, whose default skin wears the fighters' material, and a loader that holds back the materials
    /// listed in DELAYED.held: not available without a download, and not answered until they leave the list.
    /// </summary>
    VehicleConfig falconOfATestFamily()
    {
        // TEST_FAMILY must be assigned before skin() is called, since it is used there as a table
        // key and Lua rejects a nil key. DELAYED forwards six loader functions to the real loader;
        // for a held path it answers false to the availability question and nil to the download
        // request. Loading itself is still forwarded, so the hold works on callers that ask for
        // availability first. The held list is read at each call, so emptying it later takes
        // effect at once.
        lua("""
            local factory = CONTEXT:getConfigOrNullUntyped("skin-factory")
            local function skin(id, materialPath)
              return { _config_id = id, colorPalette = factory.colorPalette, usesBuiltinDecals = false,
                pattern = { usesPaintColors = true, skinApplicationOverridesByVehicleConfig = {},
                  defaultSkinApplicationsByVehicleFamilyConfig = { [TEST_FAMILY] = { materialPath = materialPath } } } }
            end
            TEST_FAMILY = { _config_id = "family-skin-test", tags = { "fighter", "jet" } }
            TEST_FAMILY.defaultSkinConfig = skin("skin-test-default", "materials/aircraft/skin-fighter.mat")
            CONTEXT:add(TEST_FAMILY.defaultSkinConfig)
            CONTEXT:add(TEST_FAMILY)
            CONTEXT:add(skin("skin-test-equipped", "materials/aircraft/skin-splinter.mat"))
            local base = UnityIntegration_globalAssetBundleLoader
            DELAYED = { held = {} }
            for _, name in ipairs({ "AssetBundleLoader_loadAssetUntypedForNative", "AssetBundleLoader_requestAssetDownloadForNative",
                "AssetBundleLoader_createAssetReferenceForNative", "AssetBundleLoader_removeAssetReferenceForNative",
                "AssetBundleLoader_getFilePathForNative", "AssetBundleLoader_isAssetAvailableWithoutDownloadForNative" }) do
              DELAYED[name] = function(self, path, ...)
                if self.held[path] and name == "AssetBundleLoader_isAssetAvailableWithoutDownloadForNative" then return false end
                if self.held[path] and name == "AssetBundleLoader_requestAssetDownloadForNative" then return nil end
                return base[name](base, path, ...)
              end
            end
            """);
        // The second argument is Lua text naming the global TEST_FAMILY, so the chunk above has to
        // run first.
        return vehicleConfig("falcon-skin-test", "familyConfig = TEST_FAMILY");
    }

    VehicleLocators skinned(VehicleConfig config, string skinId, AssetBundleLoader through)
    {
        var info = vehicleInfo(config);
        // The skin id is set before clientRig() because the skin is chosen while the rig is built.
        info.equipmentSet.equippedSkinConfigId = skinId;
        return clientRig(info, through, "", false);
    }

    /// <summary>
    /// Collects the distinct materials over all levels of detail and renderers, so one renderer
    /// left with an old material is noticed.
    /// </summary>
    static HashSet<Material> fuselageMaterials(VehicleLocators rig) => partNamed(rig, "p_fuselage").levelsOfDetail
        .SelectMany(lod => lod.overrideMaterialsByRenderer.Values).SelectMany(materials => materials).ToHashSet();

    [Fact]
    public void WhileTheEquippedSkinDownloadsTheFamilyDefaultIsWornAndTheEquippedOneReplacesItOnArrivalUnlessTheRigIsGone()
    {
        var config = falconOfATestFamily();
        // DELAYED exists only after falconOfATestFamily() has run, and the material must be held
        // before the rigs are built.
        var delaying = new AssetBundleLoader((LuaTable)bridge.getGlobal("DELAYED")!);
        lua("DELAYED.held['materials/aircraft/skin-splinter.mat'] = true");

        var rig = skinned(config, "skin-test-equipped", delaying);
        var gone = skinned(config, "skin-test-equipped", delaying);
        Assert.StartsWith("skin-fighter", body(rig).name, StringComparison.Ordinal);
        Assert.Contains(body(rig), fuselageMaterials(rig));
        // Both rigs ask for the same material, and each logs its own wait, hence two lines.
        Assert.Equal(2, messages(LogType.Log).Count(line => line == "SKINS: Downloading material for equipped skin: materials/aircraft/skin-splinter.mat"));
        // The material is kept before the rig is destroyed, so the end of the test can show that
        // the late arrival did not replace it.
        var goneMaterial = body(gone);
        gone.onDestroy();

        // Still held back: a second of frames changes nothing.
        var until = DateTime.UtcNow.AddSeconds(0.6);
        while (DateTime.UtcNow < until) frames();
        Assert.StartsWith("skin-fighter", body(rig).name, StringComparison.Ordinal);

        lua("DELAYED.held = {}");
        // Frames are run until the run loop is empty, with ten seconds as a limit so that a lost
        // arrival fails the test instead of hanging it. The count checked next tells the two
        // endings apart.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (RunLoop.count > 0 && DateTime.UtcNow < deadline) frames();

        Assert.Equal(0, RunLoop.count);
        Assert.StartsWith("skin-splinter", body(rig).name, StringComparison.Ordinal);
        // The lookup and the renderers are checked separately: replacing the material in the
        // collection alone would leave the old skin drawn on the fuselage.
        Assert.Contains(body(rig), fuselageMaterials(rig));
        Assert.DoesNotContain(fuselageMaterials(rig), material => material.name.StartsWith("skin-fighter", StringComparison.Ordinal));
        // The destroyed rig was left as it was: one arrival logged, for the live rig.
        Assert.Equal(["SKINS: Finished downloading material for equipped skin: materials/aircraft/skin-splinter.mat"],
            messages(LogType.Log).Where(line => line.StartsWith("SKINS: Finished", StringComparison.Ordinal)));
        Assert.Same(goneMaterial, body(gone));
    }

    [Fact]
    public void AnEquippedSkinWithoutAnApplicationForTheAircraftLogsAnErrorAndLoadsNoSkin()
    {
        var config = falconOfATestFamily();
        // The splinter skin has materials for the fighters' family and the Kestrel only.
        var rig = skinned(config, "skin-splinter", loader);
        // The family has a default skin, yet it is not put on here: the default covers the wait
        // for a download, not a skin that has no entry for this aircraft.
        Assert.Empty(rig.visuals().skinMaterialInputs.skinMaterialCollectionsById);
        Assert.Equal(["No equipped skin application: skin-splinter"], messages(LogType.Error).Where(line => line.StartsWith("No equipped", StringComparison.Ordinal)));
        Assert.DoesNotContain(messages(LogType.Log), line => line.StartsWith("SKINS: Downloading", StringComparison.Ordinal));
    }
}
