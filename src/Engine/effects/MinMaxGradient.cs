namespace Engine;

/// <summary>How a particle colour is given: one colour, one gradient, a random pick between two colours or two gradients.</summary>
public enum ParticleSystemGradientMode
{
    Color,
    Gradient,
    TwoColors,
    TwoGradients,
}

/// <summary>A particle colour, in one of the forms of <see cref="ParticleSystemGradientMode"/>.</summary>
public sealed class MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color colorMin = Color.white;
    public Color colorMax = Color.white;
    public Gradient? gradientMin;
    public Gradient? gradientMax;

    public MinMaxGradient()
    {
    }

    public MinMaxGradient(Color color)
    {
        mode = ParticleSystemGradientMode.Color;
        colorMin = colorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        mode = ParticleSystemGradientMode.TwoColors;
        colorMin = min;
        colorMax = max;
    }

    public MinMaxGradient(Gradient gradient)
    {
        mode = ParticleSystemGradientMode.Gradient;
        gradientMax = gradient;
    }

    public MinMaxGradient(Gradient min, Gradient max)
    {
        mode = ParticleSystemGradientMode.TwoGradients;
        gradientMin = min;
        gradientMax = max;
    }

    public Color color
    {
        get => colorMax;
        set => colorMin = colorMax = value;
    }

    public Gradient? gradient
    {
        get => gradientMax;
        set => gradientMax = value;
    }

    /// <summary>The colour at a normalised time, <paramref name="lerp"/> choosing between the two forms of a random colour.</summary>
    public Color Evaluate(float time, float lerp = 1f)
    {
        // Plain branches: particles evaluate this per particle and frame.
        switch (mode)
        {
            case ParticleSystemGradientMode.Color:
                return colorMax;
            case ParticleSystemGradientMode.TwoColors:
                return Color.LerpUnclamped(colorMin, colorMax, lerp);
            case ParticleSystemGradientMode.Gradient:
                return gradientMax != null ? gradientMax.Evaluate(time) : Color.white;
            default:
                Color min = gradientMin != null ? gradientMin.Evaluate(time) : Color.white;
                Color max = gradientMax != null ? gradientMax.Evaluate(time) : Color.white;
                return Color.LerpUnclamped(min, max, lerp);
        }
    }
}
