using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>Bots flown by the AI through the server's dispatch and the real flight model, in a loaded scene.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    const float aiStep = 1f / 30f;

    /// <summary>A computer-flown falcon of the shipped default loadout (cannon and missiles), flying level at its starting speed.</summary>
    ServerLocalVehicleState botFalcon(SkyrendNativeServerRealtimeSimulation server, Vector3 location, Quaternion rotation, int teamIndex,
        string? owner, AiOverrides? overrides = null, List<string>? tags = null, bool playerFlown = false) =>
        server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), location, rotation, "test", owner,
            teamIndex)
        {
            forcePreTakeOff = true,
            aiOverrides = playerFlown ? null : new ResolvedAiOverrides { aiOverrides = overrides ?? new AiOverrides() },
            runtimeTags = tags,
        });

    /// <summary>Overrides from a Lua table's fields; the profile's difficulty defaults to 0.</summary>
    AiOverrides overrides(string fields = "", float difficulty = 0f) =>
        new((NLua.LuaTable)luaValue("{ aiProfile = require('apps.skyrend.shared.ai.AiProfile').create("
            + difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", 0), " + fields + " }")!);

    static List<PotentialLock> locksFor(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState bot) => PotentialLocks.enemiesOf(server, bot);

    /// <summary>Steps the states, the plans, the AI of the bots and the physics for the given time; the callback sees each step.</summary>
    static void fly(SkyrendNativeServerRealtimeSimulation server, IReadOnlyList<ServerLocalVehicleState> bots, float seconds,
        Action<int>? afterStep = null, Func<ServerLocalVehicleState, List<CombinedMissileState>>? missilesFor = null)
    {
        int steps = (int)MathF.Round(seconds / aiStep);
        for (int step = 0; step < steps; step++)
        {
            // The clocks and the flight model of every state; of the game's step only the plans, the bots and the physics.
            advanceClockAndStates(server);
            var vehicles = server.localVehicleStates.Select(record => record.combinedVehicleState).ToList();
            server.updateAiPlansByTeamIndex(vehicles, aiStep);
            foreach (var bot in bots)
            {
                if (bot.combinedVehicleState.isDeadOrReturningToBase) continue;
                server.dispatchUpdateVehicleAi(bot, aiStep, locksFor(server, bot), missilesFor?.Invoke(bot) ?? [], vehicles, []);
            }

            server.updateLocalVehicleStates(aiStep);
            afterStep?.Invoke(step);
        }
    }

    /// <summary>The clocks one step on and every state simulated: the flight model of the aircraft and the missiles.</summary>
    static void advanceClockAndStates(SkyrendNativeServerRealtimeSimulation server)
    {
        server.simulationTime += aiStep;
        server.simulationStateContext.simulationTime = server.simulationTime;
        foreach (var holder in server.serverSimulationStatesByKey.Values.ToList())
        {
            holder.update(aiStep, server.simulationStateContext, false, includePhysics: !server.allowEnginePhysicsForSimulation());
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TwoOpposingBotsFindEachOtherAndTheStrongerClosesToGunRangeAndFiresOnlyInsideTheCone(int seed)
    {
        ServerRandom.generator.InitState(seed);
        var server = started(inScene);
        var hunter = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1", overrides(difficulty: 1f));
        // The prey flies across, 2 km ahead and to the right.
        var prey = botFalcon(server, new Vector3(1500f, 3000f, 1500f), Rotations.Euler(0f, 90f, 0f), 2, "bot-3", overrides("disableDodging = true"));
        var hunterState = server.getOrAddVehicleAiState(hunter);

        float firstAngle = angleTo(hunter, prey);
        float gunRange = hunter.vehicleInfo.firstCannonEquippedModuleInfo!.cannonStats!.leadReticleRange;
        float bulletSpeed = hunter.vehicleInfo.firstCannonEquippedModuleInfo!.cannonStats!.speed;
        VehicleControls? lastControls = null;
        bool fired = false;
        bool firedOutsideCone = false;
        string outside = "";
        fly(server, [hunter, prey], 30f, _ =>
        {
            // Judged when the pilot decides; between decisions the bot keeps its controls.
            // A burst on target can kill the prey within the flight: the cone is judged while it lives.
            if (prey.combinedVehicleState.reliableState.eliminatedAtTime.HasValue) return;
            var controls = hunter.state.controls;
            if (ReferenceEquals(controls, lastControls) || !(lastControls = controls).wantsCannonsFiring) return;
            fired = true;
            // The pilot aims at the lead point, within 25 m of it at the target's distance: where the prey will be when
            // the bullets arrive, which a crossing shot puts well off the prey itself.
            var hunterCombined = hunter.combinedVehicleState;
            float timeOfFlight = distance(hunter, prey) / bulletSpeed;
            Vector3 leadPoint = prey.combinedVehicleState.resolveCenter() + prey.combinedVehicleState.state.velocity * timeOfFlight;
            float missAtTarget = MathExtensions.coneRadiusFromHeightAndAngleDegrees(Vector3.Distance(hunterCombined.resolveCenter(), leadPoint),
                hunterCombined.resolveRotation().forward().angleDegreesBetweenDirections(hunterCombined.resolveCenter().directionTo(leadPoint)));
            if (missAtTarget > 60f || distance(hunter, prey) > gunRange) outside = $"fired {missAtTarget} m off at {distance(hunter, prey)} m";
            firedOutsideCone |= missAtTarget > 60f || distance(hunter, prey) > gunRange;
        });

        Assert.Equal(prey.id, hunterState.currentTargetId);
        Assert.True(fired, $"distance {distance(hunter, prey)}, angle {angleTo(hunter, prey)} from {firstAngle}, prey eliminated {prey.combinedVehicleState.reliableState.eliminatedAtTime} by {prey.lastDamageCause}");
        Assert.False(firedOutsideCone, outside);
        Assert.True(hunter.state.location.Y > 500f);
    }

    static float angleTo(ServerLocalVehicleState from, ServerLocalVehicleState to) =>
        from.combinedVehicleState.resolveRotation().forward().angleDegreesBetweenDirections(
            from.combinedVehicleState.resolveCenter().directionTo(to.combinedVehicleState.resolveCenter()));

    static float distance(ServerLocalVehicleState a, ServerLocalVehicleState b) =>
        Vector3.Distance(a.combinedVehicleState.resolveCenter(), b.combinedVehicleState.resolveCenter());
}
