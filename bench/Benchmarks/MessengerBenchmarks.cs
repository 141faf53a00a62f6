using System.Net;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Benchmarks;

/// <summary>The 32-byte ping of the network benchmark: four int64 fields.</summary>
[UseStaticSerialization("BM_Ping")]
public class BenchPingMessage : UdpMessage
{
    public long sentTimestamp;
    public long client;
    public long sequence;
    public long padding;
}

[UseStaticSerialization("BM_RPing")]
public class BenchReliablePingMessage : BenchPingMessage
{
    public override bool isReliable() => true;
}

/// <summary>
/// One message through the messenger, without the operating system: queueing and packing it into a container
/// handed to a socket that discards it, and reading a received container and dispatching its message. A reliable
/// message's figures include settling it by its acknowledgement (sending) and acknowledging it (receiving).
/// </summary>
[MemoryDiagnoser]
public class MessengerBenchmarks
{
    private sealed class DiscardingUdpSocket() : UdpSocket("BENCH")
    {
        public byte[]? lastSent;

        public override IPEndPoint? localEndPoint => null;
        public override void close() => isClosed = true;
        public override bool bind(IPAddress? ipAddress, int port) => true;
        protected override List<ReceivedUdpData> consumePendingMessagesImplementation() => [];

        protected override void sendImplementation(byte[] data, long length, IPEndPoint remoteEndPoint)
        {
            lastSent ??= data.AsSpan(0, (int)length).ToArray();
        }
    }

    [Params(false, true)]
    public bool reliable;

    private UdpMessenger sender = null!;
    private UdpMessenger receiver = null!;
    private BenchPingMessage message = null!;
    private readonly AcknowledgeReliableMessage acknowledgement = new() { reliableSequenceId = "default" };
    private readonly UdpMessageEnvelope acknowledgementEnvelope = new();
    private byte[] container = [];
    private PendingReliableMessagesState? receivingChannel;
    private int received;

    private static UdpMessenger newMessenger(StringLibrary library) => new()
    {
        connectionId = 5,
        udpSocket = new DiscardingUdpSocket(),
        activeRemoteEndPoint = new IPEndPoint(IPAddress.Loopback, 4000),
        outboundStringLibraryOrNull = library,
        inboundStringLibraryOrNull = library,
        logErrorCallback = line => throw new InvalidOperationException(line),
    };

    [GlobalSetup]
    public void setUp()
    {
        SimulationGlobals.current.maxPacketsPerTick = 16;
        NetLog.infoSink = _ => { };
        var library = new StringLibrary();
        foreach (string name in new[] { "BM_Ping", "BM_RPing", "AckR", "default" }) library.addString(name, known: false);
        sender = newMessenger(library);
        receiver = newMessenger(library);
        message = reliable ? new BenchReliablePingMessage { sequence = 1 } : new BenchPingMessage { sequence = 1 };
        receiver.registerMessageHandler<BenchPingMessage>(_ => received++);
        receiver.registerMessageHandler<BenchReliablePingMessage>(_ => received++);

        // The container a receiver gets: the first one the sender sends.
        var recorder = new UdpMessenger { connectionId = 5, udpSocket = new DiscardingUdpSocket(), activeRemoteEndPoint = sender.activeRemoteEndPoint, outboundStringLibraryOrNull = library };
        recorder.sendMessage(message);
        recorder.sendPendingEnvelopes(true);
        var datagram = ((DiscardingUdpSocket)recorder.udpSocket).lastSent!;
        UdpDatagramFormat.tryRead(datagram, out var header);
        container = datagram.AsSpan(header.payloadOffset, header.payloadLength).ToArray();
        receivingChannel = reliable ? receiver.pendingReliableMessagesStatesBySequenceId.GetValueOrDefault("default") : null;
    }

    [Benchmark]
    public int sendAndPack()
    {
        sender.sendMessage(message);
        int remaining = sender.sendPendingEnvelopes(false);
        if (reliable)
        {
            var channel = sender.pendingReliableMessagesStatesBySequenceId["default"];
            acknowledgement.reliableMessageIndex = channel.nextOutboundReliableMessageIndex - 1;
            sender.receiveMessage(acknowledgementEnvelope, acknowledgement);
        }
        return remaining;
    }

    [Benchmark]
    public int unpackAndDispatch()
    {
        if (reliable)
        {
            // Every run receives index 0 as a new message: the channel is set back to expect it.
            receivingChannel ??= receiver.pendingReliableMessagesStatesBySequenceId.GetValueOrDefault("default");
            if (receivingChannel != null) receivingChannel.nextReliableMessageIndexToDispatch = 0;
        }
        receiver.receiveEnvelopeContainer(container, 0, container.Length);
        // Sends the acknowledgement of a reliable message; does nothing more for an unreliable one.
        receiver.update(true);
        return received;
    }
}
