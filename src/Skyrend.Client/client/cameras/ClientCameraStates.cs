using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>The camera states of the client's modes, with the clip planes of the client settings.</summary>
internal static class ClientCameraStates
{
    public static CameraState create(Vector3 location, Quaternion rotation, float fieldOfView, CameraFocus? focus) => new()
    {
        location = location,
        rotation = rotation,
        fieldOfView = fieldOfView,
        nearClipPlane = SkyrendClientSettings.current.cameraNearClipPlane,
        farClipPlane = SkyrendClientSettings.current.cameraFarClipPlane,
        cameraFocus = focus,
    };
}
