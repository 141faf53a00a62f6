namespace Platform.Tests.util;

/// <summary>
/// The angles the rules read every step must round as the runtime's arc cosine rounds them, to the bit, or a seeded
/// match plays differently.
/// </summary>
public class ArcCosineTests
{
    static uint bitsOf(float value) => BitConverter.SingleToUInt32Bits(value);

    static void assertAsRuntime(float cosine) =>
        Assert.True(bitsOf(ArcCosine.ofFloat(cosine)) == bitsOf((float)Math.Acos(cosine)),
            $"cosine {cosine:R} (0x{bitsOf(cosine):X8}): {ArcCosine.ofFloat(cosine):R}, the runtime {(float)Math.Acos(cosine):R}");

    [Theory]
    [InlineData(0x3F800000u)] // 1: the approximation's root correction would be 0/0
    [InlineData(0x3F7FFFFFu)] // the cosine just below 1: the smallest angle
    [InlineData(0xBF800000u)] // -1: π
    [InlineData(0xBF7FFFFFu)] // just above -1
    [InlineData(0x3F000000u)] // 0.5, where the rational branch hands over to the root branch
    [InlineData(0x3EFFFFFFu)]
    [InlineData(0x3F000001u)]
    [InlineData(0xBF000000u)] // -0.5, the same on the negative side
    [InlineData(0xBEFFFFFFu)]
    [InlineData(0xBF000001u)]
    [InlineData(0x00000000u)] // 0 and -0: a right angle
    [InlineData(0x80000000u)]
    [InlineData(0x00000001u)] // the least subnormal of either sign
    [InlineData(0x80000001u)]
    [InlineData(0x3F800001u)] // just beyond 1 and -1: NaN
    [InlineData(0xBF800001u)]
    [InlineData(0x7F800000u)] // infinities and NaN
    [InlineData(0xFF800000u)]
    [InlineData(0x7FC00000u)]
    public void EachBorderRoundsAsTheRuntimesArcCosine(uint cosineBits) => assertAsRuntime(BitConverter.UInt32BitsToSingle(cosineBits));

    [Fact]
    public void EveryFewHundredthFloatBetweenMinusOneAndOneRoundsAsTheRuntimesArcCosine()
    {
        // A prime stride meets every exponent and spreads over the mantissas; a sweep of all 2.1 billion cosines
        // passes too, but takes seconds on many cores.
        const uint stride = 251;
        int differences = 0;
        foreach (uint sign in new[] { 0u, 0x80000000u })
        {
            for (uint bits = 0; bits <= 0x3F800000u; bits += stride)
            {
                float cosine = BitConverter.UInt32BitsToSingle(bits | sign);
                if (bitsOf(ArcCosine.ofFloat(cosine)) != bitsOf((float)Math.Acos(cosine))) differences++;
            }
        }

        Assert.Equal(0, differences);
    }

    [Fact]
    public void TheDoubleApproximationStaysWithinAUnitOrTwoOfTheRuntimes()
    {
        // The rounding check trusts the two doubles to lie within 32 units of each other; the approximation is far
        // closer than that, so a wrong coefficient shows here long before it could round a float differently.
        var random = new Random(85);
        double worst = 0;
        for (int i = 0; i < 200_000; i++)
        {
            double cosine = random.NextDouble() * 2.0 - 1.0;
            double runtime = Math.Acos(cosine);
            double units = Math.Abs(ArcCosine.approximate(cosine) - runtime) / (Math.BitIncrement(runtime) - runtime);
            worst = Math.Max(worst, units);
        }

        Assert.True(worst <= 2.0, $"{worst} units in the last place");
    }
}
