using System.Numerics;

namespace Platform;

public static partial class UtilExtensions
{
    const float snapAngleDegrees = 0.001f;
    const float parallelCosine = 0.9995f;

    /// <summary>Percent ≥ 1 gives exactly <paramref name="to"/>, percent ≤ 0 exactly <paramref name="from"/>.</summary>
    public static Vector3 lerp(Vector3 from, Vector3 to, float percent)
    {
        if (percent >= 1f) return to;
        if (percent <= 0f) return from;
        return from + (to - from) * percent;
    }

    /// <summary>
    /// Turns the direction of <paramref name="from"/> toward that of <paramref name="to"/> along the great circle by
    /// the fraction <paramref name="percent"/> (clamped to [0, 1]) of the angle between them, and moves the length
    /// linearly between the two lengths. A zero vector makes the blend linear; opposite directions turn about an
    /// axis perpendicular to <paramref name="from"/>.
    /// </summary>
    public static Vector3 slerp(Vector3 from, Vector3 to, float percent)
    {
        if (percent >= 1f) return to;
        if (percent <= 0f || float.IsNaN(percent)) return from;
        float fromLength = from.Length();
        float toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f) return from + (to - from) * percent;

        Vector3 a = from / fromLength;
        Vector3 b = to / toLength;
        float length = fromLength + (toLength - fromLength) * percent;
        float cosine = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (cosine > parallelCosine) return Vector3.Normalize(a + (b - a) * percent) * length;

        Vector3 across = cosine < -parallelCosine ? anyPerpendicular(a) : Vector3.Normalize(b - a * cosine);
        float theta = MathF.Acos(cosine) * percent;
        return (a * MathF.Cos(theta) + across * MathF.Sin(theta)) * length;
    }

    static Vector3 anyPerpendicular(Vector3 unit)
    {
        Vector3 axis = MathF.Abs(unit.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(unit, axis));
    }

    /// <summary>Percent ≥ 1 gives exactly <paramref name="to"/>, percent ≤ 0 exactly <paramref name="from"/>; else the shorter-arc slerp.</summary>
    public static Quaternion slerp(Quaternion from, Quaternion to, float percent)
    {
        if (percent >= 1f) return to;
        if (percent <= 0f) return from;
        return Quaternion.Slerp(from, to, percent);
    }

    /// <summary>
    /// Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxAngle"/> degrees, moving
    /// the length by the same fraction; within 0.001 degrees (or from a zero vector) the result is <paramref name="to"/>.
    /// </summary>
    public static Vector3 slerpMaxAngle(Vector3 from, Vector3 to, float maxAngle)
    {
        float angle = from.angleDegreesBetweenDirections(to);
        if (angle <= snapAngleDegrees) return to;
        return slerp(from, to, (maxAngle / angle).clampZeroOne());
    }
}
