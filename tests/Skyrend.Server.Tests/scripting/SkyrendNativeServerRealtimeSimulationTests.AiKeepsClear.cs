using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>Bots that stay alive on their own: clear of team mates, of the sea on a pull-out and of the map's edge.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>Sets the aircraft flying along its nose at the speed.</summary>
    static void flyAt(ServerLocalVehicleState vehicle, float speed)
    {
        Vector3 velocity = vehicle.combinedVehicleState.resolveRotation().forward() * speed;
        vehicle.combinedVehicleState.modifyAircraftState(state => state.aircraftState!.velocity = velocity);
    }

    // Two team mates 30 m apart on paths converging by 2 degrees (closing at 7 m/s, as pairs chasing one target were
    // measured to), both chasing the one enemy ahead: without anything keeping them apart they drift into each other.
    [Fact]
    public void TwoTeamMatesConvergingOnOneTargetDoNotTouchInTwentySeconds()
    {
        ServerRandom.generator.InitState(11);
        var server = started(inScene);
        var left = botFalcon(server, new Vector3(0f, 3000f, 0f), Rotations.Euler(0f, 1f, 0f), 1, "bot-1", overrides("disableMissiles = true"));
        var right = botFalcon(server, new Vector3(30f, 3000f, 0f), Rotations.Euler(0f, -1f, 0f), 1, "bot-2", overrides("disableMissiles = true"));
        var prey = botFalcon(server, new Vector3(15f, 3000f, 1500f), Quaternion.Identity, 2, "bot-3",
            overrides("disableDodging = true, disableFlares = true, disableCannons = true, disableMissiles = true"));
        foreach (var vehicle in new[] { left, right, prey }) flyAt(vehicle, 200f);

        float closest = float.MaxValue;
        fly(server, [left, right, prey], 20f, _ =>
        {
            if (left.combinedVehicleState.isDeadOrReturningToBase || right.combinedVehicleState.isDeadOrReturningToBase) return;
            closest = MathF.Min(closest, Vector3.Distance(left.combinedVehicleState.resolveCenter(), right.combinedVehicleState.resolveCenter()));
        });

        Assert.False(left.combinedVehicleState.reliableState.eliminatedAtTime.HasValue || right.combinedVehicleState.reliableState.eliminatedAtTime.HasValue,
            $"a team mate died: {left.lastDamageCause}, {right.lastDamageCause}, closest {closest} m");
        Assert.True(closest > 25f, $"the team mates came within {closest} m of each other");
    }

    // Diving at 45 degrees from 600 m towards the sea, chasing a target 300 m above it that flies on ahead: the chase
    // asks for little more than the dive, and a pull-out judged only within 150 m of the water comes too late (the
    // bot hits the sea or skims it). And chasing a target below, 200 m over the water, that comes at it head-on: the
    // probes reach only one and a half times as far as the target, so they end short of the water the pull-out
    // needs. Either way the bot levels out above the water.
    [Theory]
    [InlineData(12, 200f, 600f, 300f, 0f)]
    [InlineData(12, 300f, 1500f, 300f, 0f)]
    [InlineData(12, 250f, 600f, -400f, 180f)]
    public void ABotInAFortyFiveDegreeDiveOverTheSeaChasingATargetLevelsOutAboveTheWater(int seed, float diveSpeed, float targetAhead,
        float targetAbove, float targetHeading)
    {
        ServerRandom.generator.InitState(seed);
        var server = started(inScene);
        float water = server.skyrendSharedSimulation.waterCollisionSimulationHeight;
        var bot = botFalcon(server, new Vector3(0f, water + 600f, 0f), Rotations.Euler(45f, 0f, 0f), 1, "bot-1", overrides("disableMissiles = true"));
        var target = botFalcon(server, new Vector3(0f, water + 600f + targetAbove, targetAhead), Rotations.Euler(0f, targetHeading, 0f), 2, "bot-3",
            overrides("disableDodging = true, disableFlares = true, disableCannons = true, disableMissiles = true"));
        flyAt(bot, diveSpeed);
        flyAt(target, 200f);
        Assert.True(bot.combinedVehicleState.state.velocity.Y < -0.7f * diveSpeed);

        float lowest = float.MaxValue;
        var trace = new System.Text.StringBuilder();
        fly(server, [bot, target], 15f, step =>
        {
            lowest = MathF.Min(lowest, bot.combinedVehicleState.resolveCenter().Y - water);
            if (step % 15 == 0) trace.Append(System.Globalization.CultureInfo.InvariantCulture, $" [{step}: y {bot.combinedVehicleState.resolveCenter().Y:F0} v {bot.combinedVehicleState.state.velocity} d {bot.state.controls.aircraftControls?.desiredDirection}]");
        });

        Assert.False(bot.combinedVehicleState.reliableState.eliminatedAtTime.HasValue, $"the bot died ({bot.lastDamageCause}), lowest {lowest} m, water {water}" + trace);
        Assert.True(lowest > 30f, $"the bot's lowest point was {lowest} m above the water");
        Assert.True(bot.combinedVehicleState.state.velocity.Y > -20f, "the bot is still diving: " + bot.combinedVehicleState.state.velocity);
    }

    // A bot chasing a target out across the playable edge would follow it out and be ejected after ten seconds
    // outside; it gives the chase up at the edge and is back inside before the ejection.
    [Fact]
    public void ABotChasingATargetAcrossTheEdgeIsBackInsideBeforeItsEjectionTimerEnds()
    {
        ServerRandom.generator.InitState(13);
        var server = started(inScene);
        server.skyrendSharedSimulation.playableMapBoundsRadius = 5200f;
        Vector3 mapCenter = server.skyrendSharedSimulation.mapCenter;
        float radius = server.playableMapBoundsRadius;
        var bot = botFalcon(server, mapCenter + new Vector3(0f, 3000f, radius - 600f), Quaternion.Identity, 1, "bot-1", overrides("disableMissiles = true"));
        var target = botFalcon(server, mapCenter + new Vector3(0f, 3000f, radius + 400f), Quaternion.Identity, 2, "bot-3",
            overrides("disableDodging = true, disableFlares = true, disableCannons = true, disableMissiles = true, speedLimit = 180"));
        flyAt(bot, 220f);
        flyAt(target, 180f);

        float outsideFor = 0f, longestOutside = 0f;
        fly(server, [bot, target], 40f, _ =>
        {
            Vector3 offset = bot.combinedVehicleState.resolveCenter() - mapCenter;
            outsideFor = new Vector2(offset.X, offset.Z).Length() > radius ? outsideFor + aiStep : 0f;
            longestOutside = MathF.Max(longestOutside, outsideFor);
        });

        Assert.True(longestOutside < SkyrendGlobals.current.maxOutOfBoundsTime, $"the bot stayed outside for {longestOutside} s");
        Assert.Equal(0f, outsideFor);
    }

    // Two team mates who die together respawn at the same moment and search the same spread for the point farthest
    // from the enemies: with the fight near their side no point is far enough to stop the search early, and both
    // settle on about the same best point.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TwoTeamMatesRespawnedTogetherStartOutOfCollisionReachOnPathsThatStayApart(int seed)
    {
        var server = started(everyMemberFliesTheFalcon);
        server.skyrendSharedSimulation.playableMapBoundsRadius = 5200f;
        server.updateRespawns(true, "round start");
        var before = new[] { "bot-1", "bot-2" }.Select(account => vehicleOf(server, account)).ToList();
        foreach (var vehicle in before) server.explodeVehicle(vehicle, false, false, false, null);
        // The enemies fight on near the middle, on team 1's side of it.
        botFalcon(server, new Vector3(300f, 1500f, -800f), Quaternion.Identity, 2, "bot-3");
        botFalcon(server, new Vector3(-300f, 1500f, -600f), Quaternion.Identity, 2, "bot-4");
        server.simulationTime = 20f;
        foreach (string account in new[] { "bot-1", "bot-2" })
        {
            ServerRandom.generator.InitState(seed);
            setRoundState(server, account, round => (round.roundRespawnReady, round.roundWaitingForRespawnSinceSimulationTime, round.roundDeaths) = (true, null, 1));
            server.updateRespawns(false, "update");
        }

        Assert.NotSame(before[0], vehicleOf(server, "bot-1"));
        Assert.NotSame(before[1], vehicleOf(server, "bot-2"));
        var (first, second) = (vehicleOf(server, "bot-1").combinedVehicleState.staticState, vehicleOf(server, "bot-2").combinedVehicleState.staticState);
        Vector3 offset = (second.initialLocation - first.initialLocation) with { Y = 0f };
        Assert.True(offset.Length() >= SkyrendNativeServerRealtimeSimulation.respawnTeamMateSeparation - 1f, $"the two respawned {offset.Length()} m apart");
        // Along their headings at 200 m/s for ten seconds, the paths come no nearer than collision reach.
        Vector3 relativeVelocity = 200f * (second.initialRotation.forward() - first.initialRotation.forward());
        float nearest = Enumerable.Range(0, 101).Min(step => (offset + relativeVelocity * (step * 0.1f)).Length());
        Assert.True(nearest > 300f, $"their paths come within {nearest} m");
    }
}
