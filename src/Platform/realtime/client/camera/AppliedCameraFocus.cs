namespace Platform;

/// <summary>The camera focus a world's camera rig applied last, which that world's post-processing reads.</summary>
public sealed class AppliedCameraFocus
{
    public CameraFocus? focus;
}
