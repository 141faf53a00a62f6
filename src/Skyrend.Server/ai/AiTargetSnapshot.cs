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

    /// <summary>The snapshot moved on along its velocity; the acceleration is kept but not applied.</summary>
    public AiTargetSnapshot extrapolate(float extrapolationTime) => new()
    {
        simulationTime = simulationTime + extrapolationTime,
        targetCenter = targetCenter + velocity * extrapolationTime,
        rotation = rotation,
        forward = forward,
        velocity = velocity,
        targetAcceleration = targetAcceleration,
        originalPotentialLock = originalPotentialLock,
    };
}
