using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>The camera states of the client's modes, with the clip planes of the client settings.</summary>
internal static class ClientCameraStates
{
    /// <summary>The pose, lens and focus written into <paramref name="into"/>, the clip planes the settings'; the rest of it as it was.</summary>
    public static CameraState writeInto(CameraState into, Vector3 location, Quaternion rotation, float fieldOfView, CameraFocus? focus)
    {
        into.location = location;
        into.rotation = rotation;
        into.fieldOfView = fieldOfView;
        into.nearClipPlane = SkyrendClientSettings.current.cameraNearClipPlane;
        into.farClipPlane = SkyrendClientSettings.current.cameraFarClipPlane;
        into.cameraFocus = focus;
        return into;
    }
}
