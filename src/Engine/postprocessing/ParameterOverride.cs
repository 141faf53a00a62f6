using System.Globalization;

namespace Engine;

/// <summary>
/// One value of an effect's settings and whether a volume overrides it. Blending volumes moves a value towards
/// each overriding volume's value by that volume's share; values that cannot be mixed (switches, choices) take
/// the volume's value as soon as its share is above 0.
/// </summary>
public abstract class ParameterOverride
{
    /// <summary>Whether this value takes part in blending (a volume's value applies only when it is set).</summary>
    public bool overrideState;

    /// <summary>This value moved towards <paramref name="to"/>'s by <paramref name="t"/> (0..1).</summary>
    internal abstract void blendTowards(ParameterOverride to, float t);

    /// <summary>Takes another value of the same kind, with its override flag.</summary>
    internal abstract void copyFrom(ParameterOverride other);

    /// <summary>The value as stable text for dumps.</summary>
    internal abstract string describe();
}

public abstract class ParameterOverride<T> : ParameterOverride
{
    public T value = default!;

    /// <summary>Sets the value and marks it overridden.</summary>
    public void Override(T newValue)
    {
        overrideState = true;
        value = newValue;
    }

    /// <summary>The mix of two values at t; by default the second as soon as t is above 0.</summary>
    protected virtual T interpolate(T from, T to, float t) => t > 0f ? to : from;

    internal override void blendTowards(ParameterOverride to, float t) => value = interpolate(value, ((ParameterOverride<T>)to).value, t);

    internal override void copyFrom(ParameterOverride other)
    {
        var same = (ParameterOverride<T>)other;
        value = same.value;
        overrideState = same.overrideState;
    }

    internal override string describe() => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    public static implicit operator T(ParameterOverride<T> parameter) => parameter.value;
}

public sealed class FloatParameter : ParameterOverride<float>
{
    protected override float interpolate(float from, float to, float t) => from + (to - from) * t;

    internal override string describe() => MathF.Round(value, 3).ToString("0.###", CultureInfo.InvariantCulture);
}

public sealed class IntParameter : ParameterOverride<int>
{
    protected override int interpolate(int from, int to, float t) => (int)MathF.Round(from + (to - from) * t);
}

public sealed class BoolParameter : ParameterOverride<bool>
{
}

public sealed class ColorParameter : ParameterOverride<Color>
{
    protected override Color interpolate(Color from, Color to, float t) => Color.Lerp(from, to, t);

    internal override string describe() => string.Create(CultureInfo.InvariantCulture, $"({value.r:0.###}, {value.g:0.###}, {value.b:0.###}, {value.a:0.###})");
}

/// <summary>The size of the depth-of-field blur.</summary>
public enum KernelSize
{
    Small,
    Medium,
    Large,
    VeryLarge,
}

public sealed class KernelSizeParameter : ParameterOverride<KernelSize>
{
}
