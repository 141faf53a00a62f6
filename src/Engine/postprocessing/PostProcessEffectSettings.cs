namespace Engine;

/// <summary>
/// The settings of one post-processing effect in a volume's profile. <see cref="active"/> switches the whole
/// block on or off for blending; <see cref="enabled"/> is the blended switch that says whether the effect runs.
/// Each kind lists its values (the fields may be replaced by new parameters at any time).
/// </summary>
public abstract class PostProcessEffectSettings
{
    /// <summary>Whether this block takes part in blending at all.</summary>
    public bool active = true;

    /// <summary>Whether the effect runs, as blended from the volumes.</summary>
    public BoolParameter enabled = new() { overrideState = true, value = false };

    /// <summary>The name the dump and logs use for this kind.</summary>
    public abstract string effectName { get; }

    /// <summary>How many values this kind has, <see cref="enabled"/> included.</summary>
    internal abstract int parameterCount { get; }

    /// <summary>The value at an index (0 is <see cref="enabled"/>) with its field name.</summary>
    internal abstract (string name, ParameterOverride parameter) parameter(int index);

    /// <summary>Every value back to the kind's defaults, none overridden, the effect off.</summary>
    internal void resetTo(PostProcessEffectSettings defaults)
    {
        active = true;
        for (int i = 0; i < parameterCount; i++)
        {
            ParameterOverride p = parameter(i).parameter;
            p.copyFrom(defaults.parameter(i).parameter);
            p.overrideState = false;
        }

        enabled.value = false;
    }
}

/// <summary>Bright parts of the picture glow: what is brighter than the threshold is blurred and added back.</summary>
public sealed class Bloom : PostProcessEffectSettings
{
    public FloatParameter intensity = new() { value = 0f };
    public FloatParameter threshold = new() { value = 1f };

    /// <summary>How softly the threshold starts (0: a hard cut, 1: a long ramp).</summary>
    public FloatParameter softKnee = new() { value = 0.5f };

    /// <summary>How far the glow spreads (1..10).</summary>
    public FloatParameter diffusion = new() { value = 7f };
    public ColorParameter color = new() { value = Color.white };

    /// <summary>A cheaper, blockier blur.</summary>
    public BoolParameter fastMode = new() { value = false };

    public override string effectName => "bloom";

    internal override int parameterCount => 7;

    internal override (string, ParameterOverride) parameter(int index) => index switch
    {
        0 => ("enabled", enabled),
        1 => ("intensity", intensity),
        2 => ("threshold", threshold),
        3 => ("softKnee", softKnee),
        4 => ("diffusion", diffusion),
        5 => ("color", color),
        6 => ("fastMode", fastMode),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}

/// <summary>What lies away from the focus distance is blurred, more with a wider aperture and a longer lens.</summary>
public sealed class DepthOfField : PostProcessEffectSettings
{
    /// <summary>Distance to the sharp plane, in metres.</summary>
    public FloatParameter focusDistance = new() { value = 10f };

    /// <summary>The f-number: smaller is blurrier.</summary>
    public FloatParameter aperture = new() { value = 5.6f };

    /// <summary>Lens length in millimetres: longer is blurrier.</summary>
    public FloatParameter focalLength = new() { value = 50f };
    public KernelSizeParameter kernelSize = new() { value = KernelSize.Medium };

    public override string effectName => "depthOfField";

    internal override int parameterCount => 5;

    internal override (string, ParameterOverride) parameter(int index) => index switch
    {
        0 => ("enabled", enabled),
        1 => ("focusDistance", focusDistance),
        2 => ("aperture", aperture),
        3 => ("focalLength", focalLength),
        4 => ("kernelSize", kernelSize),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}

/// <summary>Blur along motion. Our back-ends keep and blend these settings but do not draw the effect.</summary>
public sealed class MotionBlur : PostProcessEffectSettings
{
    /// <summary>Exposure time as a shutter angle in degrees.</summary>
    public FloatParameter shutterAngle = new() { value = 270f };
    public IntParameter sampleCount = new() { value = 10 };

    public override string effectName => "motionBlur";

    internal override int parameterCount => 3;

    internal override (string, ParameterOverride) parameter(int index) => index switch
    {
        0 => ("enabled", enabled),
        1 => ("shutterAngle", shutterAngle),
        2 => ("sampleCount", sampleCount),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}

/// <summary>The picture's exposure, white balance, tint, hue, saturation and contrast.</summary>
public sealed class ColorGrading : PostProcessEffectSettings
{
    /// <summary>Exposure in stops: each stop doubles the brightness.</summary>
    public FloatParameter postExposure = new() { value = 0f };

    /// <summary>Multiplies the picture.</summary>
    public ColorParameter colorFilter = new() { value = Color.white };

    /// <summary>Warmer (above 0) or cooler, -100..100.</summary>
    public FloatParameter temperature = new() { value = 0f };

    /// <summary>Greener (below 0) or more magenta, -100..100.</summary>
    public FloatParameter tint = new() { value = 0f };

    /// <summary>Hue rotation in degrees, -180..180.</summary>
    public FloatParameter hueShift = new() { value = 0f };

    /// <summary>-100 (grey) .. 100.</summary>
    public FloatParameter saturation = new() { value = 0f };

    /// <summary>-100 (flat) .. 100.</summary>
    public FloatParameter contrast = new() { value = 0f };

    public override string effectName => "colorGrading";

    internal override int parameterCount => 8;

    internal override (string, ParameterOverride) parameter(int index) => index switch
    {
        0 => ("enabled", enabled),
        1 => ("postExposure", postExposure),
        2 => ("colorFilter", colorFilter),
        3 => ("temperature", temperature),
        4 => ("tint", tint),
        5 => ("hueShift", hueShift),
        6 => ("saturation", saturation),
        7 => ("contrast", contrast),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}
