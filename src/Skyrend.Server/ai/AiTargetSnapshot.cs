using System.Numerics;

namespace Skyrend;

/// <summary>What a bot perceived of its target at one moment; older snapshots give the bot its reaction delay.</summary>
public sealed class AiTargetSnapshot
{
    public float simulationTime;
    public Vector3 targetCenter;
    public Quaternion rotation;
    public Vector3 velocity;
    public Vector3 forward;
    public Vector3 targetAcceleration;
    public PotentialLock originalPotentialLock = null!;

    public int vehicleId => originalPotentialLock.vehicleId;
    public VehicleInfo vehicleInfo => originalPotentialLock.vehicleInfo;
    public VehicleConfig vehicleConfig => originalPotentialLock.vehicleInfo.vehicleConfig;
    public VehicleStaticState staticState => originalPotentialLock.vehicleStaticState;

    /// <summary>The snapshot moved on along its velocity into <paramref name="into"/>; the acceleration is kept but not applied.</summary>
    public AiTargetSnapshot extrapolateInto(AiTargetSnapshot into, float extrapolationTime)
    {
        into.simulationTime = simulationTime + extrapolationTime;
        into.targetCenter = targetCenter + velocity * extrapolationTime;
        into.rotation = rotation;
        into.forward = forward;
        into.velocity = velocity;
        into.targetAcceleration = targetAcceleration;
        into.originalPotentialLock = originalPotentialLock;
        return into;
    }
}
