using System.Numerics;

namespace Platform;

public static partial class MathExtensions
{
    const float degreesToRadians = 0.017453292f;
    const float radiansToDegrees = 57.29578f;
    const float maxConeAngle = 89.9999f;
    const float slowestAimedShot = 0.01f;

    /// <summary>Each component wrapped into [−180, 180].</summary>
    public static Vector3 minimumAngleRepresentation(this Vector3 angles) => new(
        angles.X.minimumAngleRepresentation(),
        angles.Y.minimumAngleRepresentation(),
        angles.Z.minimumAngleRepresentation());

    /// <summary>
    /// The direction in which a shot of constant speed leaves <paramref name="shotOrigin"/> to meet a target moving at
    /// constant velocity: the shot matches the target's speed across the line of sight and spends the rest along it.
    /// Absent when the target crosses faster than the shot can follow. Whether the shot ever closes on a receding
    /// target is not tested.
    /// </summary>
    public static Vector3? findInterceptDirectionOrNull(Vector3 shotOrigin, Vector3 targetOrigin, Vector3 targetVelocity, float shotSpeed)
    {
        Vector3 d = normalizedOrZero(targetOrigin - shotOrigin);
        if (shotSpeed <= slowestAimedShot) return d;
        float along = targetVelocity.dot(d);
        Vector3 cross = targetVelocity - d * along;
        float c = cross.Length();
        if (c > shotSpeed) return null;
        float a = MathF.Sqrt(shotSpeed * shotSpeed - c * c);
        return normalizedOrZero(cross + d * a);
    }

    /// <summary>The lead direction, or straight at the target when there is none.</summary>
    public static Vector3 findInterceptDirection(Vector3 shotOrigin, Vector3 targetOrigin, Vector3 targetVelocity, float shotSpeed) =>
        findInterceptDirectionOrNull(shotOrigin, targetOrigin, targetVelocity, shotSpeed) ?? shotOrigin.directionTo(targetOrigin);

    static Vector3 normalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    /// <summary>
    /// The point of the segment from <paramref name="start"/> to <paramref name="end"/> nearest to <paramref name="point"/>;
    /// <paramref name="start"/> for a segment of zero length, whose projection would otherwise divide zero by zero.
    /// </summary>
    public static Vector3 getClosestPointOnLineToPoint(Vector3 start, Vector3 end, Vector3 point)
    {
        Vector3 ab = end - start;
        float lengthSquared = ab.dot(ab);
        if (lengthSquared == 0f) return start;
        float t = (point - start).dot(ab) / lengthSquared;
        if (t < 0f) return start;
        if (t > 1f) return end;
        return start + ab * t;
    }

    /// <summary>The distance from <paramref name="point"/> to the segment (not to the infinite line).</summary>
    public static float pointDistanceToLine(Vector3 start, Vector3 end, Vector3 point) =>
        (point - getClosestPointOnLineToPoint(start, end, point)).Length();

    // A cone has its apex at the eye, axis length height, base radius radius and half-angle angleDegrees.
    // Angles are capped just below 90 degrees so that a right angle gives a large but finite size.

    public static float coneRadiusFromHeightAndAngleDegrees(float height, float angleDegrees) =>
        MathF.Tan(min(angleDegrees, maxConeAngle) * degreesToRadians) * height;

    public static float coneDiameterFromHeightAndAngleDegrees(float height, float angleDegrees) =>
        (height + height) * MathF.Tan(min(angleDegrees, maxConeAngle) * degreesToRadians);

    public static float coneHeightFromRadiusAndAngleDegrees(float radius, float angleDegrees)
    {
        if (angleDegrees <= 0.00001) throw new ArgumentException("coneHeightFromRadiusAndAngleDegrees called with zero angle");
        return radius / MathF.Tan(angleDegrees * degreesToRadians);
    }

    /// <summary>The half-angle in degrees of a cone of the given height and base radius.</summary>
    public static float coneAngleFromHeightAndRadius(float height, float radius) =>
        MathF.Atan(radius / height) * radiansToDegrees;
}
