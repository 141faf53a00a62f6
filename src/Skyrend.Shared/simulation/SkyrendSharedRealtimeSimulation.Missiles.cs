namespace Skyrend;

public partial class SkyrendSharedRealtimeSimulation
{
    /// <summary>A target that died this long ago no longer needs its missiles guided.</summary>
    const float guidanceAfterTargetDeathSeconds = 0.25f;

    /// <summary>The in-flight missiles with a target that the vehicle fired, in list order.</summary>
    public List<CombinedMissileState> getInFlightMissilesWithTargetForFiringVehicleId(int vehicleId)
    {
        var result = new List<CombinedMissileState>();
        foreach (CombinedMissileState missile in combinedMissileStatesWithTarget)
        {
            if (missile.configState.firingAttackerInfo?.vehicleId is { } firingId && firingId == vehicleId) result.Add(missile);
        }
        return result;
    }

    public List<CombinedMissileState> getInFlightMissilesForFiringVehicleId_needingGuidance(int vehicleId) =>
        filterInFlightMissilesForNeedingGuidance(getInFlightMissilesWithTargetForFiringVehicleId(vehicleId), false);

    /// <summary>
    /// The missiles that still need their firer's guidance, in order: those with a target that is alive (or died
    /// less than 0.25 s ago, or is unknown), that need continuous guidance and are not defeated; client placeholders
    /// are left out on request.
    /// </summary>
    public List<CombinedMissileState> filterInFlightMissilesForNeedingGuidance(List<CombinedMissileState> missiles, bool ignoreLocalOnlyMissiles)
    {
        var result = new List<CombinedMissileState>(missiles.Count);
        float now = simulationStateContext.simulationTime;
        foreach (CombinedMissileState missile in missiles)
        {
            if (missile.configState.targetVehicleId is not { } targetId) continue;
            if (getCombinedVehicleStateCallback?.Invoke(targetId) is { } target)
            {
                var reliable = target.reliableState;
                float? endedAt = reliable.explodedAtTime ?? reliable.ejectedAtTime ?? reliable.despawnedAtTime;
                if (endedAt is { } ended && now - ended >= guidanceAfterTargetDeathSeconds) continue;
            }
            if (ignoreLocalOnlyMissiles && missile.isClientLocalPlaceholder) continue;
            if (!missile.config.requiresContinuousGuidance) continue;
            if (missile.state.isDefeated) continue;
            result.Add(missile);
        }
        return result;
    }
}
