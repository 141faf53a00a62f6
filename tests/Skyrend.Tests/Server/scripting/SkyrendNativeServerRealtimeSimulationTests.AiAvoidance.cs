using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>Bots steering clear of what they would fly into.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    // The sea is only a height, no collider: a bot in a steep dive over open water must still see it coming and pull
    // out, both wandering (its destination high above) and chasing a target that crosses 60 m above the waves.
    [Theory]
    [InlineData(1, 70f, 700f, false)]
    [InlineData(1, 80f, 800f, false)]
    [InlineData(1, 45f, 600f, true)]
    [InlineData(2, 45f, 600f, true)]
    public void ABotDivingSteeplyOverTheSeaPullsOutAboveTheWater(int seed, float pitch, float altitude, bool withTarget)
    {
        ServerRandom.generator.InitState(seed);
        var server = started(inScene);
        server.skyrendSharedSimulation.waterCollisionSimulationHeight = 0f;
        var hunter = botFalcon(server, new Vector3(0f, altitude, 0f), Rotations.Euler(pitch, 0f, 0f), 1, "bot-1", overrides(difficulty: 1f));
        if (withTarget)
        {
            botFalcon(server, new Vector3(0f, 60f, 1200f), Rotations.Euler(0f, 90f, 0f), 2, "bot-3", playerFlown: true);
        }

        float lowest = float.MaxValue;
        fly(server, [hunter], 12f, _ => lowest = MathF.Min(lowest, hunter.state.location.Y));

        Assert.False(hunter.combinedVehicleState.isDeadOrReturningToBase);
        Assert.True(lowest > 20f, $"lowest altitude {lowest}");
    }
}
