using System.Numerics;
using Engine;

namespace Skyrend;

// The records the server keeps lists of for its weapons.

/// <summary>
/// One cannon bullet in flight: a point under gravity with the stats of the cannon that fired it. The server reuses
/// the record once the bullet is gone, so nothing may hold on to it after <see cref="onDestroy"/>.
/// </summary>
public class InFlightBullet
{
    public Vector3 location;
    public Vector3 velocity;
    public int teamIndex;

    /// <summary>Seconds the bullet flies before it is dropped: the cannon's range over its speed.</summary>
    public float maxAge;
    public CannonConfig cannonConfig = null!;
    public VehicleStats equipmentStats = null!;
    public CannonStats cannonStats = null!;
    public ModuleStats moduleStats = null!;

    /// <summary>The account credited with the bullet's hits; null when neither the vehicle nor its parent has an owner.</summary>
    public string? ownerAccountId;
    public ModuleConfig moduleConfig = null!;

    /// <summary>The firing vehicle.</summary>
    public int vehicleId;
    public VehicleStaticState vehicleStaticState = null!;

    /// <summary>Position within the burst of its step.</summary>
    public int shotIndex;
    public float age;
    public float travelDistance;

    /// <summary>The firing vehicle's record.</summary>
    public ServerLocalVehicleState localVehicleState = null!;
    public int slotIndex;
    public float damageMultiplier;

    /// <summary>The developer visual of a traced bullet, or none.</summary>
    public GameObject? debugSceneObject;

    /// <summary>The developer replicated state of a traced bullet, or none.</summary>
    public Platform.ServerSimulationState<DebugBulletState>? debugBulletState;

    /// <summary>
    /// Destroys the developer visual and the developer state, when the bullet has them, and lets go of the firing
    /// vehicle: a spent bullet waits in the server's pool, and one that held its shooter's record kept that whole
    /// vehicle (rig, states, information) alive long after it was removed.
    /// </summary>
    public void onDestroy(SkyrendNativeServerRealtimeSimulation simulation)
    {
        localVehicleState = null!;
        vehicleStaticState = null!;
        ownerAccountId = null;
        if (debugSceneObject != null)
        {
            EngineObject.Destroy(debugSceneObject);
            debugSceneObject = null;
        }

        if (debugBulletState != null)
        {
            simulation.destroyState<DebugBulletState>(debugBulletState.getId());
            debugBulletState = null;
        }
    }
}

/// <summary>
/// How a vehicle dodges one missile aimed at it: running totals of its pull and of the missile's flight, a snapshot
/// of them at the missile's nearest approach, and whether it has escaped. Lua mission scripts read the fields.
/// </summary>
public class InProgressMissileDodge
{
    public int missileId;
    public float totalTime;
    public float weightedGradedTime;
    public float totalOutOfLineG;
    public float totalG;
    public float nearestDistance = 999999f;
    public bool dodged;
    public bool logged;
    public float missileTotalAoA;
    public float dodgedBuildUp;
    public float launchDistance;
    public float missileTravelDistance;
    public float nearest_missileTravelDistance;
    public float missileHighestSpeed;
    public float nearest_missileTotalAoA;
    public float nearest_missileAge;
    public float nearest_missileSpeed;
    public float nearest_missileHighestSpeed;
    public float nearest_totalTime;
    public float nearest_totalG;
    public float nearest_weightedGradedTime;
    public float nearest_totalOutOfLineG;
    public float bestTimeToImpact = 99999f;
    public MissileStats missileStats = null!;
    public ModuleStats missileModuleStats = null!;
    public VehicleStats missileEquipmentStats = null!;
}
