namespace Engine;

/// <summary>
/// Rotation helpers over <see cref="Quaternion"/> in the left-handed world (X right, Y up, Z forward), in degrees.
/// A rotation's forward is the rotation applied to (0, 0, 1). Euler angles apply Z, then X, then Y.
/// Note that <c>default(Quaternion)</c> is zero, not the identity: use <see cref="identity"/>.
/// </summary>
public static class Rotations
{
    const float degToRad = MathF.PI / 180f;
    const float radToDeg = 180f / MathF.PI;

    public static Quaternion identity => Quaternion.Identity;

    /// <summary>The rotation that turns z degrees about Z, then x about X, then y about Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * degToRad, x * degToRad, z * degToRad);

    public static Quaternion Euler(Vector3 angles) => Euler(angles.X, angles.Y, angles.Z);

    /// <summary>The Euler angles of a rotation, each in 0..360 (X taken in -90..90 before wrapping).</summary>
    public static Vector3 eulerAngles(Quaternion q)
    {
        q = Normalize(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Rows of the rotation matrix, written out for the images of the axes.
        double fx = 2 * (x * z + w * y), fy = 2 * (y * z - w * x), fz = 1 - 2 * (x * x + y * y);
        double ry = 2 * (x * y + w * z), uy = 1 - 2 * (x * x + z * z);
        double sinX = Math.Clamp(-fy, -1.0, 1.0);
        double ax = Math.Asin(sinX), ay, az;
        if (Math.Abs(sinX) < 0.99999)
        {
            ay = Math.Atan2(fx, fz);
            az = Math.Atan2(ry, uy);
        }
        else
        {
            // Looking straight up or down: Y and Z turn about the same axis, so all of it goes to Y.
            double rx = 1 - 2 * (y * y + z * z), rz = 2 * (x * z - w * y);
            ay = Math.Atan2(-rz, rx);
            az = 0;
        }

        return new Vector3(wrap360(ax), wrap360(ay), wrap360(az));
    }

    static float wrap360(double radians)
    {
        double d = radians * (180.0 / Math.PI) % 360.0;
        if (d < 0) d += 360.0;
        float f = (float)d;
        return f >= 360f ? 0f : f;
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up lies towards <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-12f) return FromToRotation(Vectors.forward, f);
        right = Vector3.Normalize(right);
        Vector3 u = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vectors.up);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * degToRad);
    }

    /// <summary>Splits a rotation into an angle in degrees (0..180 for the shorter way) and a unit axis.</summary>
    public static void ToAngleAxis(Quaternion q, out float angle, out Vector3 axis)
    {
        q = Normalize(q);
        if (q.W < 0) q = Quaternion.Negate(q);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * radToDeg;
        axis = s < 1e-6f ? Vectors.right : new Vector3(q.X / s, q.Y / s, q.Z / s);
    }

    /// <summary>The angle in degrees between two rotations (0..180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Normalize(a), Normalize(b))), 1f);
        return dot > 0.9999999f ? 0f : 2f * MathF.Acos(dot) * radToDeg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        float cos = Quaternion.Dot(a, b);
        if (cos < 0f)
        {
            b = Quaternion.Negate(b);
            cos = -cos;
        }

        if (cos > 0.9995f) return Normalize(Quaternion.Lerp(a, b, t));
        float theta = MathF.Acos(MathF.Min(cos, 1f));
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin, wb = MathF.Sin(t * theta) / sin;
        return Normalize(new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    /// <summary>Normalized linear interpolation, t clamped to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Normalize(Quaternion.Lerp(Normalize(a), Normalize(b), Math.Clamp(t, 0f, 1f)));

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(from), t = Vector3.Normalize(to);
        float dot = Vector3.Dot(f, t);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vectors.right, f);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vectors.up, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        Vector3 c = Vector3.Cross(f, t);
        return Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/> (negative turns away).</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return Normalize(to);
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>The unit rotation of <paramref name="q"/>; a zero (or tiny) quaternion gives the identity.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        if (lengthSquared < 1e-12f || float.IsNaN(lengthSquared)) return Quaternion.Identity;
        return MathF.Abs(lengthSquared - 1f) < 1e-7f ? q : Quaternion.Multiply(q, 1f / MathF.Sqrt(lengthSquared));
    }

    /// <summary>The vector turned by the rotation.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
