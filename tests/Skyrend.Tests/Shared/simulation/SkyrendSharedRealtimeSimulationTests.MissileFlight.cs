/*
 * Flies missiles one fixed server step at a time and checks the direction, speed, flags and
 * reported angles that come out. Most tests build a target, an in-flight state and a missile
 * joined to it, then hand them to step, which bypasses lookups by passing the target directly. The
 * returned state is either inspected or fed back in for the next step, and the target stands still
 * unless fly moves it. Two tests go through the shared simulation instead, where the host's match
 * state and its missile and vehicle lookups must be in place before a step has any effect.
 */
using System.Numerics;
using Platform;

namespace Skyrend.Tests;

public sealed partial class SkyrendSharedRealtimeSimulationTests
{
    /// <summary>
    /// Sixty of these steps make one second, which the 60-pass loops below count on.
    /// </summary>
    const float serverStep = 1f / 60f;

    /// <summary>
    /// The nose is laid along the velocity, so the velocity must not be zero: normalizing it would
    /// give NaN. The default time of 1 s leaves room for flares deployed earlier, at 0.5 s or at
    /// -0.3 s.
    /// </summary>
    static MissileState inFlight(Vector3 location, Vector3 velocity, float time = 1f) => new()
    {
        location = location,
        velocity = velocity,
        rotation = Engine.Rotations.LookRotation(Vector3.Normalize(velocity)),
        updatedSimulationTime = time,
    };

    /// <summary>
    /// Passes no firer, so a test that needs one calls simulateWithKnownContext itself. Callers
    /// step twice from the same state to compare outcomes, which holds only while a step leaves its
    /// input unchanged.
    /// </summary>
    static MissileState step(MissileState state, CombinedMissileState missile, CombinedVehicleState? target, Action<SimulationArtifact>? artifact = null) =>
        state.simulateWithKnownContext(missile, serverStep, null, target, null, artifact, 1000f, 1f);

    /// <summary>
    /// A missile step does not move the target, so the test advances it, in place, by the same
    /// time.
    /// </summary>
    static void fly(CombinedVehicleState target, float dt) => target.state.location += target.state.velocity * dt;

    [Fact]
    public void AMissileClosesOnAStraightFlyingTargetWithinItsFuzeRange()
    {
        // The target starts 150 m to the right and 1500 m ahead, flying away at 150 m/s, so the
        // missile begins with 150 m/s of closing speed and has to turn.
        var target = vehicle(5, new Vector3(150f, 1000f, 1500f), new Vector3(0f, 0f, 150f));
        var state = inFlight(new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 300f), time: 0f);
        var missile = this.missile(60, firedAt(5), state);
        float closest = float.MaxValue;
        float seconds = 0f;
        // The loop ends on reaching the fuze range or on running out of lifetime; the assertion
        // after it tells the two apart.
        while (seconds < missile.missileStats.missileLifetimeSeconds && closest > missile.missileStats.proximityFuzeRange)
        {
            state = step(state, missile, target);
            fly(target, serverStep);
            seconds += serverStep;
            // Measured after both have moved, so the two positions belong to the same moment.
            closest = MathF.Min(closest, Vector3.Distance(state.location, target.resolveCenter()));
            Assert.InRange(state.turnRateBuildUpTime, 0f, missile.missileStats.turnRateBuildTime);
        }
        Assert.True(closest <= missile.missileStats.proximityFuzeRange, "closest " + closest.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Exact equality holds because the build-up stops at its limit, which the range check in
        // the loop also guards at each step.
        Assert.Equal(missile.missileStats.turnRateBuildTime, state.turnRateBuildUpTime);
        // The state started at time 0, so its own clock must match the summed steps; three
        // decimals allow for float rounding.
        Assert.Equal(seconds, state.updatedSimulationTime, 3);
        Assert.False(state.hasBeenFlared);
    }

    /// <summary>
    /// With no debug mode the share depends on the module. The two other modes override it: 1 keeps
    /// the whole clear angle, 0 keeps none of it.
    /// </summary>
    public static TheoryData<string, MissileDebugMode, float> flareCases => new()
    {
        // The share of the clear guidance angle a flared missile keeps: its flare resistance.
        { "missile-ir", MissileDebugMode.None, 0.65f },
        { "missile-radar", MissileDebugMode.None, 0.8f },
        { "missile-ir", MissileDebugMode.IgnoreFlares, 1f },
        { "missile-radar", MissileDebugMode.FullFlareInfluence, 0f },
    };

    /// <summary>
    /// Steps twice from one state, first without and then with a flare, and compares the reported
    /// angles. The target lies atan(400 / 1000), about 21.8 degrees, to the right. The flare is
    /// about 0.6 degrees below the nose, yet a share of 0 must give an angle of 0, so the pull is
    /// toward the flight direction and not toward the flare's location.
    /// </summary>
    [Theory]
    [MemberData(nameof(flareCases))]
    public void FlaresDrawTheGuidanceTowardTheMissilesOwnFlightByItsResistance(string module, MissileDebugMode mode, float keptShare)
    {
        var target = vehicle(5, new Vector3(400f, 1000f, 1000f));
        var state = inFlight(new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 400f));
        var config = firedAt(5, module);
        config.debugMode = mode;
        var missile = this.missile(61, config, state);

        // Filled by the callbacks; a step that reported nothing would leave null here and fail at
        // the first read.
        MissileStateArtifact clear = null!, flared = null!;
        step(state, missile, target, a => clear = (MissileStateArtifact)a);
        // The state's time is 1 s, so this flare is about half a second old and still inside the
        // disruption time.
        target.reliableState.lastFlareDeploymentSimulationTime = 0.5f;
        target.reliableState.lastFlareDeploymentLocation = new Vector3(0f, 990f, 1000f);
        var next = step(state, missile, target, a => flared = (MissileStateArtifact)a);

        // Without a sizeable clear angle the comparison of shares below would pass for nearly any
        // result.
        Assert.True(clear.interceptAlignmentAngleError > 10f);
        Assert.Equal(keptShare * clear.interceptAlignmentAngleError, flared.interceptAlignmentAngleError, 2);
        Assert.True(next.hasBeenFlared);
        // The influence starts at zero, so after one step it equals the build rate times the step.
        Assert.Equal(missile.missileStats.flareInfluenceBuildRate * serverStep, next.flareInfluenceTransitionPercent, 5);
        // Disruption resets the guidance smoothing's build-up.
        Assert.Equal(0f, next.awarenessBuildUpTime);

        // Past the target's disruption time (1.2 s) the flares no longer act.
        target.reliableState.lastFlareDeploymentSimulationTime = -0.3f;
        Assert.False(step(state, missile, target).hasBeenFlared);
    }

    /// <summary>
    /// A deployment time alone is not enough to disrupt: with no location the angle stays exactly
    /// equal to the clear one, the state is not marked as flared, and the missile records that the
    /// location was missing.
    /// </summary>
    [Fact]
    public void AFlaredTargetWithoutAFlareLocationLeavesTheGuidanceAlone()
    {
        var target = vehicle(5, new Vector3(400f, 1000f, 1000f));
        var state = inFlight(new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 400f));
        var missile = this.missile(62, firedAt(5), state);
        MissileStateArtifact clear = null!, flared = null!;
        step(state, missile, target, a => clear = (MissileStateArtifact)a);
        target.reliableState.lastFlareDeploymentSimulationTime = 0.5f;
        var next = step(state, missile, target, a => flared = (MissileStateArtifact)a);
        Assert.Equal(clear.interceptAlignmentAngleError, flared.interceptAlignmentAngleError);
        Assert.False(next.hasBeenFlared);
        Assert.True(missile.reportedMissingFlareLocation);
    }

    /// <summary>
    /// The target is about 21.8 degrees off the nose, so any steering left would bend the flight
    /// away from +Z within the second.
    /// </summary>
    [Fact]
    public void ADefeatedMissileKeepsAcceleratingButNoLongerTurns()
    {
        var target = vehicle(5, new Vector3(400f, 1000f, 1000f));
        var state = inFlight(new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 300f));
        state.isDefeated = true;
        var missile = this.missile(63, firedAt(5), state);
        for (int i = 0; i < 60; i++) state = step(state, missile, target);
        Assert.Equal(Vector3.UnitZ, Vector3.Normalize(state.velocity), new Vector3Near(1e-5f));
        // One second at acceleration factor 2: each step closes 2 × dt of the gap to the stat speed.
        float expected = 450f - 150f * MathF.Pow(1f - 2f * serverStep, 60);
        Assert.Equal(expected, state.velocity.Length(), 1);
    }

    /// <summary>
    /// The target is about 14 degrees to the right, but the rocket's intercept direction stays
    /// straight ahead, so it gains speed without turning.
    /// </summary>
    [Fact]
    public void AnUnguidedRocketFliesStraightPastItsTarget()
    {
        var target = vehicle(5, new Vector3(200f, 1000f, 800f));
        var state = inFlight(new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 300f));
        var rocket = this.missile(65, firedAt(5, "rocket-unguided"), state);
        for (int i = 0; i < 60; i++) state = step(state, rocket, target);
        Assert.Equal(Vector3.UnitZ, Vector3.Normalize(state.velocity), new Vector3Near(1e-5f));
        Assert.True(state.velocity.Length() > 600f);
        Assert.Equal(Vector3.UnitZ, state.interpolatedInterceptDirection!.Value, new Vector3Near(1e-5f));
    }

    [Fact]
    public void AMissileOutsideItsFieldOfViewKeepsItsSmoothedDirections()
    {
        // The target lies behind the seeker's 70 degrees.
        var target = vehicle(5, new Vector3(0f, 1000f, -500f));
        var state = inFlight(new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 400f));
        // Two different directions, both right of the nose, so that overwriting or swapping either
        // would show.
        state.interpolatedInterceptDirection = Vector3.Normalize(new Vector3(0.1f, 0f, 1f));
        state.interpolatedTargetLineOfSightDirection = Vector3.Normalize(new Vector3(0.2f, 0f, 1f));
        var missile = this.missile(64, firedAt(5), state);
        MissileStateArtifact artifact = null!;
        var next = step(state, missile, target, a => artifact = (MissileStateArtifact)a);
        Assert.True(artifact.targetLineOfSightOutsideFieldOfView);
        Assert.Equal(state.interpolatedInterceptDirection, next.interpolatedInterceptDirection);
        Assert.Equal(state.interpolatedTargetLineOfSightDirection, next.interpolatedTargetLineOfSightDirection);
        // The target has no sideways offset, so a turn to the right can come only from the
        // directions that were kept.
        Assert.True(next.velocity.X > 0f, "turns toward the blend of the kept directions");
    }

    [Fact]
    public void InterpolationPushesTheStartAlongTheOlderVelocityOnlyWhenAskedTo()
    {
        // Each side carries a direction the other lacks, which lets the last two assertions show
        // whose absence wins.
        var from = new MissileState { location = Vector3.Zero, velocity = new Vector3(0f, 0f, 100f), interpolatedInterceptDirection = Vector3.UnitX };
        var to = new MissileState { location = new Vector3(0f, 0f, 10f), velocity = new Vector3(0f, 0f, 200f), interpolatedTargetLineOfSightDirection = Vector3.UnitY };
        var plain = (MissileState)from.interpolate(0.5f, to);
        Assert.Equal(new Vector3(0f, 0f, 5f), plain.location);
        Assert.Equal(new Vector3(0f, 0f, 150f), plain.velocity);
        // Pushed 0.1 s along 100 m/s: the goal is halfway from 10 to 10, the result halfway from 0 to that.
        Assert.Equal(new Vector3(0f, 0f, 5f), ((MissileState)from.interpolate(0.5f, to, 0.1f)).location);
        // Pushed 0.2 s the start reaches 20; halfway from 20 to 10 is 15, and halfway from 0 to 15
        // is 7.5.
        Assert.Equal(new Vector3(0f, 0f, 7.5f), ((MissileState)from.interpolate(0.5f, to, 0.2f)).location);
        // A direction only one side has comes from the newer state.
        Assert.Null(plain.interpolatedInterceptDirection);
        Assert.Equal(Vector3.UnitY, plain.interpolatedTargetLineOfSightDirection);
    }

    /// <summary>
    /// When the shared step cannot run it returns the very object it was given, so Assert.Same
    /// compares references. The test supplies the missing pieces in turn: a match state, one that
    /// is not halted, then the lookups.
    /// </summary>
    [Fact]
    public void TheSharedStepLooksUpTheMissileAndStaysPutWhenItCannot()
    {
        var shared = simulation();
        var context = shared.simulationStateContext;
        var state = inFlight(new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 400f));
        var built = missile(66, firedAt(5), state);
        var target = vehicle(5, new Vector3(400f, 1000f, 1000f));
        SimulationState run(float dt) => state.simulate(66, context, dt, dt, SimulationMode.ServerSideUpdate, true, null, null);

        Assert.Same(state, run(serverStep));
        var match = host.add(SkyrendSharedRealtimeSimulation.matchStateId, new GameModeMatchState { isHalted = true });
        Assert.Same(state, run(serverStep));
        match.setState(new GameModeMatchState());
        Assert.Same(state, run(serverStep));

        TestSimulationHost.of(shared).missile = id => id == 66 ? built : null;
        TestSimulationHost.of(shared).vehicle = id => id == 5 ? target : null;
        // Both ids resolve by now, so the tiny time step is what keeps the state where it is.
        Assert.Same(state, run(0.0001f));
        var stepped = (MissileState)run(serverStep);
        // The looked-up missile and target must lead to the same velocity as handing them in
        // directly.
        Assert.Equal(step(state, built, target).velocity, stepped.velocity);
        Assert.True(stepped.velocity.X > 0f, "steers toward the target on the right");
    }

    /// <summary>
    /// simulateReusing fills a caller's spare object instead of making a new state. Passing the
    /// source state as its own spare must yield a different object, since writing into it would
    /// overwrite values the step still reads.
    /// </summary>
    [Fact]
    public void TheRecordsOwnStepWrittenIntoASpareHasTheValuesOfANewStepAndReportsAsOne()
    {
        var shared = simulation();
        var context = shared.simulationStateContext;
        var state = inFlight(new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 400f));
        var built = missile(66, firedAt(5), state);
        var target = vehicle(5, new Vector3(400f, 1000f, 1000f));
        host.add(SkyrendSharedRealtimeSimulation.matchStateId, new GameModeMatchState());
        TestSimulationHost.of(shared).missile = id => id == 66 ? built : null;
        TestSimulationHost.of(shared).vehicle = id => id == 5 ? target : null;
        var reports = new List<SimulationArtifact>();
        var sinks = new SimulationSinks(null, reports.Add);
        byte[] expected = Serialization.serialize((MissileState)state.simulate(66, context, serverStep, 0f, SimulationMode.ClientSideUpdate, true, null, reports.Add),
            false, null);

        // Filled with unrelated values, so a field the step forgot to write would differ in the
        // serialized bytes.
        var spare = inFlight(new Vector3(5f, 5f, 5f), new Vector3(1f, 0f, 0f));
        Assert.Same(spare, state.simulateReusing(spare, 66, context, serverStep, 0f, SimulationMode.ClientSideUpdate, true, sinks));
        Assert.Equal(expected, Serialization.serialize(spare, false, null));
        // One report comes from the plain step and one from the reusing step.
        Assert.Equal(2, reports.Count);
        Assert.Equal(((MissileStateArtifact)reports[0]).interceptAlignmentAngleError, ((MissileStateArtifact)reports[1]).interceptAlignmentAngleError);
        // The state stepped from is never its own spare.
        Assert.NotSame(state, state.simulateReusing(state, 66, context, serverStep, 0f, SimulationMode.ClientSideUpdate, true, sinks));
    }

    [Theory]
    [InlineData(4500f, true)]
    [InlineData(4501f, false)]
    public void LeadPursuitHoldsUpToFortyFiveSecondsToImpact(float distance, bool leads)
    {
        // Speed 100 m/s: 4500 m is exactly 45 s. The target crosses, so leading aims off the line of sight.
        var target = vehicle(5, new Vector3(0f, 1000f, distance), new Vector3(80f, 0f, 0f));
        var state = inFlight(new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 100f));
        var missile = this.missile(67, firedAt(5), state);
        missile.missileStats.missile_tailChaseFactor = 0f;
        MissileStateArtifact artifact = null!;
        step(state, missile, target, a => artifact = (MissileStateArtifact)a);
        // The target is dead ahead, so aiming along the line of sight gives an angle near zero;
        // more than 1 degree means the missile leads it.
        Assert.Equal(leads, artifact.interceptAlignmentAngleError > 1f);
    }

    [Fact]
    public void ABeamRiderSteersBackOntoItsFirersLine()
    {
        // Must run before the missile is built, because the missile reads its module from this
        // table.
        lua("CONTEXT:getConfigOrNullUntyped('missile-radar').missileConfig.isBeamRiding = true");
        simulation();
        var firer = vehicle(2);
        var target = vehicle(5, new Vector3(0f, 0f, 3000f));
        // 60 m to the right of the firer's line and flying parallel to it, so steering back gives
        // a negative X velocity.
        var state = inFlight(new Vector3(60f, 0f, 500f), new Vector3(0f, 0f, 400f));
        var missile = this.missile(68, firedAt(5, "missile-radar"), state);
        var next = state.simulateWithKnownContext(missile, serverStep, firer, target, null, null, 1000f, 1f);
        Assert.True(next.velocity.X < 0f, "turns back toward the beam along the firer's nose");
        // With the firer dead the missile flies straight on. The target is also to its left, so
        // straight flight shows that it does not home on the target instead.
        firer.reliableState.explodedAtTime = 0f;
        Assert.Equal(Vector3.UnitZ, Vector3.Normalize(state.simulateWithKnownContext(missile, serverStep, firer, target, null, null, 1000f, 1f).velocity),
            new Vector3Near(1e-5f));
    }

    [Fact]
    public void ADroppedMissileFallsWithDragAndDropsItsNose()
    {
        var state = inFlight(new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 200f));
        state.droppedMissile = true;
        var missile = this.missile(69, firedAt(5), state);
        var next = step(state, missile, vehicle(5, new Vector3(0f, 1000f, 2000f)));
        // Gravity for one step, less twice the velocity per second.
        Assert.Equal(new Vector3(0f, -9.8f * serverStep, 200f - 400f * serverStep), next.velocity, new Vector3Near(1e-3f));
        // The nose turns at 20 degrees per second, a third of a degree here. The angle has no
        // sign, so the next assertion checks that it turned downward.
        Assert.Equal(20f * serverStep, Vector3.UnitZ.angleDegreesBetweenDirections(Engine.Rotations.Rotate(next.rotation, Vector3.UnitZ)), 3);
        Assert.True(Engine.Rotations.Rotate(next.rotation, Vector3.UnitZ).Y < 0f);
    }
}
