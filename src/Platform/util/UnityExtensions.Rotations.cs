using System.Numerics;

namespace Platform;

public static partial class UnityExtensions
{
    const float equalRotationsDot = 0.999999f;
    const float snapRotationDegrees = 0.001f;

    public static Vector3 forward(this Quaternion q) => Vector3.Transform(forwardAxis, q);

    public static Vector3 back(this Quaternion q) => Vector3.Transform(new Vector3(0f, 0f, -1f), q);

    public static Vector3 up(this Quaternion q) => Vector3.Transform(upAxis, q);

    public static Vector3 down(this Quaternion q) => Vector3.Transform(downAxis, q);

    public static Vector3 right(this Quaternion q) => Vector3.Transform(new Vector3(1f, 0f, 0f), q);

    public static Vector3 left(this Quaternion q) => Vector3.Transform(new Vector3(-1f, 0f, 0f), q);

    public static Quaternion inverse(this Quaternion q) => Quaternion.Inverse(q);

    /// <summary>
    /// Turns rotation <paramref name="q"/> toward <paramref name="to"/> by at most <paramref name="maxAngle"/> degrees.
    /// Rotations whose absolute dot product exceeds 0.999999 count as equal (q and −q among them): q comes back unchanged.
    /// </summary>
    public static Quaternion slerpMaxAngle(this Quaternion q, Quaternion to, float maxAngle)
    {
        float d = MathF.Min(MathF.Abs(q.X * to.X + q.Y * to.Y + q.Z * to.Z + q.W * to.W), 1f);
        if (d > equalRotationsDot) return q;
        float angle = MathF.Acos(d) * 2f * degreesPerRadian;
        if (angle <= snapRotationDegrees) return q;
        return UtilExtensions.slerp(q, to, (maxAngle / angle).clampZeroOne());
    }
}
