using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>
/// Free functions on the engine's small value types (vectors, rotations, colours), on scene objects and on Lua
/// tables, plus the numeric validity checks. Degenerate geometry never fails here: a zero direction becomes a
/// fixed axis.
/// </summary>
public static partial class UnityExtensions
{
    const float normalizeGuard = 1e-5f;
    const float zeroMagnitude = 1e-6f;
    /// <summary>Below this product of lengths <see cref="cosineBetweenDirections"/> takes a vector as zero and gives 1.</summary>
    public const float smallestAngleDenominator = 1e-15f;
    const float degreesPerRadian = 57.29578f;

    static readonly Vector3 forwardAxis = new(0f, 0f, 1f);
    static readonly Vector3 upAxis = new(0f, 1f, 0f);
    static readonly Vector3 downAxis = new(0f, -1f, 0f);

    // ----- vector arithmetic -----

    public static float distance(this Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>A distance in which the vertical separation is weighted by <paramref name="yScale"/>.</summary>
    public static float distanceWithYScale(this Vector3 a, Vector3 b, float yScale)
    {
        float dx = a.X - b.X, dy = (a.Y - b.Y) * yScale, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    public static float dot(this Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public static Vector3 cross(this Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    /// <summary>The unit cross product, or zero for parallel or zero inputs.</summary>
    public static Vector3 normalizedCross(this Vector3 a, Vector3 b)
    {
        Vector3 c = a.cross(b);
        float length = c.Length();
        return length > normalizeGuard ? c / length : Vector3.Zero;
    }

    /// <summary>cross(cross(normal, direction), normal): for a unit normal, direction less its component along normal.</summary>
    public static Vector3 tangent(this Vector3 normal, Vector3 direction) => normal.cross(direction).cross(normal);

    public static Vector3 scale(this Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static Vector3 divide(this Vector3 a, Vector3 b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);

    public static Vector3 absoluteValues(this Vector3 a) => new(MathF.Abs(a.X), MathF.Abs(a.Y), MathF.Abs(a.Z));

    /// <summary>Per component max(min, min(a, max)): the lower bound wins where min exceeds max.</summary>
    public static Vector3 clampValues(this Vector3 a, Vector3 min, Vector3 max) => new(
        MathF.Max(min.X, MathF.Min(a.X, max.X)),
        MathF.Max(min.Y, MathF.Min(a.Y, max.Y)),
        MathF.Max(min.Z, MathF.Min(a.Z, max.Z)));

    public static Vector3 multiplyX(this Vector3 a, float m) => new(a.X * m, a.Y, a.Z);

    public static Vector3 multiplyY(this Vector3 a, float m) => new(a.X, a.Y * m, a.Z);

    public static Vector3 multiplyZ(this Vector3 a, float m) => new(a.X, a.Y, a.Z * m);

    public static Vector3 withX(this Vector3 a, float v) => new(v, a.Y, a.Z);

    public static Vector3 withY(this Vector3 a, float v) => new(a.X, v, a.Z);

    public static Vector3 withZ(this Vector3 a, float v) => new(a.X, a.Y, v);

    /// <summary>(left, bottom, right, top): the order in which the engine takes sprite borders.</summary>
    public static Vector4 buildBorderVector4(float left, float bottom, float right, float top) => new(left, bottom, right, top);

    /// <summary>The components with exactly four decimals, for example "(1.0000, 0.5000, -2.1235)".</summary>
    public static string toStringHighPrecision(this Vector3 a) =>
        string.Format(CultureInfo.InvariantCulture, "({0:0.0000}, {1:0.0000}, {2:0.0000})", a.X, a.Y, a.Z);

    // ----- lengths and directions -----

    public static Vector3 clampMagnitude(this Vector3 v, float maxMagnitude)
    {
        float length = v.Length();
        if (length <= zeroMagnitude) return Vector3.Zero;
        return v * (MathF.Min(length, maxMagnitude) / length);
    }

    public static Vector2 clampMagnitude(this Vector2 v, float maxMagnitude)
    {
        float length = v.Length();
        if (length <= zeroMagnitude) return Vector2.Zero;
        return v * (MathF.Min(length, maxMagnitude) / length);
    }

    /// <summary>The unit vector, or <paramref name="defaultDirection"/> unchanged for a length below 1e-5.</summary>
    public static Vector3 normalizedOrDefault(this Vector3 v, Vector3 defaultDirection)
    {
        float length = v.Length();
        return length < normalizeGuard ? defaultDirection : v * (1f / length);
    }

    public static Vector3 normalizedOrUp(this Vector3 v) => v.normalizedOrDefault(upAxis);

    public static Vector3 normalizedOrDown(this Vector3 v) => v.normalizedOrDefault(downAxis);

    public static Vector3 normalizedOrForward(this Vector3 v) => v.normalizedOrDefault(forwardAxis);

    /// <summary>The unit direction from <paramref name="from"/> to <paramref name="towards"/>; forward when they are within 1e-5.</summary>
    public static Vector3 directionTo(this Vector3 from, Vector3 towards)
    {
        Vector3 d = towards - from;
        float length = d.Length();
        return length > normalizeGuard ? d / length : forwardAxis;
    }

    /// <summary>As <see cref="directionTo(Vector3, Vector3)"/> with the caller's distance, which is trusted.</summary>
    public static Vector3 directionTo(this Vector3 from, Vector3 towards, float knownDistance) =>
        knownDistance > normalizeGuard ? (towards - from) / knownDistance : forwardAxis;

    /// <summary>A step of at most <paramref name="maxDistance"/> toward <paramref name="to"/> that never overshoots.</summary>
    public static Vector3 moveTowards(this Vector3 v, Vector3 to, float maxDistance)
    {
        float d = v.distance(to);
        if (d < float.Epsilon) return to;
        return v + (to - v) / d * MathF.Min(maxDistance, d);
    }

    /// <summary>Each component stepped separately, with its own limit.</summary>
    public static Vector3 moveTowards(this Vector3 v, Vector3 to, Vector3 maxChange) => new(
        v.X.moveTowards(to.X, maxChange.X),
        v.Y.moveTowards(to.Y, maxChange.Y),
        v.Z.moveTowards(to.Z, maxChange.Z));

    /// <summary>The unsigned angle in degrees between two vectors of any length; 0 when either is zero.</summary>
    public static float angleDegreesBetweenDirections(this Vector3 a, Vector3 b) => angleDegreesFromCosine(cosineBetweenDirections(a, b));

    /// <summary>
    /// The cosine <see cref="angleDegreesBetweenDirections"/> takes its angle from, clamped to [-1, 1]; 1 (the angle 0)
    /// when either vector is zero. The larger the cosine, the smaller the angle.
    /// </summary>
    public static float cosineBetweenDirections(this Vector3 a, Vector3 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < smallestAngleDenominator) return 1f;
        return Math.Clamp(a.dot(b) / den, -1f, 1f);
    }

    /// <summary>The angle in degrees of a cosine from <see cref="cosineBetweenDirections"/>.</summary>
    public static float angleDegreesFromCosine(float cosine) => ArcCosine.ofFloat(cosine) * degreesPerRadian;

    // Far wider than the rounding of angleDegreesFromCosine (a few parts in 10^7 of the angle), far narrower than
    // any angle a rule compares with.
    const double cosineLimitMarginDegrees = 1e-3;

    /// <summary>
    /// A cosine below which <see cref="angleDegreesFromCosine"/> gives an angle greater than <paramref name="degrees"/>
    /// for sure, so a test "angle ≤ degrees" can fail on the cosine alone and skip the arc cosine; a cosine at or
    /// above it says nothing, and the angle decides. -2 (nothing falls below it) for degrees outside [0, 179] or NaN.
    /// </summary>
    public static float cosineSurelyBeyondAngle(float degrees)
    {
        if (!(degrees >= 0f && degrees <= 179f)) return -2f;
        // One step down from the rounded cosine keeps the limit below the exact cosine of the widened angle.
        return MathF.BitDecrement((float)Math.Cos((degrees + cosineLimitMarginDegrees) * (Math.PI / 180.0)));
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxAngle"/> degrees.</summary>
    public static Vector3 slerpDirectionsMaxAngle(this Vector3 from, Vector3 to, float maxAngle) =>
        UtilExtensions.slerpMaxAngle(from, to, maxAngle);

    // ----- booleans -----

    public static float boolToNegativePositiveSign(this bool b) => b ? 1f : -1f;

    public static int boolToZeroOrOne(this bool b) => b ? 1 : 0;
}
