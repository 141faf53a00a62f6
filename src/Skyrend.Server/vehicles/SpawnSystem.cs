namespace Skyrend;

/// <summary>
/// Vehicles coming and going: spawning one from a request (its replicated states, rig, record and children), spawns for accounts and placements, the warm-up that prepares the round start's spawns, respawns and cleanup, pickups, rearming and area effects.
/// </summary>
internal sealed partial class SpawnSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;

    public bool allowRespawning = true;

    public bool allowServerBotRespawning = true;

    public readonly List<int> pendingVehicleIdsToDestroy = new();

    public int totalVehiclesSpawned;

    public List<ServerManagedAreaEffect> unmanagedAreaEffects = new();

    public List<ServerLocalWaypointState> ammoPickupWaypoints = new();

    public List<ServerLocalWaypointState> repairPickupWaypoints = new();

    /// <summary>Removed vehicles' rig copies, which the next spawns' rigs are made in.</summary>
    internal readonly RigCopyPool rigCopies = new();

    /// <summary>The round start's prepared spawns, which a spawn takes from.</summary>
    internal readonly RoundStartWarmUp warmUp;

    public SpawnSystem(SkyrendNativeServerRealtimeSimulation host)
    {
        this.host = host;
        warmUp = new RoundStartWarmUp(host, this);
    }
}
