using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Platform.Tests.Net;

/// <summary>
/// Two messengers on the loopback interface, linked through a relay in each direction that loses, duplicates, delays
/// and reorders datagrams. The runs are short by default; SKYREND_SOAK_MESSAGES and SKYREND_SOAK_SECONDS make them
/// longer. Its heap check reads the whole process's heap, so it runs while no other class does.
/// </summary>
[Collection("Process-wide state")]
public sealed class UdpMessengerSoakTests : MessengerTestBase
{
    public UdpMessengerSoakTests() : base(maxPacketsPerTick: 4)
    {
    }

    /// <summary>
    /// Forwards what it receives to its target: drops a share, sends a share of the rest twice, and delays each copy
    /// by <c>delay</c> plus up to a fifth of it, so that datagrams overtake each other.
    /// </summary>
    private sealed class Relay : IDisposable
    {
        private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly byte[] buffer = new byte[2048];
        private readonly IPEndPoint target;
        private readonly Random random;
        private readonly List<(double dueAt, byte[] datagram)> scheduled = new();
        private readonly double drop, duplicate, delay;

        public Relay(IPEndPoint target, int seed, double drop, double duplicate, double delay)
        {
            this.target = target;
            this.drop = drop;
            this.duplicate = duplicate;
            this.delay = delay;
            random = new Random(seed);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        }

        public IPEndPoint endpoint => (IPEndPoint)socket.LocalEndPoint!;

        public void pump(double now)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            while (socket.Poll(0, SelectMode.SelectRead))
            {
                int length = socket.ReceiveFrom(buffer, ref from);
                if (random.NextDouble() < drop) continue;
                var copy = buffer.AsSpan(0, length).ToArray();
                int copies = random.NextDouble() < duplicate ? 2 : 1;
                for (int i = 0; i < copies; i++) scheduled.Add((now + delay * (1 + 0.2 * random.NextDouble()), copy));
            }
            for (int i = scheduled.Count - 1; i >= 0; i--)
            {
                if (scheduled[i].dueAt > now) continue;
                socket.SendTo(scheduled[i].datagram, target);
                scheduled.RemoveAt(i);
            }
        }

        public void Dispose() => socket.Dispose();
    }

    private sealed class Side
    {
        public readonly UdpSocket socket;
        public readonly UdpMessenger messenger = new();
        public readonly List<string> errors = new();
        public readonly Dictionary<string, List<int>> received = new()
        {
            ["default"] = new(), ["other"] = new(), ["blob"] = new(), ["unsequenced"] = new(), ["unreliable:position"] = new(),
        };

        /// <param name="fastResends">Short re-send intervals, with the logic of the default ones, for a short run.</param>
        public Side(string name, int seed = 0, bool fastResends = false)
        {
            socket = Loopback.bound(Backend.native, name);
            if (fastResends)
            {
                // The socket itself drops and delays as well, with the messenger re-sending fast.
                socket.fakeNetworkConditions = MessengerFixtures.lossy(drop: 0.2f, maxDelay: 0.03f);
                socket.fakeNetworkRandom = new Random(seed);
                messenger.resendReliableMessageInterval = 0.05;
                messenger.resendReliableMessage_fullRepeatedInterval = 0.2;
            }
            var library = MessengerFixtures.library();
            // Both ends of a link write and expect the same connection id.
            messenger.connectionId = 900;
            messenger.debugName = name;
            messenger.udpSocket = socket;
            messenger.outboundStringLibraryOrNull = library;
            messenger.inboundStringLibraryOrNull = library;
            messenger.logErrorCallback = errors.Add;
            messenger.endConnectionForClientErrorCallback = (userFacing, full) => errors.Add(userFacing + " " + full);
            messenger.registerMessageHandler<TestReliableMessage>(message => received[message.channel ?? "unsequenced"].Add(message.number));
            messenger.registerMessageHandler<TestUnreliableMessage>(message => received["unreliable:" + message.deduplicationKey].Add(message.number));
            messenger.registerMessageHandler<TestReliableBlobMessage>(message =>
            {
                Assert.Equal(MessengerFixtures.body(message.payload.Length, seed: message.number), message.payload);
                received["blob"].Add(message.number);
            });
        }

        public void receive()
        {
            foreach (var container in socket.consumePendingMessageSlices())
                Assert.True(messenger.receiveEnvelopeContainer(container.data.Array!, container.data.Offset, container.data.Count));
        }

        public int unacknowledged =>
            messenger.unsequencedPendingReliableMessagesState.unacknowledgedReliableMessages.Count +
            messenger.pendingReliableMessagesStatesBySequenceId.Values.Sum(state => state.unacknowledgedReliableMessages.Count);
    }

    private void assertNoErrors(Side a, Side b)
    {
        Assert.Empty(a.errors);
        Assert.Empty(b.errors);
        log.assertNoErrors();
    }

    private static string describe(Side side) => string.Join("; ",
        side.messenger.pendingReliableMessagesStatesBySequenceId.Select(pair => (pair.Key, pair.Value)).Append(("unseq", side.messenger.unsequencedPendingReliableMessagesState))
            .Select(pair => pair.Item1 + ": " + string.Join(",", pair.Item2.unacknowledgedReliableMessages.Select(entry => entry.messageIndex + "x" + entry.repeatSendCount + "@" + entry.lastSentTime.ToString("F1", CultureInfo.InvariantCulture)))));

    private static int messagesPerChannel =>
        int.TryParse(Environment.GetEnvironmentVariable("SKYREND_SOAK_MESSAGES"), out int count) && count > 0 ? count : 150;

    /// <summary>
    /// Short re-send intervals; both sockets drop a fifth of what they send and delay the rest by up to 30 ms, and the
    /// relays deliver every datagram twice.
    /// </summary>
    [Fact]
    public void every_reliable_message_arrives_once_and_in_order_through_loss_delay_and_duplication()
    {
        var a = new Side("A", seed: 1, fastResends: true);
        var b = new Side("B", seed: 2, fastResends: true);
        using var toB = new Relay(Loopback.endpointOf(b.socket), seed: 3, drop: 0, duplicate: 1, delay: 0);
        using var toA = new Relay(Loopback.endpointOf(a.socket), seed: 4, drop: 0, duplicate: 1, delay: 0);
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
                toB.pump(clock.Elapsed.TotalSeconds);
                toA.pump(clock.Elapsed.TotalSeconds);
                b.receive();
                a.receive();

                if (frame >= count && b.received["default"].Count == count && b.received["other"].Count == count &&
                    b.received["unsequenced"].Count == count && a.received["default"].Count == count && a.unacknowledged == 0 && b.unacknowledged == 0)
                    break;
                Assert.True(clock.Elapsed < timeout, $"soak timed out at frame {frame}: B has {b.received["default"].Count}/{count} in order");
                Thread.Sleep(1);
            }

            var all = Enumerable.Range(0, count);
            Assert.Equal(all, b.received["default"]);
            Assert.Equal(all, b.received["other"]);
            Assert.Equal(all, b.received["unsequenced"].Order());
            Assert.Equal(all, a.received["default"]);
            // Every container came twice; the deduplication id let each unreliable message through at most once, in order.
            var positions = b.received["unreliable:position"];
            Assert.NotEmpty(positions);
            Assert.True(positions.Zip(positions.Skip(1)).All(step => step.First < step.Second), "unreliable messages out of order or repeated");
            Assert.True(b.messenger.TotalAckedMessageDuplicatesCount > 0);
            assertNoErrors(a, b);
        }
        finally
        {
            a.socket.close();
            b.socket.close();
        }
    }

    private static double loadSeconds =>
        double.TryParse(Environment.GetEnvironmentVariable("SKYREND_SOAK_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out double seconds) && seconds > 0 ? seconds : 10;

    /// <summary>
    /// The default re-send timing through a quarter of loss, a quarter of duplication and 200 ms of delay, on a
    /// sequenced channel, a sequenced channel of messages split into several datagrams, and the unsequenced channel.
    /// </summary>
    [Fact]
    public void through_a_lossy_slow_relay_every_reliable_message_arrives_once_in_order_and_the_backlog_stays_flat_and_drains()
    {
        var a = new Side("A");
        var b = new Side("B");
        // A quarter lost, a quarter of the rest twice, 200 ms plus up to 40 ms on the way.
        using var toB = new Relay(Loopback.endpointOf(b.socket), seed: 1, drop: 0.25, duplicate: 0.25, delay: 0.2);
        using var toA = new Relay(Loopback.endpointOf(a.socket), seed: 2, drop: 0.25, duplicate: 0.25, delay: 0.2);
        a.messenger.activeRemoteEndPoint = toB.endpoint;
        b.messenger.activeRemoteEndPoint = toA.endpoint;
        double load = loadSeconds;
        // The last stragglers wait for luck: each try of a message of two datagrams and its acknowledgement fails with a
        // chance of 0.58, and from the fifth on the tries come 2 s apart, so a few of some thousand messages need 10 s
        // or more. The limit only catches a backlog that does not drain.
        const double drainLimit = 45;
        // The backlog as a whole drains within a few seconds, to a tenth of what it was when the load stopped; what
        // remains after them are such stragglers.
        const double backlogDrainLimit = 6;
        int stragglers = 0;
        const double messagesPerSecond = 100;
        var backlogBySecond = new List<int>();
        var drainBySecond = new List<int>();
        long heapAtQuarter = 0, heapAtEnd = 0;
        int sent = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            double drainStart = 0, drainedAfter = double.NaN, backlogDrainedAfter = double.NaN;
            while (true)
            {
                double now = clock.Elapsed.TotalSeconds;
                if (now < load)
                {
                    for (; sent < now * messagesPerSecond; sent++)
                    {
                        a.messenger.sendMessage(new TestReliableMessage { number = sent, channel = "default" });
                        a.messenger.sendMessage(new TestReliableMessage { number = sent, channel = null });
                        if (sent % 5 == 0)
                            a.messenger.sendMessage(new TestReliableBlobMessage { number = sent / 5, payload = MessengerFixtures.body(1400, seed: sent / 5) });
                        b.messenger.sendMessage(new TestReliableMessage { number = sent, channel = "default" });
                    }
                    if ((int)now >= backlogBySecond.Count) backlogBySecond.Add(a.unacknowledged);
                    if (heapAtQuarter == 0 && now >= load / 4) heapAtQuarter = GC.GetTotalMemory(forceFullCollection: true);
                }
                else if (drainStart == 0)
                {
                    drainStart = now;
                    stragglers = Math.Max(5, (a.unacknowledged + b.unacknowledged) / 10);
                    heapAtEnd = GC.GetTotalMemory(forceFullCollection: true);
                }

                a.messenger.update(true);
                b.messenger.update(true);
                toB.pump(now);
                toA.pump(now);
                b.receive();
                a.receive();

                if (drainStart > 0 && now - drainStart >= drainBySecond.Count) drainBySecond.Add(a.unacknowledged + b.unacknowledged);
                if (drainStart > 0 && double.IsNaN(backlogDrainedAfter) && a.unacknowledged + b.unacknowledged <= stragglers) backlogDrainedAfter = now - drainStart;
                if (drainStart > 0 && a.unacknowledged == 0 && b.unacknowledged == 0 && b.received["default"].Count == sent
                    && b.received["unsequenced"].Count == sent && b.received["blob"].Count == (sent + 4) / 5 && a.received["default"].Count == sent)
                {
                    drainedAfter = now - drainStart;
                    break;
                }
                Assert.True(drainStart == 0 || now - drainStart < drainLimit,
                    $"not drained {drainLimit} s after the load: unacknowledged {a.unacknowledged}/{b.unacknowledged}, B has {b.received["default"].Count}/{sent}; {describe(a)}");
                Thread.Sleep(1);
            }

            var all = Enumerable.Range(0, sent);
            Assert.Equal(all, b.received["default"]);
            Assert.Equal(all, a.received["default"]);
            Assert.Equal(Enumerable.Range(0, (sent + 4) / 5), b.received["blob"]);
            Assert.Equal(all, b.received["unsequenced"].Order());
            // Flat: the backlog of the last seconds of load is no larger than what the first seconds saw, give or take.
            int early = backlogBySecond.Take(backlogBySecond.Count / 2).Max();
            int late = backlogBySecond.Skip(backlogBySecond.Count / 2).Max();
            Assert.True(late <= 1.5 * early + 20, $"backlog by second: {string.Join(", ", backlogBySecond)}");
            Assert.True(heapAtEnd - heapAtQuarter < 32 << 20, $"heap grew from {heapAtQuarter} to {heapAtEnd} bytes");
            Assert.True(backlogDrainedAfter < backlogDrainLimit, $"{stragglers} or fewer messages left unacknowledged only {backlogDrainedAfter:F1} s after the load: {string.Join(", ", drainBySecond)}; load {string.Join(", ", backlogBySecond)}");
            Console.WriteLine($"lossy relay soak: {sent} messages a channel, backlog by second {string.Join(", ", backlogBySecond)}, "
                + $"down to {stragglers} after {backlogDrainedAfter:F1} s and drained {drainedAfter:F1} s after the load");
            assertNoErrors(a, b);
        }
        finally
        {
            a.socket.close();
            b.socket.close();
        }
    }
}
