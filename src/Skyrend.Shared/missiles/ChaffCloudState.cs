using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>A chaff cloud in the air, replicated so that clients can draw it; missiles inside it are defeated on the server.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class ChaffCloudState : SimulationState
{
    /// <summary>Equals the state id the cloud is replicated under.</summary>
    public int chaffCloudId;
    public Vector3 location;

    /// <summary>Metres.</summary>
    public float radius;
    public int sourceVehicleId;

    /// <summary>Simulation time at which the cloud ends.</summary>
    public float simulationExpirationTime;

    public ChaffCloudState copy() => (ChaffCloudState)MemberwiseClone();
}
