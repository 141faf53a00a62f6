using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// Near the camera the engine's physics moves the aircraft: their bodies take the client state's velocities before a
/// physics step and give the state back its velocities, position and rotation after it. In a process that runs the
/// match server too, the server's physics step calls the two hooks around its own advance.
/// </summary>
internal sealed class VehiclePhysicsHandover(SkyrendNativeClientRealtimeSimulation client)
{
    /// <summary>Beyond these distances a vehicle has no colliders and no body of its own.</summary>
    public const float simpleMovementPhysicsDistance = 500f;
    public const float physicsDistance = 850f;

    /// <summary>The largest velocity component taken back from a body, in metres or degrees per second.</summary>
    public const float maxPhysicsVelocityComponent = 15000f;

    const float toRadians = MathF.PI / 180f;

    /// <summary>Decides which vehicles take part in the physics step and hands their bodies the client states' velocities.</summary>
    public void beforePhysics()
    {
        if (client.isReplay) return;
        bool introductionRuns = client.teamIntroductionState != null;
        foreach (var (id, element) in client.vehicleControllerElementsById)
        {
            if (element.combinedVehicleState is not { } combined || element.clientSimulationState is not { } clientState) continue;
            bool isPerspective = client.perspectiveVehicleData?.vehicleId == id;
            bool noClip = combined.debugStateAccess != null && combined.debugState.noClip;
            bool simpleMovement = combined.vehicleConfig.usesSimpleMovement;
            float reach = simpleMovement ? simpleMovementPhysicsDistance : physicsDistance;
            bool colliders = (isPerspective || element.previousCameraDistance < reach) && !introductionRuns && !SkyrendClientSettings.current.perfTest_disableVehicleColliders;
            element.setCollidersEnabled(colliders);

            bool used = !SkyrendClientSettings.current.perfTest_disableVehicleRigidbodies && colliders && !introductionRuns && !simpleMovement && !noClip
                && clientState.updateMode == ClientSimulationStateUpdateMode.Update && !combined.reliableState.detonatedAtTime.HasValue;
            element.didUsePhysicsThisFrame = used;
            clientState.interpolationRate = isPerspective && combined.staticState.ownerAccountId == client.accountId
                ? SkyrendClientGlobals.current.stateInterpolationRate_controlledVehicle
                : SkyrendClientGlobals.current.stateInterpolationRate_otherVehicle;
            element.setPhysicsEnabled(used);
            if (!used || element.rigidbody is not { } body || element.containerTransform is not { } container) continue;

            element.applyTransformForPhysicsStep();
            var state = (VehicleState)clientState.currentUpdatedState;
            float mass = combined.locators.analysis?.modulesSum.totalMass ?? element.appliedRigidbodyMass;
            if (MathF.Abs(mass - element.appliedRigidbodyMass) > 100f)
            {
                element.appliedRigidbodyMass = mass;
                body.mass = mass;
            }

            body.SetVelocities(state.velocity, container.TransformDirection(state.angularVelocity * toRadians));
        }
    }

    /// <summary>Takes back what the physics step made of the vehicles that took part: velocities within range, position and rotation always.</summary>
    public void afterPhysics()
    {
        if (client.isReplay) return;
        foreach (var (id, element) in client.vehicleControllerElementsById)
        {
            if (!element.didUsePhysicsThisFrame || element.rigidbody is not { } body || element.containerTransform is not { } container
                || element.clientSimulationState is not { } clientState || element.combinedVehicleState is not { } combined)
            {
                continue;
            }

            Vector3 rawAngularVelocity = body.angularVelocity;
            Vector3 angularVelocity = container.InverseTransformDirection(rawAngularVelocity) / toRadians;
            var previous = (VehicleState)clientState.currentUpdatedState;
            // The state handed in is a value its holders may keep, so it is copied; only the copy an earlier step made
            // (as when the server steps several times between two client frames) or the state this frame's flight step
            // made, still current and held by nothing else (shown, in the input history, the server's), is written in place.
            bool inPlace = (ReferenceEquals(previous, element.physicsStepResult) || ReferenceEquals(previous, combined.freshFlightStepState))
                && isOnlyCurrentUpdatedState(clientState, previous);
            var next = previous;
            if (!inPlace)
            {
                // The aircraft state is copied with it even when the velocities are refused, so the result owns all it writes.
                next = copyInto(freeEarlierCopy(element, clientState, previous), previous);
                clientState.watchShowsOf(next);
            }
            if (next.aircraftState is { } aircraft)
            {
                try
                {
                    body.velocity.checkIsBetweenInRelease("client vehicleState.velocity", -maxPhysicsVelocityComponent, maxPhysicsVelocityComponent);
                    angularVelocity.checkIsBetweenInRelease("client angularVelocity from rigidbody", -maxPhysicsVelocityComponent, maxPhysicsVelocityComponent);
                    aircraft.velocity = body.velocity;
                    aircraft.angularVelocity = angularVelocity;
                }
                catch (ArgumentException e)
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                        "Client vehicle rigidbody got out-of-range values: {0}-{1} transform.position = {2}, previous location = {3}, rigidbody.velocity = {4}, rigidbody.angularVelocity = {5}, angularVelocity = {6}, previous velocity = {7}, previous angularVelocity = {8}, exception = {9}",
                        combined.vehicleConfig.configId, id, container.position, previous.location, body.velocity, rawAngularVelocity, angularVelocity,
                        previous.velocity, previous.angularVelocity, e.Message));
                }
            }

            next.location = container.position;
            next.rotation = container.rotation;
            clientState.currentUpdatedState = next;
            element.physicsStepResult = next;
        }
    }

    /// <summary>The states the record holds, gathered for each look at an earlier copy.</summary>
    readonly List<SimulationState> heldStates = new();

    /// <summary>
    /// The copy an earlier physics step made for this vehicle, when nothing holds it or its aircraft state any more: the
    /// record holds it nowhere (neither it nor a state sharing its aircraft state), it is not the state being copied, and
    /// nothing outside the record keeps it. Outside the record only a shown state is kept (by the frame data: the
    /// perspective snapshot, the chase camera and the reticles; the elements compare the physics result by reference, Lua
    /// and the server's record have none of the client's states, impulses copy), so the copy is free when the record never
    /// showed it nor a state sharing its aircraft state since it was made (the record watches it from then on), as for the
    /// player, whose shown states the frame data keeps; or, for a vehicle that is not locally controlled, under the game's
    /// word that nothing outside the record keeps a state it no longer shows (<see cref="SkyrendNativeClientRealtimeSimulation.mayReuseRetiredStates"/>).
    /// A copy is made after the frame's states are shown, and the next frame steps from it or shows it; shown, it is the
    /// shown state when the next physics step looks at it, and an explosion's push forgets it.
    /// </summary>
    VehicleState? freeEarlierCopy(VehicleControllerElement element, ClientSimulationState clientState, VehicleState previous)
    {
        var earlier = element.physicsStepResult;
        if (earlier == null || ReferenceEquals(earlier, previous)) return null;
        if (clientState.mayHaveShown(earlier) && (clientState.isLocallyControlled || !client.mayReuseRetiredStates(clientState))) return null;
        heldStates.Clear();
        clientState.collectHeldStates(heldStates);
        bool held = false;
        foreach (var kept in heldStates) held |= holds(kept, earlier);

        heldStates.Clear();
        return held ? null : earlier;
    }

    /// <summary>
    /// <paramref name="previous"/>'s values as a copy would have them, with an aircraft state of the copy's own: written
    /// into <paramref name="into"/> and its aircraft state when given, else new.
    /// </summary>
    static VehicleState copyInto(VehicleState? into, VehicleState previous)
    {
        var spareAircraft = into?.aircraftState;
        VehicleState copy = into ?? previous.copy();
        into?.copyFieldsFrom(previous);
        if (previous.aircraftState is not { } aircraft) return copy;
        if (spareAircraft == null) copy.aircraftState = aircraft.copy();
        else
        {
            spareAircraft.copyFieldsFrom(aircraft);
            copy.aircraftState = spareAircraft;
        }

        return copy;
    }

    /// <summary>
    /// Whether <paramref name="current"/> and its aircraft state are referenced by the record only as its current
    /// updated state. States are values shared by reference (copies are shallow), so the shown state, the server's
    /// copies and the input history, each with its aircraft state, must not be it: those are kept by the frame data,
    /// the elements, Lua and the prediction.
    /// </summary>
    static bool isOnlyCurrentUpdatedState(ClientSimulationState clientState, VehicleState current)
    {
        if (holds(clientState.state, current) || holds(clientState.fastForwardedLastReceivedServerState, current)
            || holds(clientState.simulationStateForServerStateVersion, current) || holds(clientState.initialState, current))
        {
            return false;
        }
        foreach (var entry in clientState.inputHistoryBuffer)
        {
            if (holds(entry.state, current)) return false;
        }
        return true;
    }

    /// <summary>Whether <paramref name="kept"/> is <paramref name="current"/> or shares its aircraft state.</summary>
    static bool holds(SimulationState kept, VehicleState current) => kept.sharesOwnRecordsOf(current);
}
