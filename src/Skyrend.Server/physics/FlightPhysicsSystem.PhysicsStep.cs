using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Skyrend;

internal sealed partial class FlightPhysicsSystem
{
    /// <summary>Largest angular velocity component, in degrees per second, taken back from the physics world.</summary>
    const float maxAngularVelocityFromPhysics = 5000f;

    /// <summary>
    /// Moves every vehicle by its flight model, then, where the engine's physics may run, hands the results to the
    /// physics world, advances it once by the step time and takes back what it changed: contacts become damage and a
    /// blended velocity.
    /// </summary>
    public void updateLocalVehicleStates(float deltaTimeSeconds) => updateLocalVehicleStatesTimed(deltaTimeSeconds);

    /// <summary>
    /// <see cref="updateLocalVehicleStates"/>, returning the clock reading its last timing ended on. Parts that follow
    /// one another with nothing in between share one reading: the clock is read a few hundred times a step.
    /// </summary>
    internal long updateLocalVehicleStatesTimed(float deltaTimeSeconds)
    {
        // Every vehicle's upkeep before any transform is written: the upkeep's only world query (terrain proximity) looks at
        // scenery alone, so it answers the same, and the physics world, which a query brings up to date first, has no
        // moved vehicle to catch up with in between.
        var timings = host.currentStepTimings;
        long started = Stopwatch.GetTimestamp();
        foreach (var vehicle in host.localVehicleStatesById.Values)
        {
            vehicle.update(deltaTimeSeconds);
        }

        long transformsStarted = Stopwatch.GetTimestamp();
        timings.vehicleUpkeep += Stopwatch.GetElapsedTime(started, transformsStarted).TotalSeconds;
        foreach (var vehicle in host.localVehicleStatesById.Values)
        {
            vehicle.applyTransform();
        }

        long transformsWritten = Stopwatch.GetTimestamp();
        timings.transformWrites += Stopwatch.GetElapsedTime(transformsStarted, transformsWritten).TotalSeconds;

        if (!host.allowEnginePhysicsForSimulation())
        {
            // Without a read-back this step, no flight step's state may be written into later.
            foreach (var vehicle in host.localVehicleStates) vehicle.combinedVehicleState.freshFlightStepState = null;
            return Stopwatch.GetTimestamp();
        }

        // No sync first: a body placed from its moved transform and given its velocities afterwards would be put into the
        // broad phase three times (position, rotation, then the new sweep); the bodies take pose and velocities at once
        // below, and the step's own sync catches up with everything else.
        started = Stopwatch.GetTimestamp();
        foreach (var vehicle in host.localVehicleStates)
        {
            prepareBody(vehicle);
        }

        // From here each part begins at the reading that ended the one before, unless a live client's own physics work
        // lies between them, which is no part of either.
        long reading = Stopwatch.GetTimestamp();
        timings.bodyPlacement += Stopwatch.GetElapsedTime(started, reading).TotalSeconds;
        if (deltaTimeSeconds > 0f)
        {
            started = reading;
            Physics.Simulate(deltaTimeSeconds);
            reading = Stopwatch.GetTimestamp();
            host.currentFramePerformanceMetrics.physicsSimulateTime += (float)Stopwatch.GetElapsedTime(started, reading).TotalSeconds;
        }

        if (host.combinedClient is { } client)
        {
            // The live client's own bodies advance with the server's, in the client's world.
            client.stepPhysics(deltaTimeSeconds);
            reading = Stopwatch.GetTimestamp();
        }

        started = reading;
        foreach (var vehicle in host.localVehicleStatesById.Values)
        {
            readBackBody(vehicle, deltaTimeSeconds);
        }

        reading = Stopwatch.GetTimestamp();
        timings.bodyReadBack += Stopwatch.GetElapsedTime(started, reading).TotalSeconds;
        return reading;
    }

    /// <summary>Puts the flight model's result into the vehicle's body: kinematic while it passes through everything or has detonated.</summary>
    static void prepareBody(ServerLocalVehicleState vehicle)
    {
        var combined = vehicle.combinedVehicleState;
        vehicle.locators.updateAnalysis(combined);
        if (vehicle.vehicleConfig.usesSimpleMovement || vehicle.rigidbody is not { } body)
        {
            return;
        }

        if (combined.debugState.noClip || combined.reliableState.detonatedAtTime.HasValue)
        {
            body.isKinematic = true;
            body.collisionDetectionMode = CollisionDetectionMode.Discrete;
            return;
        }

        var state = combined.state;
        body.isKinematic = false;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        body.mass = vehicle.locators.analysis!.modulesSum.totalMass;
        // The body's object is the vehicle's root container: its rotation once placed is the state's, normalized.
        body.SetPoseAndVelocities(state.location, state.rotation, state.velocity,
            Vector3.Transform(state.angularVelocity * (MathF.PI / 180f), Rotations.Normalize(state.rotation)));
        body.angularDrag = 0f;
        body.drag = 0f;
        body.useGravity = false;
    }

    void readBackBody(ServerLocalVehicleState vehicle, float deltaTimeSeconds)
    {
        var collisions = vehicle.collisionHandler.consumeCollisions();
        var combined = vehicle.combinedVehicleState;
        // The flight step's state counts as seen once this read-back ends, whatever happens in it; until then the
        // damage of the collisions and the water may tell by it that the current state is one nobody else has seen.
        var fresh = combined.freshFlightStepState;
        try
        {
            takeBodyResults(vehicle, fresh, collisions, deltaTimeSeconds);
        }
        finally
        {
            combined.freshFlightStepState = null;
        }
    }

    void takeBodyResults(ServerLocalVehicleState vehicle, VehicleState? fresh, List<Collision> collisions, float deltaTimeSeconds)
    {
        var combined = vehicle.combinedVehicleState;
        if (vehicle.vehicleConfig.usesSimpleMovement || combined.reliableState.detonatedAtTime.HasValue || combined.debugState.noClip
            || vehicle.rigidbody is not { } body)
        {
            return;
        }

        string configId = vehicle.vehicleConfig.configId;
        Vector3 bodyVelocity, bodyPosition, bodyAngularVelocity;
        Quaternion bodyRotation;
        try
        {
            bodyVelocity = requireFinite(body.velocity, "rigidbody.velocity: ", configId);
            bodyPosition = requireFinite(body.position, "rigidbody.position: ", configId);
            bodyRotation = body.rotation;
            requireFinite(new Vector4(bodyRotation.X, bodyRotation.Y, bodyRotation.Z, bodyRotation.W), "rigidbody.rotation: ", configId);
            bodyAngularVelocity = requireFinite(body.angularVelocity, "rigidbody.angularVelocity: ", configId);
            requireWithin(bodyAngularVelocity, "rigidbody.angularVelocity: ", configId);
        }
        catch (Exception exception)
        {
            host.logError("Exception while checking rigidbody results " + configId + ": " + exception.Message);
            return;
        }

        var before = combined.state;
        Vector3 flightModelVelocity = before.velocity;
        Vector3 newVelocity = PhysicsStepMath.blendVelocity(flightModelVelocity, bodyVelocity);
        handleConsumedVehicleCollisions(collisions, vehicle.locators, vehicle.vehicleConfig, flightModelVelocity, ref newVelocity, vehicle, deltaTimeSeconds);

        var worldAngularVelocity = requireFinite(bodyAngularVelocity, "rawAngularVelocityFromPhysics", "");
        var angularVelocity = requireFinite(Vector3.Transform(worldAngularVelocity, Quaternion.Inverse(bodyRotation)) * (180f / MathF.PI),
            "angularVelocityFromPhysics", "");
        // The state this step's flight model made, which nobody but the record holds yet, takes the body's results
        // itself; any other state is a value others may keep, and is copied.
        if (ReferenceEquals(fresh, combined.state))
        {
            fresh!.aircraftState!.velocity = newVelocity;
            fresh.aircraftState.angularVelocity = angularVelocity;
            fresh.location = bodyPosition;
            fresh.rotation = bodyRotation;
        }
        else
        {
            combined.modifyState((newVelocity, angularVelocity, bodyPosition, bodyRotation), static (state, body) =>
            {
                if (state.aircraftState is { } aircraft)
                {
                    var changed = aircraft.copy();
                    changed.velocity = body.newVelocity;
                    changed.angularVelocity = body.angularVelocity;
                    state.aircraftState = changed;
                }

                state.location = body.bodyPosition;
                state.rotation = body.bodyRotation;
            });
        }

        handleWaterContact(vehicle, bodyPosition, flightModelVelocity, bodyPosition.Y, deltaTimeSeconds);
    }

    /// <summary>
    /// The part reports of one water contact: a wreck in the water is charged every step, but its reports go out
    /// (as a copy the message keeps) at most five times a second.
    /// </summary>
    readonly List<VehiclePartDamageReport> waterDamageReports = new();

    /// <summary>
    /// Damages a vehicle in the water every step, more the faster it went in and the deeper it lies, and tells
    /// clients of the impact at most every fifth of a second (every half second once dead).
    /// </summary>
    void handleWaterContact(ServerLocalVehicleState vehicle, Vector3 location, Vector3 flightModelVelocity, float altitude, float deltaTimeSeconds)
    {
        var combined = vehicle.combinedVehicleState;
        float waterHeight = host.skyrendSharedSimulation.waterCollisionSimulationHeight;
        if (VehicleState.getWaterDragPercentOnly(vehicle.locators, waterHeight, altitude, combined.reliableState) is not { } waterDrag)
        {
            return;
        }

        // A vehicle flown as a missile goes off at the water first: the water's damage could destroy it, and a
        // destroyed vehicle no longer detonates.
        if (vehicle.isConfiguredForInFlightMissile)
        {
            host.detonateVehicle(vehicle);
        }

        bool isDead = combined.reliableState.isDead;
        float speed = MathF.Max((isDead ? 50f : 100f) + (Vector3.Dot(flightModelVelocity, -Vectors.up) + flightModelVelocity.Length()) / 2f, 0f);
        float g = speed / 300f;
        int damage = (int)MathF.Round((g + 0.1f) * 600f * deltaTimeSeconds * (waterDrag + 0.1f), MidpointRounding.ToEven);
        var reports = waterDamageReports;
        reports.Clear();
        vehicle.collisionCause = DeathCause.Sea;
        host.applyCoreDamage(vehicle, damage, null, reports, true, 0f);
        if (g > 0.05f && host.simulationTime - vehicle.lastWaterDamageBroadcastTime > (isDead ? 0.5f : 0.2f))
        {
            vehicle.lastWaterDamageBroadcastTime = host.simulationTime;
            var impact = location + 0.2f * flightModelVelocity;
            host.broadcastMessage(new VehicleCollisionDamageUdpMessage
            {
                location = new Vector3(impact.X, waterHeight, impact.Z),
                simulationTime = host.simulationTime,
                partDamageReports = new List<VehiclePartDamageReport>(reports),
                damage = damage,
                vehicleId = vehicle.id,
                speed = speed,
                mass = vehicle.locators.analysis?.modulesSum.totalMass ?? vehicle.locators.buildModulesSum().totalMass,
                surfaceNormal = Vectors.up,
                surfaceType = SurfaceType.Water,
            }, shouldRecord: true, shouldSend: true);
        }
    }

    // The checks name the value by its label and the configuration id, joined only when a check fails.

    static Vector3 requireFinite(Vector3 value, string label, string configId)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.Length()))
            throw new InvalidOperationException("Value is not finite: " + label + configId);
        return value;
    }

    static void requireFinite(Vector4 value, string label, string configId)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W) || !float.IsFinite(value.Length()))
            throw new InvalidOperationException("Value is not finite: " + label + configId);
    }

    static void requireWithin(Vector3 value, string label, string configId)
    {
        foreach (float component in (ReadOnlySpan<float>)[value.X, value.Y, value.Z])
        {
            if (component < -maxAngularVelocityFromPhysics)
                throw new InvalidOperationException("Value below min: " + label + configId + ", " + component.ToString(CultureInfo.InvariantCulture) + " < "
                                                    + (-maxAngularVelocityFromPhysics).ToString(CultureInfo.InvariantCulture));
            if (component > maxAngularVelocityFromPhysics)
                throw new InvalidOperationException("Value above max: " + label + configId + ", " + component.ToString(CultureInfo.InvariantCulture) + " > "
                                                    + maxAngularVelocityFromPhysics.ToString(CultureInfo.InvariantCulture));
        }
    }
}
