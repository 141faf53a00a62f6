using System.Numerics;

namespace Skyrend;

/// <summary>Where a vehicle is placed: a location and rotation, optionally in another vehicle's frame, or a scripted position that wins over both.</summary>
internal sealed class SpawnPoint
{
    public Vector3 location;
    public Quaternion rotation = Quaternion.Identity;
    public int? relativeToVehicleId;
    public ScriptedPosition? scriptedPosition;

    public SpawnPoint(Vector3 location, Quaternion rotation)
    {
        this.location = location;
        this.rotation = rotation;
    }
}
