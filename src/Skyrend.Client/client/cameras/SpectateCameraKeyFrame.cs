using System.Numerics;

namespace Skyrend;

/// <summary>One recorded pose of the replay camera at a replay time; every field is Lua's to read and write.</summary>
public sealed class SpectateCameraKeyFrame
{
    public float unscaledSimulationTime;
    public Vector3 cameraSimulationLocation;
    public Quaternion cameraRotation = Quaternion.Identity;
    public float cameraFieldOfView;

    public SpectateCameraKeyFrame copy() => new()
    {
        unscaledSimulationTime = unscaledSimulationTime,
        cameraSimulationLocation = cameraSimulationLocation,
        cameraRotation = cameraRotation,
        cameraFieldOfView = cameraFieldOfView,
    };
}

/// <summary>The replay camera's pose on its key-frame path at one time.</summary>
public sealed class SpectateCameraInterpolatedState
{
    public Vector3 cameraSimulationLocation;
    public Quaternion cameraRotation = Quaternion.Identity;
    public float cameraFieldOfView;
}
