using System.Numerics;

namespace Skyrend;

/// <summary>
/// One vehicle as the camera sees it this frame: how far and in which direction, whether something hides it, and its
/// pose. The HUD's targeting element replaces it every frame; target selection skips hidden vehicles.
/// </summary>
public sealed class VehicleFrameData
{
    public float distanceToCamera = 1f;
    public Vector3 cameraDirectionToVehicle = new(0f, 0f, 1f);
    public bool isOccluded;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 forward = new(0f, 0f, 1f);
    public Vector3 center;
}
