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

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    // A bot casts its clearance sphere only as far as its comparisons reach and stops casting the probes further out
    // on a spoke once none of them can score above its best so far: it must steer and set its throttle and brakes as
    // with every cast at full length, at every step, when it turns from a ridge (the clearance crossing both
    // comparisons on the way), pulls out of a dive over the sea and chases a crossing target (its desired direction
    // far off its velocity).
    [Theory]
    [InlineData("ridge")]
    [InlineData("wall")]
    [InlineData("dive")]
    [InlineData("chase")]
    public void ABotCastingOnlyWhatCanMatterFliesAsOneCastingEverything(string situation)
    {
        List<(Vector3? direction, bool afterburner, float brakes)> flight(bool onlyWhatCanMatter)
        {
            AircraftAiUpdate.castsOnlyWhatCanMatter = onlyWhatCanMatter;
            ServerRandom.generator.InitState(3);
            var server = started(inScene);
            var scenery = new List<GameObject>();
            var controls = new List<(Vector3? direction, bool afterburner, float brakes)>();
            try
            {
                ServerLocalVehicleState bot;
                switch (situation)
                {
                    case "ridge":
                        scenery.Add(SkyrendSharedRealtimeSimulationTests.boxAt("ground", new Vector3(0f, -50f, 0f), new Vector3(40000f, 100f, 40000f)));
                        scenery.Add(SkyrendSharedRealtimeSimulationTests.boxAt("ridge", new Vector3(0f, 4000f, 2500f), new Vector3(8000f, 8000f, 200f)));
                        bot = botFalcon(server, new Vector3(0f, 1500f, 0f), Quaternion.Identity, 1, "bot-1");
                        break;
                    case "wall":
                        // Its face 1200 m ahead: nearer than two of the bot's turn radii (about 1450 m), further than one and a half.
                        scenery.Add(SkyrendSharedRealtimeSimulationTests.boxAt("wall", new Vector3(0f, 3000f, 1300f), new Vector3(8000f, 8000f, 200f)));
                        bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1");
                        break;
                    case "dive":
                        server.skyrendSharedSimulation.waterCollisionSimulationHeight = 0f;
                        bot = botFalcon(server, new Vector3(0f, 700f, 0f), Rotations.Euler(70f, 0f, 0f), 1, "bot-1", overrides(difficulty: 1f));
                        break;
                    default:
                        bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1", overrides(difficulty: 1f));
                        botFalcon(server, new Vector3(1500f, 3000f, 800f), Rotations.Euler(0f, -90f, 0f), 2, "bot-3", playerFlown: true);
                        break;
                }

                fly(server, [bot], 12f, _ => controls.Add((bot.state.controls.desiredDirection, bot.state.controls.wantsAfterburner,
                    bot.state.controls.desiredBrakesPercent)));
                return controls;
            }
            finally
            {
                AircraftAiUpdate.castsOnlyWhatCanMatter = true;
                foreach (var box in scenery) EngineObject.DestroyImmediate(box);
            }
        }

        var castingAll = flight(onlyWhatCanMatter: false);
        Assert.Equal(castingAll, flight(onlyWhatCanMatter: true));
        Assert.True(castingAll.Select(control => control.direction).Distinct().Count() > 50);
    }
}
