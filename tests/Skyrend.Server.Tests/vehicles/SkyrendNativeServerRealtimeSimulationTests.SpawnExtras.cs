/*
 * Checks what a spawn takes from its inputs: map markers filled in from Lua, an era's tier name,
 * starting ability values and a Lua table describing a missile, and also which send multiplier a
 * vehicle gets. Each test starts its own server and shares nothing with the others but the
 * fixture's Lua bridge and helpers. The marker helper builds scene objects only; nothing spawns
 * from them until the server is asked for a container by name.
 */
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>Spawning from map markers, an ability's starting meter and cooldown, a vehicle flown as a missile, send multipliers.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>A scene object under the parent with a placement marker whose fields the Lua snippet sets on "m".</summary>
    GameObject marker(string name, Transform parent, Vector3 position, string fields)
    {
        var node = new GameObject(name);
        node.transform.SetParent(parent, false);
        // Set after the parent, and in world space, so a marker nested under another still stands
        // at the position given.
        node.transform.position = position;
        var container = node.AddComponent<UnityLuaComponentContainer>();
        container.AddUnityLuaComponent(SkyrendNativeServerRealtimeSimulation.vehiclePlacementComponentClassName);
        // The Lua instance is found by the same class name it was added under, and is the object
        // the snippet writes its fields to.
        var instance = node.getLuaComponentOrNull(SkyrendNativeServerRealtimeSimulation.vehiclePlacementComponentClassName)!;
        // The snippet becomes the body of a Lua function taking m, so it can hold several
        // statements parted by semicolons, and an empty string gives a function that sets nothing.
        using (var set = (LuaFunction)bridge.runChunk(System.Text.Encoding.UTF8.GetBytes("return function(m) " + fields + " end"), "marker").First()!)
        {
            set.Call(instance);
        }
        return node;
    }

    /// <summary>
    /// Five markers are laid out and one vehicle is expected. Each of the other four breaks a
    /// single condition: no config id, another container, an inactive object, or a parent that is
    /// itself a marker rather than the container.
    /// </summary>
    [Fact]
    public void MarkersDirectlyUnderTheNamedContainerSpawnComputerFlownVehiclesForTheTeam()
    {
        var server = started();
        var objects = new GameObject("round-objects").transform;
        var other = new GameObject("other-objects").transform;
        marker("ace", objects, new Vector3(100f, 900f, 0f), "m.vehicleConfigId = 'aircraft-falcon'; m.levelMultiplier = 1; m.isInvulnerable = true; m.isPrimaryObjective = true");
        marker("no-id", objects, new Vector3(0f, 900f, 0f), "");
        marker("elsewhere", other, new Vector3(0f, 900f, 0f), "m.vehicleConfigId = 'aircraft-falcon'");
        marker("switched-off", objects, new Vector3(0f, 900f, 0f), "m.vehicleConfigId = 'aircraft-falcon'").SetActive(false);
        var grandchild = marker("deeper", objects.Find("ace")!, new Vector3(0f, 900f, 0f), "m.vehicleConfigId = 'aircraft-falcon'");
        Assert.NotNull(grandchild);

        // Team 2 and the score multiplier 3 come from this call, not from the marker, and are
        // looked for on the spawned vehicle below.
        server.spawnVehiclesForContainerName("round-objects", 2, null, 3f);

        var spawned = Assert.Single(server.localVehicleStates);
        var staticState = spawned.combinedVehicleState.staticState;
        // A levelMultiplier of 1 gives the top level. The expected levelIndex equals the number of
        // levels, not one less, so level indexes count from 1 here.
        int levels = server.configContext.getConfig<VehicleConfig>("aircraft-falcon").levels.Count;
        Assert.Equal((2, true, true, false, levels, 3f), (staticState.teamIndex, staticState.isAiControlled, staticState.isInvulnerable,
            staticState.isRearmLocation, staticState.equipmentSet.equippedVehicleInstance.levelIndex, spawned.configuredScoreValueMultiplier));
        // The death match allows no primary objectives.
        Assert.False(staticState.isPrimaryObjective);
        Assert.Null(staticState.ownerAccountId);
        Assert.Equal(100f, staticState.initialLocation.X, 3);
    }

    [Fact]
    public void AnEraOverrideLeavesATierAloneAndOtherwiseNamesTheErasTier()
    {
        var server = started();
        // Registers a copy of the era under an id with a colon, since the part after it, "jet", is
        // what the expected tier name ends in. Copying key by key leaves the registered era-jet
        // with its own id.
        lua("""
            local context = OPTIONS.configContext
            local copy = {}
            for key, value in pairs(context:getConfigOrNullUntyped("era-jet")) do copy[key] = value end
            copy._config_id = "era:jet"
            context:add(copy)
            """);
        var era = server.configContext.getConfig<EraConfig>("era:jet");

        // An id already ending in a tier comes back unchanged. In the next call the last section,
        // "modern", gives way to "tier" plus the era's name.
        Assert.Equal("aircraft-falcon-tier3", server.applyEraOverride("aircraft-falcon-tier3", era));
        Assert.Equal("aircraft-falcon-tierjet", server.applyEraOverride("aircraft-falcon-modern", era));
        // The first call logs one line and the second two, so the last three entries are theirs in
        // call order, whatever was logged during start-up.
        Assert.Equal(["info: Ignoring era override for vehicleConfigId aircraft-falcon-tier3", "info: Era override: era:jet",
            "info: Changing vehicleConfigId aircraft-falcon-modern to aircraft-falcon-tierjet"], serverLogs().TakeLast(3));
    }

    [Fact]
    public void AnAbilityStartsWithTheGivenMeterAndItsCooldownEndingTheGivenSecondsFromNow()
    {
        var server = started();
        // Must be set before the spawn, which stamps the meter event with this time and reckons
        // the cooldown from it.
        server.simulationTime = 10f;
        // The barrage jammer cools down 17 s at level 2.
        var equipment = TestVehicles.equipment(bridge,
            ability: new EquippedActiveAbilityInfo { activeAbilityConfigId = "ability-barrage-jammer", abilityLevel = 2 });
        var record = server.spawnVehicle(new SpawnRequest(equipment, new List<EquippedModInfo>(), new Vector3(0f, 900f, 0f), Quaternion.Identity,
            "test", null, 1)
        {
            forcePreTakeOff = true,
            startingActiveAbilityMeter = 40f,
            startingActiveAbilityCooldown = 6f,
        });

        var ability = record.combinedVehicleState.uncontrolledState.activeAbilityState;
        // The state keeps the activation time, not the time left, so the spawn dates the
        // activation back: 10 + 6 - 17 = -1. A 17 s cooldown from -1 ends at 16, six seconds from
        // now.
        Assert.Equal((40f, 10f, 10f + 6f - 17f), (ability.meterAtLastEvent, ability.lastMeterEventSimulationTime, ability.lastActivationTime));

        var plain = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), new Vector3(0f, 900f, 100f),
            Quaternion.Identity, "test", null, 1)
        {
            forcePreTakeOff = true,
            startingActiveAbilityMeter = 40f,
            startingActiveAbilityCooldown = 6f,
        });
        // With no ability passed to the equipment, the starting cooldown is not applied and the
        // activation time stays at its default.
        Assert.Equal(new ActiveAbilityState().lastActivationTime, plain.combinedVehicleState.uncontrolledState.activeAbilityState.lastActivationTime);
    }

    [Fact]
    public void AVehicleFlownAsAMissileCarriesItsTargetAndLauncherFromLua()
    {
        var server = started();
        lua("""
            MISSILE_INFO = {
              targetVehicleId = 12, guidanceOffset = { 0, 2, 0 },
              firingAttackerInfo = { accountId = "bot-2", vehicleId = 9, vehicleConfigId = "aircraft-kestrel", teamIndex = 1 },
            }
            """);
        // The table's nested attacker and its offset array are turned into typed values here,
        // before the spawn request carries them.
        var info = new VehicleAsInFlightMissileInfo((LuaTable)luaValue("MISSILE_INFO")!, server.configContext);
        var record = server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), new Vector3(0f, 900f, 0f),
            Quaternion.Identity, "test", null, 1)
        {
            forcePreTakeOff = true,
            vehicleAsInFlightMissileInfo = info,
        });

        var missile = record.combinedVehicleState.staticState.vehicleAsInFlightMissileStaticState!;
        Assert.Equal(12, missile.targetVehicleId);
        var attacker = missile.firingAttackerInfo!;
        // The table gives no identifierIndex, which reads as -1, and no damage overrides, which
        // stay null.
        Assert.Equal(("bot-2", 9, "aircraft-kestrel", 1, -1), (attacker.accountId, attacker.vehicleId, attacker.vehicleConfigId, attacker.teamIndex, attacker.identifierIndex));
        Assert.Equal(new Vector3(0f, 2f, 0f), info.guidanceOffset);
        Assert.Null(info.damageOverridesByVehicleId);
    }

    /// <summary>
    /// Two things decide the multiplier: whether the vehicle uses simple movement and, if so,
    /// whether its equipment counts as armed.
    /// </summary>
    [Fact]
    public void SendMultipliersGoByKindOfVehicle()
    {
        var server = started();
        var simple = variant(server, "fx-simple-ship", "usesSimpleMovement = true, targetType = { name = \"Ship\" }");
        var armed = TestVehicles.equipment(bridge);
        armed.equippedModuleInstancesByStationId = new Dictionary<string, ModuleEquipmentInstance>
        {
            ["gun"] = new() { configId = "cannon-standard", levelIndex = 1, totalModuleCount = 1 },
        };
        // Carries a module too, but flares instead of a cannon, so the idle multiplier shows that
        // having some module is not enough to count as combat.
        var unarmed = TestVehicles.equipment(bridge);
        unarmed.equippedModuleInstancesByStationId = new Dictionary<string, ModuleEquipmentInstance>
        {
            ["flares"] = new() { configId = "flares-standard", levelIndex = 1, totalModuleCount = 1 },
        };

        Assert.Equal(
            [SimulationGlobals.current.aircraftSendRateMultiplier, SimulationGlobals.current.simpleMovementCombatSendRateMultiplier, SimulationGlobals.current.simpleMovementIdleSendRateMultiplier],
            [server.getSendRateMultiplierForVehicle(server.configContext.getConfig<VehicleConfig>("aircraft-falcon"), armed),
                server.getSendRateMultiplierForVehicle(simple, armed), server.getSendRateMultiplierForVehicle(simple, unarmed)]);
        // Pins the three settings to different values; if two were equal, the comparison above
        // could not tell their cases apart.
        Assert.Equal((1, 2, 4), (SimulationGlobals.current.aircraftSendRateMultiplier, SimulationGlobals.current.simpleMovementCombatSendRateMultiplier,
            SimulationGlobals.current.simpleMovementIdleSendRateMultiplier));
    }
}
