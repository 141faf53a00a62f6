using Codec = Platform.Serialization;
using System.Net;

namespace Platform.Tests.Net;

/// <summary>Unreliable; with a deduplication key it passes only when newer than the last one under that key.</summary>
[UseStaticSerialization("T_Unrel")]
public class TestUnreliableMessage : UdpMessage
{
    public int number;
    [StaticSerializationField(nullable: true)]
    public string? deduplicationKey;

    public override string? getDeduplicationIdOrNull() => deduplicationKey;
}

/// <summary>Reliable on the channel it names; no channel is the unsequenced one.</summary>
[UseStaticSerialization("T_Rel")]
public class TestReliableMessage : UdpMessage
{
    public int number;
    [StaticSerializationField(nullable: true)]
    public string? channel = "default";

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => channel;
}

/// <summary>Reliable on its own sequenced channel, with a payload large enough to need several datagrams.</summary>
[UseStaticSerialization("T_RelBlob")]
public class TestReliableBlobMessage : UdpMessage
{
    public int number;
    public byte[] payload = [];

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => "blob";
}

/// <summary>Unreliable, with a payload of any size.</summary>
[UseStaticSerialization("T_Blob")]
public class TestBlobMessage : UdpMessage
{
    public byte[] payload = [];
}

/// <summary>A message whose handler throws.</summary>
[UseStaticSerialization("T_Throw")]
public class TestThrowingMessage : UdpMessage
{
}

/// <summary>
/// One messenger over an in-memory socket, with the test's clocks, recording what it dispatches, what it logs as
/// errors and how it ends connections.
/// </summary>
public sealed class MessengerEnd
{
    public readonly FakeBackendUdpSocket socket;
    public readonly UdpMessenger messenger = new();
    public readonly List<UdpMessage> dispatched = new();
    public readonly List<string> errors = new();
    public readonly List<(string userFacing, string full)> endedConnections = new();
    public double unixNow = 1000;
    public double processNow = 10;

    public MessengerEnd(string name, IPEndPoint peer, long connectionId = 77, StringLibrary? library = null)
    {
        socket = new FakeBackendUdpSocket(name);
        messenger.unixClock = () => unixNow;
        messenger.processClock = () => processNow;
        messenger.lastReceivedUnixTime = unixNow;
        messenger.pendingBytesMetricStartTime = processNow;
        messenger.debugName = name;
        messenger.connectionId = connectionId;
        messenger.udpSocket = socket;
        messenger.activeRemoteEndPoint = peer;
        messenger.logErrorCallback = errors.Add;
        messenger.endConnectionForClientErrorCallback = (userFacing, full) => endedConnections.Add((userFacing, full));
        messenger.outboundStringLibraryOrNull = library ?? MessengerFixtures.library();
        messenger.inboundStringLibraryOrNull = library ?? MessengerFixtures.library();
        messenger.registerMessageHandler<TestUnreliableMessage>(dispatched.Add);
        messenger.registerMessageHandler<TestReliableMessage>(dispatched.Add);
        messenger.registerMessageHandler<TestBlobMessage>(dispatched.Add);
        messenger.registerMessageHandler<TestThrowingMessage>(_ => throw new InvalidOperationException("handler failed on purpose"));
    }

    /// <summary>The containers this end has sent since the last call, reassembled from its datagrams.</summary>
    public List<byte[]> takeSentContainers()
    {
        var reassembler = new FakeBackendUdpSocket("REASSEMBLE");
        reassembler.injectAll(socket.sent.ConvertAll(entry => entry.datagram));
        socket.sent.Clear();
        return reassembler.receive();
    }

    /// <summary>Hands containers to this end's messenger, as its host would.</summary>
    public void receive(IEnumerable<byte[]> containers)
    {
        foreach (var container in containers) Assert.True(messenger.receiveEnvelopeContainer(container, 0, container.Length));
    }

    public List<int> dispatchedNumbers() => dispatched.ConvertAll(message => message switch
    {
        TestReliableMessage reliable => reliable.number,
        TestUnreliableMessage unreliable => unreliable.number,
        _ => -1,
    });
}

/// <summary>Two connected ends; <see cref="exchange"/> moves whatever each has sent to the other.</summary>
public sealed class MessengerPair
{
    public readonly MessengerEnd a = new("A", FakeBackendUdpSocket.peerB);
    public readonly MessengerEnd b = new("B", FakeBackendUdpSocket.peerA);

    /// <summary>Both ends update and send; then each receives what the other sent, filtered per container.</summary>
    public void exchange(Func<byte[], IEnumerable<byte[]>>? network = null)
    {
        a.messenger.update(true);
        b.messenger.update(true);
        var toB = a.takeSentContainers();
        var toA = b.takeSentContainers();
        b.receive(network == null ? toB : toB.SelectMany(network));
        a.receive(network == null ? toA : toA.SelectMany(network));
    }

    public void advance(double seconds)
    {
        a.unixNow += seconds;
        b.unixNow += seconds;
        a.processNow += seconds;
        b.processNow += seconds;
    }

    public void assertNoErrors()
    {
        Assert.Empty(a.errors);
        Assert.Empty(b.errors);
        Assert.Empty(a.endedConnections);
        Assert.Empty(b.endedConnections);
    }
}

/// <summary>
/// Sets the container limit for one test and puts it back after, and captures the network log meanwhile. An error
/// line that a watched end or the network log still holds when the test ends fails it: a test that expects errors
/// asserts and clears them.
/// </summary>
public abstract class MessengerTestBase : IDisposable
{
    private readonly int previousMaxPacketsPerTick = SimulationGlobals.current.maxPacketsPerTick;
    private readonly List<MessengerEnd> watchedEnds = new();
    protected readonly NetLogCapture log = new();

    protected MessengerTestBase(int maxPacketsPerTick = 10) => SimulationGlobals.current.maxPacketsPerTick = maxPacketsPerTick;

    protected MessengerEnd watch(MessengerEnd end)
    {
        watchedEnds.Add(end);
        return end;
    }

    protected MessengerPair watch(MessengerPair pair)
    {
        watch(pair.a);
        watch(pair.b);
        return pair;
    }

    public virtual void Dispose()
    {
        SimulationGlobals.current.maxPacketsPerTick = previousMaxPacketsPerTick;
        var errors = log.errors;
        log.Dispose();
        Assert.Empty(errors);
        foreach (var end in watchedEnds) Assert.Empty(end.errors);
    }
}

public static class MessengerFixtures
{
    /// <summary>The library both ends hold: the message names the tests send, in a fixed order.</summary>
    public static StringLibrary library()
    {
        var library = new StringLibrary();
        foreach (var name in new[] { "T_Unrel", "T_Rel", "T_Throw", "AckR", "InvReq", "default", "other", "T_Blob", "T_RelBlob", "blob" }) library.addString(name, known: false);
        return library;
    }

    /// <summary>
    /// The body length whose unreliable envelope (index below 128, name from the library) takes exactly
    /// <paramref name="envelopeSize"/> bytes: index 1, name 2, body block, presence flag 1.
    /// </summary>
    public static int bodyLengthForEnvelope(int envelopeSize)
    {
        int rest = envelopeSize - 4;
        return rest - 1 < 128 ? rest - 1 : rest - 2;
    }

    public static byte[] body(int length, int seed = 3) => FakeBackendUdpSocket.pattern(length, seed);

    /// <summary>The envelope as the container reader of the receiving host sees it, read with the generated serializers.</summary>
    public static List<UdpMessageEnvelope> envelopesOf(byte[] container, StringLibrary? library)
    {
        var read = Codec.deserialize<UdpMessageEnvelopeContainer>(container, true, null);
        return read.serializedEnvelopes.ConvertAll(slice => Codec.deserialize<UdpMessageEnvelope>(slice, false, library));
    }

    /// <summary>Simulated conditions that drop and delay what a socket sends.</summary>
    public static FixedNetworkConditions lossy(float drop, float maxDelay) => new() { sendDrop = drop, sendMaxDelay = maxDelay };
}
