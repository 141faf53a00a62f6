/*
 * Checks how vehicle information is fetched from Lua, cached and shared, and how missile stats and
 * damage estimates are drawn from it. A test first calls simulation(...), often with
 * countResolves, which wraps the Lua resolver in a counter and sets the LOADOUTS global.
 * shippedSet then builds equipment through that global and resolveCalls reads the counter, so both
 * need countResolves to have run. Cache behaviour is judged by that count together with object
 * identity: an unchanged count means Lua was not asked, and the same reference means an answer was
 * shared, not rebuilt.
 */
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>Vehicle information resolved through the shipped app's "resolveVehicleInfoForNative", its cache, and the
/// missile stats and damage estimates built on it.</summary>
public sealed partial class SkyrendSharedRealtimeSimulationTests
{
    /// <summary>
    /// The wrapper keeps the previous function in a local before replacing it, so the real answer
    /// still comes back and only the count is added. Resolves made while spawning a vehicle are
    /// counted too. LOADOUTS has to be a global because shippedSet evaluates it later, from outside
    /// this script.
    /// </summary>
    const string countResolves = """
        RESOLVE_CALLS = 0
        local resolve = SIMULATION.resolveVehicleInfoForNative
        SIMULATION.resolveVehicleInfoForNative = function(self, equipment, vehicleId)
          RESOLVE_CALLS = RESOLVE_CALLS + 1
          return resolve(self, equipment, vehicleId)
        end
        LOADOUTS = require("apps.skyrend.shared.SkyrendLoadouts")
        """;

    /// <summary>
    /// Each call wraps a set in a new object, so two calls with one name give equal equipment in
    /// distinct objects, which the sharing test relies on. The name is pasted into Lua source and
    /// must not contain a single quote.
    /// </summary>
    static VehicleEquipmentSet shippedSet(string aircraft) => new((LuaTable)luaValue($"LOADOUTS.equipmentSet('{aircraft}')")!);

    /// <summary>
    /// The Lua integer arrives as a boxed long, so it has to be unboxed as long; a direct cast to
    /// int would throw.
    /// </summary>
    static long resolveCalls => (long)luaValue("RESOLVE_CALLS")!;

    /// <summary>An app whose resolver does not say it answers from the equipment alone.</summary>
    const string answersPerVehicleId = "SIMULATION.resolvesVehicleInfoFromEquipmentOnly = nil\n";

    /// <summary>
    /// The count runs 2 after two ids, 3 after vehicle 1 is destroyed and asked again, and 5 once a
    /// mutator has emptied the cache for both ids.
    /// </summary>
    [Fact]
    public void LuaIsAskedOncePerVehicleUntilItIsDestroyedOrTheMutatorChanges()
    {
        // The newline at the end of answersPerVehicleId matters: without it "nil" and
        // "RESOLVE_CALLS" would run together into one Lua name.
        var shared = simulation(answersPerVehicleId + countResolves);
        var falcon = shippedSet("aircraft-falcon");
        var first = shared.resolveVehicleInfo(falcon, 1);
        Assert.Equal(("aircraft-falcon", 1), (first.vehicleConfig.configId, first.vehicleId));
        Assert.Same(falcon, first.equipmentSet);

        // Another set for the same id is not looked at while the id is cached.
        Assert.Same(first, shared.resolveVehicleInfo(shippedSet("aircraft-kestrel"), 1));
        var kestrel = shared.resolveVehicleInfo(shippedSet("aircraft-kestrel"), 2);
        Assert.Equal(2L, resolveCalls);

        shared.notifyVehicleDestroyed(1);
        Assert.NotSame(first, shared.resolveVehicleInfo(falcon, 1));
        // The falcon set is passed for id 2 on purpose: getting the kestrel back shows that
        // destroying vehicle 1 left the entry of vehicle 2 alone.
        Assert.Same(kestrel, shared.resolveVehicleInfo(falcon, 2));
        Assert.Equal(3L, resolveCalls);
        // With the equipment-only flag cleared, nothing may be stored under the equipment, or
        // another vehicle id could receive an answer made for this one.
        Assert.Empty(shared.sharedVehicleInfoByEquipment);

        shared.applyMutator(new GameModeMutator());
        shared.resolveVehicleInfo(falcon, 1);
        shared.resolveVehicleInfo(falcon, 2);
        Assert.Equal(5L, resolveCalls);

        // A pending delayed call gives the reset something to drop, so the check on
        // scheduledLogicEntries below has meaning.
        shared.callAfterSimulationDelay(5f, () => { }, false, false);
        shared.simulationWillReset();
        Assert.Empty(shared.cachedVehicleInfoById);
        Assert.Empty(shared.scheduledLogicEntries);
    }

    /// <summary>
    /// The shipped resolver declares that it answers from equipment alone, so a second vehicle with
    /// equal equipment gets its own info object around the same stats and module lists. Only the
    /// id, the equipment set and the text built from the id differ.
    /// </summary>
    [Fact]
    public void VehiclesWhoseEquipmentReadsAlikeShareOneAnswerUnderTheirOwnIdsUntilTheMutatorChanges()
    {
        var shared = simulation(countResolves);
        var firstSet = shippedSet("aircraft-falcon");
        var secondSet = shippedSet("aircraft-falcon");
        var first = shared.resolveVehicleInfo(firstSet, 1);
        var second = shared.resolveVehicleInfo(secondSet, 2);
        Assert.Equal(1L, resolveCalls);
        Assert.NotSame(first, second);
        Assert.Equal((1, 2), (first.vehicleId, second.vehicleId));
        Assert.Same(firstSet, first.equipmentSet);
        Assert.Same(secondSet, second.equipmentSet);
        Assert.Equal("aircraft-falcon:2", second.debugString);
        Assert.Same(first.vehicleStats, second.vehicleStats);
        Assert.Same(first.equippedModuleInfos, second.equippedModuleInfos);
        Assert.Same(first.orderedModuleConfigInfosByModuleConfig, second.orderedModuleConfigInfosByModuleConfig);
        Assert.Equal((first.hasBuiltinCannon, first.initialOverfuelPercent, first.afterburnerDimColor), (second.hasBuiltinCannon, second.initialOverfuelPercent, second.afterburnerDimColor));

        // A module a level up is other equipment: Lua answers it, with that module's level.
        var raised = shippedSet("aircraft-falcon");
        // The level is changed on a third set before it is resolved, so the sets behind the first
        // two answers stay as they were.
        var (station, module) = raised.equippedModuleInstancesByStationId.First();
        module.levelIndex++;
        var third = shared.resolveVehicleInfo(raised, 3);
        Assert.Equal(2L, resolveCalls);
        Assert.NotSame(first.equippedModuleInfos, third.equippedModuleInfos);
        Assert.Equal(first.equippedModuleInfos.First(m => m.stationConfig.identifier == station).zeroBasedLevelIndex + 1,
            third.equippedModuleInfos.First(m => m.stationConfig.identifier == station).zeroBasedLevelIndex);

        // The id of a destroyed vehicle, spawned again as another aircraft, holds that aircraft's answer, not its last life's.
        var kestrel = shared.resolveVehicleInfo(shippedSet("aircraft-kestrel"), 4);
        shared.notifyVehicleDestroyed(1);
        var respawned = shared.resolveVehicleInfo(shippedSet("aircraft-kestrel"), 1);
        // Still 3: the kestrel for vehicle 4 was the third call, and the respawned vehicle 1
        // reuses that shared answer.
        Assert.Equal(3L, resolveCalls);
        Assert.Equal(("aircraft-kestrel", 1), (respawned.vehicleConfig.configId, respawned.vehicleId));
        Assert.Same(kestrel.equippedModuleInfos, respawned.equippedModuleInfos);
        Assert.Same(respawned, shared.cachedVehicleInfoById[1]);

        // A new mutator or a reset drops the shared answers with the vehicles' own.
        shared.applyMutator(new GameModeMutator());
        // Id 5 is new, so its own cache entry cannot explain the outcome; the falcon answer shared
        // earlier would have kept the count at 3 had it survived the mutator.
        var afterMutator = shared.resolveVehicleInfo(shippedSet("aircraft-falcon"), 5);
        Assert.Equal(4L, resolveCalls);
        Assert.NotSame(first.vehicleStats, afterMutator.vehicleStats);
        shared.simulationWillReset();
        Assert.Empty(shared.sharedVehicleInfoByEquipment);
        shared.resolveVehicleInfo(shippedSet("aircraft-falcon"), 5);
        Assert.Equal(5L, resolveCalls);
    }

    /// <summary>
    /// Each row replaces the resolver so that one step fails. In the first row the replacement
    /// raises an error of its own, so seeing the configId text instead proves that the equipment is
    /// rejected before Lua is called.
    /// </summary>
    public static TheoryData<string, string, string> resolveFailures => new()
    {
        { "a country", "SIMULATION.resolveVehicleInfoForNative = function() error('not asked') end", "configId is a country, wtf" },
        { "an error", "SIMULATION.resolveVehicleInfoForNative = function() return { errorMessage = 'no such loadout' } end", "Got error from Lua: no such loadout" },
        { "no value", "SIMULATION.resolveVehicleInfoForNative = function() return {} end", "luaVehicleInfoUntyped is null" },
        { "a value that is no table", "SIMULATION.resolveVehicleInfoForNative = function() return { value = 3 } end", "luaVehicleInfo is null" },
    };

    [Theory]
    [MemberData(nameof(resolveFailures))]
    public void ResolvingFailsWithTheStepsText(string why, string change, string message)
    {
        var shared = simulation(change);
        // The set is built by hand because these scripts do not load LOADOUTS. The row label also
        // steers the input: only "a country" puts a country's id where an aircraft's belongs.
        var set = new VehicleEquipmentSet
        {
            equippedVehicleInstance = new VehicleEquipmentInstance { levelIndex = 1, configId = why == "a country" ? "country-blue" : "aircraft-falcon" },
            loadoutId = "default", equippedModInfos = [],
        };
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => shared.resolveVehicleInfo(set, 7)).Message);
        // A failed resolve must leave no entry, or the next request for id 7 would find a broken
        // answer and not ask again.
        Assert.Empty(shared.cachedVehicleInfoById);
    }

    [Fact]
    public void AVehiclesInformationAndStatsComeFromItsStaticState()
    {
        var shared = simulation(countResolves);
        var vehicle = spawn(shared, 3, "aircraft-kestrel").combined;
        Assert.Same(vehicle.vehicleInfo, shared.resolveVehicleInfo(vehicle));
        Assert.Same(vehicle.vehicleInfo.vehicleStats, shared.resolveVehicleStats(vehicle));
        // Spawning and both lookups together cost a single Lua call.
        Assert.Equal(1L, resolveCalls);
    }

    /// <summary>
    /// The report lists the parts in the order of the rig, which the index comparison establishes
    /// first. Only then may a position in one list be used to find the same part in the other.
    /// </summary>
    [Fact]
    public void ThePartsReportListsEachPartWithItsDamage()
    {
        var shared = simulation();
        var vehicle = spawn(shared, 3, maxHp: 100).combined;
        // Taking 30 from a core of 100 is reported as damage 30 with maxHp still 100; the report
        // gives the loss, not the points left.
        vehicle.adjustCoreHp(-30);
        using var report = shared.getNativeVehiclePartsReport(vehicle, vehicle.locators);
        using var list = report.getTable("partStatusList");
        var parts = list.luaArrayMap(entry => (LuaTable)entry);
        var rigParts = vehicle.locators.parts;
        Assert.Equal(rigParts.Select(p => (int)p.index), parts.Select(p => p.getInt("index")));
        var corePart = vehicle.locators.corePart;
        var core = parts[rigParts.IndexOf(corePart)];
        Assert.Equal((100, 30, corePart.debugName, corePart.rootTransform.name, false, false, false), (core.getInt("maxHp"), core.getInt("damage"),
            core.getString("debugName"), core.getString("rootTransformName"), core.getBool("isBroken"), core.getBool("hasFallenOff"),
            core.getBool("parentIsBroken")));
        Assert.Equal(corePart.getDisplayName(), core.getString("displayName"));
        var other = parts[rigParts.FindIndex(p => p != corePart)];
        Assert.Equal((0, false), (other.getInt("damage"), other.getBool("isBroken")));
        // Each entry is a Lua table holding its own reference, which disposing the list does not
        // release.
        parts.ForEach(p => p.Dispose());
    }

    /// <summary>
    /// Vehicle 3 exists, so its stats are the very objects held by its equipped module. Id 4 was
    /// never spawned, so the same missile and level are answered by Lua with separate objects.
    /// </summary>
    [Fact]
    public void MissileStatsComeFromTheFiringVehicleWhileItExistsElseFromLua()
    {
        var shared = simulation(countResolves);
        var info = spawn(shared, 3, "aircraft-kestrel").combined.vehicleInfo;

        var fromVehicle = shared.resolveMissileStats("missile-radar", 0, 3);
        var module = info.getFirstEquippedModuleInfoForConfig(shared.configContext.getConfig<ModuleConfig>("missile-radar"));
        Assert.Same(module.missileStats, fromVehicle.missileStats);
        Assert.Same(module.moduleStats, fromVehicle.moduleStats);
        Assert.Same(module.equipmentStats, fromVehicle.missileVehicleStats);

        // A vehicle that is gone falls back to the three Lua entry points.
        var fromLua = shared.resolveMissileStats("missile-radar", 0, 4);
        Assert.NotSame(module.missileStats, fromLua.missileStats);
        Assert.Equal((650, 2f, 85f), (fromLua.missileStats.damage, fromLua.moduleStats.ammo, fromLua.missileVehicleStats.massKg));
    }

    /// <summary>
    /// A null vehicle id takes the Lua route, where each of the three answers is checked under its
    /// own parameter name, so the exception tells which one was missing. The last row returns an
    /// object that is not null but has the wrong type, and therefore fails in the cast instead.
    /// </summary>
    [Theory]
    [InlineData("resolveMissileStatsForNative", "nil", "result")]
    [InlineData("resolveMissileModuleStatsForNative", "nil", "resultModuleStats")]
    [InlineData("resolveMissileEquipmentStatsForNative", "nil", "resultEquipmentStats")]
    [InlineData("resolveMissileEquipmentStatsForNative", "Skyrend.ModuleStatsNativeHelper.fromLuaTable({})", null)]
    public void MissileStatsFromLuaFailWhenAnEntryPointAnswersWrongly(string entryPoint, string answer, string? nullResult)
    {
        var shared = simulation($"SIMULATION.{entryPoint} = function() return {answer} end");
        if (nullResult == null)
        {
            Assert.Throws<InvalidCastException>(() => shared.resolveMissileStats("missile-ir", 0, null));
        }
        else
        {
            Assert.Equal(nullResult, Assert.Throws<ArgumentNullException>(() => shared.resolveMissileStats("missile-ir", 0, null)).ParamName);
        }
    }

    /// <summary>
    /// The kestrel's info serves both as the source of the weapons and as the target, which is an
    /// aircraft here because its movement settings are untouched.
    /// </summary>
    [Fact]
    public void DamageEstimatesRankWeaponsByTargetKind()
    {
        var shared = simulation(countResolves);
        var kestrel = shared.resolveVehicleInfo(shippedSet("aircraft-kestrel"), 1);
        var moduleOf = (string id) => kestrel.getFirstEquippedModuleInfoForConfig(shared.configContext.getConfig<ModuleConfig>(id));
        var cannon = moduleOf("cannon-standard");
        var ir = moduleOf("missile-ir");
        var radar = moduleOf("missile-radar");
        var flares = moduleOf("flares-standard");

        // Against an aircraft: lockable missiles by sensor, the cannon 14 rounds/s × 150 × 0.5, falling off with the cube of the distance.
        Assert.Equal(120f, SkyrendSharedRealtimeSimulation.getDamageEstimateForEquippedModuleInfo(ir, kestrel, false, 500f));
        Assert.Equal(115f, SkyrendSharedRealtimeSimulation.getDamageEstimateForEquippedModuleInfo(radar, kestrel, true, 500f));
        Assert.Equal(1050f, SkyrendSharedRealtimeSimulation.getDamageEstimateForEquippedModuleInfo(cannon, kestrel, false, 0f));
        // The cannon's reach is 1200 m: at 600 m the ratio is 0.5, its cube 0.125, and 1050 ×
        // 0.875 = 918.75 remains. At 1200 m the factor is 0.
        Assert.Equal(1050f * (1f - 0.125f), SkyrendSharedRealtimeSimulation.getDamageEstimateForEquippedModuleInfo(cannon, kestrel, false, 600f), 3);
        Assert.Equal(0f, SkyrendSharedRealtimeSimulation.getDamageEstimateForEquippedModuleInfo(cannon, kestrel, false, 1200f));
        Assert.Equal(0f, SkyrendSharedRealtimeSimulation.getDamageEstimateForEquippedModuleInfo(flares, kestrel, false, 0f));
    }

    [Fact]
    public void DamageEstimatesAgainstGroundTargetsCountTheMunitions()
    {
        // Setting usesSimpleMovement is what makes the falcon count as a ground target. It is done
        // in the script so that it is in place before the falcon is resolved.
        var shared = simulation(countResolves + """
            local falcon = require("apps.skyrend.shared.SkyrendEquipmentContent").configById("aircraft-falcon")
            falcon.usesSimpleMovement = true
            """);
        var ground = shared.resolveVehicleInfo(shippedSet("aircraft-falcon"), 1);
        var kestrel = shared.resolveVehicleInfo(shippedSet("aircraft-kestrel"), 2);
        var ir = kestrel.getFirstEquippedModuleInfoForConfig(shared.configContext.getConfig<ModuleConfig>("missile-ir"));
        var cannon = kestrel.getFirstEquippedModuleInfoForConfig(shared.configContext.getConfig<ModuleConfig>("cannon-standard"));

        // 4 rounds × 1 munition × (1 missile per launch × 600 damage); the cannon at three times its rate × damage.
        Assert.Equal(2400f, SkyrendSharedRealtimeSimulation.getDamageEstimateForEquippedModuleInfo(ir, ground, false, 100f));
        // The cannon gives 14 × 150 × 3 = 6300 at distance 0, six times its estimate against an
        // aircraft.
        Assert.Equal(6300f, SkyrendSharedRealtimeSimulation.getDamageEstimateForEquippedModuleInfo(cannon, ground, false, 0f));
    }

    /// <summary>
    /// An account that is unknown and one that is not set both give "?", so callers get a printable
    /// name either way. A missing module id gives null instead of an exception.
    /// </summary>
    [Fact]
    public void APilotNameComesFromTheAttackersSnapshot()
    {
        var shared = simulation();
        Assert.Equal("Pilot a1", new AttackerInfo { accountId = "a1" }.getPilotName(shared));
        Assert.Equal("?", new AttackerInfo { accountId = "nobody" }.getPilotName(shared));
        Assert.Equal("?", new AttackerInfo().getPilotName(shared));
        Assert.Same(shared.configContext.getConfig<ModuleConfig>("missile-ir"), new AttackerInfo { moduleConfigId = "missile-ir" }.getModuleConfig(shared));
        Assert.Null(new AttackerInfo().getModuleConfig(shared));
    }
}
