using System.Numerics;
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

    /// <summary>
    /// The depth of field of the shot, or none without <see cref="useDepthOfField"/>: focused on the look-at point,
    /// else on the camera position's own look-at point, else at 500 m.
    /// </summary>
    public CameraFocus? resolveCameraFocus(SkyrendSharedRealtimeSimulation sharedSimulation, Vector3? resolvedLookAtPosition, Vector3 resolvedCameraPosition)
    {
        if (!useDepthOfField) return null;
        float focusDistance = 500f;
        if (resolvedLookAtPosition is { } lookAt)
        {
            focusDistance = Vector3.Distance(resolvedCameraPosition, lookAt);
        }
        else if (cameraPosition?.lookAtPosition is { } cameraLookAt)
        {
            focusDistance = Vector3.Distance(resolvedCameraPosition, sharedSimulation.resolveScriptedPosition(cameraLookAt).location);
        }

        return new CameraFocus
        {
            focusDistance = focusDistance,
            focalLength = depthOfFieldFocalLengthAnimation != null ? sharedSimulation.resolveNumberAnimation(depthOfFieldFocalLengthAnimation) : 50f,
            aperture = depthOfFieldApertureAnimation != null ? sharedSimulation.resolveNumberAnimation(depthOfFieldApertureAnimation) : 5.6f,
        };
    }
}
