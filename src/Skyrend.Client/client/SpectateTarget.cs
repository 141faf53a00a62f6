using System.Numerics;

namespace Skyrend;

/// <summary>What the client spectates instead of its own vehicle: a vehicle, or a free camera.</summary>
public abstract class SpectateTarget
{
    /// <summary>The target can still be shown.</summary>
    public virtual bool isValid() => true;

    /// <summary>The target is a child vehicle (one with a parent vehicle).</summary>
    public virtual bool isChild() => false;

    /// <summary>The target is not a player's vehicle.</summary>
    public virtual bool isNonPlayer() => true;

    public virtual int? getTeamIndex() => null;
}

/// <summary>Spectating a vehicle; two targets of the same vehicle are the same target.</summary>
public sealed class VehicleSpectateTarget(CombinedVehicleState combinedVehicleState) : SpectateTarget
{
    public readonly CombinedVehicleState combinedVehicleState = combinedVehicleState;

    public override bool isValid() => combinedVehicleState.exists;

    public override bool isChild() => combinedVehicleState.staticState.parentVehicleId.HasValue;

    public override bool isNonPlayer() => combinedVehicleState.staticState.ownerAccountId == null;

    public override int? getTeamIndex() => combinedVehicleState.staticState.teamIndex;

    public override bool Equals(object? obj) => obj is VehicleSpectateTarget other && other.combinedVehicleState.id == combinedVehicleState.id;

    public override int GetHashCode() => combinedVehicleState.id;
}

/// <summary>Spectating from a free camera, starting from the pose it holds; every detached target equals every other.</summary>
public sealed class DetachedSpectateTarget(Quaternion? cameraRotation, Vector3? cameraSimulationPosition) : SpectateTarget
{
    public Quaternion? cameraRotation = cameraRotation;
    public Vector3? cameraSimulationPosition = cameraSimulationPosition;

    public override bool Equals(object? obj) => obj is DetachedSpectateTarget;

    public override int GetHashCode() => 1;
}
