/*
 * Flies both shipped aircraft over many simulation steps and compares speed, fuel, turn rate and
 * stall behaviour with their own stats. launch() spawns one vehicle in the air and returns a
 * Flight, whose step() simulates one server step and stores the result as the vehicle's new state.
 * fly() repeats that for a number of seconds. Because each step starts from the stored state, the
 * calls within a test build on each other and their order matters.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// Both shipped aircraft flown headless through the shared simulation's flight step at the server's fixed step,
/// against values computed here from the same shipped stats. The model has no ground contact, so every flight starts
/// in the air.
/// </summary>
public sealed class FlightModelTests : SharedSimulationTestBase
{
    const float serverStep = 1f / 60f;
    const float altitude = 1000f;

    /// <summary>
    /// Keeps a vehicle together with its simulation. The properties read through to the vehicle on
    /// each access, so they show the new state as soon as a step has stored it.
    /// </summary>
    sealed class Flight(TestVehicle vehicle, SkyrendSharedRealtimeSimulation shared)
    {
        public readonly TestVehicle vehicle = vehicle;
        public CombinedVehicleState combined => vehicle.combined;
        public VehicleState state => vehicle.combined.state;
        public CombinedVehicleOnlyStats stats => combined.combinedVehicleOnlyStats;
        /// <summary>
        /// Null until the first step has run; after that it holds the report of the latest step.
        /// </summary>
        public VehicleStateArtifact artifact = null!;

        /// <summary>
        /// The controls are set on a copy, so the stored state is unchanged until setState replaces
        /// it with the result.
        /// </summary>
        public void step(AircraftControls controls, bool wantsCannonsFiring = false)
        {
            var current = state.copy();
            current.controls = new VehicleControls { aircraftControls = controls, wantsCannonsFiring = wantsCannonsFiring };
            var flight = new FlightContext
            {
                locators = combined.locators, resolvedTimeScale = 1f, developerConfig = shared.developerConfig, includePhysics = true,
                waterCollisionSimulationHeight = shared.waterCollisionSimulationHeight, sharedSimulation = shared, simulationStateContext = shared.simulationStateContext,
            };
            var next = current.simulateWithKnownContext(combined, serverStep, in flight, provideArtifact: a => artifact = (VehicleStateArtifact)a);
            vehicle.stateAccess.setState(next);
        }

        public void fly(float seconds, Func<AircraftControls> controls)
        {
            // Rounding matters because 1/60 is not exact in floating point: a quotient just under
            // 1500 for 25 seconds would lose a step if it were cut off. The controls are asked for
            // anew at each step.
            for (int i = 0; i < (int)MathF.Round(seconds / serverStep); i++) step(controls());
        }
    }

    Flight launch(string aircraft, float speed, Quaternion? rotation = null, float fuel = 1f)
    {
        var shared = simulation();
        // Puts the water 2000 m below the starting point, so it plays no part in these flights.
        shared.waterCollisionSimulationHeight = -1000f;
        var vehicle = spawn(shared, 1, aircraft, location: new Vector3(0f, altitude, 0f), rotation: rotation);
        var start = rotation ?? Quaternion.Identity;
        vehicle.combined.modifyState(state =>
        {
            state.fuelPercent = fuel;
            // The velocity follows the starting rotation, so the aircraft begins flying along its
            // nose.
            state.aircraftState!.velocity = Rotations.Rotate(start, Vectors.forward) * speed;
        });
        return new Flight(vehicle, shared);
    }

    static AircraftControls level(bool afterburner = false) => new() { desiredDirection = Vectors.forward, wantsAfterburner = afterburner };

    public static TheoryData<string> aircraft => new() { "aircraft-falcon", "aircraft-kestrel" };

    [Theory]
    [MemberData(nameof(aircraft))]
    public void LevelFlightSettlesAtTheIdleAndAfterburnerTopSpeedsWithAltitudeHeld(string aircraft)
    {
        var flight = launch(aircraft, 0f);
        var stats = flight.stats;
        // The starting speed is in the stats, which exist only once the vehicle has been spawned,
        // so the launch speed of zero is replaced here.
        flight.combined.modifyState(state => state.aircraftState!.velocity = Vectors.forward * stats.startingSpeed(0f));
        // Without this, 25 seconds of afterburner could empty the tank and the top speed would not
        // be reached.
        flight.vehicle.staticAccess.state.unlimitedFuel = true;

        flight.fly(25f, () => level());
        // A precision of zero decimals compares the speeds rounded to whole units.
        Assert.Equal(stats.idle_maxSpeed(0f), flight.state.speed, 0);
        Assert.InRange(flight.state.location.Y, altitude - 2f, altitude + 2f);

        flight.fly(25f, () => level(afterburner: true));
        Assert.Equal(1f, flight.state.afterburnerPercent, 3);
        Assert.Equal(stats.afterburner_maxSpeed(0f), flight.state.speed, 0);
        Assert.InRange(flight.state.location.Y, altitude - 2f, altitude + 2f);
        // For two unit vectors, a distance of 0.001 is about 0.06 degrees, so the flight path must
        // still be level and straight.
        Assert.True(Vector3.Distance(Vectors.forward, Vector3.Normalize(flight.state.velocity)) < 1e-3f);
    }

    [Theory]
    [MemberData(nameof(aircraft))]
    public void FuelBurnsWithTheAfterburnerAndRechargesWithoutIt(string aircraft)
    {
        var flight = launch(aircraft, 200f);
        var stats = flight.stats;
        flight.fly(3f, () => level(afterburner: true));
        // Burning takes seconds divided by the usage time, and recharging adds seconds divided by
        // the recharge time. With the Falcon's 12 and 10 seconds that is 1 - 3/12 = 0.75, then
        // 0.75 + 2/10 = 0.95.
        Assert.Equal(1f - 3f / stats.fuelAfterburnerUsageTime(0f), flight.state.fuelPercent, 3);
        flight.fly(2f, () => level());
        Assert.Equal(1f - 3f / stats.fuelAfterburnerUsageTime(0f) + 2f / stats.fuelRechargeTime(0f), flight.state.fuelPercent, 3);

        // An empty tank lets the afterburner fall back to its no-fuel share.
        flight.combined.modifyState(state => (state.fuelPercent, state.overfuelPercent) = (0f, 0f));
        // The overfuel is emptied along with the tank because the afterburner draws on it once the
        // tank is dry. Five seconds let the afterburner settle at its lower share.
        flight.fly(5f, () => level(afterburner: true));
        Assert.Equal(0f, flight.state.fuelPercent);
        Assert.Equal(stats.noFuelAfterburnerPercent(), flight.state.afterburnerPercent, 2);
    }

    /// <summary>Flight-path degrees per second over one step.</summary>
    static float pathTurnRate(Flight flight, AircraftControls controls)
    {
        // Taken before the step, which replaces the state. The angle turned in one step is divided
        // by the step length, so about 0.367 degrees reads as 22 degrees per second.
        Vector3 before = flight.state.velocity;
        flight.step(controls);
        return before.angleDegreesBetweenDirections(flight.state.velocity) / serverStep;
    }

    [Theory]
    [MemberData(nameof(aircraft))]
    public void ASustainedTurnInTheCornerBandRunsAtTheCornerTurnRateAndSlowerAboveIt(string aircraft)
    {
        // Banked onto its side, a full pull on the stick turns the aircraft level, at the sustained-turn speed.
        var banked = Rotations.Euler(0f, 0f, 90f);
        var pull = new AircraftControls { useManualRoll = true, axis = new Vector3(0f, -1f, 0f) };
        var flight = launch(aircraft, 300f, banked);
        var stats = flight.stats;
        // The band is centred on the corner speed, with half the range on either side. For the
        // Falcon it runs from 180 to 220.
        float cornerMin = stats.simpleCornerSpeed(0f) - stats.cornerSpeedRange(0f) / 2f;
        float cornerMax = stats.simpleCornerSpeed(0f) + stats.cornerSpeedRange(0f) / 2f;

        float fastRate = 0f;
        // Half a second of turning, of which only the last step's rate is kept. The check below
        // makes sure the aircraft was still well above the band when it was measured.
        for (int i = 0; i < 30; i++) fastRate = pathTurnRate(flight, pull);
        Assert.True(flight.state.airSpeed > cornerMax + 20f);

        // Twenty seconds of hard turning bleed the speed down to the sustained-turn speed, which
        // has to lie inside the corner band.
        flight.fly(20f, () => pull);
        float airSpeed = flight.state.airSpeed;
        Assert.InRange(airSpeed, cornerMin, cornerMax);
        Assert.Equal(stats.idle_sustainedTurnSpeed(0f), airSpeed, 0);
        float cornerRate = pathTurnRate(flight, pull);
        // The tolerance is five percent of the expected rate, about 1.1 degrees per second for the
        // Falcon's 22.
        Assert.Equal(stats.simpleCornerTurnRate(0f), cornerRate, stats.simpleCornerTurnRate(0f) * 0.05f);
        Assert.True(fastRate < cornerRate - 1f, "above the corner band the turn is slower: " + fastRate.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.InRange(flight.state.location.Y, altitude - 5f, altitude + 5f);
    }

    [Theory]
    [MemberData(nameof(aircraft))]
    public void AHeldClimbGainsHeightAndNeverExceedsTheClimbTopSpeed(string aircraft)
    {
        var flight = launch(aircraft, 0f);
        var stats = flight.stats;
        flight.combined.modifyState(state => state.aircraftState!.velocity = Vectors.forward * stats.startingSpeed(0f));
        // One up for every 1.5 forward is a climb of about 34 degrees.
        var climb = new AircraftControls { desiredDirection = Vector3.Normalize(new Vector3(0f, 1f, 1.5f)), wantsAfterburner = true };
        float topSpeed = 0f;
        for (int i = 0; i < 600; i++)
        {
            flight.step(climb);
            // Measured from straight down, so 90 degrees is level flight and anything above it is
            // climbing. The assertion below therefore says that the path never dips.
            float climbAngle = flight.state.velocity.angleDegreesBetweenDirections(-Vectors.up);
            // The level top speed is scaled by the angle of the path, between the multiplier for a
            // dive, 1 for level flight and the multiplier for a climb.
            float climbTop = stats.afterburner_maxSpeed(0f) * VehicleState.getClimbAngleValue(Vector3.Normalize(flight.state.velocity),
                stats.afterburner_diveMaxSpeedMultiplier(0f), 1f, stats.afterburner_climbMaxSpeedMultiplier(0f));
            Assert.True(climbAngle >= 90f);
            // The starting speed is allowed as well, since the aircraft begins with it and may
            // need time to slow to the limit of the climb.
            Assert.True(flight.state.speed <= MathF.Max(climbTop, stats.startingSpeed(0f)) + 0.5f);
            topSpeed = MathF.Max(topSpeed, flight.state.speed);
        }
        Assert.True(flight.state.location.Y > altitude + 500f);
        // Shows that the aircraft really gained speed; otherwise the limit above would be met
        // without being tested.
        Assert.True(topSpeed > stats.startingSpeed(0f) + 20f);
    }

    [Theory]
    [MemberData(nameof(aircraft))]
    public void BelowStallSpeedItStallsDropsItsNoseAndRecoversAboveTheRecoverySpeed(string aircraft)
    {
        var flight = launch(aircraft, 60f);
        var stats = flight.stats;
        // No input at all, so the recovery has to come from the flight model and not from the
        // pilot.
        var hands = new AircraftControls();
        flight.step(hands);
        Assert.True(flight.state.isStalling);

        float lowestNose = 0f;
        int steps = 0;
        // Gives up after 1800 steps, or 30 seconds, so an aircraft that never recovers fails the
        // assertion below and does not hang the test.
        while (flight.state.isStalling && steps++ < 60 * 30)
        {
            flight.step(hands);
            lowestNose = MathF.Min(lowestNose, flight.state.rotation.forward().Y);
            // While the stall lasts, the air speed may not be more than 1 above the recovery
            // speed, so the stall cannot linger once the aircraft is fast enough.
            if (flight.state.isStalling) Assert.True(flight.state.airSpeed <= stats.stallRecoverySpeed(0f) + 1f);
        }
        Assert.False(flight.state.isStalling);
        // The forward vector has length one, so a height of -0.3 means the nose points about 17
        // degrees below the horizon.
        Assert.True(lowestNose < -0.3f, "the stall drops the nose");
        Assert.True(flight.state.airSpeed > stats.stallRecoverySpeed(0f));
        Assert.True(flight.state.location.Y < altitude);
    }
}
