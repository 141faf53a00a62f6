using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// The potential locks take each target's distance, direction and cosine off the nose from eight-lane arithmetic; a
/// seeded match replays only if every lane gives the bits one target's own arithmetic gives.
/// </summary>
public sealed class TargetBearingsTests
{
    static readonly Vector3 attacker = new(1200.5f, 950.25f, -3400.75f);

    // Centres that take each branch of the scalar arithmetic: ordinary ones near and far, one on the attacker's own
    // centre (no offset, no direction), one a hair away (a tiny length to divide by), along the nose ahead and behind
    // (cosines that round past 1 and -1 and are clamped), and more than a vector's worth so that a lane beyond the
    // first vector and the padding are met.
    static IEnumerable<Vector3> centres(Vector3 nose)
    {
        yield return attacker;
        yield return attacker + new Vector3(0f, 0f, 1e-3f);
        foreach (float along in (float[])[1f, 7.3f, 1234.5f, 5000f, -3.7f, -2500f])
            yield return attacker + nose * along;
        yield return new Vector3(-40000f, 12000f, 38000f);
        var random = new Random(85);
        for (int i = 0; i < 70; i++)
            yield return attacker + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 9000f;
    }

    static int bits(float value) => BitConverter.SingleToInt32Bits(value);

    public static TheoryData<string, Vector3> noses => new()
    {
        { "a unit nose", Vector3.Normalize(new Vector3(0.3f, -0.1f, 0.95f)) },
        { "another unit nose", Vector3.Normalize(new Vector3(-0.7f, 0.2f, 0.4f)) },
        { "a nose straight along z", Vector3.UnitZ },
        { "a nose of another length", new Vector3(3f, 1f, -2f) },
        { "no nose at all", Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(noses))]
    public void EveryLaneGivesTheBitsOfOneTargetsOwnArithmetic(string nose, Vector3 direction)
    {
        var bearings = new TargetBearings();
        // Filled twice: the second fill must not see anything of the first's longer list.
        foreach (int count in (int[])[75, 11])
        {
            bearings.clear();
            Vector3[] all = centres(direction).Take(count).ToArray();
            foreach (Vector3 centre in all) bearings.add(centre);
            bearings.work(attacker, direction);
            Assert.Equal(count, bearings.count);
            for (int i = 0; i < all.Length; i++)
            {
                Vector3 offset = all[i] - attacker;
                float distance = offset.Length();
                Vector3 towards = distance > 0f ? offset / distance : Vector3.Zero;
                float cosine = towards.cosineBetweenDirections(direction);
                string where = $"{nose}, centre {i} of {count}";
                Assert.True(bits(distance) == bits(bearings.distanceOf(i)), $"{where}: distance");
                Vector3 lane = bearings.directionOf(i);
                Assert.True(bits(towards.X) == bits(lane.X) && bits(towards.Y) == bits(lane.Y) && bits(towards.Z) == bits(lane.Z),
                    $"{where}: direction {towards} against {lane}");
                Assert.True(bits(cosine) == bits(bearings.cosineOf(i)), $"{where}: cosine {cosine} against {bearings.cosineOf(i)}");
            }
        }
    }
}
