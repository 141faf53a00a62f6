using System.Numerics;

namespace Skyrend;

/// <summary>
/// The collections of a gone vehicle's AI memory, emptied, for the next memory the server makes: a respawned bot's
/// memory lives about as long as its vehicle, long enough to reach the oldest generation, and with these it makes
/// only its own fields again. Nothing here holds anything of the gone vehicle.
/// </summary>
internal sealed class AiStateCollections
{
    public readonly List<AiTargetSnapshot> targetSnapshotHistory;
    public readonly Stack<AiTargetSnapshot> spareTargetSnapshots;
    public readonly Dictionary<int, AiAwarenessState> aiAwarenessStatesByVehicleId;
    public readonly Stack<AiAwarenessState> spareAwarenessStates;
    public readonly Dictionary<int, float> missileAwarenessProgressByMissileId;
    public readonly Vector3[] nearbyAircraftOffsetsBeingBuilt;
    public readonly Vector3[] nearbyAircraftVelocitiesBeingBuilt;
    public readonly float[] nearbyAircraftClearMissesBeingBuilt;
    public readonly List<int> nearbyAircraftPlacesBeingBuilt;
    public readonly HashSet<int> awarenessSeenBeingBuilt;
    public readonly List<int> awarenessForgottenBeingBuilt;

    /// <summary>
    /// Takes the collections of <paramref name="gone"/>, whose vehicle has gone and which no one uses any more, and
    /// empties them; the snapshots of its target history join its spares, which hold no lock, and its awareness
    /// entries its spare entries.
    /// </summary>
    public AiStateCollections(AiState gone)
    {
        gone.clearTargetSnapshotHistory();
        targetSnapshotHistory = gone.targetSnapshotHistory;
        spareTargetSnapshots = gone.spareTargetSnapshots;
        aiAwarenessStatesByVehicleId = gone.aiAwarenessStatesByVehicleId;
        spareAwarenessStates = gone.spareAwarenessStates;
        foreach (var awareness in aiAwarenessStatesByVehicleId.Values) spareAwarenessStates.Push(awareness);
        aiAwarenessStatesByVehicleId.Clear();
        missileAwarenessProgressByMissileId = gone.missileAwarenessProgressByMissileId;
        missileAwarenessProgressByMissileId.Clear();
        nearbyAircraftOffsetsBeingBuilt = gone.nearbyAircraftOffsetsBeingBuilt;
        Array.Clear(nearbyAircraftOffsetsBeingBuilt);
        nearbyAircraftVelocitiesBeingBuilt = gone.nearbyAircraftVelocitiesBeingBuilt;
        Array.Clear(nearbyAircraftVelocitiesBeingBuilt);
        nearbyAircraftClearMissesBeingBuilt = gone.nearbyAircraftClearMissesBeingBuilt;
        Array.Clear(nearbyAircraftClearMissesBeingBuilt);
        nearbyAircraftPlacesBeingBuilt = gone.nearbyAircraftPlacesBeingBuilt;
        nearbyAircraftPlacesBeingBuilt.Clear();
        awarenessSeenBeingBuilt = gone.awarenessSeenBeingBuilt;
        awarenessSeenBeingBuilt.Clear();
        awarenessForgottenBeingBuilt = gone.awarenessForgottenBeingBuilt;
        awarenessForgottenBeingBuilt.Clear();
    }
}
