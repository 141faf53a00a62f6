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
    /// The same missiles written into <paramref name="into"/>, which is cleared first: for a caller that looks at them
    /// once, so that asking every step makes no lists.
    /// </summary>
    public void fillInFlightMissilesForFiringVehicleId_needingGuidance(int vehicleId, List<CombinedMissileState> into)
    {
        into.Clear();
        foreach (CombinedMissileState missile in combinedMissileStatesWithTarget)
        {
            if (missile.configState.firingAttackerInfo?.vehicleId is { } firingId && firingId == vehicleId && needsGuidance(missile, false)) into.Add(missile);
        }
    }

    /// <summary>
    /// The same missiles, found through the firers <paramref name="firers"/> gathered from the list when they still
    /// hold for it at the owner's count of changes <paramref name="changes"/>: only the missiles the vehicle fired are
    /// read, in the list's order. Otherwise the whole list is walked.
    /// </summary>
    public void fillInFlightMissilesForFiringVehicleId_needingGuidance(int vehicleId, List<CombinedMissileState> into, MissileFirers firers, int changes)
    {
        var missiles = combinedMissileStatesWithTarget;
        if (!firers.holdsFor(missiles, changes))
        {
            fillInFlightMissilesForFiringVehicleId_needingGuidance(vehicleId, into);
            return;
        }

        into.Clear();
        var keys = firers.keys;
        long key = MissileFirers.keyOf(vehicleId);
        int start = 0;
        while (start < keys.Length)
        {
            int found = keys[start..].IndexOf(key);
            if (found < 0) break;
            var missile = missiles[start + found];
            if (needsGuidance(missile, false)) into.Add(missile);
            start += found + 1;
        }
    }

    /// <summary>
    /// The missiles that still need their firer's guidance, in order: those with a target that is alive (or died
    /// less than 0.25 s ago, or is unknown), that need continuous guidance and are not defeated; client placeholders
    /// are left out on request.
    /// </summary>
    public List<CombinedMissileState> filterInFlightMissilesForNeedingGuidance(List<CombinedMissileState> missiles, bool ignoreLocalOnlyMissiles)
    {
        var result = new List<CombinedMissileState>(missiles.Count);
        foreach (CombinedMissileState missile in missiles)
        {
            if (needsGuidance(missile, ignoreLocalOnlyMissiles)) result.Add(missile);
        }
        return result;
    }

    bool needsGuidance(CombinedMissileState missile, bool ignoreLocalOnlyMissiles)
    {
        if (missile.configState.targetVehicleId is not { } targetId) return false;
        if (getCombinedVehicleStateOrNull(targetId) is { } target)
        {
            var reliable = target.reliableState;
            float? endedAt = reliable.explodedAtTime ?? reliable.ejectedAtTime ?? reliable.despawnedAtTime;
            if (endedAt is { } ended && simulationStateContext.simulationTime - ended >= guidanceAfterTargetDeathSeconds) return false;
        }
        if (ignoreLocalOnlyMissiles && missile.isClientLocalPlaceholder) return false;
        return missile.config.requiresContinuousGuidance && !missile.state.isDefeated;
    }
}
