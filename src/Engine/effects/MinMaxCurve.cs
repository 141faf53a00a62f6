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

    /// <summary>The value at a normalised life time, <paramref name="lerp"/> choosing between the two forms of a random value.</summary>
    public float Evaluate(float time, float lerp = 1f) => mode switch
    {
        ParticleSystemCurveMode.Constant => constantMax,
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * lerp,
        ParticleSystemCurveMode.Curve => curveMultiplier * (curveMax?.Evaluate(time) ?? 0f),
        _ => curveMultiplier * ((curveMin?.Evaluate(time) ?? 0f) * (1f - lerp) + (curveMax?.Evaluate(time) ?? 0f) * lerp),
    };
}
