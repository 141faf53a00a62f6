using System.Globalization;
using System.Numerics;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in to be replaced by module launches: every launch is refused.
    public ActivateModuleResult activateModuleOnVehicleIfAvailable(CombinedVehicleState combinedVehicleState, int slotIndex,
        List<int>? internalMissileIndices, bool allowLaunchWithoutLockSetting, int? launchTargetId, ActivateModuleOverrides? overrides,
        bool preserveMissileLockStates, bool intentionallyUsingUnequippedSlot, bool dropModule, bool followFire, bool isServerTriggered,
        bool fromActiveAbility) =>
        new() { status = ActivateModuleResultStatus.Failure };

    // Stand-in to be replaced by server missiles: the missile's two states and its record, no flight.
    public ServerLocalMissileState spawnMissile(ModuleConfig moduleConfig, Vector3 location, Vector3 velocity, Quaternion rotation,
        AttackerInfo firingAttackerInfo, int? targetId, int internalMissileIndex, int zeroBasedLevelIndex, int? firedFromSlotIndex,
        ActivateModuleOverrides? overrides, float damageMultiplier, MissileDebugMode debugMode, bool dropModule, bool isServerTriggered,
        bool fromActiveAbility)
    {
        int id = getNextStateId();
        var state = createSimulationState(new MissileState { location = location, velocity = velocity, rotation = rotation }, 1, false, id, true, null);
        var configState = createSimulationState(new MissileConfigState
        {
            internalMissileIndex = internalMissileIndex, moduleConfigId = moduleConfig.configId, zeroBasedLevelIndex = zeroBasedLevelIndex,
            firingAttackerInfo = firingAttackerInfo, targetVehicleId = targetId, startTime = simulationTime, initialLocation = location,
            guidanceOffset = overrides?.guidanceOffset, debugMode = debugMode, firedFromSlotIndex = firedFromSlotIndex,
        }, 1, false, id, true, null);
        var record = new ServerLocalMissileState(new CombinedMissileState(id, state, configState, configContext, skyrendSharedSimulation), this)
        {
            overrides = overrides,
        };
        localMissileStatesById[id] = record;
        localMissileStates.Add(record);
        combinedMissileStates.Add(record.combinedMissileState);
        if (firingAttackerInfo.vehicleId is { } attackerId)
        {
            getLocalVehicleState(attackerId).missileLaunchedCallback?.Invoke(moduleConfig, record.combinedMissileState.config);
        }

        return record;
    }

    // Stand-in to be replaced by server missiles: the missile goes without an explosion.
    public MissileExplodedEvent detonateMissile(ServerLocalMissileState localMissileState, bool wasDestroyed, Vector3? proximityCheckTargetCenterOverride,
        Vector3? proximityCheckMissileCenterOverride, Vector3? surfaceNormal, SurfaceType surfaceType, Vector3? explosionLocationOverride,
        Vector3? visualExplosionLocationOverride, ServerLocalVehicleState? relativeToVehicle)
    {
        int id = localMissileState.combinedMissileState.id;
        destroyMissileState(id);
        return new MissileExplodedEvent { simulationTime = simulationTime, missileId = id };
    }

    // Stand-in to be replaced by server missiles: forgets the record and destroys both states.
    public void destroyMissileState(int missileId)
    {
        if (!localMissileStatesById.Remove(missileId, out var record)) return;
        localMissileStates.Remove(record);
        combinedMissileStates.Remove(record.combinedMissileState);
        combinedMissileStatesWithTarget.Remove(record.combinedMissileState);
        destroyState<MissileState>(missileId);
        destroyState<MissileConfigState>(missileId);
    }

    // Stand-in to be replaced by the AI dispatch: the overrides as given, without the AI state.
    public void updateVehicleAiOverrides(ServerLocalVehicleState localVehicleState, AiOverrides aiOverrides) =>
        localVehicleState.resolvedAiOverrides = resolveAiOverrides(aiOverrides);

    // Stand-in to be replaced by the AI dispatch: does nothing.
    public void clearVehicleAiOverrides(ServerLocalVehicleState localVehicleState)
    {
    }

    // Stand-in to be replaced by the AI dispatch: only the flag.
    public void setVehicleAiDisabled(ServerLocalVehicleState localVehicleState, bool disabled) => localVehicleState.disableAi = disabled;
}
