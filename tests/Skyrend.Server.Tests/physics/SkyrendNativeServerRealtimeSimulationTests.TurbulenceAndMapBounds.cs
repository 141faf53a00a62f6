/*
 * Builds a server for each test, puts vehicles at exact positions by writing their state, and
 * calls the jet wash and map bounds methods directly with chosen times. The wash impulse comes
 * from a static function of two vehicle states, so its direction and strength are compared with
 * hand-worked numbers. The periodic turbulence check and the bounds check work on a list of
 * combined vehicle states built once per test. Later moves and clock changes show up through that
 * same list, so each call judges the arrangement made just before it.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>Jet wash behind aircraft and the playable circle of the map.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// Round values keep the expected impulses easy to work out: at 50 m the factor is 50 / 100,
    /// giving 10 × 0.5 = 5 linear and 4 × 0.5 = 2 angular.
    /// </summary>
    static readonly JetWashImpulseInfo jetWash = new() { jetWashRange = 100f, angularImpulseMagnitude = 4f, linearImpulseMagnitude = 10f };

    /// <summary>
    /// Writes both values in one state change, replacing whatever pose the spawn gave, so the
    /// geometry under test is exact.
    /// </summary>
    static void place(ServerLocalVehicleState vehicle, Vector3 location, Quaternion rotation) =>
        vehicle.combinedVehicleState.modifyState(state => (state.location, state.rotation) = (location, rotation));

    /// <summary>
    /// The cone's half-angle is 20 degrees with the edge itself outside, hence the pair 19.9 and
    /// 20. The target stays 50 m away in each case, well inside the range, so only the angle
    /// decides.
    /// </summary>
    [Theory]
    [InlineData(19.9f, true)]
    [InlineData(20f, false)]
    [InlineData(0f, true)]
    public void JetWashReachesOnlyInsideTheConeBehindTheSource(float degreesOffTail, bool washed)
    {
        var server = started();
        var source = flyingAt(server, new Vector3(0f, 3000f, 0f));
        var target = flyingAt(server, new Vector3(0f, 3000f, -50f), teamIndex: 2);
        float radians = degreesOffTail * MathF.PI / 180f;
        place(source, new Vector3(0f, 3000f, 0f), Quaternion.Identity);
        // With an identity rotation the source's nose is +z and its tail -z, so 0 degrees gives
        // (0, 3000, -50) and a larger angle swings the target towards +x.
        place(target, new Vector3(50f * MathF.Sin(radians), 3000f, -50f * MathF.Cos(radians)), Quaternion.Identity);

        var impulse = SkyrendNativeServerRealtimeSimulation.buildJetWashImpulse(source.combinedVehicleState, target.combinedVehicleState, jetWash);

        Assert.Equal(washed, impulse != null);
    }

    [Fact]
    public void JetWashGrowsWithDistanceAndPushesSidewaysAndTurnsTowardsTheSourcesAttitude()
    {
        var server = started();
        var source = flyingAt(server, new Vector3(0f, 3000f, 0f));
        var target = flyingAt(server, new Vector3(0f, 3000f, -50f), teamIndex: 2);
        // Half the range behind and 10 degrees to the right; the target turned 90 degrees left of the source.
        float radians = 10f * MathF.PI / 180f;
        place(source, new Vector3(0f, 3000f, 0f), Quaternion.Identity);
        // The target sits about 8.7 m to the side and 49.2 m behind. Neither that offset nor the
        // 90 degree difference scales the result: they give only the directions of the push and
        // the turn.
        place(target, new Vector3(50f * MathF.Sin(radians), 3000f, -50f * MathF.Cos(radians)), Rotations.Euler(0f, -90f, 0f));

        var impulse = SkyrendNativeServerRealtimeSimulation.buildJetWashImpulse(source.combinedVehicleState, target.combinedVehicleState, jetWash)!;

        // f = 50 / 100; the sideways part of the offset is +x; inverse(target) × source turns +90 about y: Euler (0, 90, 0).
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), impulse.velocityImpulse) < 1e-3f, impulse.velocityImpulse.ToString());
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0f), impulse.angularImpulse) < 1e-3f, impulse.angularImpulse.ToString());
        Assert.Equal(0f, impulse.simulationTime);

        // At the source's own position the direction counts as the source's nose, which is outside the cone.
        place(target, new Vector3(0f, 3000f, 0f), Quaternion.Identity);
        Assert.Null(SkyrendNativeServerRealtimeSimulation.buildJetWashImpulse(source.combinedVehicleState, target.combinedVehicleState, jetWash));
    }

    [Fact]
    public void TurbulenceIsCheckedOnTheFirstStepAfterThreeQuartersOfASecond()
    {
        var server = started();
        var vehicle = flyingAt(server, new Vector3(0f, 3000f, 0f));
        // No second aircraft is spawned to cause a wash, so a check that runs must clear this
        // flag; while it stays set, no check has run.
        vehicle.combinedVehicleState.modifyUncontrolledState(state => state.isInJetWash = true);
        var vehicles = server.buildCombinedVehicleStates();

        for (int step = 0; step < 3; step++) server.updateTurbulence(0.25f, vehicles);
        // Quarters add up exactly in binary floating point, so the comparison needs no tolerance.
        // Reaching 0.75 is not yet enough to run the check.
        Assert.Equal(0.75f, server.timeSinceLastTurbulenceCheck);
        Assert.True(vehicle.combinedVehicleState.uncontrolledState.isInJetWash);

        server.updateTurbulence(0.25f, vehicles);
        // The timer restarts from zero and does not carry over the excess beyond 0.75.
        Assert.Equal(0f, server.timeSinceLastTurbulenceCheck);
        Assert.False(vehicle.combinedVehicleState.uncontrolledState.isInJetWash);
    }

    [Fact]
    public void ACheckReplacesTheUncontrolledStateOnlyOfVehiclesWhoseJetWashChangedAndMakesNothingWarm()
    {
        var server = started();
        // Far apart: neither is in the other's wash.
        var first = flyingAt(server, new Vector3(0f, 3000f, 0f));
        var second = flyingAt(server, new Vector3(6000f, 3000f, 6000f), teamIndex: 2);
        var vehicles = server.buildCombinedVehicleStates();
        void check()
        {
            // Puts the timer past the threshold, so that even a step of zero length runs the
            // check.
            server.timeSinceLastTurbulenceCheck = 1f;
            server.updateTurbulence(0f, vehicles);
        }

        // A first run outside the measurement takes the one-time costs, such as compiling the
        // methods and growing reused buffers.
        check();
        var kept = (first: first.combinedVehicleState.uncontrolledState, second: second.combinedVehicleState.uncontrolledState);
        // The counter covers this thread alone, so the test holds the check to zero bytes only for
        // work done on the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) check();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(kept.first, first.combinedVehicleState.uncontrolledState);
        Assert.Same(kept.second, second.combinedVehicleState.uncontrolledState);

        // A flag that changes goes out in a new state, and the one before stays as it was.
        second.combinedVehicleState.modifyUncontrolledState(state => state.isInJetWash = true);
        // Taken after the change, because that change may itself have put a new object in place;
        // this is the one the check must leave untouched.
        var flagged = second.combinedVehicleState.uncontrolledState;
        check();
        Assert.NotSame(flagged, second.combinedVehicleState.uncontrolledState);
        Assert.True(flagged.isInJetWash);
        Assert.False(second.combinedVehicleState.uncontrolledState.isInJetWash);
        Assert.Same(kept.first, first.combinedVehicleState.uncontrolledState);
    }

    [Fact]
    public void APlayerOutsideTheMapEjectsOnceTheLimitHasPassedUnlessBoundsAreOff()
    {
        var server = started(withPlayers);
        // The centre is off the origin, so the edge on this axis lies at x = 1200 and a distance
        // measured from the origin would fail the cases below.
        server.skyrendSharedSimulation.mapCenter = new Vector3(200f, 0f, 0f);
        server.skyrendSharedSimulation.playableMapBoundsRadius = 1000f;
        var player = flyingAt(server, new Vector3(0f, 3000f, 0f), owner: "p1");
        // Spawned without an owner, as the contrast to the player: being outside must not start
        // its clock.
        var bot = flyingAt(server, new Vector3(0f, 3000f, 0f));
        var vehicles = server.buildCombinedVehicleStates();
        var ejected = new List<int>();
        server.subStepObserver = (name, id) =>
        {
            if (name == "beginVehicleEjection") ejected.Add(id);
        };
        // Reads the state afresh on each call, since an update may replace the reliable state
        // object.
        float? outSince() => player.combinedVehicleState.reliableState.outOfBoundsStartTime;

        // High above the edge counts as inside: only the horizontal distance matters.
        place(player, new Vector3(1199f, 9000f, 0f), Quaternion.Identity);
        server.updateMapBounds(vehicles);
        Assert.Null(outSince());

        place(player, new Vector3(1201f, 3000f, 0f), Quaternion.Identity);
        place(bot, new Vector3(5000f, 3000f, 0f), Quaternion.Identity);
        server.simulationTime = 20f;
        server.updateMapBounds(vehicles);
        // The start time is the simulation time of the update that first finds the player outside.
        Assert.Equal(20f, outSince());
        Assert.Null(bot.combinedVehicleState.reliableState.outOfBoundsStartTime);

        // Bounds switched off: the time is kept, no ejection; switched on again past the limit: ejection at once.
        server.disableMapBounds = true;
        server.simulationTime = 20f + SkyrendGlobals.current.maxOutOfBoundsTime + 1f;
        server.updateMapBounds(vehicles);
        Assert.Empty(ejected);
        Assert.Equal(20f, outSince());
        server.disableMapBounds = false;
        // Exactly the limit is still allowed; the ejection needs more than that, as the extra 0.01
        // s below shows.
        server.simulationTime = 20f + SkyrendGlobals.current.maxOutOfBoundsTime;
        server.updateMapBounds(vehicles);
        Assert.Empty(ejected);
        server.simulationTime = 20f + SkyrendGlobals.current.maxOutOfBoundsTime + 0.01f;
        server.updateMapBounds(vehicles);
        // One entry shows a single ejection for the player and none for the bot, which has been
        // outside just as long.
        Assert.Equal([player.id], ejected);

        // Now 190 m from the centre; returning inside clears the start time, even after the
        // ejection has begun.
        place(player, new Vector3(10f, 3000f, 0f), Quaternion.Identity);
        server.updateMapBounds(vehicles);
        Assert.Null(outSince());
    }
}
