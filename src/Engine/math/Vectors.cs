namespace Engine;

/// <summary>Vector helpers and constants for the left-handed world (X right, Y up, Z forward), angles in degrees.</summary>
public static class Vectors
{
    const float radToDeg = 180f / MathF.PI;
    const float tiny = 1e-5f;

    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 one => Vector3.One;
    public static Vector3 zero => Vector3.Zero;

    public static Vector2 up2 => new(0f, 1f);
    public static Vector2 down2 => new(0f, -1f);
    public static Vector2 right2 => new(1f, 0f);
    public static Vector2 left2 => new(-1f, 0f);

    /// <summary>The unit vector, or zero when the vector is too short to have a direction.</summary>
    public static Vector3 normalized(Vector3 v)
    {
        float length = v.Length();
        return length > tiny ? v / length : Vector3.Zero;
    }

    public static Vector2 normalized(Vector2 v)
    {
        float length = v.Length();
        return length > tiny ? v / length : Vector2.Zero;
    }

    /// <summary>The unsigned angle in degrees (0..180); zero when either vector has no direction.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f)) * radToDeg;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f)) * radToDeg;
    }

    /// <summary>The angle in degrees (-180..180), positive when turning about <paramref name="axis"/> the way the world's rotations do.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>The 2D angle in degrees (-180..180), positive counter-clockwise (X towards Y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        return from.X * to.Y - from.Y * to.X < 0f ? -angle : angle;
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float lengthSquared = onNormal.LengthSquared();
        return lengthSquared < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / lengthSquared);
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistanceDelta || distance < 1e-12f) return target;
        return current + delta / distance * maxDistanceDelta;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistanceDelta || distance < 1e-12f) return target;
        return current + delta / distance * maxDistanceDelta;
    }

    /// <summary>
    /// Turns <paramref name="from"/> towards <paramref name="to"/> by the share <paramref name="t"/> (0..1) of the angle between them,
    /// the length moving linearly; opposite vectors turn about any axis square to them.
    /// </summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float fromLength = from.Length(), toLength = to.Length();
        if (fromLength < 1e-12f || toLength < 1e-12f) return Vector3.Lerp(from, to, t);
        Vector3 a = from / fromLength, b = to / toLength;
        float length = fromLength + (toLength - fromLength) * t;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle < 1e-5f) return normalized(Vector3.Lerp(a, b, t)) * length;
        return rotateAbout(a, turnAxis(a, b), angle * t) * length;
    }

    /// <summary>Turns the direction of <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxRadiansDelta"/>; the length stays.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta)
    {
        float length = current.Length();
        if (length < 1e-12f || target.LengthSquared() < 1e-24f) return current;
        Vector3 a = current / length, b = Vector3.Normalize(target);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle <= maxRadiansDelta) return b * length;
        return rotateAbout(a, turnAxis(a, b), maxRadiansDelta) * length;
    }

    static Vector3 turnAxis(Vector3 a, Vector3 b)
    {
        Vector3 axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() > 1e-12f) return Vector3.Normalize(axis);
        axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? right : up);
        return Vector3.Normalize(axis);
    }

    static Vector3 rotateAbout(Vector3 v, Vector3 axis, float radians) => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(axis, radians));

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared();
        return lengthSquared > maxLength * maxLength ? v / MathF.Sqrt(lengthSquared) * maxLength : v;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared();
        return lengthSquared > maxLength * maxLength ? v / MathF.Sqrt(lengthSquared) * maxLength : v;
    }

    /// <summary>
    /// Moves towards a target as a critically damped spring that takes about <paramref name="smoothTime"/> seconds,
    /// never overshooting it; <paramref name="velocity"/> carries the state between calls.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        Vector3 goal = current - change;
        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 result = goal + (change + temp) * decay;
        // Do not pass the target.
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = deltaTime > 0f ? (result - target) / deltaTime : Vector3.Zero;
        }

        return result;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
}
