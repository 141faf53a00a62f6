using System.Diagnostics;
using static Platform.Tests.Net.Loopback;

namespace Platform.Tests.Net;

/// <summary>
/// What receiving costs in steady state on loopback through the polled back-end: nothing for the framing socket,
/// and only the message object for the whole path up to the messenger's handlers.
/// </summary>
[Collection("Process-wide state")]
public sealed class UdpReceiveAllocationTests : MessengerTestBase
{
    private const int batch = 100;
    private readonly NativeUdpSocket receiver = (NativeUdpSocket)bound(Backend.native, "RECEIVER");
    private readonly NativeUdpSocket sender = (NativeUdpSocket)bound(Backend.native, "SENDER");

    public override void Dispose()
    {
        receiver.close();
        sender.close();
        base.Dispose();
    }

    /// <summary>
    /// Consumes until <paramref name="count"/> messages have arrived, handing each to <paramref name="onMessage"/>;
    /// returns the bytes this thread allocated meanwhile, empty polls included.
    /// </summary>
    private long receiveMeasured(int count, Action<ArraySegment<byte>> onMessage)
    {
        var clock = Stopwatch.StartNew();
        int received = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (received < count)
        {
            foreach (var message in receiver.consumePendingMessageSlices())
            {
                onMessage(message.data);
                received++;
            }
            if (received < count && clock.Elapsed > timeout) Assert.Fail("received " + received + " of " + count);
            Thread.Sleep(0);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void single_part_datagrams_through_the_native_socket_allocate_nothing()
    {
        var payload = numbered(5, 40);
        var target = endpointOf(receiver);
        int wrong = 0;
        long allocated = 0;
        // The first rounds grow the record pool, the lists and the endpoint cache; the rest are measured.
        for (int round = 0; round < 8; round++)
        {
            for (int i = 0; i < batch; i++) sender.send(payload, payload.Length, target, "load");
            long bytes = receiveMeasured(batch, message =>
            {
                if (!message.AsSpan().SequenceEqual(payload)) wrong++;
            });
            if (round >= 3) allocated += bytes;
        }

        Assert.Equal(0, wrong);
        Assert.Equal(0, allocated);
        Assert.Equal(0, receiver.receiveStats.totalDroppedDatagrams);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_messenger_receive_path_over_the_native_socket_allocates_only_the_message(bool reliable)
    {
        const int rounds = 8, warmUpRounds = 3;
        var from = watch(new MessengerEnd("FROM", FakeBackendUdpSocket.peerB));
        var to = watch(new MessengerEnd("TO", FakeBackendUdpSocket.peerA));
        UdpMessage message = reliable ? new TestReliableMessage() : new TestUnreliableMessage();
        for (int i = 0; i < rounds * batch; i++)
        {
            from.messenger.sendMessage(message);
            from.messenger.sendPendingEnvelopes(true);
        }
        var containers = from.takeSentContainers();
        Assert.Equal(rounds * batch, containers.Count);
        // Acknowledgements go out through the receiving socket, as a host's would.
        to.messenger.udpSocket = receiver;
        to.messenger.activeRemoteEndPoint = endpointOf(sender);
        to.dispatched.Capacity = rounds * batch;

        var target = endpointOf(receiver);
        long allocated = 0;
        for (int round = 0; round < rounds; round++)
        {
            for (int i = round * batch; i < (round + 1) * batch; i++) sender.send(containers[i], containers[i].Length, target, "container");
            long bytes = receiveMeasured(batch, container =>
            {
                if (UdpMessenger.tryReadConnectionId(container.Array!, container.Offset, container.Count, out long id) && id == to.messenger.connectionId)
                    to.messenger.receiveEnvelopeContainer(container.Array!, container.Offset, container.Count);
                to.messenger.update(true);
            });
            if (round >= warmUpRounds) allocated += bytes;
        }

        Assert.Equal(rounds * batch, to.dispatched.Count);
        // The message object is all a message received costs (32 bytes for these).
        Assert.Equal(32.0, allocated / (double)((rounds - warmUpRounds) * batch));
    }
}
