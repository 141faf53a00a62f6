/*
 * Feeds a small hand-written set of skins and decals through a ConfigContext and checks the typed
 * records that come out. The constructor launches the app, since the script requires its
 * ConfigContext module, then registers complete, empty, duplicate and broken entries side by side.
 * Tests ask the context for an entry by id, or build a palette directly from a Lua literal. Broken
 * entries do no harm to the other tests because an entry is converted only when it is requested.
 */
using Engine;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>Skins and decals as the Lua app configures them: materials by vehicle and family, the palette, the decal record.</summary>
public sealed class SkinConfigTests : SkyrendLuaTestBase
{
    /// <summary>
    /// Set once per test, since the test framework creates a new instance for each one.
    /// </summary>
    readonly ConfigContext context;

    public SkinConfigTests()
    {
        launchShippedApp();
        // The vehicle and family maps use whole config tables as keys, not id strings. Lua
        // compares tables by identity, so FALCON and FALCON_AGAIN are two separate keys although
        // both carry the id "falcon"; skin-twice relies on this to hold two entries for one
        // vehicle.
        lua("""
            local ConfigContext = require("platform.shared.config.ConfigContext")
            FALCON = { _config_id = "falcon" }
            FALCON_AGAIN = { _config_id = "falcon" }
            FIGHTERS = { _config_id = "fighters" }
            PALETTE = { colorR = { 1, 0, 0, 1 }, colorG = { 0, 0.5, 0, 1 }, colorB = { 0, 0, 1, 0.25 }, grimeColor = { 0.1, 0.2, 0.3, 0.4 }, paintNormalization = 0.75 }
            CONTEXT = ConfigContext.create({
                { _config_id = "skin-tiger", usesBuiltinDecals = true, colorPalette = PALETTE,
                  pattern = { usesPaintColors = true,
                              skinApplicationOverridesByVehicleConfig = { [FALCON] = { materialPath = "materials/skins/tiger-falcon" } },
                              defaultSkinApplicationsByVehicleFamilyConfig = { [FIGHTERS] = { materialPath = "materials/skins/tiger" } } } },
                { _config_id = "skin-plain", colorPalette = PALETTE,
                  pattern = { skinApplicationOverridesByVehicleConfig = {}, defaultSkinApplicationsByVehicleFamilyConfig = {} } },
                { _config_id = "skin-twice", colorPalette = PALETTE,
                  pattern = { skinApplicationOverridesByVehicleConfig = { [FALCON] = { materialPath = "a" }, [FALCON_AGAIN] = { materialPath = "b" } },
                              defaultSkinApplicationsByVehicleFamilyConfig = { [FIGHTERS] = {} } } },
                { _config_id = "skin-no-pattern", colorPalette = PALETTE },
                { _config_id = "decal-tail", texturePath = "textures/decals/tail", tailShift = true },
                { _config_id = "decal-wing", texturePath = "textures/decals/wing" },
                { _config_id = "decal-broken", tailShift = true },
            })
            """);
        context = new ConfigContext((LuaTable)bridge.getGlobal("CONTEXT")!, true);
    }

    /// <summary>
    /// Evaluates a Lua table constructor and reads it without the context, so palette tests need no
    /// registered skin.
    /// </summary>
    SkinColorPaletteConfig palette(string table) => new((LuaTable)luaValue(table)!);

    [Fact]
    public void ASkinNamesItsMaterialPerVehicleAndPerFamilyAndItsPalette()
    {
        var skin = context.getConfig<SkinConfig>("skin-tiger");

        Assert.True(skin.usesBuiltinDecals);
        Assert.True(skin.pattern.usesPaintColors);
        // On the C# side the key is the config's id, so the lookup uses the string "falcon" where
        // Lua had the FALCON table.
        Assert.Equal("materials/skins/tiger-falcon", Assert.Single(skin.pattern.skinApplicationOverridesByVehicleConfig, e => e.Key == "falcon").Value.materialPath);
        Assert.Equal("materials/skins/tiger", Assert.Single(skin.pattern.defaultSkinApplicationsByVehicleFamilyConfig, e => e.Key == "fighters").Value.materialPath);
        var colors = skin.colorPalette;
        Assert.Equal((new Color(1f, 0f, 0f, 1f), new Color(0f, 0.5f, 0f, 1f), new Color(0f, 0f, 1f, 0.25f)), (colors.colorR, colors.colorG, colors.colorB));
        Assert.Equal((new Color(0.1f, 0.2f, 0.3f, 0.4f), 0.75f), (colors.grimeColor, colors.paintNormalization));
    }

    [Fact]
    public void EmptyMapsStayEmptyAndTheSameVehicleTwiceKeepsOneMaterial()
    {
        var plain = context.getConfig<SkinConfig>("skin-plain");
        // An empty Lua table must become an empty map, not null, so callers can search it without
        // a check.
        Assert.Empty(plain.pattern.skinApplicationOverridesByVehicleConfig);
        Assert.Empty(plain.pattern.defaultSkinApplicationsByVehicleFamilyConfig);
        Assert.False(plain.usesBuiltinDecals || plain.pattern.usesPaintColors);

        var twice = context.getConfig<SkinConfig>("skin-twice");
        // Both Lua keys collapse to "falcon", leaving one entry. Lua does not define the order in
        // which pairs visits keys, so either material may remain and the test accepts both.
        Assert.Contains(Assert.Single(twice.pattern.skinApplicationOverridesByVehicleConfig).Value.materialPath, new[] { "a", "b" });
        // The family entry is an empty table: it is kept, and its missing materialPath reads as
        // null instead of failing.
        Assert.Null(Assert.Single(twice.pattern.defaultSkinApplicationsByVehicleFamilyConfig).Value.materialPath);
    }

    [Fact]
    public void APaletteWithoutBlackAndWhiteKeepsBothUnset()
    {
        // All required palette values are given, so the two nulls can only come from the missing
        // colorBlack and colorWhite.
        var without = palette("{ colorR = { 1, 1, 1, 1 }, colorG = { 1, 1, 1, 1 }, colorB = { 1, 1, 1, 1 }, grimeColor = { 0, 0, 0, 1 }, paintNormalization = 1 }");
        Assert.Equal((null, null), (without.colorBlack, without.colorWhite));

        var with = palette("{ colorR = { 1, 1, 1, 1 }, colorG = { 1, 1, 1, 1 }, colorB = { 1, 1, 1, 1 }, grimeColor = { 0, 0, 0, 1 }, paintNormalization = 1, "
                           + "colorBlack = { 0, 0, 0, 1 }, colorWhite = { 1, 1, 1, 1 } }");
        Assert.Equal((Color.black, Color.white), (with.colorBlack, with.colorWhite));
    }

    /// <summary>
    /// The first table lacks only paintNormalization. The second lacks colorR and several later
    /// values, yet the message must mention colorR. Only that name is checked there, not the full
    /// wording.
    /// </summary>
    [Theory]
    [InlineData("{ colorR = { 1, 1, 1, 1 }, colorG = { 1, 1, 1, 1 }, colorB = { 1, 1, 1, 1 }, grimeColor = { 0, 0, 0, 1 } }", "getFloat got null for key: paintNormalization")]
    [InlineData("{ colorG = { 1, 1, 1, 1 } }", "colorR")]
    public void AMissingPaletteValueIsNamed(string table, string named) =>
        Assert.Contains(named, Assert.ThrowsAny<Exception>(() => palette(table)).Message, StringComparison.Ordinal);

    [Fact]
    public void DecalsNameTheirTextureAndTailFlip()
    {
        Assert.Equal(("textures/decals/tail", true), (context.getConfig<DecalConfig>("decal-tail").texturePath, context.getConfig<DecalConfig>("decal-tail").tailShift));
        Assert.False(context.getConfig<DecalConfig>("decal-wing").tailShift);
        // ToString is searched because the reader's message may sit in an inner exception. The
        // decal has tailShift but no texture, so the path alone is at fault.
        Assert.Contains("getString got null for key: texturePath", Assert.ThrowsAny<Exception>(() => context.getConfig<DecalConfig>("decal-broken")).ToString(),
            StringComparison.Ordinal);
        // Unlike the decal's tailShift, a skin's pattern is required, and the error must name it.
        Assert.Contains("pattern", Assert.ThrowsAny<Exception>(() => context.getConfig<SkinConfig>("skin-no-pattern")).ToString(), StringComparison.Ordinal);
    }
}
