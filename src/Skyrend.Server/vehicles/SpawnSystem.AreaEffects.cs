namespace Skyrend;

/// <summary>
/// The per-step pass of area effects: the working sets on every server record are rebuilt from scratch by the
/// effects active now and published in the vehicles' replicated states, for the awareness, locks and
/// countermeasures of the same step to read.
/// </summary>
internal sealed partial class SpawnSystem
{
    public void updateAreaEffects()
    {
        expireUnmanagedAreaEffects();
        clearAreaJamming();
        clearJammingTargets();
        clearObscuredTargets();
        clearAoEEffectedVehicleIds();

        var effects = activeAreaEffects;
        gatherActiveAreaEffects(effects);
        foreach (var areaEffect in effects)
        {
            var relevantVehicles = areaEffect.gatherRelevantVehicles(host);
            var relevantMissiles = areaEffect.gatherRelevantMissiles(host);
            var source = areaEffect.getSourceVehicleId is { } sourceId ? host.getLocalVehicleStateOrNull(sourceId) : null;
            areaEffect.applyVehicleEffect(relevantVehicles, source);
            areaEffect.applyMissileEffect(relevantMissiles, source);
            if (areaEffect.requiresLineOfSightCheck()) updateAreaEffectLineOfSightChecks(areaEffect);
        }

        // The step's effects go with the step: the list holds none of them until the next.
        effects.Clear();
        applyObscuredTargets();
        applyJammingTargets();
        applyAoEEffectedTargets();
    }

    /// <summary>The step's active effects, gathered again at every step into the same list.</summary>
    readonly List<AreaEffect> activeAreaEffects = new();

    /// <summary>A free effect acts while the time is before its end; at its end it goes, with its chaff cloud.</summary>
    void expireUnmanagedAreaEffects()
    {
        for (int index = 0; index < unmanagedAreaEffects.Count; index++)
        {
            var managed = unmanagedAreaEffects[index];
            if (host.simulationTime < managed.spawnAtTime + managed.lifetime) continue;
            unmanagedAreaEffects.RemoveAt(index--);
            if (managed.chaffCloudState is { } cloud) host.destroyState<ChaffCloudState>(cloud.chaffCloudId);
        }
    }

    /// <summary>The effects the vehicles carry now, in the server's vehicle order, then the free effects in their order, in place of what <paramref name="effects"/> held.</summary>
    public void gatherActiveAreaEffects(List<AreaEffect> effects)
    {
        effects.Clear();
        foreach (var vehicle in host.localVehicleStates)
        {
            vehicle.combinedVehicleState.gatherVehicleAreaEffects(host.simulationTime, effects);
        }

        foreach (var managed in unmanagedAreaEffects) effects.Add(managed.areaEffect);
    }

    public void clearAreaJamming()
    {
        foreach (var vehicle in host.localVehicleStates) vehicle.appliedAreaJamming = 0f;
    }

    public void clearJammingTargets()
    {
        foreach (var vehicle in host.localVehicleStates) vehicle.radarJamTargetIds.Clear();
    }

    public void clearObscuredTargets()
    {
        foreach (var vehicle in host.localVehicleStates) vehicle.targetingObstructions.Clear();
    }

    public void clearAoEEffectedVehicleIds()
    {
        foreach (var vehicle in host.localVehicleStates) vehicle.aoeEffectedTargetIds.Clear();
    }

    // Each apply publishes the vehicle's new list only when it differs from the one its state holds: in most steps
    // both are empty, and a copy of the state with an equal list would change nothing but cost a state and a list.

    public void applyObscuredTargets()
    {
        foreach (var vehicle in host.localVehicleStates)
        {
            var combined = vehicle.combinedVehicleState;
            if (sameItems(combined.awarenessState.targetingObstructions, vehicle.targetingObstructions)) continue;
            publishObstructions(combined, new List<TargetingObstruction>(vehicle.targetingObstructions));
        }

        // The callback's closure is made here, only for a vehicle whose list changed, not for every vehicle visited.
        static void publishObstructions(CombinedVehicleState combined, List<TargetingObstruction> obstructions) =>
            combined.modifyAwarenessState(state => state.targetingObstructions = obstructions);
    }

    public void applyJammingTargets()
    {
        foreach (var vehicle in host.localVehicleStates)
        {
            var combined = vehicle.combinedVehicleState;
            if (sameItems(combined.awarenessState.currentRadarJamTargetIds, vehicle.radarJamTargetIds)) continue;
            publishJammed(combined, new List<int>(vehicle.radarJamTargetIds));
        }

        static void publishJammed(CombinedVehicleState combined, List<int> jammed) =>
            combined.modifyAwarenessState(state => state.currentRadarJamTargetIds = jammed);
    }

    public void applyAoEEffectedTargets()
    {
        foreach (var vehicle in host.localVehicleStates)
        {
            var combined = vehicle.combinedVehicleState;
            if (sameItems(combined.uncontrolledState.aoeEffectedTargetIds, vehicle.aoeEffectedTargetIds)) continue;
            publishEffected(combined, new List<int>(vehicle.aoeEffectedTargetIds));
        }

        static void publishEffected(CombinedVehicleState combined, List<int> effected) =>
            combined.modifyUncontrolledState(state => state.aoeEffectedTargetIds = effected);
    }

    static bool sameItems<T>(List<T>? published, List<T> next)
    {
        if (published == null || published.Count != next.Count) return false;
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < next.Count; i++)
        {
            if (!comparer.Equals(published[i], next[i])) return false;
        }

        return true;
    }

    /// <summary>Every ordered pair of vehicles of opposing teams, dead ones included, whose view the effect blocks.</summary>
    public void updateAreaEffectLineOfSightChecks(AreaEffect areaEffect)
    {
        foreach (var observer in host.localVehicleStates)
        {
            var from = observer.combinedVehicleState.resolveCenter();
            foreach (var other in host.localVehicleStates)
            {
                if (other.teamIndex == observer.teamIndex) continue;
                if (areaEffect.blocksLineOfSight(from, other.combinedVehicleState.resolveCenter(), host.skyrendSharedSimulation))
                {
                    areaEffect.applyLineOfSightBlockEffect(observer, other);
                }
            }
        }
    }

    /// <summary>Whether any vehicle's barrage jammer jams the vehicle in this step.</summary>
    public bool isVehicleIdJammed(int vehicleId)
    {
        foreach (var vehicle in host.localVehicleStates)
        {
            if (vehicle.radarJamTargetIds.Contains(vehicleId)) return true;
        }

        return false;
    }
}
