using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>The camera with nothing to follow: a slow orbit from the map's default camera position.</summary>
internal sealed class IdleCameraMode : CameraMode
{
    const float degreesPerSecond = 5f;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public IdleCameraMode(SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
        this.clientSimulation = clientSimulation;
    }

    public override CameraState? generateCameraState() => stateAt(clientSimulation.mapConfig.defaultCameraPosition, Time.time);

    /// <summary>The orbit's pose at a scaled time since start, looking towards the point below at 0.3 of its height.</summary>
    public static CameraState stateAt(Vector3 defaultCameraPosition, float timeSinceStart)
    {
        Vector3 location = Rotations.Rotate(Rotations.Euler(0f, degreesPerSecond * timeSinceStart, 0f), defaultCameraPosition);
        Vector3 toTarget = new Vector3(0f, 0.3f * location.Y, 0f) - location;
        return new CameraState
        {
            location = location,
            rotation = toTarget.LengthSquared() > 1e-10f ? Rotations.LookRotation(toTarget) : Quaternion.Identity,
            fieldOfView = 60f,
            nearClipPlane = 1f,
            farClipPlane = 100000f,
        };
    }
}
