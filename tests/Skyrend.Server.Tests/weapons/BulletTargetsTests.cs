using System.Numerics;

namespace Skyrend.Tests;

/// <summary>Which vehicles a bullet is tested against: those its reach can meet along x, in the vehicle map's order.</summary>
public sealed class BulletTargetsTests
{
    // The places a bullet tests: the ones looked up, or every one.
    static int[] places(BulletTargets targets, float x, float fuze, float stepReach)
    {
        var near = targets.near(x, fuze, stepReach, out bool testsEvery).ToArray();
        return testsEvery ? [.. Enumerable.Range(0, targets.Count)] : near;
    }

    // A bullet tests only the targets within its largest reach along x: every target it leaves out is one the length
    // test would pass over, wherever the bullet lies across x, and the ones it tests come in the map's order.
    [Theory]
    [InlineData("a crowd spread over 20 km", 0)]
    [InlineData("a crowd in one place, with ties along x", 1)]
    [InlineData("a crowd on the window's edges", 2)]
    [InlineData("one target not a number", 3)]
    [InlineData("one radius below 0", 4)]
    [InlineData("far from the map's centre", 5)]
    public void ABulletLeavesOutOnlyTargetsItsLengthTestWouldPassOver(string crowd, int kind)
    {
        var random = new System.Random(85 + kind);
        var targets = new BulletTargets();
        var locations = new List<Vector3>();
        var radii = new List<float>();
        for (int i = 0; i < 80; i++)
        {
            float x = kind switch
            {
                1 => MathF.Round(random.NextSingle() * 20f) * 5f,
                // Either side of a bullet at 1,000 m, at a float either side of its reach and up to 0.4 % nearer and further.
                2 => 1000f + (i % 2 == 0 ? 1f : -1f) * MathF.BitIncrement((40f + 5f + 20f) * (1f + (i / 2 - 20) * 2e-4f)),
                5 => 4e6f + random.NextSingle() * 1000f,
                _ => random.NextSingle() * 20000f - 10000f,
            };
            locations.Add(kind == 2 ? new Vector3(x, 550f, 0f) : new Vector3(x, 500f + random.NextSingle() * 100f, random.NextSingle() * 200f - 100f));
            radii.Add(kind == 4 && i == 7 ? -3f : kind == 2 ? 40f : 10f + 30f * random.NextSingle());
        }

        if (kind == 3) locations[11] = new Vector3(float.NaN, 0f, 0f);

        targets.clear();
        for (int i = 0; i < locations.Count; i++) targets.add(new BulletTarget(null!, 1000 + i, locations[i], radii[i]));
        targets.order();

        int tested = 0, queries = 0;
        for (int q = 0; q < 4000; q++)
        {
            var anchor = locations[random.Next(locations.Count)];
            var bullet = anchor + new Vector3((random.NextSingle() - 0.5f) * 200f, (random.NextSingle() - 0.5f) * 200f, (random.NextSingle() - 0.5f) * 200f);
            float fuze = q % 4 == 0 ? 0f : 2f + 5f * random.NextSingle(), stepReach = 18f * random.NextSingle();
            if (kind == 2) (bullet, fuze, stepReach) = (new Vector3(1000f, 550f, 0f), 5f, q % 2 == 0 ? 20f : MathF.BitDecrement(20f));
            var near = places(targets, bullet.X, fuze, stepReach);
            queries++;
            tested += near.Length;
            Assert.True(near.Zip(near.Skip(1)).All(pair => pair.First < pair.Second), crowd + ": not in the map's order");
            for (int i = 0; i < locations.Count; i++)
            {
                if (near.Contains(i)) continue;
                float reach = radii[i] + fuze + stepReach;
                Assert.True(Vector3.Distance(bullet, locations[i]) >= reach, $"{crowd}: target {i} at {locations[i]} left out of a bullet at {bullet} reaching {reach:R}");
            }
        }

        // Spread out, a bullet tests a few of the crowd; anything the order cannot be trusted with, all of it.
        if (kind is 0) Assert.True(tested < queries * 8, $"{tested} tested in {queries} queries");
        if (kind is 3 or 4 or 5) Assert.Equal(queries * locations.Count, tested);
    }

    // Cleared and filled again with fewer targets, the list forgets the ones it held; too few to order are all tested.
    [Fact]
    public void ATargetListFilledAgainHoldsOnlyItsNewTargets()
    {
        var targets = new BulletTargets();
        void fill(int count, float spacing)
        {
            targets.clear();
            for (int i = 0; i < count; i++) targets.add(new BulletTarget(null!, 100 + i, new Vector3(spacing * i, 0f, 0f), 10f));
            targets.order();
        }

        fill(BulletTargets.orderedFrom + 10, 100f);
        fill(BulletTargets.orderedFrom, 1000f);

        Assert.Equal(BulletTargets.orderedFrom, targets.Count);
        Assert.Equal([3], places(targets, 3010f, 5f, 20f));
        Assert.Empty(places(targets, 3500f, 5f, 20f));
        Assert.Equal(103, targets.all[3].id);

        fill(BulletTargets.orderedFrom - 1, 1000f);
        Assert.Equal(Enumerable.Range(0, BulletTargets.orderedFrom - 1), places(targets, 3010f, 5f, 20f));
    }
}
