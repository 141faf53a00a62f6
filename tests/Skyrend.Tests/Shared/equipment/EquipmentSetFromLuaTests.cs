/*
 * Checks how equipment sets, their instances and decal selections are built from Lua tables. The
 * constructor launches the app and puts its loadout and equipment modules, plus a small decal
 * configuration, into Lua globals. Each test then evaluates a Lua expression over those globals
 * through table() and hands the result to a C# constructor. The last test does the same with
 * missing tables and missing keys and compares the error text.
 */
using System.Numerics;
using NLua;

namespace Skyrend.Tests;

/// <summary>Equipment sets, instances and decals read from the Lua app's tables.</summary>
public sealed class EquipmentSetFromLuaTests : SkyrendLuaTestBase
{
    public EquipmentSetFromLuaTests()
    {
        launchShippedApp();
        lua("""
            LOADOUTS = require("apps.skyrend.shared.SkyrendLoadouts")
            EquipmentInstance = require("apps.skyrend.shared.EquipmentInstance")
            DECAL_CONFIG = { _config_id = "decal-star", decalColorBlend = { name = "HUE_SHIFT" } }
            """);
    }

    /// <summary>
    /// Evaluates a whole Lua expression, function calls included, so a test can ask the app for a
    /// set or write a table in place.
    /// </summary>
    static LuaTable table(string expression) => (LuaTable)luaValue(expression)!;

    [Fact]
    public void TheShippedKestrelSetCarriesItsStationsModsAndAbility()
    {
        var set = new VehicleEquipmentSet(table("LOADOUTS.equipmentSet('aircraft-kestrel')"));
        // levelIndex counts from one as in Lua, and zeroBasedLevelIndex is one less: 1 gives 0.
        Assert.Equal(("aircraft-kestrel", 1, 0), (set.equippedVehicleInstance.configId, set.equippedVehicleInstance.levelIndex,
            set.equippedVehicleInstance.zeroBasedLevelIndex));
        // Sorted by ordinal comparison, because the order of a dictionary's keys is not something
        // to rely on.
        Assert.Equal(new[] { "center", "flare", "gun", "left", "right" }, set.equippedModuleInstancesByStationId.Keys.Order(StringComparer.Ordinal));
        var belly = set.equippedModuleInstancesByStationId["center"];
        Assert.Equal(("missile-ir", 2), (belly.configId, belly.totalModuleCount));
        Assert.Equal("default", set.loadoutId);
        Assert.Equal("skin-factory", set.equippedSkinConfigId);
        Assert.Equal([("mod-turn-rate", 1), ("mod-terrain-thrust", 1)], set.equippedModInfos.Select(m => (m.modConfigId, m.modLevel)));
        Assert.Equal(("ability-barrage-jammer", 3), (set.equippedActiveAbilityInfo!.activeAbilityConfigId, set.equippedActiveAbilityInfo.abilityLevel));

        // A copy shares the collections.
        var copy = set.copy();
        Assert.NotSame(set, copy);
        Assert.Same(set.equippedModInfos, copy.equippedModInfos);
        Assert.Equal("ability-jamming-bubble", new VehicleEquipmentSet(table("LOADOUTS.equipmentSet('aircraft-falcon')")).equippedActiveAbilityInfo!.activeAbilityConfigId);
    }

    [Fact]
    public void ADecalTakesItsBlendFromItsConfiguration()
    {
        var decal = new DecalSelection(table("{ decalConfig = DECAL_CONFIG, offsetX = 0.5, offsetY = 0, scale = 1, spin = 90, color = { 1, 0, 0, 1 } }"));
        Assert.Equal(("decal-star", DecalColorBlend.HUE_SHIFT), (decal.configId, decal.decalColorBlend));
        // The four numbers are packed as X = offsetX, Y = offsetY, Z = scale and W = spin.
        Assert.Equal(new Vector4(0.5f, 0, 1, 90), decal.props);
        Assert.Equal(new Engine.Color(1, 0, 0, 1), decal.color);
        // A decal configuration without decalColorBlend is valid and falls back to NONE; it is not
        // treated as a missing key.
        var plain = new DecalSelection(table("{ decalConfig = { _config_id = 'decal-plain' }, offsetX = 0, offsetY = 0, scale = 1, spin = 0, color = { 1, 1, 1, 1 } }"));
        Assert.Equal(DecalColorBlend.NONE, plain.decalColorBlend);
    }

    /// <summary>
    /// Each case is a delegate, because static theory data can be read before any test instance
    /// exists. The Lua expressions must not run until the constructor has launched the app and set
    /// the globals.
    /// </summary>
    public static TheoryData<Func<object>, string> failures => new()
    {
        { () => new VehicleEquipmentSet(null), "VehicleEquipmentSet: lua is null" },
        { () => new VehicleEquipmentInstance(null), "EquipmentInstance: lua is null" },
        { () => new DecalSelection(null), "DecalSelectionInstance: lua is null" },
        { () => new ModuleEquipmentInstance(table("EquipmentInstance.create('missile-ir', 1)")), "getInt got null for key: totalModuleCount" },
        { () => new VehicleEquipmentInstance(table("{ levelIndex = 1 }")), "getFunction got null for key: getConfigIdForNative" },
        { () => new VehicleEquipmentSet(table("(function() local set = LOADOUTS.equipmentSet('aircraft-falcon'); set.loadoutId = nil; return set end)()")), "getString got null for key: loadoutId" },
    };

    /// <summary>
    /// Assert.Throws accepts exactly InvalidOperationException and no derived type, and the text
    /// must match in full, including the name of the reader and the key.
    /// </summary>
    [Theory]
    [MemberData(nameof(failures))]
    public void AMissingTableOrKeyFailsWithItsText(Func<object> build, string message) =>
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(build).Message);
}
