using Jitter2.LinearMath;

namespace Engine.Tests.physics;

/// <summary>
/// The sweep along x must tell every body whether its reach meets another's exactly as a test against every other body
/// does: the step turns a body's swept detection on or off by it.
/// </summary>
public class ReachSweepTests
{
    static JBoundingBox boxAt(float minX, float maxX, float minY = 0f, float maxY = 10f) =>
        new(new JVector(minX, minY, 0f), new JVector(maxX, maxY, 10f));

    static (JBoundingBox[] reaches, bool[] shaped) crowd(string name)
    {
        var random = new System.Random(name.Length * 7919);
        switch (name)
        {
            case "seventy spread over 20 km, some without shapes":
            {
                var reaches = new JBoundingBox[70];
                var shaped = new bool[70];
                for (int i = 0; i < reaches.Length; i++)
                {
                    float x = (float)random.NextDouble() * 20000f - 10000f, y = (float)random.NextDouble() * 2000f, size = 10f + (float)random.NextDouble() * 400f;
                    reaches[i] = new JBoundingBox(new JVector(x, y, x * 0.1f), new JVector(x + size, y + size, x * 0.1f + size));
                    shaped[i] = i % 9 != 4;
                }

                return (reaches, shaped);
            }
            case "all at one x, apart in height":
            {
                var reaches = new JBoundingBox[12];
                for (int i = 0; i < reaches.Length; i++) reaches[i] = boxAt(5f, 6f, 20f * i, 20f * i + (i == 7 ? 25f : 10f));
                return (reaches, Enumerable.Repeat(true, reaches.Length).ToArray());
            }
            case "touching along x, and a float apart":
            {
                // A chain of boxes each starting where the last ends, then pairs a float apart either way.
                var reaches = new List<JBoundingBox>();
                float x = 1000f;
                for (int i = 0; i < 6; i++, x += 3f) reaches.Add(boxAt(x, x + 3f));
                reaches.Add(boxAt(2000f, 2003f));
                reaches.Add(boxAt(MathF.BitIncrement(2003f), 2010f));
                reaches.Add(boxAt(3000f, 3003f));
                reaches.Add(boxAt(MathF.BitDecrement(3003f), 3010f));
                reaches.Add(boxAt(-0f, -0f));
                reaches.Add(boxAt(0f, 1f));
                return (reaches.ToArray(), Enumerable.Repeat(true, reaches.Count).ToArray());
            }
            case "one wide reach over many small ones":
            {
                var reaches = new JBoundingBox[40];
                for (int i = 0; i < reaches.Length; i++) reaches[i] = boxAt(100f * i, 100f * i + 50f, (i % 3) * 30f, (i % 3) * 30f + 10f);
                reaches[17] = boxAt(-5000f, 5000f, 25f, 35f);
                return (reaches, Enumerable.Repeat(true, reaches.Length).ToArray());
            }
            case "a height not a number":
            {
                var reaches = new JBoundingBox[8];
                // In pairs that meet, each pair apart from the next; the box with a height not a number lies across the third pair.
                for (int i = 0; i < reaches.Length; i++) reaches[i] = boxAt(100f * (i / 2) + 10f * (i % 2), 100f * (i / 2) + 10f * (i % 2) + 15f);
                reaches[7] = new JBoundingBox(new JVector(205f, float.NaN, 0f), new JVector(220f, 10f, 10f));
                return (reaches, Enumerable.Repeat(true, reaches.Length).ToArray());
            }
            case "an unshaped body over every other":
            {
                var reaches = new JBoundingBox[5];
                for (int i = 0; i < reaches.Length; i++) reaches[i] = boxAt(100f * i, 100f * i + 10f);
                reaches[2] = boxAt(-1000f, 1000f);
                reaches[4] = boxAt(305f, 320f);
                return (reaches, [true, true, false, true, true]);
            }
            case "one body":
                return ([boxAt(0f, 1f)], [true]);
            default:
                throw new ArgumentException(name);
        }
    }

    public static TheoryData<string> crowds => new()
    {
        "seventy spread over 20 km, some without shapes", "all at one x, apart in height", "touching along x, and a float apart",
        "one wide reach over many small ones", "a height not a number", "an unshaped body over every other", "one body",
    };

    [Theory]
    [MemberData(nameof(crowds))]
    public void EveryBodyIsToldWhatATestAgainstEveryOtherTellsIt(string name)
    {
        var (reaches, shaped) = crowd(name);
        var sweep = new ReachSweep();
        // A longer crowd first, every body of it reaching another, so that what the second finds is its own.
        var before = Enumerable.Range(0, 150).Select(i => boxAt(i, i + 2f)).ToArray();
        var found = new bool[150];
        Assert.True(sweep.find(before, Enumerable.Repeat(true, 150).ToArray(), found));
        Assert.All(found, Assert.True);

        Assert.True(sweep.find(reaches, shaped, found));
        int reaching = 0;
        for (int i = 0; i < reaches.Length; i++)
        {
            bool expected = shaped[i] && ReachSweep.reachesAnother(reaches, shaped, i);
            Assert.True(expected == found[i], $"{name}: body {i}");
            if (expected) reaching++;
        }

        // The crowds hold both answers, but for the lone body.
        Assert.InRange(reaching, name == "one body" ? 0 : 1, name == "one body" ? 0 : reaches.Length - 1);
    }

    [Theory]
    [InlineData(float.NaN, 5f)]
    [InlineData(0f, float.NaN)]
    [InlineData(float.NegativeInfinity, 5f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void AReachWhoseXIsNotAFiniteNumberLeavesEveryBodyToBeAskedOnItsOwn(float minX, float maxX)
    {
        var reaches = new[] { boxAt(0f, 5f), boxAt(minX, maxX), boxAt(4f, 9f) };
        var found = new bool[3];
        Assert.False(new ReachSweep().find(reaches, [true, true, true], found));
        // The same reach on a body without shapes counts for nothing.
        Assert.True(new ReachSweep().find(reaches, [true, false, true], found));
        Assert.Equal([true, false, true], found);
    }
}
