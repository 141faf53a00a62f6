namespace Engine;

/// <summary>How a particle value is given: one constant, one curve, a random pick between two curves or two constants.</summary>
public enum ParticleSystemCurveMode
{
    Constant,
    Curve,
    TwoCurves,
    TwoConstants,
}

/// <summary>A particle value over the particle's life, in one of the four forms of <see cref="ParticleSystemCurveMode"/>.</summary>
public sealed class MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin;
    public float constantMax;
    public AnimationCurve? curveMin;
    public AnimationCurve? curveMax;
    public float curveMultiplier = 1f;

    public MinMaxCurve(float constant = 0f)
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        mode = ParticleSystemCurveMode.Curve;
        curveMultiplier = multiplier;
        curveMax = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        mode = ParticleSystemCurveMode.TwoCurves;
        curveMultiplier = multiplier;
        curveMin = min;
        curveMax = max;
    }

    public float constant
    {
        get => constantMax;
        set => constantMin = constantMax = value;
    }

    /// <summary>
    /// The scale of the value: the constant (the larger one) of the constant forms, the multiplier of the curve forms.
    /// Module multipliers read and write it.
    /// </summary>
    internal float multiplier => mode is ParticleSystemCurveMode.Constant or ParticleSystemCurveMode.TwoConstants ? constantMax : curveMultiplier;

    /// <summary>Whether the scale is <paramref name="value"/> already, so that setting it changes nothing.</summary>
    internal bool hasMultiplier(float value) => multiplier == value && (mode != ParticleSystemCurveMode.Constant || constantMin == value);

    /// <summary>
    /// A new curve with the scale <paramref name="value"/>: a constant becomes it, two constants keep their ratio, and
    /// curves take it as multiplier. Modules store the new curve rather than change this one, which copies of a
    /// template may share.
    /// </summary>
    internal MinMaxCurve withMultiplier(float value)
    {
        // Effects set their rates every pass, mostly to the value already there: that costs no copy.
        if (hasMultiplier(value)) return this;
        var copy = (MinMaxCurve)MemberwiseClone();
        copy.scaleTo(value);
        return copy;
    }

    /// <summary>
    /// The scale <paramref name="value"/> written into this curve, as <see cref="withMultiplier"/> writes it into its
    /// copy: only for a curve that nobody but its module holds.
    /// </summary>
    internal void scaleTo(float value)
    {
        switch (mode)
        {
            case ParticleSystemCurveMode.Constant:
                constantMin = constantMax = value;
                break;
            case ParticleSystemCurveMode.TwoConstants:
                constantMin = constantMax != 0f ? constantMin * (value / constantMax) : value;
                constantMax = value;
                break;
            default:
                curveMultiplier = value;
                break;
        }
    }

    /// <summary>
    /// <see cref="Evaluate"/> of the curve forms at each time with its lerp, into <paramref name="into"/>, the form
    /// tested once for them all.
    /// </summary>
    internal void evaluateCurvesEach(ReadOnlySpan<float> times, ReadOnlySpan<float> lerps, Span<float> into)
    {
        if (mode == ParticleSystemCurveMode.Curve)
        {
            if (curveMax == null)
            {
                into.Clear();
                return;
            }

            curveMax.evaluateEach(times, into);
            for (int i = 0; i < into.Length; i++) into[i] = curveMultiplier * into[i];
            return;
        }

        Keyframe[]? min = curveMin?.keysInPlace, max = curveMax?.keysInPlace;
        for (int i = 0; i < into.Length; i++)
        {
            float lerp = lerps[i];
            float low = min != null ? AnimationCurve.evaluate(min, times[i]) : 0f;
            float high = max != null ? AnimationCurve.evaluate(max, times[i]) : 0f;
            into[i] = curveMultiplier * (low * (1f - lerp) + high * lerp);
        }
    }

    /// <summary>The value at a normalised life time, <paramref name="lerp"/> choosing between the two forms of a random value.</summary>
    public float Evaluate(float time, float lerp = 1f)
    {
        // Plain branches: particles evaluate this per particle and frame.
        switch (mode)
        {
            case ParticleSystemCurveMode.Constant:
                return constantMax;
            case ParticleSystemCurveMode.TwoConstants:
                return constantMin + (constantMax - constantMin) * lerp;
            case ParticleSystemCurveMode.Curve:
                return curveMax != null ? curveMultiplier * curveMax.Evaluate(time) : 0f;
            default:
                float min = curveMin != null ? curveMin.Evaluate(time) : 0f;
                float max = curveMax != null ? curveMax.Evaluate(time) : 0f;
                return curveMultiplier * (min * (1f - lerp) + max * lerp);
        }
    }
}
