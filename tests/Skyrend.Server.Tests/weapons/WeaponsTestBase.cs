using System.Numerics;

namespace Skyrend.Tests;

/// <summary>A match server whose round runs, so weapons may be used, with the shipped aircraft and their missiles.</summary>
public abstract class WeaponsTestBase : SharedSimulationTestBase
{
    /// <summary>A server over the shipped match at the given clock, its match and round started.</summary>
    protected SkyrendNativeServerRealtimeSimulation armedServer(float simulationTime = 10f, string change = "")
    {
        var built = server(change);
        built.matchServerState = built.createSimulationState(new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f },
            1, false, SkyrendSharedRealtimeSimulation.matchStateId, false, null);
        built.missionServerState = built.createSimulationState(new MissionState(), 1, false, -1, false, null);
        setClock(built, simulationTime);
        return built;
    }

    /// <summary>A server record of a shipped aircraft with the scene transform and previous centre that spawning gives a record.</summary>
    private protected ServerLocalVehicleState aircraft(SkyrendNativeServerRealtimeSimulation server, int id, int teamIndex = 1, Vector3 location = default,
        int maxHp = 100, string config = "aircraft-falcon")
    {
        var record = serverVehicle(server, id, teamIndex, location, maxHp: maxHp, aircraft: config);
        record.transform = new Engine.GameObject("server-vehicle-" + id.ToString(System.Globalization.CultureInfo.InvariantCulture)).transform;
        record.locators = record.combinedVehicleState.locators;
        record.vehicleConfig = record.combinedVehicleState.vehicleConfig;
        record.vehicleInfo = record.combinedVehicleState.vehicleInfo;
        record.applyTransform();
        record.previousVehicleState = new PreviousVehicleState(record.combinedVehicleState.resolveCenter());
        // Spawning draws the vision spread; a record built here gets one the same way, outside the constructor other fixtures share.
        typeof(ServerLocalVehicleState).GetField(nameof(ServerLocalVehicleState.visionUpdateSpread))!.SetValue(record, new RandomSpread(ServerRandom.generator));
        return record;
    }

    /// <summary>Lua that sets one stat of a shipped module's missile or module stats.</summary>
    protected static string stat(string table, string moduleConfigId, string name, float value) =>
        "require('apps.skyrend.shared.SkyrendStatsContent')." + table + "['" + moduleConfigId + "']." + name + " = "
        + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n";

    /// <summary>The first slot of the vehicle that holds the module configuration.</summary>
    private protected static int slotOf(ServerLocalVehicleState vehicle, string moduleConfigId) =>
        vehicle.combinedVehicleState.vehicleInfo.equippedModuleInfos.First(module => module.moduleConfig.configId == moduleConfigId).slotIndex;

    private protected static ActivateModuleResult fire(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState vehicle, int slot,
        int? target = null, bool allowWithoutLock = false, bool followFire = false, bool preserveLocks = false) =>
        server.activateModuleOnVehicleIfAvailable(vehicle.combinedVehicleState, new ModuleActivation(slot)
        {
            allowLaunchWithoutLockSetting = allowWithoutLock, launchTargetId = target, preserveMissileLockStates = preserveLocks,
            followFire = followFire,
        });

    /// <summary>Gives the attacker a complete lock on the target from the slot.</summary>
    private protected static void lockOn(ServerLocalVehicleState attacker, int slot, int targetId, float progress = 1f) =>
        attacker.combinedVehicleState.modifyUncontrolledState(state =>
        {
            state.missileLockStateSlotIndex = slot;
            state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState> { [targetId] = new() { lockProgress = progress } };
        });

    /// <summary>Moves the missile's replicated state to the location with the velocity.</summary>
    private protected static void moveMissile(ServerLocalMissileState missile, Vector3 location, Vector3? velocity = null) =>
        missile.combinedMissileState.stateAccess.modifyState(state =>
        {
            var moved = state.copy();
            moved.location = location;
            moved.velocity = velocity ?? state.velocity;
            return moved;
        });
}
