using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The orbit and tuning that the spectate cameras of one client share: when the spectated aircraft changes, the new
/// camera starts where the last one left off. Each world has its own, so two clients in one process turn apart.
/// </summary>
public sealed class SpectateCameraOrbit
{
    /// <summary>The orbit of the thread's world.</summary>
    public static SpectateCameraOrbit current => GameWorld.current.part<SpectateCameraOrbit>();

    public bool needsReset = true;
    public bool shouldAnchorRotation;
    public float desiredYaw;
    public float desiredPitch;
    public float desiredRoll;
    public float yaw;
    public float pitch;
    public float roll;
    public float rotationSpeedMultiplier = 1f;
    public float movementSpeedMultiplier = 1f;
    public float zoomSpeedMultiplier = 1f;
    public float speedInterpolationRate = 5f;
    public float rotationInterpolationRate = 5f;
    public float inheritedVelocityMultiplier = 1f;
    public float zoom;
    public Vector3 desiredCenterOffset;
    public Vector3 centerOffset;
    public Vector3 desiredPositionOffset;
    public Vector3 positionOffset;
    public bool ignoreNextMouseMove = true;
    public int? focusedVehicleId;

    /// <summary>Whether the detached camera flies (speed along its nose) rather than hovers.</summary>
    public bool shouldUseFlyingMode;

    /// <summary>Back to the start orbit: anchored 2 m right, 2 m up and 20 m behind; free 35 m behind a point 3 m above.</summary>
    public void reset()
    {
        zoom = 0.2f;
        desiredYaw = desiredPitch = desiredRoll = yaw = pitch = roll = 0f;
        if (shouldAnchorRotation)
        {
            centerOffset = new Vector3(2f, 2f, -20f);
            positionOffset = Vector3.Zero;
        }
        else
        {
            centerOffset = new Vector3(0f, 3f, 0f);
            positionOffset = new Vector3(0f, 0f, -35f);
        }

        desiredCenterOffset = centerOffset;
        desiredPositionOffset = positionOffset;
    }

    /// <summary>
    /// Turns the wanted angles by a mouse move. The first move above 0.1 after the pointer got locked is dropped (it is
    /// the jump of the lock); with the pointer free or the replay timeline shown nothing turns.
    /// </summary>
    public void applyMouseMove(Vector2 mouseDelta, float fieldOfView, bool pointerFreeOrTimelineShown)
    {
        float s = SkyrendClientSettings.current.spectateCameraSensitivity * 0.6f * rotationSpeedMultiplier * (0.3f + 0.7f * (fieldOfView / 50f).clampZeroOne());
        float yawStep = mouseDelta.X * s, pitchStep = mouseDelta.Y * s;
        if ((yawStep > 0.1f || pitchStep > 0.1f) && ignoreNextMouseMove)
        {
            ignoreNextMouseMove = false;
            yawStep = pitchStep = 0f;
        }

        if (pointerFreeOrTimelineShown)
        {
            ignoreNextMouseMove = true;
            yawStep = pitchStep = 0f;
        }

        desiredYaw += yawStep;
        desiredPitch = (desiredPitch - pitchStep).clamp(-89f, 89f);
    }
}
