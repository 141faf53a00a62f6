using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>
/// How a vehicle's container and body sit in the scene, the same on the server's rigs and the client's: the body's
/// resting set-up and the placement of the container and the rig's pitch and yaw pivots from the vehicle's state.
/// </summary>
public static class VehicleBodyPlacement
{
    /// <summary>A body as it rests between physics steps: kinematic, discrete detection, no gravity and no drag.</summary>
    public static void configureVehicleRigidbody(Rigidbody rigidbody)
    {
        rigidbody.collisionDetectionMode = CollisionDetectionMode.Discrete;
        rigidbody.isKinematic = true;
        rigidbody.angularDrag = 0f;
        rigidbody.useGravity = false;
        rigidbody.drag = 0f;
    }

    /// <summary>
    /// Places a vehicle's container at its location. An aircraft's container takes the vehicle's rotation; a turret
    /// keeps the rotation it was placed with, its yaw transforms turn about that placement's up axis towards the
    /// vehicle's forward direction and its pitch transforms take the vehicle's rotation.
    /// </summary>
    public static void applyTransform(Vector3 vehicleLocation, Quaternion vehicleRotation, Quaternion originalRotation, Transform transform,
        VehicleLocators locators)
    {
        transform.localPosition = vehicleLocation;
        if (locators.yawTransforms.Count == 0 && locators.pitchTransforms.Count == 0)
        {
            transform.localRotation = vehicleRotation;
            return;
        }

        transform.localRotation = originalRotation;
        Vector3 up = Vector3.Transform(Vectors.up, originalRotation);
        Vector3 forwardInPlacement = Vector3.Transform(Vector3.Transform(Vectors.forward, vehicleRotation), Quaternion.Inverse(originalRotation));
        forwardInPlacement.Y = 0f;
        forwardInPlacement = forwardInPlacement.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(forwardInPlacement);
        Vector3 yawDirection = Vector3.Transform(forwardInPlacement, originalRotation);
        foreach (var yaw in locators.yawTransforms)
        {
            yaw.rotation = Rotations.LookRotation(yawDirection, up);
        }

        foreach (var pitch in locators.pitchTransforms)
        {
            pitch.rotation = vehicleRotation;
        }
    }
}
