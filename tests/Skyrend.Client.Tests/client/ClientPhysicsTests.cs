/*
 * Covers the two hooks around the engine's physics step, which tests call by hand, beforePhysics
 * first and then afterPhysics. The first decides which vehicles get colliders and a rigidbody and
 * hands the body the state's velocities; the second reads the body's motion and the container's
 * position back into currentUpdatedState. No physics runs in between, so the tests write the
 * outcome into the body themselves. The later tests settle when the read-back may write into a
 * state it made before and when it must make another, since whoever still holds the old one would
 * see it change.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The client's physics step: which vehicles the engine's physics moves, and what their states take back.</summary>
public sealed class ClientPhysicsTests : SharedSimulationTestBase
{
    sealed class ReplayingClient(SkyrendNativeClientLuaContext luaContext) : SkyrendNativeClientRealtimeSimulation(luaContext)
    {
        public void playReplay() => isReplay = true;
    }

    ReplayingClient withFalcon(int id = 5, Vector3 location = default)
    {
        var client = track(new ReplayingClient(clientContext()));
        ClientVehicles.arrives(bridge, client, id, "b1", location: location);
        return client;
    }

    /// <summary>
    /// Each row holds a label, an arrangement, and whether colliders and engine physics are
    /// expected. The distance limit lies between 800 and 900, and the perspective vehicle is exempt
    /// from it. A team introduction switches both off even at 10, while a detonated or interpolated
    /// vehicle keeps its colliders and loses its body.
    /// </summary>
    public static TheoryData<string, Action<SkyrendNativeClientRealtimeSimulation, VehicleControllerElement>, bool, bool> cases => new()
    {
        { "near", (_, element) => element.previousCameraDistance = 800f, true, true },
        { "too far", (_, element) => element.previousCameraDistance = 900f, false, false },
        { "far but the perspective vehicle", (client, element) =>
            {
                element.previousCameraDistance = 5000f;
                client.perspectiveVehicleData = new PerspectiveVehicleData(element.combinedVehicleState!, new(), element);
            }, true, true },
        { "in a team introduction", (client, element) =>
            {
                element.previousCameraDistance = 10f;
                client.teamIntroductionState = new TeamIntroductionState(client, 0f);
            }, false, false },
        { "detonated", (_, element) =>
            {
                element.previousCameraDistance = 10f;
                element.combinedVehicleState!.modifyReliableState(state => state.detonatedAtTime = 3f);
            }, true, false },
        { "interpolated", (_, element) =>
            {
                element.previousCameraDistance = 10f;
                element.clientSimulationState!.updateMode = ClientSimulationStateUpdateMode.Interpolate;
            }, true, false },
    };

    [Theory]
    [MemberData(nameof(cases))]
    public void OnlyNearVehiclesTheStateUpdatesGetCollidersAndBodies(string what,
        Action<SkyrendNativeClientRealtimeSimulation, VehicleControllerElement> arrange, bool colliders, bool physics)
    {
        var client = withFalcon();
        var element = client.vehicleControllerElementsById[5];
        // Has to come before beforePhysics, which makes the choice from the distance and states
        // found at that moment.
        arrange(client, element);

        client.beforePhysics();

        Assert.True((colliders, physics) == (element.collidersEnabled, element.didUsePhysicsThisFrame), what);
        // The body exists only while the engine's physics moves the vehicle.
        Assert.Equal(physics, element.rigidbody is { isKinematic: false });
        Assert.Equal(physics, element.containerTransform!.gameObject.GetComponent<Rigidbody>() != null);
        // The query must agree with what the step has just done.
        Assert.Equal(physics, client.willUseEnginePhysicsForSimulationState(element.clientSimulationState!));
    }

    [Fact]
    public void ABodyTakesTheStatesVelocitiesAndTheStateTakesBackTheBodysMotion()
    {
        var client = withFalcon(location: new Vector3(0f, 1000f, 0f));
        var element = client.vehicleControllerElementsById[5];
        element.previousCameraDistance = 10f;
        var clientState = element.clientSimulationState!;
        var start = (VehicleState)clientState.currentUpdatedState;
        // Changes go into a copy, which then replaces the current state, so the starting state
        // keeps its values.
        var moving = start.copy();
        moving.rotation = Rotations.Euler(0f, 90f, 0f);
        // The linear velocity is in world axes and reaches the body unchanged although the vehicle
        // is turned. The angular velocity is in the vehicle's axes and in degrees, so the body
        // needs it rotated and in radians.
        moving.aircraftState = new AircraftState { velocity = new Vector3(0f, 0f, 100f), angularVelocity = new Vector3(0f, 0f, 90f) };
        clientState.currentUpdatedState = moving;

        client.beforePhysics();
        var body = element.rigidbody!;
        Assert.Equal(new Vector3(0f, 0f, 100f), body.velocity);
        // 90 degrees per second about the vehicle's forward axis, which the turned container points along world x.
        Assert.True(Vector3.Distance(new Vector3(MathF.PI / 2f, 0f, 0f), body.angularVelocity) < 1e-4f, body.angularVelocity.ToString());

        // These two writes play the part of the engine's step.
        body.velocity = new Vector3(1f, 2f, 3f);
        element.containerTransform!.position = new Vector3(5f, 1000f, 7f);
        client.afterPhysics();
        var after = (VehicleState)clientState.currentUpdatedState;
        Assert.Equal(new Vector3(1f, 2f, 3f), after.velocity);
        // The body's spin was not touched, so converting it back must give the 90 degrees per
        // second about the forward axis that went in.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 90f), after.angularVelocity) < 1e-3f, after.angularVelocity.ToString());
        Assert.Equal(new Vector3(5f, 1000f, 7f), after.location);
        // The read-back went into another state: the one the step began from still has its old
        // velocity.
        Assert.Equal(new Vector3(0f, 0f, 100f), moving.velocity);
    }

    [Fact]
    public void ABodyMadeAgainAfterTheVehicleLeftPhysicsTakesTheVehiclesMassNotTheDefault()
    {
        var client = withFalcon();
        var element = client.vehicleControllerElementsById[5];
        // The expected mass is the sum over the vehicle's modules, and each new body has to be
        // given it, because a fresh Rigidbody starts with the engine's default.
        float mass = element.combinedVehicleState!.locators.analysis!.modulesSum.totalMass;
        element.previousCameraDistance = 10f;
        client.beforePhysics();
        var first = element.rigidbody!;
        Assert.Equal(mass, first.mass);

        // At this distance the vehicle leaves physics and its body is removed, so coming back to
        // 10 has to build a second one.
        element.previousCameraDistance = 5000f;
        client.beforePhysics();
        Assert.Null(element.rigidbody);

        element.previousCameraDistance = 10f;
        client.beforePhysics();
        Assert.NotSame(first, element.rigidbody);
        Assert.Equal(mass, element.rigidbody!.mass);
    }

    [Fact]
    public void OutOfRangeBodyVelocitiesAreLoggedAndNotTakenButThePoseIs()
    {
        var client = withFalcon();
        var element = client.vehicleControllerElementsById[5];
        element.previousCameraDistance = 10f;
        client.beforePhysics();
        var body = element.rigidbody!;
        // 20000 is above the maximum the read-back accepts. The state keeps its zero velocity,
        // while the container's position is still taken.
        body.velocity = new Vector3(20000f, 0f, 0f);
        element.containerTransform!.position = new Vector3(1f, 2f, 3f);
        logs.Clear();

        client.afterPhysics();

        var after = (VehicleState)element.clientSimulationState!.currentUpdatedState;
        Assert.Equal(Vector3.Zero, after.velocity);
        Assert.Equal(new Vector3(1f, 2f, 3f), after.location);
        var line = Assert.Single(messages(LogType.Error));
        // The single error names the vehicle and gives its pose first; the reason for the refusal
        // follows later in the same line.
        Assert.StartsWith("Client vehicle rigidbody got out-of-range values: aircraft-falcon-5 transform.position = <1, 2, 3>", line, StringComparison.Ordinal);
        Assert.Contains("exception = Value above max: client vehicleState.velocity, value = 20000", line, StringComparison.Ordinal);
    }

    (ReplayingClient client, VehicleControllerElement element) falconInPhysics()
    {
        var client = withFalcon(location: new Vector3(0f, 1000f, 0f));
        var element = client.vehicleControllerElementsById[5];
        // Close enough for physics, so the next beforePhysics gives the vehicle a body.
        element.previousCameraDistance = 10f;
        return (client, element);
    }

    /// <summary>One physics step in which the body ends with <paramref name="velocity"/> at <paramref name="position"/>.</summary>
    static void physicsStep(ReplayingClient client, VehicleControllerElement element, Vector3 velocity, Vector3 position)
    {
        // The body may not exist until beforePhysics has run, and afterPhysics reads it, so the
        // outcome is written between the two. The vehicle has to qualify for physics, or rigidbody
        // is null here.
        client.beforePhysics();
        element.rigidbody!.velocity = velocity;
        element.containerTransform!.position = position;
        client.afterPhysics();
    }

    /// <summary>
    /// Each row stores the first step's result in one more place before the second step runs. The
    /// history row needs no result passed in, as addInputHistory works from the client state
    /// itself.
    /// </summary>
    public static TheoryData<string, Action<ClientSimulationState, VehicleState>> holders => new()
    {
        { "nobody", (_, _) => { } },
        { "shown", (clientState, result) => clientState.state = result },
        { "in the input history", (clientState, _) => clientState.addInputHistory(1f, 10f, current => current.consumeInput(current)) },
        { "the server's copy", (clientState, result) => clientState.fastForwardedLastReceivedServerState = result },
    };

    /// <summary>
    /// Steps in a row (the server stepping twice between two client frames) write into their own earlier result; a
    /// result someone else holds by then, or its aircraft state, keeps what it had and the step copies it.
    /// </summary>
    [Theory]
    [MemberData(nameof(holders))]
    public void AStepWritesIntoItsOwnResultOnlyWhileNobodyElseHoldsIt(string holder, Action<ClientSimulationState, VehicleState> hold)
    {
        var (client, element) = falconInPhysics();
        var clientState = element.clientSimulationState!;
        physicsStep(client, element, new Vector3(1f, 2f, 3f), new Vector3(5f, 1000f, 7f));
        var first = (VehicleState)clientState.currentUpdatedState;
        // Kept apart from its outer state because the velocity lives in it: a new VehicleState
        // that shared this object would still change what the holder sees.
        var firstAircraft = first.aircraftState!;
        hold(clientState, first);

        physicsStep(client, element, new Vector3(4f, 5f, 6f), new Vector3(8f, 1000f, 9f));

        var second = (VehicleState)clientState.currentUpdatedState;
        Assert.Equal((new Vector3(4f, 5f, 6f), new Vector3(8f, 1000f, 9f)), (second.velocity, second.location));
        if (holder == "nobody")
        {
            // Here the second step has overwritten the first result, so its old numbers are gone
            // and the checks below cannot apply.
            Assert.Same(first, second);
            return;
        }
        Assert.NotSame(first, second);
        Assert.NotSame(firstAircraft, second.aircraftState);
        // The held result must still show the first step's velocity and location.
        Assert.Equal((new Vector3(1f, 2f, 3f), new Vector3(5f, 1000f, 7f)), (firstAircraft.velocity, first.location));
    }

    /// <summary>The vehicle is the player's: locally controlled, and its shown states kept by the frame data.</summary>
    static void asThePlayer(VehicleControllerElement element)
    {
        // Two separate marks, each of which also has rows of its own below. Either one means that
        // a state, once shown, may be kept outside the record.
        element.shownStatesKeptByFrameData = true;
        element.clientSimulationState!.isLocallyControlled = true;
    }

    /// <summary>A frame between the two physics steps in which the record shows <paramref name="once"/> before it moves on to the state it shows last.</summary>
    static void showsOnce(VehicleControllerElement element, VehicleState once)
    {
        var clientState = element.clientSimulationState!;
        // The state to end on is saved and shown again last, so the record moves past the other
        // state and the next physics step starts from the right one.
        var last = clientState.currentUpdatedState;
        clientState.currentUpdatedState = once;
        clientState.showOwnCopy();
        clientState.currentUpdatedState = last;
        clientState.showOwnCopy();
    }

    /// <summary>
    /// The action gets the element, the copy made by the first step and the state shown now; the
    /// flag tells whether the next step may write into that copy again. The marks alone do not
    /// prevent this, but a mark together with one showing does. In the rows that share just the
    /// aircraft state the outer states differ, so comparing outer states would not be enough.
    /// </summary>
    public static TheoryData<string, Action<VehicleControllerElement, VehicleState, VehicleState>, bool> earlierCopyHolders => new()
    {
        { "nobody", (_, _, _) => { }, true },
        { "the server's copy", (element, earlier, _) => element.clientSimulationState!.fastForwardedLastReceivedServerState = earlier, false },
        { "the diff base", (element, earlier, _) => element.clientSimulationState!.simulationStateForServerStateVersion = earlier, false },
        { "in the input history", (element, earlier, _) => element.clientSimulationState!.inputHistoryBuffer.Add(new(earlier, 1f)), false },
        { "the shown state shares its aircraft state", (_, earlier, shown) => shown.aircraftState = earlier.aircraftState, false },
        { "the server's copy shares its aircraft state", (element, earlier, _) =>
            element.clientSimulationState!.fastForwardedLastReceivedServerState = new VehicleState { aircraftState = earlier.aircraftState }, false },
        { "kept by the frame data, never shown", (element, _, _) => element.shownStatesKeptByFrameData = true, true },
        { "locally controlled, never shown", (element, _, _) => element.clientSimulationState!.isLocallyControlled = true, true },
        { "the player's, never shown", (element, _, _) => asThePlayer(element), true },
        { "kept by the frame data, shown once", (element, earlier, _) =>
            {
                element.shownStatesKeptByFrameData = true;
                showsOnce(element, earlier);
            }, false },
        { "locally controlled, shown once", (element, earlier, _) =>
            {
                element.clientSimulationState!.isLocallyControlled = true;
                showsOnce(element, earlier);
            }, false },
        { "the player's, shown once", (element, earlier, _) =>
            {
                asThePlayer(element);
                showsOnce(element, earlier);
            }, false },
        { "the player's, a state sharing its aircraft state shown once", (element, earlier, _) =>
            {
                asThePlayer(element);
                showsOnce(element, new VehicleState { aircraftState = earlier.aircraftState });
            }, false },
        { "the player's, never shown, its aircraft state in the input history", (element, earlier, _) =>
            {
                asThePlayer(element);
                element.clientSimulationState!.inputHistoryBuffer.Add(new(new VehicleState { aircraftState = earlier.aircraftState }, 1f));
            }, false },
    };

    /// <summary>
    /// The first physics step after a frame copies the shown state (others may keep it). Once the record has stepped past
    /// the copy an earlier frame's physics made and shown the result, that copy is written again instead of a new one,
    /// unless the record still holds it or its aircraft state somewhere, or someone outside the record may keep it: a
    /// vehicle whose shown states the frame data keeps, or a locally controlled one, once the record showed it or a state
    /// sharing its aircraft state.
    /// </summary>
    [Theory]
    [MemberData(nameof(earlierCopyHolders))]
    public void AnEarlierFramesPhysicsCopyIsWrittenAgainOnlyWhenNobodyHoldsIt(string holder, Action<VehicleControllerElement, VehicleState, VehicleState> hold,
        bool writtenAgain)
    {
        var (client, element) = falconInPhysics();
        var clientState = element.clientSimulationState!;
        physicsStep(client, element, new Vector3(1f, 2f, 3f), new Vector3(5f, 1000f, 7f));
        var earlier = (VehicleState)clientState.currentUpdatedState;
        var earlierAircraft = earlier.aircraftState!;
        // The copy is current but not shown yet. The rows marked as never shown depend on this.
        Assert.NotSame(clientState.state, earlier);

        // The next frame steps from the copy and shows its result, a state of its own.
        var shown = earlier.copy();
        // A separate aircraft state, so that nothing is shared unless a row arranges it.
        shown.aircraftState = earlierAircraft.copy();
        // A marker: the next result must carry 0.25 too, which proves that the step takes its
        // content from the shown state even when it writes into the earlier copy.
        shown.fuelPercent = 0.25f;
        clientState.currentUpdatedState = shown;
        clientState.showOwnCopy();
        // Runs after the frame has shown its state, so the holders are in place when the next step
        // looks for a copy to reuse.
        hold(element, earlier, shown);

        physicsStep(client, element, new Vector3(4f, 5f, 6f), new Vector3(8f, 1000f, 9f));

        var next = (VehicleState)clientState.currentUpdatedState;
        Assert.Equal((new Vector3(4f, 5f, 6f), new Vector3(8f, 1000f, 9f), 0.25f), (next.velocity, next.location, next.fuelPercent));
        // Whatever the row, the state on show is not written into, and neither is its aircraft
        // state.
        Assert.NotSame(shown, next);
        Assert.NotSame(shown.aircraftState, next.aircraftState);
        Assert.True(writtenAgain == ReferenceEquals(earlier, next), holder);
        if (writtenAgain)
        {
            // Reuse takes in the nested aircraft state as well, so neither object is made anew.
            Assert.Same(earlierAircraft, next.aircraftState);
            return;
        }

        Assert.NotSame(earlier, next);
        Assert.NotSame(earlierAircraft, next.aircraftState);
        // A copy that is still held keeps the numbers of the first step.
        Assert.Equal((new Vector3(1f, 2f, 3f), new Vector3(5f, 1000f, 7f)), (earlierAircraft.velocity, earlier.location));
    }

    /// <summary>
    /// The player's read-back in the steady state, each physics step after a frame that stepped from the last copy and
    /// showed a state of its own: the copy before is written again, and the read-back makes nothing.
    /// </summary>
    [Fact]
    public void AWarmReadBackOfThePlayersStateMakesNothing()
    {
        var (client, element) = falconInPhysics();
        asThePlayer(element);
        var clientState = element.clientSimulationState!;
        var initial = (VehicleState)clientState.currentUpdatedState;
        // Two states made in advance stand in for the frames' results, each with its own aircraft
        // state, so neither shares anything with the copy being reused.
        var framesStates = new VehicleState[2];
        for (int i = 0; i < framesStates.Length; i++)
        {
            framesStates[i] = initial.copy();
            framesStates[i].aircraftState = initial.aircraftState!.copy();
        }

        long made = 0;
        VehicleState? firstCopy = null;
        for (int step = 0; step < 12; step++)
        {
            client.beforePhysics();
            element.rigidbody!.velocity = new Vector3(step, 0f, 0f);
            // The counter is read right around afterPhysics on the current thread, which leaves
            // out whatever beforePhysics and the frame's own work allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            client.afterPhysics();
            // Steps 0 to 3 are a warm-up, in which the first copy is made; the eight steps from 4
            // to 11 are counted.
            if (step >= 4) made += GC.GetAllocatedBytesForCurrentThread() - before;
            // Remembers the copy made in step 0. Every later step has to return that same object
            // with the new velocity in it.
            firstCopy ??= (VehicleState)clientState.currentUpdatedState;
            Assert.Same(firstCopy, clientState.currentUpdatedState);
            Assert.Equal(new Vector3(step, 0f, 0f), firstCopy.velocity);

            // Moves the record off the copy and shows another state, which frees the copy for the
            // next step. The two states take turns, and this has to follow the checks above.
            clientState.currentUpdatedState = framesStates[step % 2];
            clientState.showOwnCopy();
        }

        Assert.Equal(0, made);
    }

    [Fact]
    public void InAReplayBothHooksDoNothing()
    {
        var client = withFalcon();
        var element = client.vehicleControllerElementsById[5];
        element.previousCameraDistance = 10f;
        // At a distance of 10 the vehicle would otherwise qualify for physics, so the replay alone
        // accounts for the missing step.
        client.playReplay();
        var before = element.clientSimulationState!.currentUpdatedState;

        client.beforePhysics();
        client.afterPhysics();

        Assert.False(element.didUsePhysicsThisFrame);
        // Compares the object and not its values: a replay must not even swap the state for an
        // equal copy.
        Assert.Same(before, element.clientSimulationState.currentUpdatedState);
    }
}
