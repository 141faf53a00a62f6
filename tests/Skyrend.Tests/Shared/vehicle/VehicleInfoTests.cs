/*
 * Checks how a vehicle's native information is built from the Lua table that the shipped app's
 * resolver returns for an aircraft. The constructor launches the app and leaves helper globals in
 * Lua; build then resolves a table, lets a test edit it as INFO, and passes it to the native
 * builder with an equipment set from the same loadout. Tests read the result or the failure text,
 * and their numbers depend on the shipped Kestrel and Falcon loadouts. Slot numbers are one-based
 * in Lua and zero-based in the native objects.
 */
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>Vehicle information built from the shipped app's vehicle-info tables for the two aircraft, and from
/// tables changed to show one rule at a time.</summary>
public sealed class VehicleInfoTests : SkyrendLuaTestBase
{
    /// <summary>
    /// The app is launched before the script, which requires the app's own modules. The names are
    /// Lua globals because build and the tests use them from later chunks, where locals would be
    /// gone. MODULES_OF edits each module whose _config_id matches, so missile-ir changes two
    /// Kestrel entries; an id that matches nothing changes nothing and raises no error.
    /// </summary>
    public VehicleInfoTests()
    {
        launchShippedApp();
        lua("""
            CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            LOADOUTS = require("apps.skyrend.shared.SkyrendLoadouts")
            RESOLVER = require("apps.skyrend.shared.SkyrendVehicleInfo")
            function INFO_TABLE(aircraft) return RESOLVER.resolve({}, LOADOUTS.equipmentSet(aircraft)).value end
            function MODULES_OF(info, configId, change)
              for _, module in ipairs(info.equippedModuleInfos) do
                if module.moduleConfig._config_id == configId then change(module) end
              end
            end
            """);
        // The munition count that brings on repeat fire, fixed here so that the repeat-fire test
        // can reach it with one cannon whose internal count is 3.
        SkyrendGlobals.current.repeatFireModuleCount = 3;
        configs = new ConfigContext((LuaTable)luaValue("CONTEXT")!, false);
    }

    /// <summary>
    /// Wraps the same Lua table as CONTEXT, so a configuration added there from Lua can be looked
    /// up here by its id, as the culture test does with alpha.
    /// </summary>
    readonly ConfigContext configs;

    /// <summary>The aircraft's information, after the Lua statements (which see its table as INFO) changed it.</summary>
    VehicleInfo build(string aircraft, string change = "", int vehicleId = 7)
    {
        // The edit runs in the same chunk, after INFO is assigned and before the native build
        // reads it, so a broken value surfaces as an exception from the build below.
        lua($"INFO = INFO_TABLE('{aircraft}')\n{change}");
        var set = new VehicleEquipmentSet((LuaTable)luaValue($"LOADOUTS.equipmentSet('{aircraft}')")!);
        return VehicleInfo.buildNativeVehicleInfoFromLua((LuaTable)luaValue("INFO")!, set, configs, vehicleId);
    }

    ModuleConfig module(string id) => configs.getConfig<ModuleConfig>(id);

    [Fact]
    public void TheKestrelsModulesComeInSlotOrderWithConfigurationIndicesById()
    {
        var kestrel = build("aircraft-kestrel");
        Assert.Equal("aircraft-kestrel:7", kestrel.debugString);
        Assert.Equal(new[] { "cannon-standard", "missile-radar", "missile-radar", "missile-ir", "missile-ir", "flares-standard" },
            kestrel.equippedModuleInfos.Select(info => info.moduleConfig.configId));
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 5 }, kestrel.equippedModuleInfos.Select(info => info.slotIndex));
        // Six modules give four entries, one per configuration, sorted by id. That puts missile-ir
        // at index 2 and missile-radar at index 3, which the lookups below use.
        Assert.Equal(new[] { "cannon-standard", "flares-standard", "missile-ir", "missile-radar" }, kestrel.orderedModuleConfigs.Select(config => config.configId));

        // The index Lua counted agrees with the native order, and each module knows its place in its configuration.
        Assert.All(kestrel.equippedModuleInfos, info => Assert.Equal(info.moduleConfigIndex, info.orderedModuleConfigInfo.moduleConfigIndex));
        Assert.Equal(new[] { 0, 1 }, kestrel.getEquippedModuleInfosForModuleConfig(module("missile-ir")).Select(info => info.moduleIndexWithinOrderedModuleConfig));
        var belly = kestrel.getEquippedModuleInfoForSlotIndex(4);
        // The bay holds one missile per pylon: the second is the first on pylon 2.
        Assert.Equal(("center", 3, 2, 1, 0), (belly.stationConfig.identifier, belly.stationIndex, belly.oneBasedAdapterIndexWithinStation,
            belly.adapterIndexWithinStation, belly.moduleIndexWithinPylon));
        Assert.Equal(2, kestrel.indexOfModuleConfig(module("missile-ir")));
        Assert.Same(kestrel.orderedModuleConfigInfos[3], kestrel.getOrderedModuleConfigInfo(module("missile-radar")));
        Assert.Equal(2, kestrel.getOrderedModuleConfigInfoForIndex(3).equippedModulesCount);
        Assert.Same(kestrel.equippedModuleInfos[1], kestrel.getFirstEquippedModuleInfoForConfig(module("missile-radar")));

        // The IR missiles are not in the app's missile order, so they come before the radar missiles.
        Assert.Equal(new[] { "missile-ir", "missile-radar" }, kestrel.missileOrderedModuleConfigInfos.Select(info => info.moduleConfig.configId));
        Assert.Equal(kestrel.missileOrderedModuleConfigInfos, kestrel.selectableMissileOrderedModuleConfigInfos);

        Assert.True(kestrel.hasWingSweep);
        Assert.Equal(16f, kestrel.combinedVehicleOnlyStats.conditionalVehicleOnlyStats[CombinedVehicleOnlyStats.wingSweptConditionName].simpleCornerTurnRate);
        Assert.Equal(new Engine.Color(1f, 0.62f, 0.25f, 1f), kestrel.afterburnerBrightColor);
        Assert.Equal(1150f, kestrel.vehicleStats.maxHp);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("sv-SE")]
    public void ConfigurationsAreOrderedByOrdinalIdsWhateverTheCulture(string culture)
    {
        // Copying the pairs into a new table keeps the shipped missile-ir id as it is, and adding
        // each copy to the context lets the native side find it by its new id. Nested tables stay
        // shared with the shipped configuration.
        lua("""
            local function variant(id)
              local config = {}
              for key, value in pairs(CONTEXT:getConfigOrNullUntyped("missile-ir")) do config[key] = value end
              config._config_id = id
              CONTEXT:add(config)
              return config
            end
            BETA, ALPHA, GAMMA = variant("beta"), variant("alpha"), variant("Gamma")
            """);
        // Both radar missiles become beta, both IR missiles alpha and the flares Gamma, while the
        // cannon keeps its id. Ordinal order compares character codes, so capital G (71) comes
        // before a (97) and alpha gets index 1. Sorting by the culture's rules would put Gamma
        // last and alpha at index 0.
        var info = global::Tests.Shared.Cultures.under(culture, () => build("aircraft-kestrel", """
            MODULES_OF(INFO, "missile-radar", function(m) m.moduleConfig = BETA end)
            MODULES_OF(INFO, "missile-ir", function(m) m.moduleConfig = ALPHA end)
            MODULES_OF(INFO, "flares-standard", function(m) m.moduleConfig = GAMMA end)
            """));
        Assert.Equal(new[] { "Gamma", "alpha", "beta", "cannon-standard" }, info.orderedModuleConfigs.Select(config => config.configId));
        Assert.Equal(1, info.indexOfModuleConfig(configs.getConfig<ModuleConfig>("alpha")));
    }

    [Fact]
    public void TheFalconsCannonIsBuiltInAndFiresWithTheControls()
    {
        var falcon = build("aircraft-falcon");
        var cannon = Assert.Single(falcon.cannonEquippedModuleInfos);
        Assert.Same(cannon, falcon.firstCannonEquippedModuleInfo);
        // A maxAmmo of 0 goes with infinite ammo here, so 0 must not be read as an empty cannon.
        Assert.Equal((0, true, true, false), (cannon.maxAmmo, cannon.hasInfiniteCannonAmmo, falcon.hasBuiltinCannon, falcon.hasExternalCannons));
        Assert.Equal(14f, cannon.cannonStats!.fireRate);
        Assert.Null(cannon.missileStats);
        Assert.False(falcon.hasWingSweep);
        Assert.Empty(falcon.fuelTankEquippedModuleInfos);
        Assert.Equal(0f, falcon.initialOverfuelPercent);
    }

    [Fact]
    public void RepeatFireComesFromTheMunitionCountOfAnUnlockableConfigurationOrFromASlotInterval()
    {
        // As shipped: the missiles and flares wait between activations, the single cannon does not.
        var shipped = build("aircraft-kestrel");
        Assert.Equal(new[] { false, true, true, true }, shipped.orderedModuleConfigInfos.Select(info => info.useRepeatFire));

        // Three cannon munitions reach the count; four IR munitions without an interval do not, because IR missiles lock.
        var changed = build("aircraft-kestrel", """
            MODULES_OF(INFO, "cannon-standard", function(m) m.internalCount = 3 end)
            MODULES_OF(INFO, "missile-ir", function(m) m.internalCount = 2; m.moduleStats = { slotActivationInterval = 0.0001, ammo = 4 } end)
            """);
        // equippedModulesCount adds up munitions, not modules: one cannon with an internal count
        // of 3 gives 3, and two IR modules with 2 each give 4. The interval of 0.0001 is small
        // enough to count as none, which leaves the munition count to decide.
        var cannon = changed.getOrderedModuleConfigInfo(module("cannon-standard"));
        var ir = changed.getOrderedModuleConfigInfo(module("missile-ir"));
        Assert.Equal((3, true), (cannon.equippedModulesCount, cannon.useRepeatFire));
        Assert.Equal((4, false), (ir.equippedModulesCount, ir.useRepeatFire));
    }

    [Fact]
    public void ListedMissilesFollowTheAppsOrderAndOverfuelAddsUp()
    {
        // Naming both missiles replaces the order of the first test, where the unlisted IR missile
        // came first. Each of the two IR modules gives 0.25 overfuel, so both count as fuel tanks
        // and add up to 0.5.
        var info = build("aircraft-kestrel", """
            INFO.missileOrderedModuleConfigIdsForNative = { "missile-radar", "missile-ir" }
            MODULES_OF(INFO, "missile-ir", function(m) m.missileStats = { givesOverfuelPercent = 0.25 } end)
            """);
        Assert.Equal(new[] { "missile-radar", "missile-ir" }, info.missileOrderedModuleConfigInfos.Select(ordered => ordered.moduleConfig.configId));
        Assert.Equal(2, info.fuelTankEquippedModuleInfos.Count);
        Assert.Equal(0.5f, info.initialOverfuelPercent);
    }

    [Fact]
    public void SweptStatsCountOnlyWhenTheTableSaysSo()
    {
        var info = build("aircraft-kestrel", "INFO.hasWingSweepStats = false");
        Assert.False(info.hasWingSweep);
        Assert.Empty(info.combinedVehicleOnlyStats.conditionalVehicleOnlyStats);
    }

    [Fact]
    public void ALaterModuleInTheSameSlotReplacesTheEarlierOneInTheSlotMap()
    {
        // Lua entry 2 is native index 1, and its slot 255 becomes 254. Entry 3 moves to slot 1,
        // which entry 1 already holds, and becomes 0. Four modules then fill three map entries,
        // while the list still has them at their old positions.
        var info = build("aircraft-falcon", "INFO.equippedModuleInfos[2].slotIndex = 255; INFO.equippedModuleInfos[3].slotIndex = 1");
        Assert.Equal(254, info.equippedModuleInfos[1].slotIndex);
        Assert.Same(info.equippedModuleInfos[1], info.equippedModuleInfosBySlotIndex[254]);
        Assert.Same(info.equippedModuleInfos[2], info.equippedModuleInfosBySlotIndex[0]);
        Assert.Equal(3, info.equippedModuleInfosBySlotIndex.Count);
    }

    /// <summary>
    /// The range check reads the one-based number, so 256 is refused although 256 - 1 would fit a
    /// byte. A missing levelIndex or maxAmmo fails the build instead of counting as zero.
    /// </summary>
    public static TheoryData<string, string> tableFailures => new()
    {
        { "INFO.equippedModuleInfos[2].slotIndex = 256", "oneBasedSlotIndexInt is out of byte range: 256, aircraft-falcon" },
        { "INFO.equippedModuleInfos[2].stationConfig = { identifier = 'tail' }", "Station config not found on vehicle: aircraft-falcon, tail" },
        { "INFO.equippedModuleInfos[2].levelIndex = nil", "getInt got null for key: levelIndex" },
        { "INFO.equippedModuleInfos[2].maxAmmo = nil", "getInt got null for key: maxAmmo" },
        { "INFO.equippedModuleInfos[2] = 3", "equippedModuleInfos: entry is not a table" },
        { "INFO.afterburnerDimColor = nil", "getTable: value for key was not a table: afterburnerDimColor, LUA_TNIL" },
    };

    [Theory]
    [MemberData(nameof(tableFailures))]
    public void AFaultyTableFailsWithTheStepsText(string change, string message) =>
        Assert.Equal(message, Assert.ThrowsAny<Exception>(() => build("aircraft-falcon", change)).Message);

    /// <summary>
    /// The Falcon carries no radar missile, so each lookup by that configuration misses, and slot 4
    /// misses with four slots filled.
    /// </summary>
    public static TheoryData<Func<VehicleInfo, ModuleConfig, object>, string> operationFailures => new()
    {
        { (info, radar) => info.indexOfModuleConfig(radar), "Can't find module config index for missile-radar in aircraft-falcon" },
        { (info, _) => info.getModuleConfigForIndex(3), "No module for index 3 in aircraft-falcon" },
        { (info, _) => info.getOrderedModuleConfigInfoForIndex(-1), "No ordered module config info for index -1 in aircraft-falcon" },
        { (info, radar) => info.getOrderedModuleConfigInfo(radar), "No ordered module config info for moduleConfig: missile-radar in aircraft-falcon" },
        { (info, radar) => info.getFirstEquippedModuleInfoForConfig(radar), "Ordered module config not found: aircraft-falcon missile-radar" },
        { (info, _) => info.getEquippedModuleInfoForSlotIndex(4), "No equipped module info for slot index: 4, size = 4, aircraft-falcon" },
    };

    [Theory]
    [MemberData(nameof(operationFailures))]
    public void OperationsOnAModuleTheVehicleLacksFail(Func<VehicleInfo, ModuleConfig, object> operation, string message)
    {
        var falcon = build("aircraft-falcon");
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => operation(falcon, module("missile-radar"))).Message);
        // Unlike the lookups above, the list query answers with an empty list, so a caller can
        // loop over it without checking first.
        Assert.Empty(falcon.getEquippedModuleInfosForModuleConfig(module("missile-radar")));
    }

    [Fact]
    public void ANullModuleTableFails() =>
        Assert.Equal("EquippedModuleInfo: lua is null",
            Assert.Throws<InvalidOperationException>(() => new EquippedModuleInfo(null, configs.getConfig<VehicleConfig>("aircraft-falcon"), configs)).Message);
}
