/*
 * Checks the engine's shared Random and the separate RandomGenerator: equal seeds repeat a
 * sequence, a saved state resumes it, and ranges keep their bounds. Random is static state, so
 * each test seeds it before drawing.
 */
namespace Engine.Tests.core;

public class RandomTests
{
    /// <summary>
    /// Advances the shared generator, so the order of calls to it is part of what the tests
    /// compare.
    /// </summary>
    static float[] draw(int count)
    {
        var values = new float[count];
        for (int i = 0; i < count; i++) values[i] = Random.value;
        return values;
    }

    [Fact]
    public void SameSeedAndRestoredStateRepeatTheSequence()
    {
        Random.InitState(1234);
        float[] first = draw(50);
        Random.InitState(1234);
        Assert.Equal(first, draw(50));
        Random.InitState(1235);
        Assert.NotEqual(first, draw(50));

        Random.State saved = Random.state;
        float[] afterSave = draw(20);
        int[] ints = [Random.Range(0, 100), Random.Range(0, 100)];
        // From here the draws must repeat in the saved order, twenty floats and then two ints, to
        // meet the same values.
        Random.state = saved;
        Assert.Equal(afterSave, draw(20));
        Assert.Equal(ints, new[] { Random.Range(0, 100), Random.Range(0, 100) });
        Assert.Throws<ArgumentException>(() => Random.state = default);
    }

    [Fact]
    public void AGeneratorOfItsOwnKeepsItsSequenceWhateverTheEngineDraws()
    {
        // One host's generator and the engine's, seeded alike, give the same sequence; draws from one never move the other.
        var own = new RandomGenerator(99);
        Random.InitState(99);
        float[] expected = draw(10);
        var interleaved = new float[10];
        for (int i = 0; i < interleaved.Length; i++)
        {
            interleaved[i] = own.value;
            _ = Random.value;
            _ = Random.onUnitSphere;
        }

        Assert.Equal(expected, interleaved);
    }

    [Fact]
    public void RangesStayInBounds()
    {
        Random.InitState(7);
        var seen = new HashSet<int>();
        // The fixed seed makes these draws repeatable, and 2000 are ample for each of the four
        // ints to turn up.
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(Random.value, 0f, 1f);
            Assert.InRange(Random.Range(-2f, 3f), -2f, 3f);
            int n = Random.Range(3, 7);
            Assert.InRange(n, 3, 6);
            seen.Add(n);
            // With the bounds reversed the first is still included and the second excluded: 5, 4
            // or 3, but not 2.
            Assert.InRange(Random.Range(5, 2), 3, 5);
            Assert.True(Random.insideUnitSphere.Length() <= 1f + 1e-5f);
            Assert.Equal(1f, Random.onUnitSphere.Length(), 3);
            Assert.True(Random.insideUnitCircle.Length() <= 1f + 1e-5f);
            Assert.Equal(1f, Random.rotation.Length(), 3);
        }

        Assert.Equal([3, 4, 5, 6], seen.Order());
        // An empty range gives its lower bound instead of throwing.
        Assert.Equal(4, Random.Range(4, 4));
    }
}
