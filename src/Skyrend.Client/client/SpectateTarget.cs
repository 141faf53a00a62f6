namespace Skyrend;

/// <summary>What the client spectates instead of its own vehicle.</summary>
public abstract class SpectateTarget
{
}

/// <summary>Spectating a vehicle.</summary>
public sealed class VehicleSpectateTarget(CombinedVehicleState combinedVehicleState) : SpectateTarget
{
    public readonly CombinedVehicleState combinedVehicleState = combinedVehicleState;
}

/// <summary>Spectating from a free camera, starting where it says (or from the free camera's default pose).</summary>
public sealed class DetachedSpectateTarget(System.Numerics.Quaternion? cameraRotation, System.Numerics.Vector3? cameraSimulationPosition) : SpectateTarget
{
    public System.Numerics.Quaternion? cameraRotation = cameraRotation;
    public System.Numerics.Vector3? cameraSimulationPosition = cameraSimulationPosition;
}
