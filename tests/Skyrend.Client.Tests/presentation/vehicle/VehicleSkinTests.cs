/*
 * Checks how a skin reaches the materials of a vehicle's parts and how its settings are picked.
 * The part tests dress renderers in named template materials, call applySkin, and read the outcome
 * from the override table of the first level of detail, which the normal view later puts on the
 * renderers. The remaining tests cover VehicleRigSkins: the choice of a skin's application for a
 * vehicle, the size of the decal atlas and the palette colours. Those that need configurations
 * take them from Lua tables.
 */
using Engine;
using NLua;
using Platform;
using Platform.Tests;
using static Skyrend.Tests.PartFixtures;

namespace Skyrend.Tests;

/// <summary>A skin on a rig's parts: which template materials it replaces and with what, the palette, and the decal atlas size.</summary>
public sealed class VehicleSkinTests : SkyrendLuaTestBase
{
    /// <summary>
    /// The name matters as much as the shader here, since a skin decides by the template material's
    /// name what to replace.
    /// </summary>
    static Material named(string name, string shader = "Standard") => new(Shader.Find(shader)) { name = name };

    /// <summary>A scanned client part whose renderers wear the given template materials, one renderer each.</summary>
    static (VehiclePartVisuals part, MeshRenderer[] renderers) partWearing(params Material[] materials)
    {
        // The renderers have to hang on the root before generateDependencies and the visuals run,
        // because these collect what they find there. Each renderer wears one material, so index i
        // in the returned array belongs to the i-th material passed in.
        GameObject root = node("p_fuselage");
        var renderers = materials.Select((material, i) =>
        {
            var renderer = node("mesh" + i, root).AddComponent<MeshRenderer>();
            renderer.sharedMaterial = material;
            return renderer;
        }).ToArray();
        var part = PartFixtures.part(root, VehiclePartType.Fuselage);
        part.generateDependencies(false);
        return (new VehiclePartVisuals(part), renderers);
    }

    static SkinMaterialsInputs skin(Material body, Material? pylon = null)
    {
        var inputs = new SkinMaterialsInputs();
        // Leaving out the pylon material gives a skin that has nothing to put on pylons, which the
        // second test relies on.
        inputs.skinMaterialCollectionsById["main"] = new SkinMaterialCollection { baseFuselageMaterial = body, pylonMaterial = pylon };
        return inputs;
    }

    static Material[] shown(VehiclePartVisuals part, Renderer renderer) => part.levelsOfDetail[0].overrideMaterialsByRenderer[renderer];

    [Fact]
    public void TheSkinTakesTheBodyAndPylonsAndMakesOneAdapterVariantPerTemplateMaterial()
    {
        var body = named("skin-body", "vehicle-skin");
        // The palette sits on the body under the pylon property. It is the object by which the
        // test later recognises where the adapter variant got its paint.
        var palette = new Texture2D(2, 2) { name = "pylon-palette" };
        body.SetTexture("_PylonPaintPalletMap", palette);
        var pylonTemplate = named("pylon_left");
        pylonTemplate.SetFloat("_GlossMapScale", 0.7f);
        var adapter = named("adapter_skin_body");
        var glass = named("glass");
        var (part, renderers) = partWearing(named("fuselage"), named("body_panel"), adapter, pylonTemplate, glass);
        // A second part wears the very same adapter material and later gets the same inputs, so a
        // variant made for each part would fail the Same check below.
        var (other, otherRenderers) = partWearing(adapter);
        var pylon = SkinMaterialCollection.pylonVariant(body)!;
        var inputs = skin(body, pylon);

        part.applySkin(inputs);
        other.applySkin(inputs);

        Assert.Equal([body], shown(part, renderers[0]));
        Assert.Equal([body], shown(part, renderers[1]));
        // "adapter" with "skin" wins over "body"; both parts wearing that template share one variant, painted plain from the pylon palette.
        var variant = Assert.Single(shown(part, renderers[2]));
        Assert.Same(variant, Assert.Single(shown(other, otherRenderers[0])));
        // The template's instance id is part of the name, so two templates with equal names still
        // lead to different variant names.
        Assert.Equal($"skin-body (adapter adapter_skin_body {adapter.GetInstanceID()})", variant.name);
        Assert.Same(palette, variant.GetTexture("_PaintPalletMap"));
        Assert.Equal((0f, 1f), (variant.GetFloat("_EmissionIntensity"), variant.GetFloat("_PaintMaskInAlbedoAlphaPercent")));
        Assert.Equal([pylon], shown(part, renderers[3]));
        // The gloss scale comes from the pylon's template material: applying the skin copies 0.7
        // onto the pylon variant. Glass matches none of the rules and keeps its own material.
        Assert.Equal(0.7f, pylon.GetFloat("_GlossMapScale"));
        Assert.Equal([glass], shown(part, renderers[4]));
    }

    [Fact]
    public void WithoutAPylonVariantAPylonKeepsItsMaterialAndAnAdapterWithoutAVehicleSkinStaysToo()
    {
        var pylonTemplate = named("pylon_left");
        var adapter = named("adapter_skin");
        var (part, renderers) = partWearing(pylonTemplate, adapter);
        // A standard material without a pylon palette yields no variant, and callers have to
        // expect null.
        Assert.Null(SkinMaterialCollection.pylonVariant(named("plain-body")));

        part.applySkin(skin(named("plain-body")));

        Assert.Equal([pylonTemplate], shown(part, renderers[0]));
        Assert.Equal([adapter], shown(part, renderers[1]));
    }

    [Fact]
    public void ASecondSkinRepaintsFromTheTemplateAndNoSkinBringsTheTemplateBackAfterTheXRayView()
    {
        // Neither "first" nor "second" contains a word the rules look for. The second skin can
        // only land if the match goes by the template's name "fuselage" and not by the material
        // the first skin put there.
        var template = named("fuselage");
        var (part, renderers) = partWearing(template);
        part.applySkin(skin(named("first")));
        var second = named("second");
        part.applySkin(skin(second));
        Assert.Equal([second], shown(part, renderers[0]));

        // Without a skin the template's own materials are what the normal view shows, so the x-ray view can be left.
        var (plain, plainRenderers) = partWearing(template);
        plain.applySkin(new SkinMaterialsInputs());
        var level = plain.levelsOfDetail[0];
        // An X-ray material is entered by hand so that the first show really changes the renderer.
        // The second show can then only bring the template back from the override table, which
        // applySkin must have filled even without a skin.
        level.xRayMaterialsByRenderer[plainRenderers[0]] = [named("x-ray")];
        level.show(plain.part, true, false);
        level.show(plain.part, false, false);
        Assert.Equal([template], plainRenderers[0].sharedMaterials);
    }

    [Fact]
    public void TheVehiclesOwnApplicationWinsOverItsFamilysAndAnotherVehicleFallsBackToTheFamily()
    {
        launchShippedApp();
        // The context is stored in a Lua global, because that is how the next line gets hold of
        // the table from C#.
        lua("CONTEXT = require('apps.skyrend.shared.SkyrendConfigs').createConfigContext()");
        var context = new ConfigContext((LuaTable)bridge.getGlobal("CONTEXT")!, true);
        var falcon = context.getConfig<VehicleConfig>("aircraft-falcon");
        var kestrel = context.getConfig<VehicleConfig>("aircraft-kestrel");
        string family = falcon.familyConfig.configId;
        // Both tables are keyed by a configuration table carrying an id, not by the id itself. The
        // falcon matches both entries, so its result shows which one takes precedence.
        var pattern = new SkinPatternConfig((LuaTable)luaValue(
            "{ usesPaintColors = true, skinApplicationOverridesByVehicleConfig = { [{ _config_id = 'aircraft-falcon' }] = { materialPath = 'own.mat' } }, "
            + "defaultSkinApplicationsByVehicleFamilyConfig = { [{ _config_id = '" + family + "' }] = { materialPath = 'family.mat' } } }")!);

        Assert.Equal("own.mat", VehicleRigSkins.skinApplicationFor(pattern, falcon)!.materialPath);
        // The expected value is worked out from the loaded configurations: the kestrel gets the
        // family's material if it shares the falcon's family, and otherwise no application at all.
        // The falcon's own entry must not reach it in either case.
        Assert.Equal(kestrel.familyConfig.configId == family ? "family.mat" : null, VehicleRigSkins.skinApplicationFor(pattern, kestrel)?.materialPath);
    }

    /// <summary>
    /// The size halves with each step, 1024, 512, 256, and goes no lower. A negative limit gives
    /// the smallest size too, not the largest.
    /// </summary>
    [Theory]
    [InlineData(0, 1024)]
    [InlineData(1, 512)]
    [InlineData(2, 256)]
    [InlineData(3, 256)]
    [InlineData(-1, 256)]
    public void TheAtlasShrinksWithTheTextureLimit(int limit, int size) => Assert.Equal(size, VehicleRigSkins.decalAtlasSize(limit));

    [Fact]
    public void ThePaletteTintsOnlyAPatternThatTakesPaintAndAnAbsentBlackKeepsTheMaterials()
    {
        launchShippedApp();
        // The palette has no colorBlack on purpose. The paint call must then leave _PaintColor_4
        // as the material had it.
        var palette = new SkinColorPaletteConfig((LuaTable)luaValue(
            "{ colorR = { 1, 0, 0, 1 }, colorG = { 0, 1, 0, 1 }, colorB = { 0, 0, 1, 1 }, colorWhite = { 1, 1, 1, 1 }, grimeColor = { 0.2, 0.2, 0.2, 1 }, paintNormalization = 0.5 }")!);
        SkinPatternConfig pattern(bool usesPaintColors) => new((LuaTable)luaValue(
            "{ usesPaintColors = " + (usesPaintColors ? "true" : "false") + ", skinApplicationOverridesByVehicleConfig = {}, defaultSkinApplicationsByVehicleFamilyConfig = {} }")!);

        var untouched = named("body");
        // White differs from the palette's red, so a tint applied in spite of the pattern would
        // show.
        untouched.SetColor("_PaintColor_1", Color.white);
        VehicleRigSkins.paint(untouched, pattern(false), palette);
        Assert.Equal(Color.white, untouched.GetColor("_PaintColor_1"));

        var painted = named("body");
        painted.SetColor("_PaintColor_4", new Color(0.1f, 0.1f, 0.1f, 1f));
        VehicleRigSkins.paint(painted, pattern(true), palette);
        // Red goes to slot 1, blue to slot 3 and white to slot 5. Slot 4 belongs to the absent
        // black and keeps its 0.1 grey.
        Assert.Equal((new Color(1f, 0f, 0f, 1f), new Color(0f, 0f, 1f, 1f)), (painted.GetColor("_PaintColor_1"), painted.GetColor("_PaintColor_3")));
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f, 1f), painted.GetColor("_PaintColor_4"));
        Assert.Equal((Color.white, 0.5f), (painted.GetColor("_PaintColor_5"), painted.GetFloat("_PaintNormalization")));
    }
}
