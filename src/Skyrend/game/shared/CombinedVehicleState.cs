using System.Numerics;

namespace Skyrend;

/// <summary>One vehicle's replicated states joined with its information, configuration and stats.</summary>
public partial class CombinedVehicleState
{
    // Stand-in placement until the vehicle states are joined here; the world queries only read it through the two calls below.
    public int vehicleId;

    /// <summary>The vehicle that carries this one (its static state's parent), or none.</summary>
    public int? parentVehicleId;

    /// <summary>The configuration moves the vehicle on the ground or water rather than flying it.</summary>
    public bool usesSimpleMovement;
    public Vector3 center;
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>The vehicle's resolved information, from the shared simulation's cache.</summary>
    public VehicleInfo vehicleInfo = null!;

    /// <summary>Stand-in states until they are read through the vehicle's state accesses.</summary>
    public VehicleState state = new();
    public VehicleReliableState reliableState = new();

    /// <summary>The vehicle information's flight and handling stats.</summary>
    public CombinedVehicleOnlyStats combinedVehicleOnlyStats = null!;

    public bool isDeadOrReturningToBase => reliableState.isDeadOrReturningToBase;

    public Vector3 resolveLocation() => state.location;

    public Vector3 resolveCenter() => center;

    public Quaternion resolveRotation() => rotation;
}
