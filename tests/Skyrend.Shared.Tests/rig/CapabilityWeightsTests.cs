/*
 * Checks the in-place arithmetic of the capability weights: scaling, copying, adding, dividing and
 * the minimum applied to a total. Two helpers fill the fields with consecutive numbers and list
 * them in the same order, so a field that is skipped or swapped shows up at its own position.
 */
namespace Skyrend.Tests;

public sealed class CapabilityWeightsTests
{
    static CapabilityWeights weights(float start) => new()
    {
        verticalLiftWeight = start, lateralLiftWeight = start + 1, rollWeight = start + 2, pitchWeight = start + 3, yawWeight = start + 4,
        brakesWeight = start + 5, dragWeight = start + 6, massWeight = start + 7, thrustWeight = start + 8,
        flapLiftMultiplierWeight = start + 9, fuel = start + 10, importance = start + 11,
    };

    /// <summary>
    /// The order must match that of weights, as the expected arrays rely on position; drag and mass
    /// are the seventh and eighth entries.
    /// </summary>
    static float[] values(CapabilityWeights w) =>
    [
        w.verticalLiftWeight, w.lateralLiftWeight, w.rollWeight, w.pitchWeight, w.yawWeight, w.brakesWeight, w.dragWeight, w.massWeight,
        w.thrustWeight, w.flapLiftMultiplierWeight, w.fuel, w.importance,
    ];

    [Fact]
    public void MultiplyScalesTheCapabilitiesAndKeepsDragAndMassByPresence()
    {
        // The fields start as 2 to 13. The first factor halves all but drag and mass, which stay 8
        // and 9 under a presence of 1.
        CapabilityWeights w = weights(2f);
        w.multiply(0.5f, 1f);
        Assert.Equal([1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 8f, 9f, 5f, 5.5f, 6f, 6.5f], values(w));
        // This acts on the already halved values: a presence of 0 clears drag and mass, and the
        // factor 1 leaves the rest.
        w.multiply(1f, 0f);
        Assert.Equal([1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 0f, 0f, 5f, 5.5f, 6f, 6.5f], values(w));
    }

    [Fact]
    public void CopyAddAndDivideWorkFieldByField()
    {
        var w = new CapabilityWeights();
        Assert.All(values(w), v => Assert.Equal(0f, v));
        w.copyFrom(weights(1f));
        w.add(weights(1f));
        Assert.Equal([2f, 4f, 6f, 8f, 10f, 12f, 14f, 16f, 18f, 20f, 22f, 24f], values(w));
        w.divide(weights(1f));
        Assert.All(values(w), v => Assert.Equal(2f, v));
    }

    [Fact]
    public void DividingByAZeroTotalKeepsAZeroWeightAtZero()
    {
        // Roll is 0 / 0, which plain float division would turn into NaN; mass shows the normal
        // case, 2 / 4 = 0.5.
        var part = new CapabilityWeights { rollWeight = 0f, massWeight = 2f };
        part.divide(new CapabilityWeights { massWeight = 4f });
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0f, 0f, 0.5f, 0f, 0f, 0f, 0f], values(part));
    }

    /// <summary>
    /// The limit itself is kept: 0.001 stays, while 0.0009 is replaced by 1, not raised to 0.001.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.0009f, 1f)]
    [InlineData(0.001f, 0.001f)]
    [InlineData(2f, 2f)]
    public void ATotalWithoutBrakesBrakesByOne(float brakes, float expected)
    {
        var total = new CapabilityWeights { brakesWeight = brakes };
        total.applyTotalMinimums();
        Assert.Equal(expected, total.brakesWeight);
    }
}
