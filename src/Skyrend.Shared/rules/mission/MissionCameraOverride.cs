using Platform;

namespace Skyrend;

/// <summary>
/// A scripted camera that replaces the normal one while set: a free camera at <see cref="cameraPosition"/>, or without
/// one the vehicle camera with these settings.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MissionCameraOverride
{
    [StaticSerializationField(nullable: true)]
    public NumberAnimation? fieldOfViewAnimation;
    [StaticSerializationField(nullable: true)]
    public NumberAnimation? depthOfFieldApertureAnimation;
    [StaticSerializationField(nullable: true)]
    public NumberAnimation? depthOfFieldFocalLengthAnimation;

    /// <summary>Seconds into the override; none or at most 0.01 takes over at once.</summary>
    public float? transitionTime;
    public float? restoreNormalCameraTransitionTime;
    public bool useDepthOfField;
    public float vehicleCameraDistanceAddition;
    [StaticSerializationField(nullable: true)]
    public ScriptedPosition? lookAtPosition;
    [StaticSerializationField(nullable: true)]
    public ScriptedPosition? cameraPosition;
    public float swayMagnitude;
    public float swayFrequency;
}
