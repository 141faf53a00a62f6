/*
 * Builds aircraft rigs in the "painted" loadout and checks what ends up on the skin material, on
 * the renderers' property blocks and in the material cache kept per account. Each test calls
 * painted, which picks match or hangar view, then reads the result through body, partNamed and
 * decalSides. The decal manager, its atlas path, its cache and the graphics settings are
 * process-wide statics, so the constructor points them at test values and Dispose puts the earlier
 * state back. The shared collection keeps these tests from running in parallel with others that
 * touch the same statics.
 */
using System.Numerics;
using Engine;
using Platform.Tests;

namespace Skyrend.Tests;

/// <summary>
/// The shipped aircraft built as clients see them in their "painted" loadout: the skin's material painted with its palette, the
/// decals on their slots, in a match one atlas per owner shared by the owner's later aircraft, in the hangar one texture per slot.
/// </summary>
[Collection("Statics")]
public sealed class PaintedVehicleRigTests : VehicleRigTestBase
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this and the two saved values below
    /// capture the statics before any test set-up changes them.
    /// </summary>
    readonly StaticFieldsSnapshot graphics = new(typeof(SkyrendGraphicsSettings));
    readonly DecalRenderManagerAccess? savedManager = VehicleLocators.decalRenderManager;
    readonly string savedAtlasPath = DecalRenderManager.decalsAtlasPath;
    /// <summary>
    /// xUnit makes a new instance per test, so the fresh GUID gives each test its own directory.
    /// </summary>
    readonly string atlasRoot = Path.Combine(Path.GetTempPath(), "painted-rig-" + Guid.NewGuid().ToString("N"));

    public PaintedVehicleRigTests()
    {
        VehicleLocators.decalRenderManager = DecalRenderManagerSkins.instance;
        DecalRenderManager.decalsAtlasPath = Path.Combine(atlasRoot, "decals-temp");
        // The cache is keyed by account id and "pilot-9" is used by more than one test, so a
        // leftover entry would be reused in place of a new bake and would break the checks for an
        // empty cache.
        DecalRenderManager.accountIDToMaterials.Clear();
    }

    public override void Dispose()
    {
        DecalRenderManager.accountIDToMaterials.Clear();
        DecalRenderManager.decalsAtlasPath = savedAtlasPath;
        VehicleLocators.decalRenderManager = savedManager;
        graphics.Dispose();
        // Deleting a missing directory throws, and a test that bakes nothing may never have
        // created it.
        if (Directory.Exists(atlasRoot)) Directory.Delete(atlasRoot, true);
        base.Dispose();
    }

    VehicleLocators painted(string aircraft, string owner, bool isHangarView) =>
        VehicleLocators.build(false, RigVehicleInfos.shipped(aircraft, context, 7, "painted"), new GameModeMutator(), loader, context, null, null, true, false,
            false, false, 0, owner, isHangarView);

    static Material body(VehicleLocators rig) => rig.skinMaterialInputs.skinMaterialCollectionsById["main"].baseFuselageMaterial;

    /// <summary>
    /// Single throws on no match or on several, so a renamed or doubled part fails here.
    /// </summary>
    static VehiclePart partNamed(VehicleLocators rig, string rootName) => rig.parts.Single(part => part.rootTransform.gameObject.name == rootName);

    /// <summary>The decal slot each renderer of the part draws, as the skin shader reads it (null: the renderer says nothing).</summary>
    static List<float?> decalSides(VehiclePart part)
    {
        var sides = part.levelsOfDetail.SelectMany(lod => lod.overrideMaterialsByRenderer.Keys).Select(renderer =>
        {
            // Null has to stay distinct from 0, because 0 is the value expected on the left wing.
            if (!renderer.HasPropertyBlock()) return (float?)null;
            var block = new MaterialPropertyBlock();
            renderer.GetPropertyBlock(block);
            return block.GetFloat(VehiclePart.decalSideProperty);
        }).ToList();
        // Assert.All passes on an empty list, so without this check a part with no renderers would
        // satisfy the callers.
        Assert.NotEmpty(sides);
        return sides;
    }

    [Fact]
    public void InAMatchTheOwnersDecalsAreBakedOnceAndHisNextAircraftWearsTheSameAtlas()
    {
        SkyrendGraphicsSettings.masterTextureLimit = 1;
        var falcon = painted("aircraft-falcon", "pilot-9", isHangarView: false);
        var material = body(falcon);

        Assert.Equal("Skyrend/vehicle-skin", material.shader.name);
        // Both keywords must be declared by the shader; otherwise the later check that
        // PREVIEW_DECAL is off would prove nothing.
        Assert.Contains("PREVIEW_DECAL", material.shader.keywords);
        Assert.Contains("ATLAS_DECAL", material.shader.keywords);
        Assert.Equal(new Color(0.76f, 0.66f, 0.47f, 1f), material.GetColor("_PaintColor_1"));
        Assert.Equal(new Color(0.16f, 0.16f, 0.14f, 1f), material.GetColor("_PaintColor_4"));
        Assert.True(material.IsKeywordEnabled("ATLAS_DECAL") && !material.IsKeywordEnabled("PREVIEW_DECAL"));
        Assert.Equal(512, Assert.IsType<Texture2D>(material.GetTexture("_AtlasDecalTexture")).width);
        Assert.Same(material, DecalRenderManager.GetCachedMaterialForAccountId("pilot-9"));
        Assert.Equal(DecalRenderManager.decalBlitShaderPath, Shader.Find("DecalBlit").path);
        // A slot's position in this list is the number its part carries below: wing_l 0, wing_r 1,
        // vertstab 2.
        Assert.Equal(["wing_l", "wing_r", "vertstab"], falcon.skinMaterialInputs.skinMaterialCollectionsById["main"].materialsByDecalSlotId.Keys);

        // Each slot's part says which decal it draws; a tip hanging on a wing and the fuselage draw none.
        Assert.All(decalSides(partNamed(falcon, "p_wing_l")), side => Assert.Equal(0f, side));
        Assert.All(decalSides(partNamed(falcon, "p_wing_r")), side => Assert.Equal(1f, side));
        Assert.All(decalSides(partNamed(falcon, "p_vstab")), side => Assert.Equal(2f, side));
        Assert.All(decalSides(partNamed(falcon, "p_wingtip_l")), Assert.Null);
        Assert.All(decalSides(partNamed(falcon, "p_fuselage")), Assert.Null);

        var second = painted("aircraft-falcon", "pilot-9", isHangarView: false);
        Assert.Same(material, body(second));
        Assert.Single(DecalRenderManager.accountIDToMaterials);

        // Painted again without a skin, the wing draws no decal.
        var wing = partNamed(second, "p_wing_l");
        // Empty inputs leave the property block in place with -1, unlike the fuselage, whose
        // renderers have no block and read as null.
        wing.applySkin(new SkinMaterialsInputs());
        Assert.All(decalSides(wing), side => Assert.Equal(-1f, side));
    }

    [Fact]
    public void TheKestrelWearsItsOwnMaterialOfTheSkinAndAnOwnerWithoutAnIdBakesNothing()
    {
        // This is a match view, so the empty cache below comes from the empty owner id and not
        // from the hangar.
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

        // The owner has an id here, so it is the hangar view that keeps the cache empty.
        Assert.Empty(DecalRenderManager.accountIDToMaterials);
        Assert.Equal("decals/roundel.png", material.GetTexture("_LeftDecalTexture")!.name);
        Assert.Equal("decals/fin-flash.png", material.GetTexture("_TailDecalTexture")!.name);
        Assert.Equal(new Vector4(0f, 0f, 0.8f, 0f), material.GetVector("_LeftDecalProps"));
        // The fin flash multiplies its colour and reads the right way round from both sides.
        Assert.Equal((new Color(1f, 0.85f, 0.2f, 1f), 1f), (material.GetColor("_TailColor2"), material.GetFloat("_FLIP")));

        var equipment = RigVehicleInfos.shipped("aircraft-falcon", context, 7, "painted").equipmentSet;
        equipment.decalSelectionsBySlotIdentifier["wing_l"].props = new Vector4(0.1f, -0.2f, 0.5f, 30f);
        falcon.updateDecals(equipment, isHangarView: true);
        // The material was fetched before updateDecals, so seeing the new values on it shows that
        // the update writes to the material in place.
        Assert.Equal(new Vector4(0.1f, -0.2f, 0.5f, 30f), material.GetVector("_LeftDecalProps"));
        Assert.True(material.IsKeywordEnabled("PREVIEW_DECAL"));
    }
}
