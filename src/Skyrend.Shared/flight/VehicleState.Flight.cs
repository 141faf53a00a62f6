using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The flight model's step: from this state, the vehicle's combined view, its stats and the pilot's controls, the
/// next state. Not an aerodynamic simulation: the speed is driven toward a stat-defined target speed, a lift force
/// sized from a stat-defined turn rate turns the flight path toward the nose, gravity acts only on a slow or dead
/// aircraft, and the rotation rates chase the control axis. Runs on the server for every vehicle, on a client for
/// the vehicle it predicts and in the hangar preview.
/// </summary>
public partial class VehicleState
{
    const float minStepSeconds = 0.0001f;
    const float safeZero = 0.00001f;
    static readonly AircraftControls defaultAircraftControls = new();

    /// <summary>The values one step computes and several of its stages share.</summary>
    internal struct FlightStep
    {
        public float dt;
        public Vector3 nose;
        public float speed;
        public float airSpeed;
        public Vector3 flightDirection;
        public bool isDead;
        public float mass;
        public AircraftControls aircraftControls;
        public Quaternion cameraRotation;
        public bool hasFuel;
        public float airDensity;
        public float wingSweep;
        public float targetWingSweep;
        public float vectorizedThrust;
        public float afterburnerPercent;
        public float cannonBrake;
        public bool cannonReady;
        public float controlsDamagedRemainingSeconds;
        public EquippedModuleInfo? activeModule;

        /// <summary>Where the cannon maps and bay lists the step changes may come from (<see cref="FlightContext.stateSpares"/>).</summary>
        public FlightStepStateSpares? spares;

        public float turnRate;
        public float baseTurnRate;
        public float maxAoA;
        public float aoa;
        public float aoaPercent;
        public float aoa01;
        public float cornerSpeedMin;
        public float cornerSpeedMax;
        public float stallSpeed;
        public float brakes;
        public float rollFactor;
        public float noRollTurnRate;
        public float maxTurnRate;
        public float liftFactor;
        public float brakesExtraDeceleration;
        public float brakesMaxSpeed;

        public float effectiveAfterburner;
        public float abBlend;
        public float cruise01;
        public float climbAccelerationTerm;
        public float climbDecelerationTerm;
        public float brakesInput;
        public float simpleMaxSpeed;

        public float fuelPercent;
        public float overfuelPercent;
        public bool isHovering;
        public float acceleration;
        public bool overspeed;

        public Vector3 velocity;
        public Vector3 totalAcceleration;
        public Vector3 location;
        public Quaternion rotation;
        public float ejectionProgressPercent;

        public Vector3 axis;
        public float autoFlaps;
        public float cannonAutoAimFadeInPercent;
        public float autoAimDisagreement;

        public Vector3 angularVelocity;
        public bool isStalling;
    }

    /// <summary>One step of the vehicle in the shared simulation; a match in warm-up or halted, or an unknown vehicle, stays put.</summary>
    public override SimulationState simulate(
        int id,
        SimulationStateContext context,
        float deltaTimeSeconds,
        float predictedTime,
        SimulationMode simulationMode,
        bool shouldApplyPhysics,
        Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact) =>
        simulateInto(null, id, context, deltaTimeSeconds, predictedTime, simulationMode, shouldApplyPhysics, new SimulationSinks(provideInspectionValue, provideArtifact));

    /// <summary>
    /// The step written into <paramref name="spare"/>, a forward copy of the client's record that nobody holds; its
    /// aircraft state is written too unless the shown state shares it.
    /// </summary>
    public override SimulationState simulateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds,
        float predictedTime, SimulationMode simulationMode, bool shouldApplyPhysics) =>
        simulateReusing(spare, id, context, deltaTimeSeconds, predictedTime, simulationMode, shouldApplyPhysics, default(SimulationSinks));

    /// <summary>
    /// The step written into <paramref name="spare"/>, an earlier result nobody holds; its aircraft state too unless this
    /// state or the shown one shares it, or, for a locally controlled record's own step, another state the record holds
    /// (a recorded input is a copy of a shown state with other controls, and keeps its aircraft state).
    /// </summary>
    public override SimulationState simulateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds,
        float predictedTime, SimulationMode simulationMode, bool shouldApplyPhysics, in SimulationSinks sinks)
    {
        var provideArtifact = sinks.provideArtifact;
        if (spare is not VehicleState into || ReferenceEquals(into, this))
            return simulate(id, context, deltaTimeSeconds, predictedTime, simulationMode, shouldApplyPhysics, sinks.provideInspectionValue, provideArtifact);
        var combined = (context.sharedSimulation as SkyrendSharedRealtimeSimulation)?.getCombinedVehicleStateOrNull(id);
        bool ownStep = provideArtifact != null && combined != null && combined.stateAccess.isArtifactSink(provideArtifact);
        var ownRecord = ownStep && combined!.stateAccess is ClientSimulationStateAccess<VehicleState> { clientSimulationState: { isLocallyControlled: true } record }
            ? record
            : null;
        if (into.aircraftState is { } spareAircraft && (ReferenceEquals(spareAircraft, aircraftState) || combined?.state.aircraftState == spareAircraft
                || ownRecord?.anyHeldState(into, spareAircraft, static (held, a) => held is VehicleState v && ReferenceEquals(v.aircraftState, a)) == true))
        {
            into.aircraftState = null;
        }
        var freeControls = ownStep ? StepResultBlendControls.freeOf(this, combined!, into, ownRecord) : null;
        var next = simulateInto(into, id, context, deltaTimeSeconds, predictedTime, simulationMode, shouldApplyPhysics, sinks);
        // Only a step written into the spare lets go of its controls; one that made nothing (a warm-up, a halt) leaves them to it.
        if (ownStep) combined!.spareBlendControls = ReferenceEquals(next, into) ? freeControls : null;
        return next;
    }

    SimulationState simulateInto(VehicleState? into, int id, SimulationStateContext context, float deltaTimeSeconds, float predictedTime,
        SimulationMode simulationMode, bool shouldApplyPhysics, in SimulationSinks sinks)
    {
        var provideInspectionValue = sinks.provideInspectionValue;
        var provideArtifact = sinks.provideArtifact;
        var shared = context.sharedSimulation as SkyrendSharedRealtimeSimulation;
        var combined = shared?.getCombinedVehicleStateOrNull(id);
        // Handed to this vehicle's own record, the step rewrites the artifact the record holds when an earlier step
        // made it, instead of replacing it; any other caller gets a new one it may keep. Only the record's own steps
        // say which state is fresh: one that makes no new state leaves none, as the current one may have been seen.
        bool toOwnRecord = provideArtifact != null && combined != null && combined.stateAccess.isArtifactSink(provideArtifact);
        if (toOwnRecord)
        {
            combined!.freshFlightStepState = null;
            combined.freshFlightStepCannonMap = null;
        }
        var match = context.getSimulationStateOrNull<GameModeMatchState>(SkyrendSharedRealtimeSimulation.matchStateId);
        if (match != null && (match.roundWarmupStartedAtSimulationTime.HasValue || match.isHalted)) return this;
        if (shared == null || combined == null) return this;

        VehicleStateArtifact? held = toOwnRecord && combined.flightStepArtifact is { } own
            && ReferenceEquals(combined.stateAccess.getArtifact(), own) ? own : null;
        // The record's own step may write into an earlier state of its own that its record says nobody holds; a step into a
        // client record's spare, into the nested records the spare is left with when nobody else has them.
        var spares = into == null ? toOwnRecord ? combined.flightStepStateSpares : null : SpareStepNestedRecords.offer(this, into, combined);
        if (spares?.takeSpare(this) is { } spare && !ReferenceEquals(spare, this))
        {
            if (ReferenceEquals(spare.aircraftState, aircraftState)) spare.aircraftState = null;
            into = spare;
        }
        var flight = new FlightContext
        {
            locators = combined.locators, mutator = shared.mutator, resolvedTimeScale = context.resolvedTimeScale, developerConfig = shared.developerConfig,
            includePhysics = shouldApplyPhysics, debugState = combined.debugState, waterCollisionSimulationHeight = shared.waterCollisionSimulationHeight,
            predictedTime = predictedTime, sharedSimulation = shared, simulationStateContext = context, stateSpares = spares,
        };
        var next = simulateWithKnownContext(combined, deltaTimeSeconds, in flight, provideInspectionValue, provideArtifact, held, into);
        spares?.stepped(this, next);
        if (toOwnRecord && combined.stateAccess.getArtifact() is VehicleStateArtifact given && !ReferenceEquals(given, VehicleStateArtifact.defaultArtifact))
            combined.flightStepArtifact = given;
        if (toOwnRecord)
        {
            var fresh = !ReferenceEquals(next, this) && next.aircraftState is { } made && !ReferenceEquals(made, aircraftState) ? next : null;
            combined.freshFlightStepState = fresh;
            // The step takes its input's map unless a cannon's spin changed, when it fills a map of its own.
            combined.freshFlightStepCannonMap = fresh != null && !ReferenceEquals(fresh.cannonStatesBySlotIndex, cannonStatesBySlotIndex)
                ? fresh.cannonStatesBySlotIndex : null;
        }
        return next;
    }

    /// <summary>
    /// The step with the vehicle's surroundings given; <paramref name="artifactToRewrite"/> is filled instead of a new
    /// report, and <paramref name="into"/> (a state nobody holds) is written instead of a copy.
    /// </summary>
    public VehicleState simulateWithKnownContext(CombinedVehicleState combinedVehicleState, float deltaTimeSeconds, in FlightContext flight,
        Action<SimulationInspectionValue>? provideInspectionValue = null, Action<SimulationArtifact>? provideArtifact = null,
        VehicleStateArtifact? artifactToRewrite = null, VehicleState? into = null)
    {
        var combined = combinedVehicleState;
        var reliable = combined.reliableState;
        if (deltaTimeSeconds <= minStepSeconds || reliable.detonatedAtTime.HasValue) return this;

        // The step's stat queries share one walk of the effects in force (nothing the walk reads changes during the step).
        combined.beginFlightStepEffects();
        try
        {
            return stepWith(combined, deltaTimeSeconds, in flight, provideInspectionValue, provideArtifact, artifactToRewrite, into);
        }
        finally
        {
            combined.endFlightStepEffects();
        }
    }

    VehicleState stepWith(CombinedVehicleState combined, float deltaTimeSeconds, in FlightContext flight, Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact, VehicleStateArtifact? artifactToRewrite, VehicleState? into)
    {
        var reliable = combined.reliableState;
        var locators = flight.locators;
        // Until the rig has been analysed its modules weigh what the vehicle's stats say.
        float mass = locators.analysis?.modulesSum.totalMass ?? combined.vehicleInfo.vehicleStats.massKg;
        var step = new FlightStep { dt = deltaTimeSeconds, isDead = reliable.isDead, mass = mass, spares = flight.stateSpares };
        ulong autoOpenBays = baysToOpenAutomatically(combined, locators, flight.intergameVehicleControls, ref step);
        // A state given to write into takes this one's values as a copy would; its aircraft state, when it has its own, the step's.
        var aircraftInto = into?.aircraftState;
        var next = into ?? copy();
        into?.copyFieldsFrom(this);
        stepModuleBays(next, combined, autoOpenBays, in step);

        if (flight.debugState is { noClip: true })
        {
            flyWithoutCollision(next, flight.resolvedTimeScale, in step);
            return next;
        }
        if (combined.vehicleConfig.usesSimpleMovement) return next;

        beginFlight(combined, ref step);
        stepTurnRate(combined, ref step);
        stepSpeedTarget(combined, ref step);
        stepFuel(combined, flight.developerConfig, ref step);
        stepHoverAndAcceleration(combined, ref step);
        stepForces(combined, in flight, ref step);
        VehicleControlAxis.step(this, combined, in flight, ref step);
        step.axis = new Vector3(step.axis.X.clamp(-1f, 1f), step.axis.Y.clamp(-1f, 1f), step.axis.Z.clamp(-1f, 1f));
        stepRotationRates(combined, ref step);
        finishStep(next, combined, in flight, ref step, aircraftInto);

        if (provideArtifact != null) provideArtifact(writeArtifact(artifactToRewrite ?? new VehicleStateArtifact(), in step));
        if (provideInspectionValue != null) provideInspectionValue(buildInspectionValue(next, locators, in step));
        return next;
    }

    /// <summary>
    /// Interpolates from <paramref name="down"/> with the flight path straight down, through <paramref name="level"/>
    /// in level flight, to <paramref name="up"/> straight up.
    /// </summary>
    internal static float getClimbAngleValue(Vector3 flightDirection, float down, float level, float up) =>
        climbAngleValue(climbAngleOf(flightDirection), down, level, up);

    /// <summary>The angle in degrees between the flight path and straight down, which <see cref="climbAngleValue"/> takes.</summary>
    static float climbAngleOf(Vector3 flightDirection) => flightDirection.angleDegreesBetweenDirections(-Vectors.up);

    /// <summary><see cref="getClimbAngleValue"/> for a flight path at the angle <see cref="climbAngleOf"/> gives.</summary>
    static float climbAngleValue(float velocityClimbAngle, float down, float level, float up)
    {
        return velocityClimbAngle <= 90f
            ? UtilExtensions.lerp(down, level, velocityClimbAngle / 90f)
            : UtilExtensions.lerp(level, up, (velocityClimbAngle - 90f) / 90f);
    }

    /// <summary>A finite control value, or the fallback for a value a peer sent as NaN or infinity.</summary>
    internal static float finiteOr(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    internal static float finiteClamp01(float value) => finiteOr(value, 0f).clampZeroOne();

    /// <summary>Fills every field of the step's report (a rewritten one keeps nothing of its earlier step).</summary>
    VehicleStateArtifact writeArtifact(VehicleStateArtifact artifact, in FlightStep step)
    {
        artifact.totalMassKg = step.mass;
        artifact.simpleMaxSpeed = step.simpleMaxSpeed;
        artifact.simpleMaxTurnRate = step.maxTurnRate;
        artifact.noRollTurnRate = step.noRollTurnRate;
        artifact.maxTurnRateWithoutBonus = step.baseTurnRate;
        artifact.acceleration = step.totalAcceleration;
        artifact.previousVelocity = velocity;
        artifact.newVelocity = step.velocity;
        artifact.wingLiftForce = 0f;
        artifact.deltaTimeSeconds = step.dt;
        return artifact;
    }

    VehicleStateInspectionValue buildInspectionValue(VehicleState next, VehicleLocators locators, in FlightStep step) => new()
    {
        deltaTimeSeconds = step.dt,
        modulesSum = locators.analysis?.modulesSum ?? locators.buildModulesSum(),
        previousVelocity = velocity,
        velocity = step.velocity,
        localVelocity = Rotations.Rotate(Quaternion.Inverse(next.rotation), step.velocity),
        acceleration = step.totalAcceleration,
        totalMassKg = step.mass,
        engineAfterburnerPercent = afterburnerPercent,
        controls = controls,
        axis = step.axis,
        airDensity = step.airDensity,
        airDensityPercentOfMax = step.airDensity / PhysicsGlobals.seaLevelAirDensity,
        autoFlapsValue = step.autoFlaps,
        // The fuller physical model's fields (bay drag, black-out, torques) keep their zero defaults.
    };
}
