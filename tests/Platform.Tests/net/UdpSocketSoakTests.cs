/*
 * Sends messages of random size from one UDP socket to another through a relay on a third loopback
 * socket, and checks that the delivered set equals the set whose parts all passed the relay. Each
 * batch is ten messages under simulated loss followed by one sentinel without loss. The test then
 * pumps the relay until it has seen the sentinel, and the receiver until its byte count equals the
 * relay's, so a batch is settled before the next one starts. The expected result comes from the
 * parts the relay recorded.
 */
using System.Net;
using System.Net.Sockets;
using static Platform.Tests.Net.Loopback;

namespace Platform.Tests.Net;

/// <summary>
/// Messages cross the loopback interface through a relay that forwards every datagram twice, while the sender
/// drops 30 % of its parts through its simulated conditions. The relay sees exactly which parts got through, so
/// the test knows which messages can complete.
/// </summary>
public sealed class UdpSocketSoakTests : IDisposable
{
    private readonly NetLogCapture log = new();

    public void Dispose() => log.Dispose();

    private sealed class DuplicatingRelay : IDisposable
    {
        private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        /// <summary>
        /// Reused for each datagram: both copies are sent on before the next receive overwrites it.
        /// </summary>
        private readonly byte[] buffer = new byte[2048];
        private readonly IPEndPoint target;
        public readonly HashSet<(int messageIndex, int partIndex)> forwardedParts = new();
        public readonly Dictionary<int, int> partsCountByMessage = new();
        /// <summary>
        /// Counts both copies of each datagram, so it can be compared directly with the receiver's
        /// own byte count.
        /// </summary>
        public long forwardedBytes;

        public DuplicatingRelay(IPEndPoint target)
        {
            this.target = target;
            // Port 0 lets the system pick a free port, which endpoint reads back from the bound
            // socket.
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        }

        public IPEndPoint endpoint => (IPEndPoint)socket.LocalEndPoint!;

        /// <summary>Forwards what has arrived; true when the datagram of <paramref name="sentinelIndex"/> was among it.</summary>
        public bool pump(int sentinelIndex)
        {
            bool sawSentinel = false;
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            // A timeout of 0 makes Poll return at once, so pump takes only what is queued and has
            // to be called again until the sentinel shows up.
            while (socket.Poll(0, SelectMode.SelectRead))
            {
                int length = socket.ReceiveFrom(buffer, ref from);
                Assert.Equal(UdpDatagramFault.none, UdpDatagramFormat.tryRead(buffer.AsSpan(0, length), out var header));
                forwardedParts.Add((header.messageIndex, header.partIndex));
                partsCountByMessage[header.messageIndex] = header.partsCount;
                sawSentinel |= header.messageIndex == sentinelIndex;
                for (int copy = 0; copy < 2; copy++) socket.SendTo(buffer.AsSpan(0, length), SocketFlags.None, target);
                forwardedBytes += 2 * length;
            }
            return sawSentinel;
        }

        /// <summary>
        /// A message of which no part was seen has no count and is incomplete; one of three parts
        /// needs parts 0, 1 and 2 in the set.
        /// </summary>
        public bool allPartsForwarded(int messageIndex) =>
            partsCountByMessage.TryGetValue(messageIndex, out int count) &&
            Enumerable.Range(0, count).All(part => forwardedParts.Contains((messageIndex, part)));

        public void Dispose() => socket.Dispose();
    }

    [Theory]
    [MemberData(nameof(backends), MemberType = typeof(Loopback))]
    public void with_loss_and_duplication_exactly_the_messages_whose_parts_all_arrive_are_delivered(Backend backend)
    {
        var receiver = bound(backend == Backend.unityClient ? Backend.native : backend, "RECEIVER");
        var sender = bound(backend, "SENDER");
        using var relay = new DuplicatingRelay(endpointOf(receiver));
        var lossy = new FixedNetworkConditions { sendDrop = 0.3f };
        sender.fakeNetworkRandom = new Random(2024);
        var random = new Random(99);
        var sentByIndex = new Dictionary<int, byte[]>();
        var delivered = new List<byte[]>();
        try
        {
            int number = 0;
            for (int batch = 0; batch < 15; batch++)
            {
                sender.fakeNetworkConditions = lossy;
                // The number runs on across batches from 0 to 149 while sentinels take -1 to -15,
                // so no two payloads are built from the same number and the set comparison below
                // can tell them apart.
                for (int i = 0; i < 10; i++, number++)
                {
                    var data = numbered(number, random.Next(4, 5000));
                    // Read before the send, because this is the index the relay will find in the
                    // headers of the message.
                    sentByIndex[sender.nextSendMessageIndex] = data;
                    sender.send(data, data.Length, relay.endpoint, "soak");
                }
                // A sentinel sent without loss marks the end of the batch at the relay.
                sender.fakeNetworkConditions = new FakeNetworkConditions();
                int sentinelIndex = sender.nextSendMessageIndex;
                var sentinel = numbered(-1 - batch, 8);
                sentByIndex[sentinelIndex] = sentinel;
                sender.send(sentinel, sentinel.Length, relay.endpoint, "sentinel");

                delivered.AddRange(receiveUntil(receiver, () => relay.pump(sentinelIndex), "the sentinel at the relay").Select(m => m.data));
                delivered.AddRange(receiveUntil(receiver, () => receiver.receivedBytesCount == relay.forwardedBytes, "the relayed bytes").Select(m => m.data));
            }

            var complete = sentByIndex.Where(entry => relay.allPartsForwarded(entry.Key)).Select(entry => entry.Value).ToList();
            // 165 messages are sent, 15 of them sentinels, so the range is 30 to 145: at least 15
            // lossy messages must complete and at least 20 must lose a part, or the run would
            // prove little.
            Assert.InRange(complete.Count, 30, sentByIndex.Count - 20);
            var expected = complete.Select(Convert.ToHexString).ToHashSet();
            var got = delivered.Select(Convert.ToHexString).ToHashSet();
            // Nothing but whole messages arrives, and every message whose parts all got through does.
            Assert.Subset(expected, got);
            Assert.Superset(expected, got);
            // The second copies made by the relay must not be counted as dropped datagrams.
            Assert.Equal(0, receiver.receiveStats.totalDroppedDatagrams);
            log.assertNoErrors();
        }
        finally
        {
            sender.close();
            receiver.close();
        }
    }
}
