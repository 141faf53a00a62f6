/*
 * Two test classes share one approach: launch the app, register a few Lua records in a
 * ConfigContext, then build typed objects from short Lua literals that refer to those records by
 * their global names. The first covers module attachments and their adapters; the second covers
 * child vehicle placements, map environments and vehicle filters. Each class also registers one
 * broken record, which fails only when a test requests it.
 */
using Engine;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>How a loadout's modules attach: the attachment record with and without adapters, and the adapter records.</summary>
public sealed class VehicleAttachmentConfigTests : SkyrendLuaTestBase
{
    readonly ConfigContext context;

    public VehicleAttachmentConfigTests()
    {
        launchShippedApp();
        // INSERT and RACK must be globals, because the literals passed to attachment() are
        // evaluated later as separate Lua code. The local ConfigContext is needed only inside this
        // script.
        lua("""
            local ConfigContext = require("platform.shared.config.ConfigContext")
            INSERT = { _config_id = "adapter-insert", prefabPath = "prefabs/adapters/insert.prefab", attachmentCount = 1 }
            RACK = { _config_id = "adapter-rack", prefabPath = "prefabs/adapters/rack.prefab", attachmentCount = 3 }
            CONTEXT = ConfigContext.create({ INSERT, RACK, { _config_id = "adapter-broken", attachmentCount = 1 } })
            """);
        context = new ConfigContext((LuaTable)bridge.getGlobal("CONTEXT")!, true);
    }

    /// <summary>
    /// The record receives the test's own context, which is what lets its adapters be compared with
    /// those the context returns.
    /// </summary>
    ModuleAttachmentConfiguration attachment(string table) => new((LuaTable)luaValue(table)!, context);

    [Fact]
    public void AnAttachmentNamesItsPylonAndBothAdapters()
    {
        var a = attachment("{ storedAmmo = 6, vehicleAttachmentCount = 2, pylonName = 'twin', insertAdapterConfig = INSERT, weaponAdapterConfig = RACK }");

        Assert.Equal((6, 2, "twin"), (a.storedAmmo, a.vehicleAttachmentCount, a.pylonName));
        Assert.Equal(("prefabs/adapters/insert.prefab", 1), (a.insertAdapterConfig!.prefabPath, a.insertAdapterConfig.attachmentCount));
        Assert.Equal(("adapter-rack", 3), (a.weaponAdapterConfig!.configId, a.weaponAdapterConfig.attachmentCount));
        // Identity, not equality: the attachment must take its adapter from the context, so that
        // one config id stands for one object however it is reached.
        Assert.Same(context.getConfig<AdapterConfig>("adapter-rack"), a.weaponAdapterConfig);
    }

    [Fact]
    public void WithoutPylonNameAndAdaptersAllThreeStayUnset()
    {
        var a = attachment("{ storedAmmo = 0, vehicleAttachmentCount = 1 }");
        // The casts to object give the bare nulls a common type to compare against.
        Assert.Equal((null, null, null), (a.pylonName, (object?)a.insertAdapterConfig, (object?)a.weaponAdapterConfig));
    }

    /// <summary>
    /// The empty table lacks both counts but reports storedAmmo, which shows that ammo is read
    /// first. The other rows remove one count each and must name that one.
    /// </summary>
    [Theory]
    [InlineData("{}", "getInt got null for key: storedAmmo")]
    [InlineData("{ vehicleAttachmentCount = 1 }", "getInt got null for key: storedAmmo")]
    [InlineData("{ storedAmmo = 1 }", "getInt got null for key: vehicleAttachmentCount")]
    public void ARequiredCountIsNamedWhenMissingAmmoFirst(string table, string message)
    {
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => attachment(table)).Message);
    }

    [Fact]
    public void AnAdapterWithoutItsTemplateFails()
    {
        // The adapter was registered without complaint in the constructor; its missing prefabPath
        // surfaces when the typed record is requested.
        var error = Assert.ThrowsAny<Exception>(() => context.getConfig<AdapterConfig>("adapter-broken"));
        Assert.Contains("getString got null for key: prefabPath", error.ToString(), StringComparison.Ordinal);
    }
}

/// <summary>The child placements of a vehicle configuration, the environment settings of a map selection and the AI's vehicle filters, read from Lua tables.</summary>
public sealed class ChildPlacementAndMapEnvironmentTests : SkyrendLuaTestBase
{
    readonly ConfigContext context;

    public ChildPlacementAndMapEnvironmentTests()
    {
        launchShippedApp();
        // DRONE carries nothing but an id, which is enough for a placement to be built from it.
        // ATMOSPHERE and its broken sibling differ in the prefabPath.
        lua("""
            local ConfigContext = require("platform.shared.config.ConfigContext")
            DRONE = { _config_id = "vehicle-drone" }
            ATMOSPHERE = { _config_id = "atmosphere-dusk", prefabPath = "prefabs/atmospheres/dusk.prefab" }
            CONTEXT = ConfigContext.create({ DRONE, ATMOSPHERE, { _config_id = "atmosphere-broken" } })
            """);
        context = new ConfigContext((LuaTable)bridge.getGlobal("CONTEXT")!, true);
    }

    [Fact]
    public void APlacementWithoutLocatorLogsTheChildsIdAndKeepsNone()
    {
        var placed = new ChildVehiclePlacement((LuaTable)luaValue("{ vehicleConfig = DRONE, locatorName = 'bay' }")!, context);
        var loose = new ChildVehiclePlacement((LuaTable)luaValue("{ vehicleConfig = DRONE }")!, context);

        Assert.Equal(("vehicle-drone", "bay"), (placed.vehicleConfigId, placed.locatorName));
        Assert.Null(loose.locatorName);
        // Launching the app may log as well, so only lines with this prefix are compared. Exactly
        // one is expected: the placement with a locator must stay silent, and the other names its
        // vehicle's id.
        Assert.Equal(["ChildVehiclePlacement locatorName is null:vehicle-drone"], messages(LogType.Log).Where(line => line.StartsWith("ChildVehiclePlacement", StringComparison.Ordinal)));
    }

    [Fact]
    public void APlacementNeedsItsTableAndItsVehicle()
    {
        // A null table is refused with a message that names the record, before any key is read.
        Assert.Equal("ChildVehiclePlacement: lua is null", Assert.Throws<InvalidOperationException>(() => new ChildVehiclePlacement(null, context)).Message);
        // A locator alone is not enough. Only the failure is checked here, not its type or text.
        Assert.ThrowsAny<Exception>(() => new ChildVehiclePlacement((LuaTable)luaValue("{ locatorName = 'bay' }")!, context));
    }

    [Fact]
    public void TheEnvironmentNamesItsAtmosphereOrNone()
    {
        var dusk = new MapEnvironmentSettings((LuaTable)luaValue("{ atmosphere = ATMOSPHERE }")!, context);
        var plain = new MapEnvironmentSettings((LuaTable)luaValue("{}")!, context);

        Assert.Equal(("atmosphere-dusk", "prefabs/atmospheres/dusk.prefab"), (dusk.atmosphere!.configId, dusk.atmosphere.prefabPath));
        // An environment table without an atmosphere is valid and gives null, whereas an
        // atmosphere that exists but has no prefabPath is an error.
        Assert.Null(plain.atmosphere);
        var error = Assert.ThrowsAny<Exception>(() => context.getConfig<MapAtmosphere>("atmosphere-broken"));
        Assert.Contains("getString got null for key: prefabPath", error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{}", 7, new string[0], true)]
    [InlineData("{ vehicleId = 7 }", 8, new string[0], false)]
    // Without its sub-table the tag filter is still there and lets everything pass.
    [InlineData("{ vehicleId = 7 }", 7, new[] { "boss" }, true)]
    [InlineData("{ tagFilter = { excludeTags = { 'boss' } } }", 1, new[] { "boss" }, false)]
    [InlineData("{ vehicleId = 7, tagFilter = { anyTags = { 'escort' } } }", 7, new[] { "escort", "boss" }, true)]
    public void AVehicleFilterPassesByIdAndTags(string table, int vehicleId, string[] tags, bool passes)
    {
        // The id and the tags must both pass, and a condition left out passes. With vehicleId = 7,
        // vehicle 8 is refused whatever its tags; vehicle 7 with "escort" and "boss" meets anyTags
        // = { 'escort' }, since extra tags do not count against it.
        var filter = new VehicleFilter((LuaTable)luaValue(table)!);
        Assert.NotNull(filter.tagFilter);
        Assert.Equal(passes, filter.matches(vehicleId, new HashSet<string>(tags, StringComparer.Ordinal)));
    }
}
