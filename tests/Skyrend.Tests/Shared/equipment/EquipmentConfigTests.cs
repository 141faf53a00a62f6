/*
 * Checks how vehicle, module and countermeasure configurations are built from Lua tables. The
 * constructor starts the shipped app and leaves one Lua config context in the global CONTEXT,
 * which context() wraps in a new C# ConfigContext for the tests. Shipped entries are then fetched
 * by id through getConfig, while the cases for derived values and errors build a configuration
 * directly from a table made in Lua. Those tables are copies of the falcon's table, or small
 * tables written on the spot, so the shipped data stays as the app loaded it.
 */
using NLua;
using Platform;
using Platform.Tests;

namespace Skyrend.Tests;

/// <summary>The vehicle, module and countermeasure configurations: the shipped ones, the derived values and the
/// reading errors.</summary>
public sealed class EquipmentConfigTests : SkyrendLuaTestBase
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so CONTEXT is built again
    /// before every test body. The app has to be launched first because the Lua line requires one
    /// of its modules.
    /// </summary>
    public EquipmentConfigTests()
    {
        launchShippedApp();
        lua("""CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()""");
    }

    /// <summary>
    /// Each call wraps the same Lua table in a separate ConfigContext. Tests that compare
    /// configurations by reference therefore take them from one context kept in a local variable.
    /// </summary>
    static ConfigContext context(bool allowLocalization = true) => new((LuaTable)bridge.getGlobal("CONTEXT")!, allowLocalization);

    /// <summary>
    /// The argument is looked up as the name of a Lua global and is not evaluated, so a table has
    /// to be assigned to a global before it can be fetched here.
    /// </summary>
    static LuaTable table(string expression) => (LuaTable)bridge.getGlobal(expression)!;

    [Fact]
    public void TheShippedAircraftReadWithTheirFamilyStationsAndLevelStats()
    {
        var configs = context();
        var falcon = configs.getConfig<VehicleConfig>("aircraft-falcon");
        var kestrel = configs.getConfig<VehicleConfig>("aircraft-kestrel");

        Assert.Equal(new[] { "fighter", "jet" }, falcon.tags);
        Assert.Equal(new[] { 2, 4 }, falcon.familyConfig.modSlotUnlockLevels.Order());
        // Compared by reference: two vehicles of one family, read through one context, must share
        // a single family object.
        Assert.Same(falcon.familyConfig, kestrel.familyConfig);
        Assert.Equal(("Jet", 1), (falcon.eraConfig!.strings.shortName, falcon.eraConfig.oneBasedIndex));
        Assert.Same(TargetType.Aircraft, falcon.targetType);
        Assert.Equal(("F-2 Falcon", "FALCON"), (falcon.strings.fullName, falcon.strings.hudName));
        Assert.Equal("K-14 Kestrel", kestrel.getLocalizedFullName());
        // The falcon has a server model in noVisualPrefabPath, and that one wins over the other
        // models. variantOfFalcon clears it so that the lower ranks can be tested.
        Assert.Equal("prefabs/aircraft/aircraft-falcon-server.prefab", falcon.lowestPrefabPath);
        Assert.Equal("hud/arrows/filled.png", falcon.hudConfig.getDefaultIconPath());

        // Level stats come from the stats content through the level's own functions.
        var level = Assert.Single(kestrel.levels);
        Assert.Equal(14000, level.getEquipmentStats()!.massKg);
        Assert.Equal(0.5f, level.getVehicleOnlyStats()!.wingSweepChangeRate);
        // A group of stats the level does not have comes back as null and does not throw, so
        // callers have to check for it.
        Assert.Null(level.getCannonStats());
        Assert.Equal(1000, falcon.levels[0].getEquipmentStats()!.maxHp);

        // Kestrel: 19.5 wide, 19 long.
        Assert.Equal(9.75f, kestrel.getSimplifiedShapeRadius());
        Assert.Equal(4.9f, kestrel.getSimplifiedShapeHeight());
        // Assert.Single both checks that there is exactly one bay and returns it.
        Assert.Equal(0.6f, Assert.Single(kestrel.moduleBayConfigs).openTime);

        var center = kestrel.getStationConfig("center");
        Assert.Same(center, kestrel.stationConfigsById["center"]);
        Assert.Equal((true, 2), (center.isInternal, center.pylonsPerStation));
        var entry = center.moduleEntriesByLoadoutId["default"];
        Assert.Equal(2, entry.count);
        // The entry must hold the very object the context returns for that id, not a second
        // reading of the same module.
        Assert.Same(configs.getConfig<ModuleConfig>("missile-ir"), entry.moduleConfig);
        // The falcon has no centre station. The lookup throws and names both the vehicle and the
        // station, where a null would only fail later in the caller.
        var missing = Assert.Throws<InvalidOperationException>(() => falcon.getStationConfig("center"));
        Assert.Equal("Vehicle config aircraft-falcon does not contain station center", missing.Message);
    }

    [Fact]
    public void TheShippedModulesReadWithTheirWeaponConfigurations()
    {
        var configs = context();
        var ir = configs.getConfig<ModuleConfig>("missile-ir");
        var radar = configs.getConfig<ModuleConfig>("missile-radar");
        var cannon = configs.getConfig<ModuleConfig>("cannon-standard");
        var flares = configs.getConfig<ModuleConfig>("flares-standard");

        Assert.Equal((SensorType?)SensorType.IR, ir.sensorType);
        Assert.Equal((SensorType?)SensorType.Radar, radar.sensorType);
        Assert.Null(cannon.sensorType);
        // The pairs cover three combinations: missiles use ammo and count it reliably, the cannon
        // uses ammo without that, and flares report neither, although their level stats do hold an
        // ammo number.
        Assert.Equal((true, true), (ir.usesAmmo, ir.usesReliableAmmo));
        Assert.Equal((true, false), (cannon.usesAmmo, cannon.usesReliableAmmo));
        Assert.Equal((false, false), (flares.usesAmmo, flares.usesReliableAmmo));
        Assert.Equal(ExplosionType.Missile, ir.missileConfig!.explosionType);
        Assert.Same(TargetType.Missile, ir.missileConfig.targetType);
        Assert.Equal(650, radar.levels[0].getMissileStats()!.damage);
        Assert.Equal(2, radar.levels[0].getModuleStats()!.ammo);
        Assert.Equal(85, radar.levels[0].getEquipmentStats()!.massKg);
        Assert.Equal("prefabs/weapons/bullets-20mm.prefab", cannon.cannonConfig!.bulletsPrefabPath);
        Assert.Equal(20, cannon.levels[0].getCannonStats()!.spunUpFireRate);
        Assert.Equal("Short-range IR missile", ir.getNameForKilledByInfoScreen());
        Assert.Equal("20 mm cannon", cannon.getNameForKilledByInfoScreen());
        Assert.Equal(new Engine.Color(1, 0.45f, 0.1f, 1), ir.guidanceIconColor);
    }

    /// <summary>
    /// The id flares-standard is read as a ModuleConfig in the test above and as a
    /// CountermeasureConfig here, so a lookup depends on the requested type as well as on the id.
    /// </summary>
    [Fact]
    public void FlaresAlsoReadAsACountermeasure()
    {
        var flares = context().getConfig<CountermeasureConfig>("flares-standard");
        Assert.Equal("prefabs/effects/flare", flares.effectPrefabPath);
        Assert.Equal(6, flares.levels[0].getModuleStats()!.ammo);
    }

    /// <summary>
    /// The strings object itself still exists without localization; only the names in it are null.
    /// </summary>
    [Fact]
    public void ItemStringsStayUnsetWithoutLocalization()
    {
        var falcon = context(allowLocalization: false).getConfig<VehicleConfig>("aircraft-falcon");
        Assert.Equal((null, null), (falcon.strings.fullName, falcon.strings.hudName));
    }

    [Fact]
    public void RoleIconsFollowTheSummaryRole()
    {
        // UiAssetPaths.current is static and outlives this test, so the snapshot is taken before
        // the paths are loaded from Lua. The using declaration disposes it at the end even when an
        // assertion fails.
        using var saved = new SettingsSnapshot(UiAssetPaths.current);
        AssetPaths.initializeValuesFromLua();
        var configs = context();
        Assert.Equal(UiAssetPaths.current.lightFighterPlaneBackground, configs.getConfig<VehicleConfig>("aircraft-falcon").getAircraftRoleIconPath());
        Assert.Equal(UiAssetPaths.current.interceptorPlaneBackground, configs.getConfig<VehicleConfig>("aircraft-kestrel").getAircraftRoleIconPath());
        // Without this check the two assertions above would also pass if both roles had the same
        // path.
        Assert.NotEqual(UiAssetPaths.current.lightFighterPlaneBackground, UiAssetPaths.current.interceptorPlaneBackground);

        // Copies the falcon's entries into a new table, so the unknown role does not reach the
        // shipped one. The copy is shallow: nested tables are still shared and must not be
        // changed.
        lua("""
            ODD_ROLE = {}
            for key, value in pairs(CONTEXT:getConfigOrNullUntyped("aircraft-falcon")) do ODD_ROLE[key] = value end
            ODD_ROLE._config_id = "aircraft-odd"
            ODD_ROLE.summaryRole = "XYZ"
            """);
        // Built directly from the table, as the new id is not one the context was given.
        // Construction accepts the unknown role; only asking for the icon fails.
        var odd = new VehicleConfig(table("ODD_ROLE"), configs);
        Assert.Equal("Could not find role background icon for XYZ",
            Assert.Throws<InvalidOperationException>(() => odd.getAircraftRoleIconPath()).Message);
    }

    /// <summary>
    /// Dimensions are width, height and length. The radius is half the larger of width and length,
    /// max(12, 18) / 2 = 9, and the sphere radius averages the two halves, (6 + 9) / 2 = 7.5,
    /// untouched by the overrides. For the lowest model the cases show noVisualPrefabPath winning
    /// over the lod1 paths, prefabPath_new over lod1PrefabPath, and lod1PrefabPath over prefabPath.
    /// </summary>
    [Theory]
    [InlineData("dimensions = { 12, 4, 18 }", 9f, 4f, 7.5f, "prefabs/main")]
    [InlineData("dimensions = { 12, 4, 18 }, heightOverride = 3, radiusOverride = 5", 5f, 3f, 7.5f, "prefabs/main")]
    [InlineData("dimensions = { 20, 4, 6 }, lod1PrefabPath = 'lod1', prefabPath_new = 'new'", 10f, 4f, 6.5f, "new")]
    [InlineData("dimensions = { 2, 2, 2 }, lod1PrefabPath = 'lod1', lod1PrefabPath_new = 'lod1new', noVisualPrefabPath = 'none'", 1f, 2f, 1f, "none")]
    [InlineData("dimensions = { 2, 2, 2 }, lod1PrefabPath = 'lod1'", 1f, 2f, 1f, "lod1")]
    public void ShapeSizesAndTheLowestModel(string fields, float radius, float height, float sphereRadius, string lowestPrefabPath)
    {
        var vehicle = new VehicleConfig(variantOfFalcon("prefabPath = 'prefabs/main', " + fields), context());
        Assert.Equal((radius, height, sphereRadius), (vehicle.getSimplifiedShapeRadius(), vehicle.getSimplifiedShapeHeight(), vehicle.getSphereRadiusFromDimensions()));
        Assert.Equal(lowestPrefabPath, vehicle.lowestPrefabPath);
    }

    /// <summary>
    /// Each case spoils one required value. The bay and station cases show that an error in a
    /// nested table leaves the vehicle's constructor with its message unchanged, naming the reader
    /// and the key.
    /// </summary>
    [Theory]
    [InlineData("prefabPath = nil", "getString got null for key: prefabPath")]
    [InlineData("minimapIconSize = nil", "getFloat got null for key: minimapIconSize")]
    [InlineData("targetType = { name = 'Zeppelin' }", "getTargetTypeFromLuaEnum: unknown name: Zeppelin")]
    [InlineData("moduleBayConfigs = { { identifier = 'bay' } }", "getFloat got null for key: openTime")]
    [InlineData("stationConfigs = { { identifier = 's', moduleEntriesByLoadoutId = {} } }", "getInt got null for key: pylonsPerStation")]
    public void AMissingOrUnknownRequiredValueFails(string change, string message)
    {
        // ThrowsAny also accepts derived exception types, so the message alone decides here.
        var error = Assert.ThrowsAny<Exception>(() => new VehicleConfig(variantOfFalcon(change), context()));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void ConfigAndBayTablesMustExist()
    {
        Assert.Equal("ModuleBayConfig: lua is null", Assert.Throws<InvalidOperationException>(() => new ModuleBayConfig(null)).Message);
        lua("NO_ID = { effectPrefabPath = 'x' }");
        Assert.Equal("Config configId is null: Skyrend.CountermeasureConfig",
            Assert.Throws<InvalidOperationException>(() => new CountermeasureConfig(table("NO_ID"), context())).Message);
    }

    [Fact]
    public void TheTargetTypeCatalogue()
    {
        // The sequence is compared in order, and the rows of values and flags below rely on the
        // same order.
        Assert.Equal(new[] { "default", "BigMissile", "NonInterceptableMissile", "Ship", "Structure", "Turret", "InternalTurret", "Aircraft", "Bomber" },
            TargetType.targetTypes.Select(type => type.identifier));
        var rows = TargetType.targetTypes.Select(t => (t.deathCleanupSeconds, t.finalCollisionCleanupSeconds, t.alwaysVisible,
            t.visionUpdateInterval, t.aimThroughGroundTargetDistance, t.maxMostLookedAtTargetDistance, t.hudBoxScale)).ToList();
        (float?, float?, bool, float, float, float, float)[] expectedRows = [
            (5f, 5f, false, 0.25f, 0f, 100000f, 1f), (5f, 5f, false, 0.25f, 0f, 100000f, 1f), (5f, 5f, false, 0.25f, 0f, 100000f, 1f),
            (null, null, true, 0.75f, 20f, 100000f, 1f), (null, null, true, 0.5f, 15f, 100000f, 1f), (null, null, true, 0.75f, 1f, 1500f, 0.75f),
            (null, 5f, false, 0.25f, 0f, 100000f, 1f), (20f, 5f, false, 0.25f, 0f, 100000f, 1f), (45f, 5f, false, 0.25f, 0f, 100000f, 1f),
        ];
        Assert.Equal(expectedRows, rows);
        var flags = TargetType.targetTypes.Select(t => (t.isAircraft, t.allowSimpleMovementAi, t.shouldPlayContactAudio, t.canBeDamaged,
            t.hideTargetingWhenNotActiveTarget, t.isAwacs, t.allowEjection, t.allowCondensed)).ToList();
        // The row shared by the first five types. Of the others, Turret differs only in allowing
        // simple movement AI; InternalTurret also drops contact audio and damage; Aircraft and
        // Bomber are marked as aircraft and hide targeting when not the active target. Aircraft
        // refuses the condensed form, and Bomber refuses ejection and is the one AWACS.
        var plain = (false, false, true, true, false, false, true, true);
        (bool, bool, bool, bool, bool, bool, bool, bool)[] expectedFlags = [plain, plain, plain, plain, plain, (false, true, true, true, false, false, true, true),
            (false, true, false, false, false, false, true, true), (true, false, true, true, true, false, true, false),
            (true, false, true, true, true, true, false, true)];
        Assert.Equal(expectedFlags, flags);
        Assert.All(TargetType.targetTypes, t => Assert.Equal("▾", t.condensedString));

        // The lookup reads only the name from the Lua enum table and must return the shared
        // instance, since types are compared by reference.
        lua("BOMBER_ENUM = { name = 'Bomber' }");
        Assert.Same(TargetType.Bomber, TargetType.getTargetTypeFromLuaEnum(table("BOMBER_ENUM")));
    }

    // The falcon's table without its server model and with the given fields replaced (a Lua assignment list), under a new id.
    static LuaTable variantOfFalcon(string changes)
    {
        // A nil in a Lua table constructor stores no entry, so the loop over changes never sees
        // it. A change containing "= nil" is therefore also written out as an assignment:
        // "prefabPath = nil" becomes "VARIANT.prefabPath = nil". The prefix is added once, so such
        // a change has to be the only field in its string. Each call assigns a new table to
        // VARIANT, so tables returned earlier keep their contents.
        lua($$"""
            VARIANT = {}
            for key, value in pairs(CONTEXT:getConfigOrNullUntyped("aircraft-falcon")) do VARIANT[key] = value end
            VARIANT._config_id = "aircraft-variant"
            VARIANT.noVisualPrefabPath = nil
            local changes = { {{changes}} }
            for key, value in pairs(changes) do VARIANT[key] = value end
            {{(changes.Contains("= nil", StringComparison.Ordinal) ? "VARIANT." + changes : "")}}
            """);
        return table("VARIANT");
    }
}
