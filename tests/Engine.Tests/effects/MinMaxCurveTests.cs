/*
 * Checks that evaluating a MinMaxCurve for many times in one call gives the same floats as
 * evaluating it time by time. The curves property supplies curves in one-curve and two-curve mode,
 * including ones with a single key, no keys or a missing curve, and the theory runs both ways of
 * evaluating over the same times and picks.
 */
namespace Engine.Tests.Effects;

public class MinMaxCurveTests
{
    /// <summary>
    /// A new curve on each read, so rows do not share one. Its tangents differ on the two sides of
    /// the middle key (-1 in, 0.5 out), which makes a value taken from the wrong segment show.
    /// </summary>
    static AnimationCurve rising => new(new Keyframe(0f, 0.5f, 0f, 2f), new Keyframe(0.4f, 1.2f, -1f, 0.5f), new Keyframe(1f, 2f, 3f, 0f));

    public static TheoryData<string, MinMaxCurve> curves => new()
    {
        { "one curve", new MinMaxCurve(1.5f, rising) },
        { "one curve of one key", new MinMaxCurve(2f, new AnimationCurve(new Keyframe(0.3f, 4f))) },
        { "one curve of no keys", new MinMaxCurve(2f, new AnimationCurve()) },
        { "one curve left out", new MinMaxCurve { mode = ParticleSystemCurveMode.Curve } },
        { "two curves", new MinMaxCurve(0.75f, AnimationCurve.Linear(0f, -1f, 1f, 3f), rising) },
        { "two curves, the lower left out", new MinMaxCurve(1f, rising, rising) { curveMin = null } },
        { "two curves, both left out", new MinMaxCurve { mode = ParticleSystemCurveMode.TwoCurves } },
    };

    [Theory]
    [MemberData(nameof(curves))]
    public void Evaluating_many_at_once_gives_each_the_value_evaluating_it_alone_gives(string what, MinMaxCurve curve)
    {
        // Before the first key, on keys, between them, after the last; each with a random pick of its own.
        float[] times = [-0.5f, 0f, 0.1f, 0.3f, 0.4f, 0.55f, 0.99f, 1f, 1.7f];
        // The picks include both ends, 0 and 1, where a two-curve value is wholly one of its
        // curves. Entry i belongs to times[i], so the two arrays must stay the same length.
        float[] lerps = [0f, 1f, 0.25f, 0.5f, 0.8f, 0.33f, 0.01f, 0.6f, 0.9f];
        var many = new float[times.Length];
        curve.evaluateCurvesEach(times, lerps, many);
        // The comparison is exact, with no tolerance: a batch path that rounds in another order
        // fails here, and so does a NaN, which is not equal to itself.
        for (int i = 0; i < times.Length; i++) Assert.True(curve.Evaluate(times[i], lerps[i]) == many[i], $"{what}: at {times[i]}, {many[i]} instead of {curve.Evaluate(times[i], lerps[i])}");
    }
}
