using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>What the flight model hands to the automatic steering; only the vehicle state is read here.</summary>
public class CommonAutoAxisInputs
{
    public VehicleLocators? locators;
    public VehicleState vehicleState = null!;
    public VehicleReliableState? vehicleReliableState;
    public CombinedVehicleState? combinedVehicleState;
    public GameModeMutator? mutator;
    public VehicleStats? stats;
    public AircraftControls? controls;
    public bool forPrediction;
    public float deltaTimeSeconds;
}

/// <summary>The pilot's view for the automatic steering.</summary>
public class CommonAutoAxisControls
{
    public Quaternion cameraRotation = Quaternion.Identity;

    /// <summary>Degrees off the nose at which a desired direction asks for a full turn.</summary>
    public float fullTurnDeltaAngle = 5f;
}

/// <summary>The axis the automatic steering produces: x yaw, y pitch, z roll, each within -1..1.</summary>
public struct AutoAxisResult
{
    public Vector3 autoAxis;
    public float autoFlapsPercent;
}

/// <summary>
/// Turns a desired direction, or a stick deflection read as an offset from the nose, into a control axis. Runs inside
/// the flight model on both server and client; stateless and allocation-free.
/// </summary>
internal static class AutoAxis
{
    const float normalizeGuard = 1e-5f;
    const float bankMinLength = 0.01f;
    const float rollErrorFullDegrees = 140f;
    const float rollDegreesForFullAxis = 50f;
    const float cursorAxisMaxDegrees = 30f;

    /// <summary>
    /// Steers toward <paramref name="desiredDirection"/>: pitch and yaw turn the nose by up to a full axis once the
    /// direction is <paramref name="fullTurnDeltaAngle"/> degrees away, and the roll banks into the turn, or levels
    /// the wings (turned by <paramref name="idleRollOffset"/>) for small corrections. A roll input on the stick takes
    /// over the roll. A direction that is not made of regular numbers raises "checkIsRegular: NaN …".
    /// </summary>
    public static AutoAxisResult generateAxisForDesiredDirection(CommonAutoAxisInputs commonInputs, CommonAutoAxisControls? commonControls,
        Vector3 desiredDirection, Vector3 controlAxis, float fullTurnDeltaAngle, float idleRollOffset)
    {
        desiredDirection.checkIsRegularRelease("desiredDirection");
        desiredDirection.checkIsRegularRelease("rollDelta");
        return steer(commonInputs.vehicleState, desiredDirection, controlAxis, fullTurnDeltaAngle, idleRollOffset);
    }

    /// <summary>
    /// As <see cref="generateAxisForDesiredDirection"/>, but a direction that is not made of regular numbers gives
    /// false instead of an exception, so that a bad input from one pilot never stops a step that flies everyone.
    /// </summary>
    public static bool tryGenerateAxisForDesiredDirection(CommonAutoAxisInputs commonInputs, CommonAutoAxisControls? commonControls,
        Vector3 desiredDirection, Vector3 controlAxis, float fullTurnDeltaAngle, float idleRollOffset, out AutoAxisResult result)
    {
        if (!isRegular(desiredDirection) || !isRegular(controlAxis) || !float.IsFinite(fullTurnDeltaAngle) || !float.IsFinite(idleRollOffset))
        {
            result = default;
            return false;
        }
        result = steer(commonInputs.vehicleState, desiredDirection, controlAxis, fullTurnDeltaAngle, idleRollOffset);
        return true;
    }

    /// <summary>
    /// Reads the stick as an offset of up to 30 degrees from the nose, seen with the camera's up, and steers toward
    /// it; the stick's roll still rolls.
    /// </summary>
    public static AutoAxisResult generateAxisForCursorAxis(CommonAutoAxisInputs commonInputs, CommonAutoAxisControls commonControls,
        Vector3 controlAxis, float idleRollOffset)
    {
        Quaternion rotation = commonInputs.vehicleState.rotation;
        Vector3 cameraUp = commonControls.cameraRotation.up();
        cameraUp.checkIsRegularRelease("axisCursorInput.cameraUp");
        Quaternion look = Rotations.LookRotation(rotation.forward(), cameraUp);
        look.checkIsRegularRelease("cursorAxisCameraLookRotation");
        idleRollOffset.checkIsRegularRelease("idleRollOffset");
        rotation.up().checkIsRegularRelease("rotationUp");

        Vector3 stick = controlAxis.clampMagnitude(1f);
        Quaternion turn = Rotations.Euler(stick.Y * cursorAxisMaxDegrees, stick.X * -cursorAxisMaxDegrees, 0f);
        Vector3 desired = (look * turn).forward();
        return generateAxisForDesiredDirection(commonInputs, commonControls, desired, new Vector3(0f, 0f, controlAxis.Z), cursorAxisMaxDegrees, 0f);
    }

    static AutoAxisResult steer(VehicleState vehicleState, Vector3 desired, Vector3 controlAxis, float fullTurnDeltaAngle, float idleRollOffset)
    {
        Quaternion rotation = vehicleState.rotation;
        Vector3 forward = rotation.forward();
        Vector3 forwardFlat = normalizedOrZero(forward.withY(0f));
        Vector3 desiredFlat = normalizedOrZero(desired.withY(0f));
        float turnAngle = forward.angleDegreesBetweenDirections(desired);
        float flatAngle = forwardFlat.angleDegreesBetweenDirections(desiredFlat);

        Vector3 target = UtilExtensions.slerp(forward, desired, 0.5f).withY(desired.Y).normalizedOrForward();
        Vector3 local = Rotations.Rotate(Quaternion.Inverse(rotation), target);
        Vector3 localFlat = local.withZ(0f);

        Vector3 referenceUp = (Rotations.LookRotation(forward, Vectors.up) * Rotations.AngleAxis(idleRollOffset, Vectors.forward)).up();
        Vector3 up = rotation.up();
        float rollError = 0f;
        if (up.LengthSquared() > 0f && referenceUp.LengthSquared() > 0f)
        {
            rollError = up.angleDegreesBetweenDirections(referenceUp);
            if (up.cross(referenceUp).dot(forward) < 0f) rollError = -rollError;
        }

        float flatLength = localFlat.Length();
        float bankTarget = flatLength > bankMinLength ? -localFlat.X.sign() * (localFlat / flatLength).angleDegreesBetweenDirections(Vectors.up) : 0f;

        float turnPercent = (turnAngle / fullTurnDeltaAngle.safeDivisor()).clampZeroOne();
        Quaternion turn = Rotations.AngleAxis(turnPercent, normalizedOrZero(Vectors.forward.cross(local)));
        Vector3 euler = Rotations.eulerAngles(turn);
        float pitch = euler.X.minimumAngleRepresentation();
        float yaw = euler.Y.minimumAngleRepresentation();

        float limit = 0.66f * fullTurnDeltaAngle * (3f - 2f * MathF.Min(MathF.Abs(rollError) / rollErrorFullDegrees, 1f));
        float blend = turnAngle > limit ? 1f : (flatAngle / (0.33f * fullTurnDeltaAngle).safeDivisor()).clampZeroOne();
        if (vehicleState.isHoverModeActive) blend *= 0.1f;
        blend = blend.clampZeroOne();

        float roll = ((rollError + (bankTarget - rollError) * blend) / rollDegreesForFullAxis).clamp(-1f, 1f);
        float rollTakeover = 10f * controlAxis.Length() + 10f * MathF.Abs(controlAxis.Z);
        return new AutoAxisResult
        {
            autoAxis = new Vector3(yaw.clamp(-1f, 1f), pitch.clamp(-1f, 1f), UtilExtensions.lerp(roll, controlAxis.Z, rollTakeover)),
            autoFlapsPercent = 0f,
        };
    }

    static Vector3 normalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= normalizeGuard ? Vector3.Zero : v / length;
    }

    static bool isRegular(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.Length());
}
