/*
 * Runs a client host against a live server host and checks joining, state replication, resets and
 * the ways a connection ends. A test usually registers the state type it wants to observe, calls
 * client.connect(), acts on server.host, and then steps with client.frameUntil until the effect
 * reaches the client. Results show up in two ordered lists: host.events for states and resets,
 * client.notices() for the connection. Registration and server options come before connect(),
 * because the first states arrive while connecting.
 */
using Platform.Tests.Net;
using Platform.Tests.Realtime.Server;
using Platform.Tests.util;

namespace Platform.Tests.Realtime.Client;

// Its waits for heartbeat answers over loopback are bounded by the wall clock, which the load of the classes beside it
// stretched past them: it runs while no other class does.
[Collection("Process-wide state")]
public sealed class ClientHostConnectionTests : IDisposable
{
    readonly ServerHostFixture server = new();
    readonly ClientHostFixture client;
    readonly LogCapture log = new();

    /// <summary>
    /// Unlike a client built with withServer: false, this one has a server that answers, so
    /// connect() can complete the handshake.
    /// </summary>
    public ClientHostConnectionTests() => client = new ClientHostFixture(server);

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        log.Dispose();
    }

    TestClientHost host => client.host;

    [Fact]
    public void The_client_joins_receives_the_servers_state_settles_ahead_of_its_clock_and_times_out_when_it_falls_silent()
    {
        // Registered before connecting so that the creation of the server's counter state is
        // written to host.events.
        host.record<TestCounterState>();
        client.connect();

        Assert.Equal(["connected"], client.notices());
        Assert.True(host.canSendMessages);
        int serverId = server.host.counter!.id;
        var access = host.getSimulationStateAccessOrNull<TestCounterState>(serverId);
        Assert.NotNull(access);
        Assert.Equal("counter", access.state.label);
        Assert.Equal(["created TestCounterState " + serverId], host.events);

        // Heartbeats every second: after a few the clock runs ahead of the server's by the target offset.
        client.frameUntil(() => host.totalHeartbeatsReceived >= 4, "four heartbeat answers");
        // The offset closes part of its gap per frame, so it needs further frames after the fourth
        // answer to come within 0.01 of the target.
        for (int i = 0; i < 60; i++) client.frame();
        float target = host.getTargetClientSimulationTimeOffset();
        Assert.InRange(target, 0.1f, 0.13f);
        Assert.Equal(target, host.clientSimulationTimeOffset, 0.01f);
        // The client's clock is meant to lead the server's by the target offset; the tolerance of
        // 0.05 s allows for the correction still being spread over frames.
        Assert.Equal(server.host.simulationTime + target, host.simulationTime, 0.05f);

        // The server stops answering heartbeats: 1 s interval + 1 s allowed silence + 1.5 s of counted silence.
        server.host.ignoreHeartbeats = true;
        // Waiting until one heartbeat is unanswered ensures that the answer time read next is the
        // final one, so the silence is measured from the right moment.
        client.frameUntil(() => host.totalHeartbeatsSent > host.totalHeartbeatsReceived, "an unanswered heartbeat");
        double lastAnswer = host.lastHeartbeatResponseReceivedProcessTime;
        client.frameUntil(() => host.hasDisconnected, "the time-out");
        Assert.InRange(server.now - lastAnswer, 3.5, 3.6);
        Assert.Equal(["connected", "lost | Client hasn't received message from server in too long", "disconnected"], client.notices());
        Assert.False(host.canSendMessages);
    }

    [Fact]
    public void A_server_reset_destroys_the_records_after_the_pending_logic_then_tells_the_game_and_the_new_states_follow()
    {
        host.record<TestCounterState>();
        client.connect();
        int first = server.host.counter!.id;
        var kept = host.getSimulationStateAccessOrNull<TestCounterState>(first)!;
        // Scheduled a million seconds ahead, so the clock cannot reach it during the test. If it
        // runs, the reset ran it, and the expected order places it before the old state is
        // destroyed.
        host.sharedSimulation.callAtSimulationTime(1e6f, "pending", () => host.events.Add("pending ran"), false, false);

        server.host.resetSimulation();
        // The reset replaces the counter, so its id has to be read again; waiting on the first id
        // would not show that the new state arrived.
        int second = server.host.counter!.id;
        client.frameUntil(() => host.getSimulationStateAccessOrNull<TestCounterState>(second) != null, "the new state");

        Assert.Equal(["created TestCounterState " + first, "pending ran", "destroyed TestCounterState " + first, "did reset",
            "created TestCounterState " + second], host.events);
        Assert.Equal(1, host.simulationResetCounter);
        // An access object held across the reset reports that its state is gone but still returns
        // the last contents, so code holding one can read it without a null check.
        Assert.False(kept.exists);
        Assert.Equal("counter", kept.state.label);
        Assert.Null(host.getSimulationStateAccessOrNull<TestCounterState>(first));
    }

    [Fact]
    public void A_state_the_server_creates_as_the_client_connects_arrives_once_and_goes_when_the_server_destroys_it()
    {
        // Set before connecting, because the server creates the extra state as the client joins.
        server.host.statePerClient = true;
        host.record<TestCounterState>();
        client.connect();
        // Two records are expected: the shared counter and the client's own state.
        client.frameUntil(() => host.clientSimulationStates.Count(record => record.stateType == typeof(TestCounterState)) == 2, "the client's own state");
        // The id is saved first, because the entry that holds it is removed before the state is
        // destroyed.
        int own = server.host.clientStates["a1"].id;

        server.host.clientStates.Remove("a1");
        server.host.destroyState<TestCounterState>(own);
        client.frameUntil(() => host.events.Contains("destroyed TestCounterState " + own), "the destruction");

        // The shared counter must survive, which shows that the destruction was matched by id and
        // not by type.
        Assert.Single(host.clientSimulationStates, record => record.stateType == typeof(TestCounterState));
        Assert.False(host.hasDisconnected);
        Assert.Empty(server.errors());
    }

    [Fact]
    public void The_member_hash_never_reaches_the_log_and_a_disconnect_tells_the_server_nothing_more()
    {
        client.connect();
        host.disconnect();
        // The second call is deliberate: it logs that the client is already disconnected and adds
        // no second "disconnected" notice.
        host.disconnect();

        // The hash is computed for the same account, "a1", that the client joins with, so a log
        // line containing it would be found.
        string hash = ServerHostFixture.memberHash("a1");
        Assert.DoesNotContain(log.messages, entry => entry.message.Contains(hash, StringComparison.Ordinal));
        Assert.Single(log.messages, entry => entry.message == "NativeClientRealtimeSimulation: disconnect called when already disconnected");
        host.destroy();
        Assert.Equal(["connected", "disconnected", "destroyed"], client.notices());
    }

    [Fact]
    public void A_server_that_removes_the_client_ends_the_connection_with_its_reason()
    {
        client.connect();
        // The error id makes this a "server error" notice instead of a "lost" one. Of the two
        // texts, "Kicked." reaches the client's notice and "test removal" does not.
        server.host.removeClient(server.host.clientsByClientAccountId["a1"], "Kicked.", "test removal", "E42");
        client.frameUntil(() => host.hasDisconnected, "the disconnection");
        Assert.Equal(["connected", "server error | Kicked. | E42", "disconnected"], client.notices());
    }
}
