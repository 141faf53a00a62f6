using System.Net;

namespace Platform.Tests.Net;

/// <summary>
/// A framing socket over an in-memory back-end: what it sends is recorded (with the array it was handed), what a
/// test injects is returned as received, and its clock is the test's.
/// </summary>
public sealed class FakeBackendUdpSocket : UdpSocket
{
    public readonly List<(byte[] bufferHandedOver, byte[] datagram, IPEndPoint to)> sent = new();
    private readonly List<ReceivedUdpData> inbox = new();
    public double now;

    public FakeBackendUdpSocket(string debugName = "TEST") : base(debugName)
    {
        clock = () => now;
        fakeNetworkRandom = new Random(7);
    }

    public static readonly IPEndPoint peerA = new(IPAddress.Parse("10.0.0.1"), 4000);
    public static readonly IPEndPoint peerB = new(IPAddress.Parse("10.0.0.2"), 4000);

    public override IPEndPoint? localEndPoint => null;

    public override void close() => isClosed = true;

    public override bool bind(IPAddress? ipAddress, int port) => true;

    public void inject(byte[] datagram, IPEndPoint? from = null)
    {
        var sender = from ?? peerA;
        string key = sender.Address + ":" + sender.Port;
        // Pooled records, as the real back-ends hand over, so that every test here also checks their hand-back.
        inbox.Add(datagram.Length <= ReceivedUdpDataPool.bufferLength
            ? datagramPool.rent(sender, key, false, datagram)
            : new ReceivedUdpData(sender, datagram, key));
    }

    public void injectAll(IEnumerable<byte[]> datagrams, IPEndPoint? from = null)
    {
        foreach (var datagram in datagrams) inject(datagram, from);
    }

    /// <summary>Consumes and returns the data of every delivered message.</summary>
    public List<byte[]> receive() => consumePendingMessages(_ => { }).ConvertAll(message => message.data);

    protected override List<ReceivedUdpData> consumePendingMessagesImplementation()
    {
        var taken = new List<ReceivedUdpData>(inbox);
        inbox.Clear();
        return taken;
    }

    protected override void sendImplementation(byte[] data, long length, IPEndPoint remoteEndPoint) =>
        sent.Add((data, data.AsSpan(0, (int)length).ToArray(), remoteEndPoint));

    /// <summary>The datagrams a message of <paramref name="data"/> is framed into, sent by a fresh socket.</summary>
    public static List<byte[]> frame(byte[] data, int messageIndexOffset = 0)
    {
        var sender = new FakeBackendUdpSocket("FRAMER");
        for (int i = 0; i < messageIndexOffset; i++) sender.send([], 0, peerB, "skip");
        sender.sent.Clear();
        sender.send(data, data.Length, peerB, "frame");
        return sender.sent.ConvertAll(entry => entry.datagram);
    }

    public static byte[] pattern(int length, int seed = 1)
    {
        var data = new byte[length];
        new Random(seed).NextBytes(data);
        return data;
    }
}

/// <summary>Simulated conditions with fixed values.</summary>
public sealed class FixedNetworkConditions : FakeNetworkConditions
{
    public float sendDrop, sendMaxDelay, sendMinDelay, receiveDrop, receiveMaxDelay, receiveMinDelay;

    public override float send_randomPacketDropChance() => sendDrop;
    public override float send_maxRandomDelaySeconds() => sendMaxDelay;
    public override float send_minRandomDelaySeconds() => sendMinDelay;
    public override float receive_randomPacketDropChance() => receiveDrop;
    public override float receive_maxRandomDelaySeconds() => receiveMaxDelay;
    public override float receive_minRandomDelaySeconds() => receiveMinDelay;
}
