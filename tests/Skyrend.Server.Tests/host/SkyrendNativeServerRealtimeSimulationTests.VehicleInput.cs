/*
 * Checks what processVehicleInput does with a callback: run it inside the call, hold it for a
 * later simulation time, or drop it. Each test starts from connectedP1, which joins a client and
 * gives it an aircraft, and then hands input straight to the server instead of sending it through
 * the client. Held input runs while framesUntil steps the server, so an assert placed before that
 * step sees only what the call itself did. Refusals and failures are read back from logs.
 */
using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>Client input run on the client's vehicle at the client's time, over a loopback connection.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    (SkyrendNativeServerRealtimeSimulation server, NativeClientRealtimeSimulation host, ConnectedClient client, ServerLocalVehicleState aircraft) connectedP1()
    {
        var server = started(withPlayers);
        var host = clientHost(server, "p1");
        host.start();
        // The client has to be listed before the helper goes on: the Single lookup in the return
        // statement throws if p1 has not arrived yet.
        framesUntil(server, () => server.clients.Any(client => client.accountId == "p1"), "p1 connected", host);
        var aircraft = flyingAt(server, new Vector3(0f, 3000f, 0f), owner: "p1");
        return (server, host, server.clients.Single(client => client.accountId == "p1"), aircraft);
    }

    [Fact]
    public void InputRunsOnTheClientsOwnVehicleAtOnceOrWhenItsTimeComes()
    {
        var (server, host, client, aircraft) = connectedP1();
        var other = flyingAt(server, new Vector3(500f, 3000f, 0f), owner: "p2");
        var ran = new List<(string what, int vehicleId)>();
        float now = server.skyrendSharedSimulation.unscaledSimulationTime;

        server.processVehicleInput(now, aircraft.id, client, vehicle => ran.Add(("now", vehicle.id)));
        server.processVehicleInput(now, other.id, client, vehicle => ran.Add(("other", vehicle.id)));
        server.processVehicleInput(now, 9999, client, vehicle => ran.Add(("gone", vehicle.id)));
        // No frame has run since the three calls, so the one entry shows that input due now runs
        // inside the call. The other player's vehicle and the unknown id 9999 both leave the list
        // untouched.
        Assert.Equal([("now", aircraft.id)], ran);
        Assert.Contains(logs, entry => entry.message.EndsWith("] Input sent for vehicle not owned by account: client.accountId=p1, vehicleAccountId=p2", StringComparison.Ordinal));

        server.processVehicleInput(now + 0.2f, aircraft.id, client, vehicle => ran.Add(("later", vehicle.id)));
        // Input dated 0.2 s ahead must not run inside the call; the second entry may appear only
        // once frames have moved the clock.
        Assert.Single(ran);
        framesUntil(server, () => ran.Count == 2, "the deferred input", host);
        Assert.True(server.skyrendSharedSimulation.unscaledSimulationTime >= now + 0.2f);
        Assert.Equal(("later", aircraft.id), ran[1]);
    }

    [Fact]
    public void AClientCannotGrowTheScheduleBeyondItsBoundAndTheDropIsLoggedOnce()
    {
        var (server, host, client, aircraft) = connectedP1();
        int ran = 0;
        float later = server.skyrendSharedSimulation.unscaledSimulationTime + 0.1f;
        // All inputs share one future time and no frame runs inside the loop, so nothing leaves
        // the queue while it fills. The last five calls are therefore the ones over the bound.
        for (int input = 0; input < SkyrendNativeServerRealtimeSimulation.maxDeferredInputsPerClient + 5; input++)
        {
            server.processVehicleInput(later, aircraft.id, client, _ => ran++);
        }

        // Five inputs are dropped, yet exactly one log entry may match.
        Assert.Single(logs, entry => entry.message.EndsWith("] Dropping input: too many inputs waiting for their time: client.accountId=p1", StringComparison.Ordinal));
        framesUntil(server, () => server.skyrendSharedSimulation.unscaledSimulationTime > later, "the inputs' time", host);
        Assert.Equal(SkyrendNativeServerRealtimeSimulation.maxDeferredInputsPerClient, ran);

        // Once they ran the client may queue again.
        server.processVehicleInput(server.skyrendSharedSimulation.unscaledSimulationTime + 0.1f, aircraft.id, client, _ => ran++);
        framesUntil(server, () => ran == SkyrendNativeServerRealtimeSimulation.maxDeferredInputsPerClient + 1, "the next input", host);
    }

    [Fact]
    public void ARemovedClientsDeferredInputChangesNothing()
    {
        var (server, host, client, aircraft) = connectedP1();
        // Half a second leaves time for the disconnect to be handled while the input is still
        // waiting.
        float later = server.skyrendSharedSimulation.unscaledSimulationTime + 0.5f;
        bool ran = false;
        server.processVehicleInput(later, aircraft.id, client, vehicle =>
        {
            ran = true;
            vehicle.combinedVehicleState.modifyState(state => state.controls = new VehicleControls());
        });

        host.sendClientWillDisconnectMessage("quit");
        framesUntil(server, () => !server.clients.Contains(client), "p1 removed");
        framesUntil(server, () => server.skyrendSharedSimulation.unscaledSimulationTime > later + 0.1f, "the input's time");

        Assert.False(ran);
        // The input would have left the aircraft without aircraft controls; the server's own fallback kept them.
        Assert.NotNull(aircraft.combinedVehicleState.state.controls.aircraftControls);
        Assert.DoesNotContain(logs, entry => entry.message.Contains("Attempted to remove client", StringComparison.Ordinal));
    }

    [Fact]
    public void FailingInputEndsOnlyThatClientsConnection()
    {
        var (server, host, client, aircraft) = connectedP1();
        server.processVehicleInput(server.skyrendSharedSimulation.unscaledSimulationTime, aircraft.id, client,
            _ => throw new InvalidOperationException("bad input"));

        // The input is due now, so the callback throws inside processVehicleInput. That the test
        // gets here shows the exception was caught there, and the client is already gone without
        // another frame.
        Assert.DoesNotContain(client, server.clients);
        Assert.Contains(logs, entry => entry.message.Contains("Error handling UDP message: : System.InvalidOperationException: bad input", StringComparison.Ordinal));
        // The step goes on for everybody else.
        server.update(0.02f, 0.02f);
        _ = host;
    }
}
