/*
 * Checks the stages of one simulation step: turn rate, fuel, weapon bays, hover, cannon heat, wing
 * sweep, aim assist and water drag. aircraft() spawns a vehicle with a chosen state, and step()
 * simulates a copy of that state with the given controls and returns the result without storing
 * it. Several calls can thus start from the same state, and a test that needs a sequence stores
 * each result itself. artifactOf() returns the step's report of intermediate values, such as turn
 * rates and top speeds, in place of the new state.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>Single steps of the shipped aircraft, each stage checked against values worked out here from the shipped stats.</summary>
public sealed class FlightStageTests : SharedSimulationTestBase
{
    const float dt = 1f / 60f;
    /// <summary>
    /// Created by the first call of aircraft(), and shared by all aircraft of a test so that they
    /// can see each other. matchFlight reads it, so an aircraft has to exist before any step.
    /// </summary>
    SkyrendSharedRealtimeSimulation? shared;

    TestVehicle aircraft(string config = "aircraft-falcon", float speed = 200f, Action<VehicleState>? change = null)
    {
        shared ??= simulation();
        shared.waterCollisionSimulationHeight = -1000f;
        // Ids count up from the vehicles already spawned: the first aircraft of a test is 1, the
        // second 2. One of the control cases below relies on that.
        var vehicle = spawn(shared, vehicles.Count + 1, config, location: new Vector3(0f, 1000f, 0f));
        vehicle.combined.modifyState(state =>
        {
            state.aircraftState!.velocity = new Vector3(0f, 0f, speed);
            // Runs after the defaults are set, so a test can override the location or the
            // velocity.
            change?.Invoke(state);
        });
        return vehicle;
    }

    VehicleState step(TestVehicle vehicle, AircraftControls? controls = null, Action<VehicleControls>? vehicleControls = null, float seconds = dt,
        bool includePhysics = true, bool preventMovement = false, Action<VehicleStateArtifact>? artifact = null)
    {
        // Works on a copy and leaves the vehicle's stored state alone. Callers that want to go on
        // from the result pass it to setState.
        var state = vehicle.combined.state.copy();
        state.controls = new VehicleControls { aircraftControls = controls ?? new AircraftControls() };
        vehicleControls?.Invoke(state.controls);
        return state.simulateWithKnownContext(vehicle.combined, seconds, matchFlight(vehicle, includePhysics, preventMovement),
            provideArtifact: artifact == null ? null : a => artifact((VehicleStateArtifact)a));
    }

    FlightContext matchFlight(TestVehicle vehicle, bool includePhysics = true, bool preventMovement = false) => new()
    {
        locators = vehicle.combined.locators, resolvedTimeScale = 1f, developerConfig = shared!.developerConfig, includePhysics = includePhysics,
        preventMovement = preventMovement, waterCollisionSimulationHeight = shared.waterCollisionSimulationHeight, sharedSimulation = shared,
        simulationStateContext = shared.simulationStateContext,
    };

    VehicleStateArtifact artifactOf(TestVehicle vehicle, AircraftControls? controls = null)
    {
        // The step hands over its report through the callback before it returns, so the variable
        // is set by the time it is read.
        VehicleStateArtifact result = null!;
        step(vehicle, controls, artifact: a => result = a);
        return result;
    }

    /// <summary>
    /// Outside the range 90 to 700 the rate stays flat. Halfway from stall to the band, at 135, it
    /// is 8 + 14 × 0.354 = 12.95, so it rises slowly at first. Halfway from the band to the
    /// ceiling, at 460, it has already lost 6 of the 8 degrees, so it falls quickly at first.
    /// </summary>
    public static TheoryData<float, float> turnRateCurve => new()
    {
        // Falcon: stall 90, corner band 180..220 at 22 deg/s, 8 deg/s at stall, 14 at the 700 m/s ceiling of the curve.
        { 60f, 8f },
        { 90f, 8f },
        { 135f, 8f + 14f * MathF.Pow(0.5f, 1.5f) },
        { 180f, 22f },
        { 220f, 22f },
        { 460f, 16f },
        { 700f, 14f },
        { 800f, 14f },
    };

    [Theory]
    [MemberData(nameof(turnRateCurve))]
    public void TheTurnRateFollowsTheCurveAroundTheCornerBand(float airSpeed, float turnRate)
    {
        var report = artifactOf(aircraft(speed: airSpeed));
        Assert.Equal(turnRate, report.noRollTurnRate, 3);
        Assert.Equal(turnRate, report.maxTurnRateWithoutBonus, 3);
    }

    /// <summary>
    /// The share is 0.6 plus 0.4 times a factor that depends on the pitch rate alone: 1 while
    /// pulling, 0.5275 with no pitch, 0.0025 while pushing. That gives 1, 0.811 and 0.601. Yawing
    /// and rolling expect the same share as no rotation.
    /// </summary>
    public static TheoryData<string, Vector3, float> rollFactors => new()
    {
        // The share of the turn rate kept by the old rotation: worst 0.6 while pushing, full while pulling.
        { "pulling", new Vector3(-10f, 0f, 0f), 1f },
        { "yawing", new Vector3(0f, 10f, 0f), 0.6f + 0.4f * 0.5275f },
        { "still", Vector3.Zero, 0.6f + 0.4f * 0.5275f },
        { "pushing", new Vector3(10f, 0f, 0f), 0.6f + 0.4f * 0.0025f },
        { "rolling only", new Vector3(0f, 0f, 90f), 0.6f + 0.4f * 0.5275f },
    };

    [Theory]
    [MemberData(nameof(rollFactors))]
    public void TheOldRotationSetsTheShareOfTheTurnRate(string why, Vector3 angularVelocity, float share)
    {
        var report = artifactOf(aircraft(change: state => state.aircraftState!.angularVelocity = angularVelocity));
        // Multiplies the rate from the same report, so the case checks the share alone and not the
        // turn rate curve.
        Assert.True(MathF.Abs(share * report.noRollTurnRate - report.simpleMaxTurnRate) < 1e-3f, why);
    }

    [Fact]
    public void BrakesRaiseTheTurnRateAndLowerTheTopSpeed()
    {
        // At the default speed of 200 the Falcon is inside its corner band, so the base rate is 22
        // and full brakes make it 25.3.
        var report = artifactOf(aircraft(), new AircraftControls { desiredBrakesPercent = 1f });
        Assert.Equal(22f * 1.15f, report.noRollTurnRate, 3);
        // Level, below the altitudes that slow it: the brakes' own top speed.
        Assert.Equal(120f, report.simpleMaxSpeed, 3);
        // The same flight without brakes, to show that the limit of 120 comes from the brakes.
        Assert.Equal(240f, artifactOf(aircraft()).simpleMaxSpeed, 3);
    }

    /// <summary>
    /// The step lasts one second, so each difference is a rate per second: a full recharge takes 10
    /// seconds, or 6 with full brakes, a full burn 12 and hovering 20. Overfuel is untouched while
    /// the tank has fuel. When the tank runs dry within the step, the whole burn is taken from the
    /// overfuel: 0.2 - 1/12 = 0.117.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, float, float, float> fuelCases => new()
    {
        // why, fuel, overfuel, afterburner, flamed out, brakes → fuel, overfuel after one second (brakes 0.95 on a slow Falcon hover)
        { "idle recharges", 0.5f, 0f, false, false, 0f, 0.5f + 1f / 10f, 0f },
        { "brakes recharge faster", 0.5f, 0f, false, false, 1f, 0.5f + 1f / 6f, 0f },
        { "afterburner burns", 0.5f, 0.2f, true, false, 0f, 0.5f - 1f / 12f, 0.2f },
        { "empty tank burns the overfuel", 0.001f, 0.2f, true, false, 0f, 0f, 0.2f - 1f / 12f },
        { "flamed out recharges while wanting it", 0.5f, 0f, true, true, 0f, 0.5f + 1f / 10f, 0f },
        { "a full tank stays full", 1f, 0f, false, false, 0f, 1f, 0f },
        { "hovering burns", 0.5f, 0f, false, false, 0.95f, 0.5f - 1f / 20f, 0f },
    };

    [Theory]
    [MemberData(nameof(fuelCases))]
    public void FuelRates(string why, float fuel, float overfuel, bool afterburner, bool flamedOut, float brakes, float fuelAfter, float overfuelAfter)
    {
        // Only the row with brakes at 0.95 starts in hover mode; the row with full brakes has to
        // stay an ordinary flight.
        var vehicle = aircraft(change: state => (state.fuelPercent, state.overfuelPercent, state.isHoverModeActive) = (fuel, overfuel, brakes is > 0.9f and < 1f));
        // The flame-out flag is part of the reliable state, which is changed by a separate call
        // from the rest.
        vehicle.combined.modifyReliableState(state => state.isAfterburnerFlamedOut = flamedOut);
        var next = step(vehicle, new AircraftControls { wantsAfterburner = afterburner, desiredBrakesPercent = brakes }, seconds: 1f);
        Assert.True(MathF.Abs(fuelAfter - next.fuelPercent) < 1e-4f, why + ": fuel " + next.fuelPercent);
        Assert.True(MathF.Abs(overfuelAfter - next.overfuelPercent) < 1e-4f, why + ": overfuel " + next.overfuelPercent);
    }

    [Fact]
    public void WeaponBaysOpenAtTheirRateAndShareTheListUntilOneMoves()
    {
        // The Kestrel has one bay that opens in 0.6 s.
        var vehicle = aircraft("aircraft-kestrel", change: state => state.moduleBayStates = [new ModuleBayState()]);
        // Kept to compare by reference: a step in which no bay moves must return this very list.
        var closed = vehicle.combined.state.moduleBayStates;
        Assert.Same(closed, step(vehicle).moduleBayStates);

        var opening = step(vehicle, vehicleControls: c => c.forceOpenModuleBayIndex = 0);
        // One step of 1/60 s on a bay that takes 0.6 s opens it by about 0.028.
        Assert.Equal(dt / 0.6f, opening.moduleBayStates[0].openPercent, 5);
        Assert.Equal(dt / 0.6f, opening.highestWeaponBayOpenPercent, 5);
        // The opening step must build a new list, since this one still belongs to the stored
        // state.
        Assert.Equal(0f, closed[0].openPercent);

        // A bay that reaches 1 in the step is stored open at 1, with an opening time of exactly one second too.
        vehicle.combined.modifyState(state => state.moduleBayStates = [new ModuleBayState { openPercent = 1f - dt }]);
        Assert.Equal(1f, step(vehicle, vehicleControls: c => (c.wantsForcedOpenModuleBays, c.forceOpenModuleBayTime) = (true, 1f)).moduleBayStates[0].openPercent);

        // A forced time of zero or less, or not a number, opens at once instead of dividing by it.
        foreach (float time in new[] { 0f, -1f, float.NaN })
        {
            vehicle.combined.modifyState(state => state.moduleBayStates = [new ModuleBayState()]);
            Assert.Equal(1f, step(vehicle, vehicleControls: c => (c.wantsForcedOpenModuleBays, c.forceOpenModuleBayTime) = (true, time)).moduleBayStates[0].openPercent);
        }

        // A dead vehicle's bays stay as they are and count as closed.
        vehicle.combined.modifyState(state => state.moduleBayStates = [new ModuleBayState { openPercent = 0.5f }]);
        vehicle.combined.modifyReliableState(state => state.explodedAtTime = 1f);
        var dead = step(vehicle);
        Assert.Equal((0.5f, 0f), (dead.moduleBayStates[0].openPercent, dead.highestWeaponBayOpenPercent));
    }

    [Fact]
    public void HoverNeedsBrakesSlownessAndALevelNoseAndTheAfterburnerEndsIt()
    {
        // Just above the 0.9 that the brakes have to exceed; exactly 0.9 is refused below.
        var brake = new AircraftControls { desiredBrakesPercent = 0.95f };
        var slow = aircraft(speed: 100f);
        var hovering = step(slow, brake);
        Assert.True(hovering.isHoverModeActive);
        // Hovering sheds half the speed per second: 100 - 0.5 × 100 / 60 = 99.17.
        Assert.Equal(100f - 0.5f * 100f * dt, hovering.speed, 3);
        Assert.False(hovering.isStalling);

        // Each of these lines breaks one condition: brakes at the limit, too much speed, a steep
        // nose, and an aircraft type that does not hover under the same conditions.
        Assert.False(step(aircraft(speed: 100f), new AircraftControls { desiredBrakesPercent = 0.9f }).isHoverModeActive);
        Assert.False(step(aircraft(speed: 150f), brake).isHoverModeActive);
        Assert.False(step(aircraft(speed: 100f, change: state => state.rotation = Rotations.Euler(60f, 0f, 0f)), brake).isHoverModeActive);
        Assert.False(step(aircraft("aircraft-kestrel", speed: 100f), brake).isHoverModeActive);

        // Entering the hover needs the brakes, but staying in it does not. With the mode already
        // on, empty controls keep it and the afterburner ends it.
        slow.combined.modifyState(state => state.isHoverModeActive = true);
        Assert.True(step(slow, new AircraftControls()).isHoverModeActive);
        Assert.False(step(slow, new AircraftControls { wantsAfterburner = true }).isHoverModeActive);
    }

    [Fact]
    public void AnOverheatedCannonCoolsByBothRatesAndSpinsUpOnlyWhileFiring()
    {
        // Starts half heated, marked as overheated and half spun up, so each rate has room to act
        // without reaching a limit.
        var vehicle = aircraft(change: state =>
        {
            (state.builtinCannonHeat, state.isCannonOverheatingBlend) = (0.5f, 1f);
            state.cannonStatesBySlotIndex = new() { [0] = new CannonVehicleState { spinUpPercent = 0.5f } };
        });
        var cannon = vehicle.combined.vehicleInfo.getEquippedModuleInfoForSlotIndex(0).cannonStats!;

        Assert.True(vehicle.combined.vehicleInfo.hasBuiltinCannon);

        // Overheated, the built-in cannon adds no heat and spins down although the pilot fires.
        var cooling = step(vehicle, seconds: 0.25f, vehicleControls: c => c.wantsCannonsFiring = true);
        // Both cooling rates add up: 0.5 - 0.25 × 0.55 = 0.3625.
        Assert.Equal(0.5f - 0.25f * (0.35f + 0.2f), cooling.builtinCannonHeat, 5);
        Assert.Equal(1f, cooling.isCannonOverheatingBlend);
        Assert.Equal(0.5f - 0.25f / cannon.spinDownTime, cooling.cannonStatesBySlotIndex[0].spinUpPercent, 5);

        // The cool-off rate alone leaves 0.15; the idle rate takes it to 0, and the next step ends the overheating.
        var cooled = step(vehicle, seconds: 1f);
        Assert.Equal((0f, 1f), (cooled.builtinCannonHeat, cooled.isCannonOverheatingBlend));
        // Stored so that the next step begins with no heat. The step that reaches zero still
        // reports overheating, and only the one after it clears the mark.
        vehicle.stateAccess.setState(cooled);
        Assert.Equal((0f, 0f), (step(vehicle).builtinCannonHeat, step(vehicle).isCannonOverheatingBlend));

        // Cooled down and spun down, firing heats it and spins it up.
        vehicle.combined.modifyState(state => (state.builtinCannonHeat, state.isCannonOverheatingBlend) = (0.1f, 0f));
        var firing = step(vehicle, seconds: 0.25f, vehicleControls: c => c.wantsCannonsFiring = true);
        // Firing adds a quarter per second, so a quarter of a second takes 0.1 to 0.1625.
        Assert.Equal(0.1f + 0.25f * 0.25f, firing.builtinCannonHeat, 5);
        Assert.Equal(0.25f / cannon.spinUpTime, firing.cannonStatesBySlotIndex[0].spinUpPercent, 5);

        // Slot 1 has no cannon stats. A cannon state filed under such a slot makes the step throw,
        // so the keys have to match the slots that hold cannons.
        vehicle.combined.modifyState(state => state.cannonStatesBySlotIndex = new() { [1] = new CannonVehicleState() });
        Assert.Equal("cannonStats is null", Assert.Throws<InvalidOperationException>(() => step(vehicle)).Message);
    }

    [Fact]
    public void TheWingSweepTargetChangesOnlyOnceTheWingsHaveArrived()
    {
        // The wings are at 0 and on their way to 1. The pilot's wish for 0 is ignored while they
        // move, and they advance at half the full sweep per second.
        var sweeping = aircraft("aircraft-kestrel", change: state => (state.aircraftState!.wingSweepPercent, state.aircraftState.targetWingSweepPercent) = (0f, 1f));
        var next = step(sweeping, new AircraftControls { desiredWingSweepPercent = 0f });
        Assert.Equal((0.5f * dt, 1f), (next.aircraftState!.wingSweepPercent, next.aircraftState.targetWingSweepPercent));

        var arrived = aircraft("aircraft-kestrel", change: state => (state.aircraftState!.wingSweepPercent, state.aircraftState.targetWingSweepPercent) = (1f, 1f));
        Assert.Equal(0f, step(arrived, new AircraftControls { desiredWingSweepPercent = 0f }).aircraftState!.targetWingSweepPercent);
        // The Falcon has no swing wing.
        var fixedWing = aircraft(change: state => state.aircraftState!.wingSweepPercent = 0.5f);
        // A sweep found in the state of a fixed-wing aircraft is reset to zero, whatever the pilot
        // asks for.
        Assert.Equal(0f, step(fixedWing, new AircraftControls { desiredWingSweepPercent = 1f }).aircraftState!.wingSweepPercent);
    }

    [Fact]
    public void GuardsReturnTheStateAndPhysicsOffLeavesThePoseToTheCaller()
    {
        var vehicle = aircraft();
        var state = vehicle.combined.state;
        // A step of 0.0001 s is too short to simulate, and the same object comes back rather than
        // a copy.
        Assert.Same(state, state.simulateWithKnownContext(vehicle.combined, 0.0001f, matchFlight(vehicle)));

        // With physics off the rotation rates are still worked out, but location and rotation are
        // left for the caller to move.
        var still = step(vehicle, new AircraftControls { axis = new Vector3(1f, 1f, 1f), useManualRoll = true }, includePhysics: false);
        Assert.Equal((state.location, state.rotation), (still.location, still.rotation));
        Assert.NotEqual(Vector3.Zero, still.angularVelocity);

        // Preventing movement freezes velocity and rotation against all input, yet the location
        // still moves on with the kept velocity.
        var frozen = step(vehicle, new AircraftControls { axis = new Vector3(1f, 1f, 1f), useManualRoll = true, wantsAfterburner = true }, preventMovement: true);
        Assert.Equal(state.velocity, frozen.velocity);
        Assert.Equal(state.rotation, frozen.rotation);
        Assert.Equal(state.location + state.velocity * dt, frozen.location);

        // A detonated vehicle is not simulated at all, unlike an ejected one, which a later test
        // still steps.
        vehicle.combined.modifyReliableState(reliable => reliable.detonatedAtTime = 1f);
        Assert.Same(state, state.simulateWithKnownContext(vehicle.combined, dt, matchFlight(vehicle)));

        // An aircraft must have an aircraftState; the step throws rather than treating it as some
        // other kind of vehicle.
        var ground = aircraft(change: s => s.aircraftState = null);
        Assert.Equal("aircraftState is null, but usesSimpleMovement is false", Assert.Throws<InvalidOperationException>(() => step(ground)).Message);
    }

    [Fact]
    public void ADeadAircraftKeepsItsRotationRatesGetsNoThrustATenthOfTheLiftAndFullGravity()
    {
        var vehicle = aircraft(speed: 200f, change: state =>
        {
            state.rotation = Rotations.Euler(-10f, 0f, 0f);
            state.aircraftState!.angularVelocity = new Vector3(3f, 4f, 5f);
        });
        vehicle.combined.modifyReliableState(state => state.ejectedAtTime = 1f);
        VehicleStateArtifact report = null!;
        var next = step(vehicle, new AircraftControls { axis = Vector3.One, useManualRoll = true, wantsAfterburner = true }, artifact: a => report = a);
        Assert.Equal(new Vector3(3f, 4f, 5f), next.angularVelocity);
        // 10 degrees below the nose: lift factor (10/20)², a tenth of it, at the dead aircraft's turn rate.
        // The lift stands square to the level flight path, so all of it acts upward against gravity.
        float lift = 0.1f * 200f * report.simpleMaxTurnRate * 0.25f * MathF.PI / 180f;
        // Speed times turn rate in radians per second is the acceleration that bends the path. It
        // is scaled by the 0.25 of the lift factor and the 0.1 for a dead aircraft, and gravity of
        // 9.8 is then taken off.
        Assert.Equal(lift - 9.8f, report.acceleration.Y, 2);
        // Z lies along the flight path, so zero here means that the wanted afterburner gives no
        // thrust.
        Assert.Equal(0f, report.acceleration.Z, 3);
    }

    /// <summary>
    /// Each row sets one control, or a small group that works together, to a value arithmetic
    /// cannot digest. Comparisons with NaN are false, so a plain range check can let it through,
    /// and a zero direction cannot be normalized.
    /// </summary>
    public static TheoryData<string, Action<AircraftControls>> hostileControls => new()
    {
        { "direction not a number", c => c.desiredDirection = new Vector3(float.NaN, 0f, 1f) },
        { "zero direction", c => c.desiredDirection = Vector3.Zero },
        { "infinite direction", c => c.desiredDirection = new Vector3(float.PositiveInfinity, 0f, 0f) },
        { "brakes not a number", c => c.desiredBrakesPercent = float.NaN },
        { "thrust vectoring not a number", c => c.desiredVectorizedThrustPercent = float.NaN },
        { "wing sweep not a number", c => c.desiredWingSweepPercent = float.NaN },
        { "axis not a number", c => (c.axis, c.useManualRoll) = (new Vector3(float.NaN, 1f, 0f), true) },
        { "camera not a number", c => (c.cameraRotation, c.axisCursorInput) = (new Quaternion(float.NaN, 0f, 0f, 1f), new AxisCursorInput()) },
        { "full turn angle not a number", c => (c.desiredDirection, c.cursorFullTurnDeltaAngle) = (Vector3.UnitX, float.NaN) },
        { "auto-aim setting not a number", c => (c.autoAimTargetVehicleId, c.cannonAutoAimSetting) = (2, float.NaN) },
    };

    [Theory]
    [MemberData(nameof(hostileControls))]
    public void HostileControlsNeverStopTheStepNorReachTheState(string why, Action<AircraftControls> hostile)
    {
        var vehicle = aircraft();
        // Placed 800 m ahead and given the id 2, so the row that names target 2 really has a
        // vehicle to aim at.
        aircraft(change: state => state.location = new Vector3(0f, 1000f, 800f));
        var controls = new AircraftControls { wantsAfterburner = true };
        hostile(controls);
        var next = vehicle.combined.state;
        // Each result is fed into the next step, because a value that is not finite may take more
        // than one step to spread. Firing keeps the cannon and its aim assist at work.
        for (int i = 0; i < 30; i++)
        {
            next = step(vehicle, controls, c => c.wantsCannonsFiring = true);
            vehicle.stateAccess.setState(next);
        }
        var aircraftState = next.aircraftState!;
        float[] values =
        [
            next.location.X, next.location.Y, next.location.Z, next.rotation.X, next.rotation.W, next.fuelPercent, next.afterburnerPercent,
            next.cannonAutoAimFadeInPercent, aircraftState.velocity.X, aircraftState.velocity.Y, aircraftState.angularVelocity.X,
            aircraftState.angularVelocity.Y, aircraftState.axis.X, aircraftState.axis.Y, aircraftState.wingSweepPercent,
            aircraftState.targetWingSweepPercent, aircraftState.vectorizedThrustPercent, aircraftState.interpolatedGeneralAutoAimUserInputDisagreement,
        ];
        Assert.All(values, value => Assert.True(float.IsFinite(value), why));
    }

    [Fact]
    public void ANonUnitDesiredDirectionSteersAsItsUnitDirection()
    {
        var unit = step(aircraft(), new AircraftControls { desiredDirection = Vector3.Normalize(new Vector3(1f, 0.2f, 1f)) });
        var scaled = step(aircraft(), new AircraftControls { desiredDirection = new Vector3(1f, 0.2f, 1f) * 7f });
        Assert.Equal(unit.axis, scaled.axis);
        // Rules out that the two axes agree only because neither aircraft steers.
        Assert.NotEqual(Vector3.Zero, unit.axis);
    }

    [Fact]
    public void WithoutAnAutoAimTargetTheAxisIsThePilotsAndDamagedControlsWeakenIt()
    {
        var manual = new AircraftControls { axis = new Vector3(0.5f, -0.4f, 1f), useManualRoll = true };
        // Starts with the assist partly faded in, to show that one step without a target takes it
        // back to zero.
        var vehicle = aircraft(change: state => state.cannonAutoAimFadeInPercent = 0.7f);
        var next = step(vehicle, manual);
        Assert.Equal(new Vector3(0.5f, -0.4f, 1f), next.axis);
        Assert.Equal(0f, next.cannonAutoAimFadeInPercent);

        vehicle.combined.modifyState(state => state.controlsDamagedRemainingSeconds = 1f);
        // Damaged controls keep 0.6 of each axis, here 0.3, -0.24 and 0.6.
        Assert.Equal(new Vector3(0.5f, -0.4f, 1f) * 0.6f, step(vehicle, manual).axis);
        // An axis beyond the stick's range is clamped before it drives the rates.
        Assert.Equal(new Vector3(1f, -1f, 1f), step(aircraft(), new AircraftControls { axis = new Vector3(3f, -2f, 5f), useManualRoll = true }).axis);
    }

    [Fact]
    public void FiringAtATargetAheadFadesTheCannonAssistInAndTurnsTowardIt()
    {
        var shooter = aircraft(speed: 200f);
        // The target stands 30 to the right at 600 ahead, just under 3 degrees off the nose.
        var target = aircraft(speed: 200f, change: state => state.location = new Vector3(30f, 1000f, 600f));
        var controls = new AircraftControls { autoAimTargetVehicleId = target.id, desiredDirection = Vectors.forward };
        var assisted = step(shooter, controls, c => c.wantsCannonsFiring = true);
        Assert.True(assisted.cannonAutoAimFadeInPercent > 0f);
        Assert.True(assisted.axis.X > 0f, "yaws toward the target on the right");

        // The first step was not stored, so this one starts from the same state, and only the much
        // smaller setting can explain why no assist fades in.
        controls.cannonAutoAimSetting = 0.01f;
        Assert.Equal(0f, step(shooter, controls, c => c.wantsCannonsFiring = true).cannonAutoAimFadeInPercent);
    }

    /// <summary>
    /// The last three rows enclose the tie margin: 0.0009 farther than the nearest still counts as
    /// a tie, 0.002 farther does not.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, int> candidates => new()
    {
        // Pilot at the origin: the nearest candidate, near-ties going to the aim direction, then the direct one.
        { "aim nearest", new Vector3(0.1f, 0f, 0f), new Vector3(0.2f, 0f, 0f), new Vector3(0.3f, 0f, 0f), 1 },
        { "direct nearest", new Vector3(0.3f, 0f, 0f), new Vector3(0.1f, 0f, 0f), new Vector3(0.2f, 0f, 0f), 2 },
        { "cannon nearest", new Vector3(0.3f, 0f, 0f), new Vector3(0.2f, 0f, 0f), new Vector3(0.1f, 0f, 0f), 3 },
        { "aim within the tie margin", new Vector3(0.1009f, 0f, 0f), new Vector3(0.3f, 0f, 0f), new Vector3(0.1f, 0f, 0f), 1 },
        { "direct within the tie margin", new Vector3(0.3f, 0f, 0f), new Vector3(0.1009f, 0f, 0f), new Vector3(0.1f, 0f, 0f), 2 },
        { "cannon beyond the margin", new Vector3(0.3f, 0f, 0f), new Vector3(0.102f, 0f, 0f), new Vector3(0.1f, 0f, 0f), 3 },
    };

    [Theory]
    [MemberData(nameof(candidates))]
    public void TheAssistTakesTheCandidateNearestThePilot(string why, Vector3 k1, Vector3 k2, Vector3 k3, int expected)
    {
        // With the pilot at the origin, each candidate's X is also its distance.
        Vector3 chosen = AimAssist.chooseCandidate(Vector3.Zero, k1, k2, k3);
        Assert.True(chosen == (expected == 1 ? k1 : expected == 2 ? k2 : k3), why);
    }

    [Fact]
    public void WaterDragGrowsWithTheDepthOfTheLowestAttachedPart()
    {
        // The part takes its place on the airframe from the transform, so the transform is
        // positioned before the part is created.
        static VehiclePart part(string name, VehiclePartType type, int index, float height)
        {
            var transform = new GameObject(name).transform;
            transform.position = new Vector3(0f, height, 0f);
            return new VehiclePart(new([], [], transform), type, null, index, name, 100, null);
        }
        // A fuselage 1 m below the vehicle's origin and a wing tip 3 m above it; the core part does not touch the water.
        var fuselage = part("p_fuselage", VehiclePartType.Fuselage, 1, -1f);
        var wingTip = part("p_wingtip", VehiclePartType.WingTip, 2, 3f);
        var locators = TestVehicles.rig(aircraft().combined.vehicleInfo, furtherParts: [fuselage, wingTip]);
        // The local function below reads this same object, so the change to a part state near the
        // end affects its later calls.
        var reliable = new VehicleReliableState();
        // The flight step and the server's water contact ask for the drag alone: the same answer, or none, every time.
        WaterCollisionResult? water(float height, float altitude)
        {
            var whole = VehicleState.getWaterDragPercent(locators, height, altitude, reliable);
            Assert.Equal(whole?.dragPercent, VehicleState.getWaterDragPercentOnly(locators, height, altitude, reliable));
            return whole;
        }

        // No drag, although the fuselage at -1 lies below a surface at 2: the vehicle's altitude
        // is 50 above the water, which settles the answer before the parts count.
        Assert.Null(water(2f, 52f));
        // Here the surface lies below the lowest part, so nothing touches it.
        Assert.Null(water(-2f, 10f));
        var shallow = water(1f, 10f)!;
        // The depth is that of the lowest part, 1 - (-1) = 2, and the drag is the root of 2/5,
        // about 0.63. The wing tip at 3 is still dry.
        Assert.Equal(MathF.Sqrt(2f / 5f), shallow.dragPercent, 5);
        Assert.Equal([fuselage], shallow.impactedParts);
        var deep = water(5f, 10f)!;
        // The fuselage is 6 deep. The root of 6/5 would be above one, so the drag is capped there.
        Assert.Equal(1f, deep.dragPercent);
        Assert.Equal([fuselage, wingTip], deep.impactedParts);
        // The impact centre is the sum of the submerged parts' positions on the airframe, not their mean.
        Assert.Equal(fuselage.initialPositionRelativeToVehicle + wingTip.initialPositionRelativeToVehicle, deep.relativeImpactCenter);
        // The vehicle's own altitude counts when it lies below every part.
        Assert.Equal(MathF.Sqrt(3f / 5f), water(1f, -2f)!.dragPercent, 5);

        // A part that has fallen off no longer touches the water.
        reliable.partStatesByIndex[1] = new PartState { hasFallenOff = true };
        // The same call gave a drag of 0.63 while the fuselage was still attached.
        Assert.Null(water(1f, 10f));
    }

    [Fact]
    public void TheSharedStepFindsTheVehicleAndWaitsOutWarmUpAndHalts()
    {
        var vehicle = aircraft();
        var state = vehicle.combined.state;
        var context = shared!.simulationStateContext;
        // Steps the original state each time and stores nothing, so only the match state can
        // change the outcome between calls.
        SimulationState run() => state.simulate(vehicle.id, context, dt, 0f, SimulationMode.ServerSideUpdate, true, null, null);

        var stepped = (VehicleState)run();
        Assert.NotSame(state, stepped);
        // Moved along its new velocity, which the step has only just changed.
        Assert.True(Vector3.Distance(state.location + state.velocity * dt, stepped.location) < 0.01f);

        // A warm-up that has started holds the vehicle still: the same object comes back. The
        // halted match below does likewise, and an ordinary match state lets the step run again.
        var match = host.add(SkyrendSharedRealtimeSimulation.matchStateId, new GameModeMatchState { roundWarmupStartedAtSimulationTime = 0f });
        Assert.Same(state, run());
        match.setState(new GameModeMatchState { isHalted = true });
        Assert.Same(state, run());
        match.setState(new GameModeMatchState());
        Assert.NotSame(state, run());

        // No vehicle has the id 99, so the state is returned untouched instead of failing.
        Assert.Same(state, state.simulate(99, context, dt, 0f, SimulationMode.ServerSideUpdate, true, null, null));
    }

    [Fact]
    public void TheHangarPreviewOpensTheSelectedStationsBayWithoutMovingTheAircraft()
    {
        var vehicle = aircraft("aircraft-kestrel", change: state => state.moduleBayStates = [new ModuleBayState()]);
        var state = vehicle.combined.state.copy();
        state.controls = new VehicleControls { aircraftControls = new AircraftControls() };
        // The context carries no shared simulation and no developer configuration, so the preview
        // has to work outside a match. The selected station takes the place of the pilot's
        // controls.
        VehicleState preview(string station) => state.simulateWithKnownContext(vehicle.combined, 0.3f, new FlightContext
        {
            locators = vehicle.combined.locators, resolvedTimeScale = 1f, preventMovement = true,
            intergameVehicleControls = new IntergameVehicleControls { selectedStationId = station },
        });

        var center = preview("center");
        // The bay takes 0.6 s to open, so 0.3 s brings it halfway.
        Assert.Equal(0.5f, center.moduleBayStates[0].openPercent, 5);
        Assert.Equal((state.location, state.rotation, state.velocity), (center.location, center.rotation, center.velocity));
        // A station on a pylon has no bay; one the aircraft lacks is logged and changes nothing.
        Assert.Same(state.moduleBayStates, preview("left").moduleBayStates);
        Assert.Same(state.moduleBayStates, preview("no-such-station").moduleBayStates);
    }

    /// <summary>
    /// The two cases sit on either side of the limit: a lock of exactly 0.5 keeps the bay closed,
    /// and anything beyond it opens it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.51f, true)]
    public void TheActiveMissilesBayOpensOnceItsLockPassesTheOpeningPercent(float lockProgress, bool opens)
    {
        // The Kestrel carries IR missiles in its centre bay; they open it past half a lock.
        var vehicle = aircraft("aircraft-kestrel", change: state => state.moduleBayStates = [new ModuleBayState()]);
        var center = vehicle.combined.vehicleInfo.equippedModuleInfos.First(m => m.stationConfig.identifier == "center");
        // The centre station's slot has to be both the active slot and, below, the slot the locks
        // belong to, so that the lock concerns the missiles in this bay.
        vehicle.combined.modifyReliableState(state => state.activeSlotIndex = center.slotIndex);
        vehicle.combined.modifyUncontrolledState(state =>
        {
            state.missileLockStateSlotIndex = center.slotIndex;
            // Two targets are being locked and the best lock decides: the 0.2 on the first would
            // not open the bay, nor does it hold back the second.
            state.missileLockStatesByTargetId = new() { [7] = new MissileLockState { lockProgress = 0.2f }, [8] = new MissileLockState { lockProgress = lockProgress } };
        });
        Assert.Equal(opens, step(vehicle).moduleBayStates[0].openPercent > 0f);
    }
}
