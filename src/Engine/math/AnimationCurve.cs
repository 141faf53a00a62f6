using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A key of a curve: a value at a time, with the slopes on its left and right.</summary>
public struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
{
    public float time = time;
    public float value = value;
    public float inTangent = inTangent;
    public float outTangent = outTangent;
}

/// <summary>
/// A curve of cubic Hermite segments between keys sorted by time; before the first key and after the last the
/// curve holds the end values.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = sorted(keys);
    }

    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = sorted(value);
    }

    public int length => _keys.Length;

    internal Keyframe[] keysInPlace => _keys;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A curve from (timeStart, valueStart) to (timeEnd, valueEnd) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public float Evaluate(float time) => evaluate(_keys, time);

    /// <summary>The curve at each of <paramref name="times"/>, into <paramref name="into"/>: particles read one curve at many times a step.</summary>
    internal void evaluateEach(ReadOnlySpan<float> times, Span<float> into)
    {
        Keyframe[] k = _keys;
        for (int i = 0; i < into.Length; i++) into[i] = evaluate(k, times[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float evaluate(Keyframe[] k, float time)
    {
        if (k.Length == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int i = 1;
        while (k[i].time < time) i++;
        Keyframe a = k[i - 1], b = k[i];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        float t = (time - a.time) / span, t2 = t * t, t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * a.value + (t3 - 2f * t2 + t) * span * a.outTangent
            + (-2f * t3 + 3f * t2) * b.value + (t3 - t2) * span * b.inTangent;
    }

    static Keyframe[] sorted(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        Array.Sort(copy, (x, y) => x.time.CompareTo(y.time));
        return copy;
    }
}
