using System.Numerics;
using Color = Engine.Color;

namespace Platform;

/// <summary>Depth of field for the post-processing: aperture, focus distance (metres) and focal length.</summary>
public sealed class CameraFocus
{
    public float aperture = 1.5f;
    public float focusDistance = 1000f;
    public float focalLength = 600f;
}

/// <summary>What a camera mode wants the camera to be this frame: a scene pose, lens and clip planes.</summary>
public sealed class CameraState
{
    public Vector3 location;
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane;
    public float farClipPlane;
    public Color backgroundColor = new(0f, 0f, 0f, 1f);
    public CameraFocus? cameraFocus;
    public bool shouldAdjustVerticalFieldOfViewForAspect = true;
}
