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
        arrange(client, element);

        client.beforePhysics();

        Assert.True((colliders, physics) == (element.collidersEnabled, element.didUsePhysicsThisFrame), what);
        // The body exists only while the engine's physics moves the vehicle.
        Assert.Equal(physics, element.rigidbody is { isKinematic: false });
        Assert.Equal(physics, element.containerTransform!.gameObject.GetComponent<Rigidbody>() != null);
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
        var moving = start.copy();
        moving.rotation = Rotations.Euler(0f, 90f, 0f);
        moving.aircraftState = new AircraftState { velocity = new Vector3(0f, 0f, 100f), angularVelocity = new Vector3(0f, 0f, 90f) };
        clientState.currentUpdatedState = moving;

        client.beforePhysics();
        var body = element.rigidbody!;
        Assert.Equal(new Vector3(0f, 0f, 100f), body.velocity);
        // 90 degrees per second about the vehicle's forward axis, which the turned container points along world x.
        Assert.True(Vector3.Distance(new Vector3(MathF.PI / 2f, 0f, 0f), body.angularVelocity) < 1e-4f, body.angularVelocity.ToString());

        body.velocity = new Vector3(1f, 2f, 3f);
        element.containerTransform!.position = new Vector3(5f, 1000f, 7f);
        client.afterPhysics();
        var after = (VehicleState)clientState.currentUpdatedState;
        Assert.Equal(new Vector3(1f, 2f, 3f), after.velocity);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 90f), after.angularVelocity) < 1e-3f, after.angularVelocity.ToString());
        Assert.Equal(new Vector3(5f, 1000f, 7f), after.location);
        Assert.Equal(new Vector3(0f, 0f, 100f), moving.velocity);
    }

    [Fact]
    public void ABodyMadeAgainAfterTheVehicleLeftPhysicsTakesTheVehiclesMassNotTheDefault()
    {
        var client = withFalcon();
        var element = client.vehicleControllerElementsById[5];
        float mass = element.combinedVehicleState!.locators.analysis!.modulesSum.totalMass;
        element.previousCameraDistance = 10f;
        client.beforePhysics();
        var first = element.rigidbody!;
        Assert.Equal(mass, first.mass);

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
        body.velocity = new Vector3(20000f, 0f, 0f);
        element.containerTransform!.position = new Vector3(1f, 2f, 3f);
        logs.Clear();

        client.afterPhysics();

        var after = (VehicleState)element.clientSimulationState!.currentUpdatedState;
        Assert.Equal(Vector3.Zero, after.velocity);
        Assert.Equal(new Vector3(1f, 2f, 3f), after.location);
        var line = Assert.Single(messages(LogType.Error));
        Assert.StartsWith("Client vehicle rigidbody got out-of-range values: aircraft-falcon-5 transform.position = <1, 2, 3>", line, StringComparison.Ordinal);
        Assert.Contains("exception = Value above max: client vehicleState.velocity, value = 20000", line, StringComparison.Ordinal);
    }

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
        var client = withFalcon(location: new Vector3(0f, 1000f, 0f));
        var element = client.vehicleControllerElementsById[5];
        element.previousCameraDistance = 10f;
        var clientState = element.clientSimulationState!;
        client.beforePhysics();
        var body = element.rigidbody!;
        body.velocity = new Vector3(1f, 2f, 3f);
        element.containerTransform!.position = new Vector3(5f, 1000f, 7f);
        client.afterPhysics();
        var first = (VehicleState)clientState.currentUpdatedState;
        var firstAircraft = first.aircraftState!;
        hold(clientState, first);

        client.beforePhysics();
        body.velocity = new Vector3(4f, 5f, 6f);
        element.containerTransform.position = new Vector3(8f, 1000f, 9f);
        client.afterPhysics();

        var second = (VehicleState)clientState.currentUpdatedState;
        Assert.Equal((new Vector3(4f, 5f, 6f), new Vector3(8f, 1000f, 9f)), (second.velocity, second.location));
        if (holder == "nobody")
        {
            Assert.Same(first, second);
            return;
        }
        Assert.NotSame(first, second);
        Assert.NotSame(firstAircraft, second.aircraftState);
        Assert.Equal((new Vector3(1f, 2f, 3f), new Vector3(5f, 1000f, 7f)), (firstAircraft.velocity, first.location));
    }

    [Fact]
    public void InAReplayBothHooksDoNothing()
    {
        var client = withFalcon();
        var element = client.vehicleControllerElementsById[5];
        element.previousCameraDistance = 10f;
        client.playReplay();
        var before = element.clientSimulationState!.currentUpdatedState;

        client.beforePhysics();
        client.afterPhysics();

        Assert.False(element.didUsePhysicsThisFrame);
        Assert.Same(before, element.clientSimulationState.currentUpdatedState);
    }
}
