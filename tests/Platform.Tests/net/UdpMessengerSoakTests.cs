using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Platform.Tests.Net;

/// <summary>
/// Two messengers on the loopback interface. Both sockets drop a fifth of what they send and delay the rest by up
/// to 30 ms (which reorders it), and a relay in each direction delivers every datagram twice. The run is short by
/// default; SKYREND_SOAK_MESSAGES sets the messages per channel for a longer one.
/// </summary>
[Collection("Statics")]
public sealed class UdpMessengerSoakTests : MessengerTestBase
{
    public UdpMessengerSoakTests() : base(maxPacketsPerTick: 4)
    {
    }

    /// <summary>Forwards every datagram it receives twice to its target.</summary>
    private sealed class DoublingRelay : IDisposable
    {
        private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly byte[] buffer = new byte[2048];
        private readonly IPEndPoint target;

        public DoublingRelay(IPEndPoint target)
        {
            this.target = target;
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        }

        public IPEndPoint endpoint => (IPEndPoint)socket.LocalEndPoint!;

        public void pump()
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            while (socket.Poll(0, SelectMode.SelectRead))
            {
                int length = socket.ReceiveFrom(buffer, ref from);
                socket.SendTo(buffer.AsSpan(0, length), SocketFlags.None, target);
                socket.SendTo(buffer.AsSpan(0, length), SocketFlags.None, target);
            }
        }

        public void Dispose() => socket.Dispose();
    }

    private sealed class Side
    {
        public readonly UdpSocket socket;
        public readonly UdpMessenger messenger = new();
        public readonly List<string> errors = new();
        public readonly Dictionary<string, List<int>> receivedByChannel = new();

        public Side(string name, int seed)
        {
            socket = Loopback.bound(Backend.native, name);
            socket.fakeNetworkConditions = MessengerFixtures.lossy(drop: 0.2f, maxDelay: 0.03f);
            socket.fakeNetworkRandom = new Random(seed);
            var library = MessengerFixtures.library();
            // Both ends of a link write and expect the same connection id.
            messenger.connectionId = 900;
            messenger.debugName = name;
            messenger.udpSocket = socket;
            messenger.outboundStringLibraryOrNull = library;
            messenger.inboundStringLibraryOrNull = library;
            messenger.logErrorCallback = errors.Add;
            messenger.endConnectionForClientErrorCallback = (userFacing, full) => errors.Add(userFacing + " " + full);
            // Short re-send intervals keep the run short; the logic is that of the default ones.
            messenger.resendReliableMessageInterval = 0.05;
            messenger.resendReliableMessage_fullRepeatedInterval = 0.2;
            messenger.registerMessageHandler<TestReliableMessage>(message => record(message.channel ?? "unsequenced", message.number));
            messenger.registerMessageHandler<TestUnreliableMessage>(message => record("unreliable:" + message.deduplicationKey, message.number));
        }

        private void record(string channel, int number)
        {
            if (!receivedByChannel.TryGetValue(channel, out var numbers)) receivedByChannel[channel] = numbers = new List<int>();
            numbers.Add(number);
        }

        public List<int> received(string channel) => receivedByChannel.GetValueOrDefault(channel) ?? new List<int>();

        public void receive()
        {
            foreach (var container in socket.consumePendingMessages())
                Assert.True(messenger.receiveEnvelopeContainer(container.data, 0, container.data.Length));
        }

        public bool allAcknowledged() =>
            messenger.unsequencedPendingReliableMessagesState.unacknowledgedReliableMessages.Count == 0 &&
            messenger.pendingReliableMessagesStatesBySequenceId.Values.All(state => state.unacknowledgedReliableMessages.Count == 0);
    }

    private static int messagesPerChannel =>
        int.TryParse(Environment.GetEnvironmentVariable("SKYREND_SOAK_MESSAGES"), out int count) && count > 0 ? count : 150;

    [Fact]
    public void every_reliable_message_arrives_once_and_in_order_through_loss_delay_and_duplication()
    {
        var a = new Side("A", 1);
        var b = new Side("B", 2);
        using var toB = new DoublingRelay(Loopback.endpointOf(b.socket));
        using var toA = new DoublingRelay(Loopback.endpointOf(a.socket));
        a.messenger.activeRemoteEndPoint = toB.endpoint;
        b.messenger.activeRemoteEndPoint = toA.endpoint;
        int count = messagesPerChannel;
        var timeout = TimeSpan.FromSeconds(10 + count / 30.0);
        var clock = Stopwatch.StartNew();
        try
        {
            for (int frame = 0; ; frame++)
            {
                if (frame < count)
                {
                    a.messenger.sendMessage(new TestReliableMessage { number = frame, channel = "default" });
                    a.messenger.sendMessage(new TestReliableMessage { number = frame, channel = "other" });
                    a.messenger.sendMessage(new TestReliableMessage { number = frame, channel = null });
                    a.messenger.sendMessage(new TestUnreliableMessage { number = frame, deduplicationKey = "position" });
                    b.messenger.sendMessage(new TestReliableMessage { number = frame, channel = "default" });
                }
                a.messenger.update(true);
                b.messenger.update(true);
                toB.pump();
                toA.pump();
                b.receive();
                a.receive();

                if (frame >= count && b.received("default").Count == count && b.received("other").Count == count &&
                    b.received("unsequenced").Count == count && a.received("default").Count == count && a.allAcknowledged() && b.allAcknowledged())
                    break;
                Assert.True(clock.Elapsed < timeout, $"soak timed out at frame {frame}: B has {b.received("default").Count}/{count} in order");
                Thread.Sleep(1);
            }

            var all = Enumerable.Range(0, count);
            Assert.Equal(all, b.received("default"));
            Assert.Equal(all, b.received("other"));
            Assert.Equal(all, b.received("unsequenced").Order());
            Assert.Equal(all, a.received("default"));
            // Every container came twice; the deduplication id let each unreliable message through at most once, in order.
            var positions = b.received("unreliable:position");
            Assert.NotEmpty(positions);
            Assert.True(positions.Zip(positions.Skip(1)).All(step => step.First < step.Second), "unreliable messages out of order or repeated");
            Assert.True(b.messenger.TotalAckedMessageDuplicatesCount > 0);
            Assert.Empty(a.errors);
            Assert.Empty(b.errors);
            log.assertNoErrors();
        }
        finally
        {
            a.socket.close();
            b.socket.close();
        }
    }
}
