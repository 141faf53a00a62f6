using System.Globalization;
using System.Numerics;

namespace Platform;

public static partial class UnityExtensions
{
    // Checks for values that come from Lua or out of the physics step: a NaN, an infinity or an out-of-range value
    // stops the operation at its source with a message naming it. Messages are built only on failure, so a
    // passing check allocates nothing. Regularity is always tested before any range.

    const float unitLengthMin = 0.99f;
    const float unitLengthMax = 1.01f;
    const float smallestSafeDivisor = 1e-6f;

    public static void checkIsRegularRelease(this float x, string info) => checkRegular(x, info, null);

    /// <summary>Checks x, y, z (info + ".x", ".y", ".z"), then the length (info + ".magnitude").</summary>
    public static void checkIsRegularRelease(this Vector3 a, string info)
    {
        checkRegular(a.X, info, ".x");
        checkRegular(a.Y, info, ".y");
        checkRegular(a.Z, info, ".z");
        checkRegular(a.Length(), info, ".magnitude");
    }

    public static void checkIsRegularRelease(this Quaternion q, string info)
    {
        checkRegular(q.X, info, ".x");
        checkRegular(q.Y, info, ".y");
        checkRegular(q.Z, info, ".z");
        checkRegular(q.W, info, ".w");
    }

    /// <summary>Regularity, then the inclusive bounds <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static void checkIsBetweenInRelease(this float x, string info, float min, float max)
    {
        checkRegular(x, info, null);
        if (x < min) throw new ArgumentException("Value below min: " + info + ", value = " + text(x) + ", min = " + text(min));
        if (x > max) throw new ArgumentException("Value above max: " + info + ", value = " + text(x) + ", max = " + text(max));
    }

    /// <summary>The float check on x, y and z in that order, each with the same info.</summary>
    public static void checkIsBetweenInRelease(this Vector3 a, string info, float min, float max)
    {
        a.X.checkIsBetweenInRelease(info, min, max);
        a.Y.checkIsBetweenInRelease(info, min, max);
        a.Z.checkIsBetweenInRelease(info, min, max);
    }

    public static void checkIsBetweenZeroOneInRelease(this float x, string info) => x.checkIsBetweenInRelease(info, 0f, 1f);

    public static void checkIsBetweenPlusOrMinusOneInRelease(this float x, string info) => x.checkIsBetweenInRelease(info, -1f, 1f);

    public static void checkIsBetweenPlusOrMinusOneInRelease(this Vector3 a, string info) => a.checkIsBetweenInRelease(info, -1f, 1f);

    public static void checkMagnitudeIsBetweenInRelease(this Vector3 a, string info, float min, float max)
    {
        a.checkIsRegularRelease(info);
        a.Length().checkIsBetweenInRelease(info, min, max);
    }

    /// <summary>
    /// Regularity, then a length within [0.99, 1.01]. Outside it, fails with <paramref name="shouldThrow"/>; without it
    /// the message goes to the error log and the call returns.
    /// </summary>
    public static void checkIsUnitVectorInRelease(this Vector3 a, string info, bool shouldThrow)
    {
        a.checkIsRegularRelease(info);
        float length = a.Length();
        if (length >= unitLengthMin && length <= unitLengthMax) return;
        string message = string.Format(CultureInfo.InvariantCulture,
            "Unit vector magnitude is not 1: {0}, magnitude = {1:0.0000}, vector = {2}", info, length, a.toStringHighPrecision());
        if (shouldThrow) throw new ArgumentException(message);
        Engine.Debug.LogError(message);
    }

    /// <summary>Regularity, then a magnitude above 1e-6 (the message says "below zero" for any value that small).</summary>
    public static void checkSafeDivsorRelase(this float x, string info)
    {
        checkRegular(x, info, null);
        if (MathF.Abs(x) <= smallestSafeDivisor)
            throw new ArgumentException("checkSafeDivsor: value below zero: " + info + ", value = " + text(x));
        float inverse = 1f / x;
        if (!float.IsFinite(inverse)) throw notRegular(inverse, "checkSafeDivsor: " + info + ", value = " + text(x));
    }

    public static void checkNotNull<T>(T value, string name)
    {
        if (value is null) throw new ArgumentException(name + " is null");
    }

    // The editor variants behave exactly as their release counterparts.

    public static void checkIsRegularInEditor(this float x, string info) => x.checkIsRegularRelease(info);

    public static void checkIsRegularInEditor(this Vector3 a, string info) => a.checkIsRegularRelease(info);

    public static void checkIsRegularInEditor(this Quaternion q, string info) => q.checkIsRegularRelease(info);

    public static void checkIsBetweenInEditor(this float x, string info, float min, float max) => x.checkIsBetweenInRelease(info, min, max);

    public static void checkIsBetweenInEditor(this Vector3 a, string info, float min, float max) => a.checkIsBetweenInRelease(info, min, max);

    public static void checkMagnitudeIsBetweenInEditor(this Vector3 a, string info, float min, float max) =>
        a.checkMagnitudeIsBetweenInRelease(info, min, max);

    public static void checkIsUnitVectorInEditor(this Vector3 a, string info, bool shouldThrow) =>
        a.checkIsUnitVectorInRelease(info, shouldThrow);

    public static void checkSafeDivsorInEditor(this float x, string info) => x.checkSafeDivsorRelase(info);

    static void checkRegular(float x, string info, string? suffix)
    {
        if (!float.IsFinite(x)) throw notRegular(x, suffix == null ? info : info + suffix);
    }

    // Infinities get the same text as NaN.
    static ArgumentException notRegular(float x, string info) => new("checkIsRegular: NaN " + info + ", " + text(x));

    static string text(float x) => x.ToString(CultureInfo.InvariantCulture);
}
