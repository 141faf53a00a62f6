/*
 * Converts Lua stats tables into C# records and checks the values, the treatment of unknown or
 * missing keys, and the errors. The constructor launches the app and loads the content module into
 * the Lua global CONTENT; table then evaluates an expression against it, and fromLuaStats hands
 * the resulting table to a converter function held in Lua's REGISTRY and casts what that returns.
 * Some tests replace entries of REGISTRY to force a result. xUnit creates a new instance for each
 * test, so the launch runs before each one.
 */
using NLua;

namespace Skyrend.Tests;

public sealed class ShippedStatsTests : SkyrendLuaTestBase
{
    public ShippedStatsTests()
    {
        launchShippedApp();
        // Must follow the launch, which provides the Lua state. The name is assigned without
        // local, so that chunks evaluated later can still see it.
        lua("""CONTENT = require("apps.skyrend.shared.SkyrendStatsContent")""");
    }

    /// <summary>
    /// A null result passes the cast and the null-forgiving operator unnoticed, so a mistyped path
    /// shows up only where the table is used.
    /// </summary>
    static LuaTable table(string expression) => (LuaTable)luaValue(expression)!;

    [Fact]
    public void EveryShippedStatsTableConvertsThroughTheShippedConverters()
    {
        var falcon = VehicleStats.fromLuaStats(table("CONTENT.aircraft['aircraft-falcon'].vehicleStats"));
        Assert.Equal((1000f, 9000f), (falcon.maxHp, falcon.massKg));

        // The stats consist of a base record and a second one keyed by wing_swept. The argument of
        // the queries moves between them: stallSpeed gives the base's 80 at 0 and the swept 115 at
        // 1.
        var kestrel = new CombinedVehicleOnlyStats(
            VehicleOnlyStats.fromLuaStats(table("CONTENT.aircraft['aircraft-kestrel'].vehicleOnlyStats")),
            new() { ["wing_swept"] = VehicleOnlyStats.fromLuaStats(table("CONTENT.aircraft['aircraft-kestrel'].conditionalVehicleOnlyStats.wing_swept")) });
        Assert.Equal((80f, 115f, 4), (kestrel.stallSpeed(0f), kestrel.stallSpeed(1f), kestrel.flareAmmo()));
        Assert.Equal((-1f, 8000f), (kestrel.cruisingAltitudeMax(0f), kestrel.cruisingAltitudeMax(1f)));

        var ir = MissileStats.fromLuaStats(table("CONTENT.missiles['missile-ir']"))!;
        var radar = MissileStats.fromLuaStats(table("CONTENT.missiles['missile-radar']"))!;
        Assert.Equal((600, 1800f, 0.25f), (ir.damage, ir.lockRange, ir.getGlancingBlowDamagePercentByDistance(16f)));
        // Only the order of the two ranges is checked, so either number can change as long as
        // radar reaches farther.
        Assert.True(radar.lockRange > ir.lockRange);

        var cannon = CannonStats.fromLuaStats(table("CONTENT.cannons['cannon-standard']"))!;
        Assert.Equal((150, 20f), (cannon.damage, cannon.spunUpFireRate));
        // The cannon's id occurs in two content tables: damage and fire rate come from cannons,
        // the ammunition from modules.
        Assert.Equal(600f, ModuleStats.fromLuaStats(table("CONTENT.modules['cannon-standard']")).ammo);
        Assert.Equal(3f, CountermeasureStats.fromLuaStats(table("CONTENT.countermeasures['flares-standard']")).countermeasureLifetimeSeconds);
    }

    [Fact]
    public void KeysThatNameNoFieldAreIgnoredAndMissingOnesStayZero()
    {
        // An unknown key raises no error, and a key left out gives the field's default of 0.
        var stats = ModuleStats.fromLuaStats(table("{ ammo = 7, ammoConsumedPerShot = 2, notAField = 'x' }"));
        Assert.Equal((0f, 7f, 2), (stats.slotActivationInterval, stats.ammo, stats.ammoConsumedPerShot));
    }

    [Fact]
    public void MissingWeaponsNeedNoConverterCall()
    {
        // Both converters now raise an error when called, so the nulls below prove that a null
        // table returns before Lua is reached.
        lua("REGISTRY.CannonStats_toNative = function() error('called') end; REGISTRY.MissileStats_toNative = REGISTRY.CannonStats_toNative");
        Assert.Null(CannonStats.fromLuaStats(null));
        Assert.Null(MissileStats.fromLuaStats(null));
    }

    /// <summary>
    /// Each row names the REGISTRY entry to replace, the C# conversion that calls it, the message
    /// for a nil result and the message for a result of the wrong type. The wording differs from
    /// record to record and is compared exactly.
    /// </summary>
    public static TheoryData<string, Func<object?, object?>, string, string> converters => new()
    {
        { "VehicleStats_toNative", t => VehicleStats.fromLuaStats(t), "vehicleStatsUntyped from Lua is null", "vehicleStats from Lua is null" },
        { "VehicleOnlyStats_toNative", t => VehicleOnlyStats.fromLuaStats(t), "VehicleOnlyStats from Lua is null", "VehicleOnlyStats cast from Lua is null" },
        { "ModuleStats_toNative", t => ModuleStats.fromLuaStats(t), "ModuleStats from Lua is null", "ModuleStats cast from Lua is null" },
        { "MissileStats_toNative", t => MissileStats.fromLuaStats(t), "MissileOnlyStats from Lua is null", "MissileStats cast from Lua is null" },
        { "CannonStats_toNative", t => CannonStats.fromLuaStats(t), "CannonStats from Lua is null", "CannonStats cast from Lua is null" },
        { "CountermeasureStats_toNative", t => CountermeasureStats.fromLuaStats(t), "CountermeasureStats from Lua is null", "CountermeasureStats cast from Lua is null" },
    };

    [Theory]
    [MemberData(nameof(converters))]
    public void AConverterThatGivesNothingOrTheWrongRecordFails(string converter, Func<object?, object?> fromLuaStats, string nullText, string castText)
    {
        // The stub ignores its argument, so an empty table is enough to get to the check of the
        // result.
        lua($"REGISTRY.{converter} = function(t) return nil end");
        Assert.Equal(nullText, Assert.Throws<InvalidOperationException>(() => fromLuaStats(table("{}"))).Message);

        // Another stats record is the wrong type for every converter but the countermeasures'.
        var other = converter == "CountermeasureStats_toNative" ? "ModuleStatsNativeHelper" : "CountermeasureStatsNativeHelper";
        // This stub returns a real native record of another type. It passes the null check, and
        // the failure comes from the cast, with its own message.
        lua($"REGISTRY.{converter} = function(t) return Skyrend.{other}.fromLuaTable(t) end");
        Assert.Equal(castText, Assert.Throws<InvalidOperationException>(() => fromLuaStats(table("{}"))).Message);
    }
}
