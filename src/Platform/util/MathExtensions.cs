namespace Platform;

/// <summary>Pure numeric helpers: interpolation, clamping, rounding, easing, angle wrapping and tolerant comparison.</summary>
public static partial class MathExtensions
{
    public const int million = 1000000;

    /// <summary>The smallest positive float: two floats closer than this are the same number.</summary>
    const float floatTolerance = float.Epsilon;

    const float pi = 3.1415927f;

    // ----- interpolation -----

    /// <summary>When either side is absent, <paramref name="to"/> unchanged; else the clamped lerp.</summary>
    public static float? lerpIfNotNull(float? from, float? to, float percent) =>
        from is float a && to is float b ? UtilExtensions.lerp(a, b, percent) : to;

    public static float lerpIfNotNull(float? from, float to, float percent) =>
        from is float a ? UtilExtensions.lerp(a, to, percent) : to;

    /// <summary>Steps toward <paramref name="target"/> by at most <paramref name="maxChange"/>, never past it.</summary>
    public static float moveTowards(this float self, float target, float maxChange) =>
        self > target ? MathF.Max(self - maxChange, target) : MathF.Min(self + maxChange, target);

    // ----- clamping -----

    public static float clampPlusOrMinusOne(float value) => value < -1f ? -1f : MathF.Min(value, 1f);

    public static float clampPlusOrMinus(float value, float magnitude)
    {
        if (value < -magnitude) return -magnitude;
        if (value > magnitude) return magnitude;
        return value;
    }

    // ----- arithmetic -----

    public static float abs(this float self) => MathF.Abs(self);

    public static double abs(this double self) => Math.Abs(self);

    /// <summary>Integer magnitude; the negation wraps, so int.MinValue stays int.MinValue.</summary>
    public static int abs(this int self) => self < 0 ? unchecked(-self) : self;

    /// <summary>1 for input ≥ 0 (also −0), else −1 (also NaN).</summary>
    public static float sign(this float input) => input >= 0f ? 1f : -1f;

    public static float min(this float input, float other) => input < other ? input : other;

    public static int min(this int input, int other) => input < other ? input : other;

    public static float max(this float input, float other) => input > other ? input : other;

    public static int max(this int input, int other) => input > other ? input : other;

    public static float pow(this float self, float exponent) => MathF.Pow(self, exponent);

    /// <summary>pow(|input|, exponent) carrying the sign of the input.</summary>
    public static float signedPow(this float input, float exponent) => MathF.Pow(MathF.Abs(input), exponent) * sign(input);

    // ----- rounding -----

    /// <summary>Nearest integer, halves to the even neighbour: 0.5 → 0, 1.5 → 2, 2.5 → 2, −2.5 → −2.</summary>
    public static float round(this float input) => (float)roundHalfToEven(input);

    public static int roundToInt(this float input) => (int)roundHalfToEven(input);

    public static int ceilToInt(this float input) => (int)MathF.Ceiling(input);

    public static int floorToInt(this float input) => (int)MathF.Floor(input);

    /// <summary>Truncates (does not round) to <paramref name="precision"/> decimals: 2.567 with 2 gives 2.56.
    /// NaN gives 0 and an infinite product the smallest int scaled back, as the game's percentages have always shown
    /// them (a division by a zero thrust reads as a huge negative percentage, not as a saturated positive one).</summary>
    public static float roundToPrecision(this float value, int precision)
    {
        float scale = MathF.Pow(10f, precision);
        float scaled = scale * value;
        if (float.IsNaN(scaled)) return 0f;
        if (float.IsInfinity(scaled)) return int.MinValue / scale;
        return (int)scaled / scale;
    }

    // Every float is exact in double, so floor(x + 0.5) there never rounds the sum up by accident.
    static double roundHalfToEven(double input)
    {
        double integerPart = Math.Truncate(input);
        double fraction = input - integerPart;
        if (input >= 0.0)
        {
            if (fraction != 0.5) return Math.Floor(input + 0.5);
            return isEven(integerPart) ? integerPart : integerPart + 1.0;
        }
        if (fraction != -0.5) return Math.Ceiling(input - 0.5);
        return isEven(integerPart) ? integerPart : integerPart - 1.0;
    }

    static bool isEven(double integer) => Math.IEEERemainder(integer, 2.0) == 0.0;

    // ----- easing and pulses -----

    public static float easeIn(float t)
    {
        if (t >= 1f) return 1f;
        if (t <= 0f) return 0f;
        return t * t;
    }

    public static float easeOut(float t)
    {
        if (t >= 1f) return 1f;
        if (t <= 0f) return 0f;
        return MathF.Sqrt(t);
    }

    /// <summary>A cubic ease-in-out: 0.25 gives 0.0625, 0.5 gives 0.5, 0.75 gives 0.9375.</summary>
    public static float quadraticEaseInOut(float t)
    {
        if (t >= 1f) return 1f;
        if (t <= 0f) return 0f;
        if (t < 0.5f) return t * 4f * t * t;
        float a = 2f * t - 2f;
        return a * ((t - 1f) * a) + 1f;
    }

    /// <summary>0 at both ends, 1 at x = 0.5.</summary>
    public static float zeroToOneParabola(float x)
    {
        float u = parabolaArgument(x);
        return 1f - u * u;
    }

    /// <summary>As <see cref="zeroToOneParabola"/> with a flatter top (fourth power).</summary>
    public static float zeroToOneCappedParabola(float x)
    {
        float u = parabolaArgument(x);
        float u2 = u * u;
        return 1f - u2 * u2;
    }

    static float parabolaArgument(float x) => x > 1f ? 1f : 2f * (x <= 0f ? 0f : x) - 1f;

    public static float circularEaseIn(float x) => 1f - MathF.Sqrt(1f - x * x);

    public static float circularEaseOut(float x) => MathF.Sqrt(1f - (x - 1f) * (x - 1f));

    /// <summary><paramref name="min"/> at even integers of input, <paramref name="max"/> at odd ones.</summary>
    public static float sinPulse(float input, float min, float max) =>
        (max - min) * MathF.Abs(MathF.Sin(input * pi * 0.5f)) + min;

    // ----- angles (degrees) -----

    /// <summary>The same direction in [−180, 180]: 190 → −170, 540 → 180, −180 stays −180.</summary>
    public static float minimumAngleRepresentation(this float angle)
    {
        float r = MathF.Abs(angle) % 360f * (angle >= 0f ? 1f : -1f);
        if (r > 180f) return r - 360f;
        if (r < -180f) return r + 360f;
        return r;
    }

    /// <summary>Folds an angle of [−180, 180] onto [0, 90] by mirroring about 90.</summary>
    public static float mirroredAngle(float angle)
    {
        float a = MathF.Abs(angle);
        return a > 90f ? 180f - a : a;
    }

    /// <summary>
    /// Steps toward <paramref name="target"/> by at most <paramref name="maxChange"/> the shorter way round. The
    /// result is not wrapped: 355 toward 10 by 5 gives 360.
    /// </summary>
    public static float moveTowardsAngle(this float self, float target, float maxChange)
    {
        float d = target - self;
        float delta = (d - MathF.Floor(d / 360f) * 360f).clamp(0f, 360f);
        if (delta > 180f) delta -= 360f;
        if (-maxChange < delta && delta < maxChange) return target;
        float goal = self + delta;
        float step = goal - self;
        if (MathF.Abs(step) <= maxChange) return goal;
        return self + (step >= 0f ? 1f : -1f) * maxChange;
    }

    /// <summary>The fraction of the camera's field of view that a cone of half-angle <paramref name="angle"/> spans.</summary>
    public static float percentOfScreenForAngle(float angle, float cameraFov) => (angle + angle) / cameraFov;

    // ----- comparison -----

    public static bool floatsEqual(float a, float b) => MathF.Abs(a - b) <= floatTolerance;

    public static bool floatsNotEqual(float a, float b) => MathF.Abs(a - b) > floatTolerance;

    public static bool floatsEqual(float? a, float? b)
    {
        if (a is float x && b is float y) return floatsEqual(x, y);
        return a is null && b is null;
    }

    public static bool floatsNotEqual(float? a, float? b) => !floatsEqual(a, b);
}
