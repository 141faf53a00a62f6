namespace Engine;

/// <summary>A colour key of a <see cref="Gradient"/>: a colour at a time in 0..1 (its alpha is not used).</summary>
public struct GradientColorKey(Color color, float time)
{
    public Color color = color;
    public float time = time;
}

/// <summary>An alpha key of a <see cref="Gradient"/>: an alpha at a time in 0..1.</summary>
public struct GradientAlphaKey(float alpha, float time)
{
    public float alpha = alpha;
    public float time = time;
}

/// <summary>
/// A colour over a time of 0..1, blended linearly between colour keys and, separately, between alpha keys. Before the
/// first key and after the last the end values hold; without keys a gradient is opaque white.
/// </summary>
public sealed class Gradient
{
    GradientColorKey[] _colorKeys = [new(Color.white, 0f), new(Color.white, 1f)];
    GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];
    // The keys' times apart, so that evaluating (per particle, per frame) walks plain floats.
    float[] colorTimes = [0f, 1f];
    float[] alphaTimes = [0f, 1f];

    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => colorTimes = sortedCopy(value, static k => k.time, out _colorKeys);
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => alphaTimes = sortedCopy(value, static k => k.time, out _alphaKeys);
    }

    /// <summary>The keys sorted by time into a copy of their own, and their times.</summary>
    static float[] sortedCopy<T>(T[] keys, Func<T, float> timeOf, out T[] sorted)
    {
        sorted = (T[])keys.Clone();
        Array.Sort(sorted, (a, b) => timeOf(a).CompareTo(timeOf(b)));
        return Array.ConvertAll(sorted, k => timeOf(k));
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        Color rgb = Color.white;
        if (_colorKeys.Length > 0)
        {
            int a = locate(colorTimes, time, out int b, out float t);
            rgb = Color.LerpUnclamped(_colorKeys[a].color, _colorKeys[b].color, t);
        }

        float alpha = 1f;
        if (_alphaKeys.Length > 0)
        {
            int a = locate(alphaTimes, time, out int b, out float t);
            alpha = _alphaKeys[a].alpha + (_alphaKeys[b].alpha - _alphaKeys[a].alpha) * t;
        }

        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }

    /// <summary>The keys on either side of <paramref name="time"/> and how far it is from the first to the second, 0..1.</summary>
    /// <summary>The keys on either side of <paramref name="time"/> (the lower returned, the upper out) and how far it is
    /// from the lower to the upper, 0..1.</summary>
    static int locate(float[] times, float time, out int upper, out float t)
    {
        int i = 0;
        while (i < times.Length && times[i] < time) i++;
        t = 0f;
        if (i == 0) return upper = 0;
        if (i == times.Length) return upper = i - 1;
        upper = i;
        float span = times[i] - times[i - 1];
        t = span > 0f ? Math.Clamp((time - times[i - 1]) / span, 0f, 1f) : 1f;
        return i - 1;
    }
}
