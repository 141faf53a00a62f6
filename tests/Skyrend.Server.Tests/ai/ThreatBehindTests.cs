using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>How much an enemy threatens a bot from behind, passed over without its arc cosine where it cannot count.</summary>
public sealed class ThreatBehindTests : WeaponsTestBase
{
    // The threat as the bot's watch works it out in full: the pointing's share times the nearness.
    static float fullThreat(PotentialLock potentialLock)
    {
        float pointing = potentialLock.targetForward.angleDegreesBetweenDirections(-potentialLock.directionTowardsTargetCenter);
        return (1f - MathF.Sqrt((MathF.Max(pointing - 5f, 0f) / 100f).clampZeroOne()))
               * (1f - MathF.Sqrt((MathF.Max(potentialLock.distanceToTargetCenter - 1200f, 0f) / 5000f).clampZeroOne()));
    }

    // Enemies at the nearness' borders (1.2 and 6.2 km) and between, pointing at the bot, at the 105 degrees where the
    // pointing's share reaches 0 and a float either side of its cosine, abeam, away, and with a forward of no length;
    // each against the highest threat so far at 0, at its own threat and its nearness and a float either side of
    // each, and at 1: an answer is the full threat to the bit exactly when that is above the highest.
    [Fact]
    public void AnEnemysThreatIsGivenToTheBitExactlyWhenItIsAboveTheHighestSoFar()
    {
        var server = armedServer();
        var combined = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, 0f)).combinedVehicleState;
        var record = server.getLocalVehicleState(2);
        float edge = 105f * MathF.PI / 180f;
        var forwards = new List<Vector3>
        {
            -Vector3.UnitZ, Vector3.Normalize(new Vector3(0.3f, 0.1f, -1f)), new(MathF.Sin(edge), 0f, -MathF.Cos(edge)),
            new(MathF.Sin(edge + 1e-6f), 0f, -MathF.Cos(edge + 1e-6f)), new(MathF.Sin(edge - 1e-6f), 0f, -MathF.Cos(edge - 1e-6f)),
            Vector3.UnitX, Vector3.Normalize(new Vector3(1f, 0f, 1f)), Vector3.UnitZ, Vector3.Zero,
        };
        float[] distances = [0f, 1200f, MathF.BitIncrement(1200f), 2500f, 6199.9f, 6200f, 9000f];
        int given = 0, passedOver = 0;
        foreach (var forward in forwards)
        {
            foreach (float distance in distances)
            {
                // The enemy lies ahead of the bot along +z, so pointing back along -z points at it.
                var snapshot = new PotentialLock.TargetSnapshot(combined, record, combined.state, new Vector3(0f, 0f, distance), forward, Quaternion.Identity);
                var potentialLock = new PotentialLock(2, 0f, distance, Vector3.UnitZ, snapshot);
                float full = fullThreat(potentialLock);
                float nearness = 1f - MathF.Sqrt((MathF.Max(distance - 1200f, 0f) / 5000f).clampZeroOne());
                float[] highest = [0f, full, MathF.BitDecrement(full), MathF.BitIncrement(full), nearness, MathF.BitDecrement(nearness),
                    MathF.BitIncrement(nearness), 1f];
                foreach (float best in highest.Where(h => h >= 0f))
                {
                    float? answer = ThreatBehind.above(potentialLock, best);
                    if (full > best)
                    {
                        Assert.True(answer is { } a && BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(full),
                            $"forward {forward}, {distance} m, highest {best:R}: {answer:R} against the full {full:R}");
                        given++;
                    }
                    else
                    {
                        Assert.True(answer == null, $"forward {forward}, {distance} m, highest {best:R}: {answer:R} given, the full {full:R} is not above it");
                        passedOver++;
                    }
                }
            }
        }

        Assert.True(given > 0 && passedOver > 0, $"{given} given, {passedOver} passed over");
    }
}
