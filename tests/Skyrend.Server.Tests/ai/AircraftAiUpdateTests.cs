namespace Skyrend.Tests;

/// <summary>The pilot's probe scoring, apart from any flight.</summary>
public sealed class AircraftAiUpdateTests
{
    // A probe is passed over on the near-velocity factor at a ceiling cosine only if the factor never falls as the
    // cosine grows: stepped float by float through each ring's ceiling and across both ends of the range, and in
    // coarse steps over the whole range, it never does.
    [Fact]
    public void TheNearVelocityFactorNeverFallsAsTheCosineGrows()
    {
        static float stepsBelow(float value, int steps)
        {
            for (int i = 0; i < steps; i++) value = MathF.BitDecrement(value);
            return value;
        }

        var starts = new List<float> { -1f, stepsBelow(1f, 10000) };
        starts.AddRange(ProbeRing.ringVelocityCosineCeilings.Select(ceiling => stepsBelow(ceiling, 10000)));
        foreach (float start in starts)
        {
            float cosine = start, last = ProbeRing.nearVelocityOf(cosine);
            for (int i = 0; i < 20000 && cosine < 1f; i++)
            {
                cosine = MathF.BitIncrement(cosine);
                float factor = ProbeRing.nearVelocityOf(cosine);
                Assert.True(factor >= last, FormattableString.Invariant($"{factor} after {last} at {cosine:R}"));
                last = factor;
            }
        }

        float previous = ProbeRing.nearVelocityOf(-1f);
        for (int i = 1; i <= 200000; i++)
        {
            float factor = ProbeRing.nearVelocityOf(-1f + i / 100000f);
            Assert.True(factor >= previous);
            previous = factor;
        }

        Assert.Equal(0.7f, ProbeRing.nearVelocityOf(-1f));
        Assert.Equal(1f, ProbeRing.nearVelocityOf(1f));
    }
}
