namespace Platform.Tests.Realtime.Server;

/// <summary>
/// The host's handlers that only borrow their messages get every client's messages of their class read into one
/// reused instance; a handler that may keep its messages gets each in an instance of its own.
/// </summary>
[Collection("Process-wide state")]
public sealed class ServerLentMessageTests : IDisposable
{
    readonly ServerHostFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    TestServerHost host => fixture.host;

    // The handlers the host registers for a class before the client connects, in order, and whether its messages
    // then share one instance. A plain handler registered over a lent one keeps its messages: that row fails if the
    // plain registration leaves the class lent; the lent rows fail if the intake does not lend the class.
    [Theory]
    [InlineData("lent", true)]
    [InlineData("plain", false)]
    [InlineData("lent, then plain over it", false)]
    [InlineData("plain, then lent over it", true)]
    public void A_client_s_messages_of_a_class_share_one_instance_only_while_its_last_handler_is_lent(string handlers, bool shared)
    {
        var handled = new List<(ClientHeartbeatUdpMessage message, double sentProcessTime)>();
        void handler(ConnectedClient _, ClientHeartbeatUdpMessage message) => handled.Add((message, message.sentProcessTime));
        foreach (string registration in handlers.Split(", then ", StringSplitOptions.None))
        {
            if (registration.StartsWith("lent", StringComparison.Ordinal)) host.registerLentMessageHandler<ClientHeartbeatUdpMessage>(handler);
            else host.registerMessageHandler<ClientHeartbeatUdpMessage>(handler);
        }

        var client = fixture.client("a1", 11);
        fixture.connect(client);
        for (int i = 1; i <= 3; i++)
        {
            client.send(new ClientHeartbeatUdpMessage { sentProcessTime = i });
            fixture.frameUntil(() => handled.Count == i, "heartbeat " + i);
        }

        // Each handler saw its own message's values, whichever instance they came in.
        Assert.Equal([1.0, 2.0, 3.0], handled.Select(entry => entry.sentProcessTime));
        int instances = handled.Select(entry => entry.message).Distinct(ReferenceEqualityComparer.Instance).Count();
        Assert.Equal(shared ? 1 : 3, instances);
        // A kept message keeps its values.
        if (!shared) Assert.Equal([1.0, 2.0, 3.0], handled.Select(entry => entry.message.sentProcessTime));
    }

    // The framework's heartbeat and confirmation handlers read their messages' fields and keep none: each client's
    // messenger lends them, and a later message's values are the ones its handler acts on.
    [Fact]
    public void The_heartbeats_and_the_reliable_confirmations_are_lent_and_each_is_handled_with_its_own_values()
    {
        var client = fixture.client("a1", 11);
        fixture.connect(client);
        ConnectedClient connected = host.clientsByClientAccountId["a1"];
        foreach (var lent in new[] { typeof(ClientHeartbeatUdpMessage), typeof(ClientHeartbeatResponseMessage), typeof(ReliableStateUpdateConfirmedUdpMessage) })
        {
            Assert.True(connected.messenger.spareLentMessageCount(lent) >= 0, lent.Name);
        }
        Assert.Equal(-1, connected.messenger.spareLentMessageCount(typeof(ReportMatchLatencyMessage)));

        int before = connected.totalHeartbeatRequestsReceived;
        client.send(new ClientHeartbeatUdpMessage { sentProcessTime = 1, bandwidthReduction = 2, receivedDuplicateMessagePercentage = 5f });
        fixture.frameUntil(() => connected.totalHeartbeatRequestsReceived == before + 1, "the first heartbeat");
        Assert.Equal((2, 5f), (connected.bandwidthReduction, connected.receivedDuplicateMessagePercentage));
        client.send(new ClientHeartbeatUdpMessage { sentProcessTime = 2, bandwidthReduction = 1, receivedDuplicateMessagePercentage = 7f });
        fixture.frameUntil(() => connected.totalHeartbeatRequestsReceived == before + 2, "the second heartbeat");
        Assert.Equal((1, 7f), (connected.bandwidthReduction, connected.receivedDuplicateMessagePercentage));
    }

    // A connected client's datagrams from the endpoint its connection is pinned to go through the intake to a lent
    // handler with nothing made on the way once warm: bursts of fifty heartbeats, each in a datagram of its own, every
    // one handled (the first bursts grow the socket's kept receive buffers to fifty). The test client has no library
    // of its own, so each envelope names its message inline and that name is read into a string: a warm burst makes
    // those fifty strings and nothing else (the datagram's path once made a closure for every one).
    [Fact]
    public void A_pinned_client_s_warm_datagrams_pass_the_intake_making_only_their_inline_names()
    {
        int handled = 0;
        host.registerLentMessageHandler<ClientHeartbeatUdpMessage>((_, _) => handled++);
        var client = fixture.client("a1", 11);
        fixture.connect(client);
        var heartbeat = new ClientHeartbeatUdpMessage();
        long burst()
        {
            int expected = handled + 50;
            for (int i = 0; i < 50; i++)
            {
                heartbeat.sentProcessTime = handled + i;
                client.send(heartbeat);
            }
            long bytes = 0;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (handled < expected && clock.Elapsed < Platform.Tests.Net.Loopback.timeout)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.intake.consumePendingUdpMessages();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Thread.Sleep(1);
            }
            Assert.Equal(expected, handled);
            return bytes;
        }

        for (int i = 0; i < 3; i++) burst();
        string name = StaticSerialization.getRegisteredSerializerForType(typeof(ClientHeartbeatUdpMessage)).serializationName;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = new string(name.AsSpan());
        long nameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(50 * nameBytes, burst());
    }
}
