namespace Platform;

public static partial class UtilExtensions
{
    const float midpointSegmentTolerance = 0.000001f;
    const float midpointThresholdMargin = 0.0001f;
    const float zeroDivisorReplacement = 0.00001f;

    // ----- interpolation -----

    /// <summary>Percent ≥ 1 gives exactly <paramref name="to"/>, percent ≤ 0 exactly <paramref name="from"/>.</summary>
    public static float lerp(float from, float to, float percent)
    {
        if (percent >= 1f) return to;
        if (percent <= 0f) return from;
        return (to - from) * percent + from;
    }

    public static double lerp(double from, double to, double percent)
    {
        if (percent >= 1.0) return to;
        if (percent <= 0.0) return from;
        return (to - from) * percent + from;
    }

    public static float lerpUnclamped(float from, float to, float percent) => (to - from) * percent + from;

    /// <summary>As the clamped lerp, but jumps straight to <paramref name="to"/> when the two are further apart than <paramref name="snapDistance"/>.</summary>
    public static float lerp(float from, float to, float percent, float snapDistance)
    {
        if (percent >= 1f) return to;
        if (percent <= 0f) return from;
        if (MathF.Abs(from - to) > snapDistance) return to;
        return (to - from) * percent + from;
    }

    /// <summary>Rising values jump to <paramref name="to"/>; falling values ease down.</summary>
    public static float lerpDownSnapUp(float from, float to, float percent) =>
        to > from ? to : lerp(from, to, percent);

    public static float lerpDirectional(float from, float to, float decreasePercent, float increasePercent) =>
        lerp(from, to, to > from ? increasePercent : decreasePercent);

    /// <summary>Piecewise-linear map through (min, outMin), (mid, outMid), (max, outMax), clamped at both ends.</summary>
    public static float interpolateMidpoint(float min, float mid, float max, float outMin, float outMid, float outMax, float current)
    {
        if (current >= mid)
        {
            if (MathF.Abs(max - mid) <= midpointSegmentTolerance) return outMax;
            float t = clampZeroOne((current - mid) / (max - mid));
            return (outMax - outMid) * t + outMid;
        }
        if (MathF.Abs(mid - min) <= midpointSegmentTolerance) return outMid;
        float s = clampZeroOne((current - min) / (mid - min));
        return (outMid - outMin) * s + outMin;
    }

    /// <summary>As <see cref="interpolateMidpoint"/>, but gives <paramref name="outMaxAtThreshold"/> once current reaches max − 0.0001.</summary>
    public static float interpolateMidpointThreshold(float min, float mid, float max, float outMin, float outMid, float outMax, float current, float outMaxAtThreshold)
    {
        if (max + -midpointThresholdMargin <= current) return outMaxAtThreshold;
        return interpolateMidpoint(min, mid, max, outMin, outMid, outMax, current);
    }

    // ----- clamping and guarded division -----

    /// <summary>The lower bound is tested first, so with min &gt; max every value ≥ min gives max.</summary>
    public static float clamp(this float self, float min, float max)
    {
        if (self < min) return min;
        if (self > max) return max;
        return self;
    }

    public static float clampZeroOne(this float self) => self > 1f ? 1f : MathF.Max(self, 0f);

    /// <summary>Exact zero (either sign) becomes 0.00001; every other value is returned unchanged.</summary>
    public static float safeDivisor(this float self) => self == 0f ? zeroDivisorReplacement : self;

    public static float safeDivisor(this int self) => self == 0 ? zeroDivisorReplacement : self;
}
