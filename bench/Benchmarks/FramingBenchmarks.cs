/*
 * Measures a UdpSocket's framing and reassembly with a back-end that opens no real socket. The
 * setup frames one message through a recording socket and hands the captured datagrams to the
 * receiver as its replay. After that, frame sends through a socket that drops its datagrams, and
 * reassemble consumes the full replay on each call.
 */
using System.Net;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Benchmarks;

/// <summary>
/// Framing one message into datagrams and reassembling received datagrams into a message, per message, through
/// an in-memory back-end. The reassembly figures include the one record per datagram that a back-end creates.
/// </summary>
[MemoryDiagnoser]
public class FramingBenchmarks
{
    private static readonly IPEndPoint peer = new(IPAddress.Loopback, 4000);

    private sealed class MemoryBackendUdpSocket : UdpSocket
    {
        private readonly List<ReceivedUdpData> inbox = new();
        public readonly List<byte[]> sent = new();
        public bool recordSends;
        public byte[][] replay = [];

        public MemoryBackendUdpSocket() : base("BENCH")
        {
        }

        public override IPEndPoint? localEndPoint => peer;

        public override void close() => isClosed = true;

        public override bool bind(IPAddress? ipAddress, int port) => true;

        protected override List<ReceivedUdpData> consumePendingMessagesImplementation()
        {
            // One list is reused to keep it out of the allocation figures, so a returned list is
            // valid only until the next call.
            inbox.Clear();
            foreach (var datagram in replay) inbox.Add(new ReceivedUdpData(peer, datagram, "127.0.0.1:4000"));
            return inbox;
        }

        protected override void sendImplementation(byte[] data, long length, IPEndPoint remoteEndPoint)
        {
            // Just the first length bytes belong to the datagram. They are copied so that a
            // recording does not depend on what later happens to the array.
            if (recordSends) sent.Add(data.AsSpan(0, (int)length).ToArray());
        }
    }

    [Params(200, 2500, 20000)]
    public int messageLength;

    private byte[] message = [];
    private MemoryBackendUdpSocket sender = null!;
    private MemoryBackendUdpSocket receiver = null!;

    [GlobalSetup]
    public void setUp()
    {
        message = new byte[messageLength];
        // The fixed seed gives the same bytes on each run.
        new Random(1).NextBytes(message);
        sender = new MemoryBackendUdpSocket();

        var framer = new MemoryBackendUdpSocket { recordSends = true };
        framer.send(message, message.Length, peer, "setup");
        receiver = new MemoryBackendUdpSocket { replay = [.. framer.sent] };
    }

    [Benchmark]
    public int frame() => sender.send(message, message.Length, peer, "bench").bytesSent;

    /// <summary>
    /// Indexing the first message throws if the replay does not complete one, so a broken
    /// reassembly cannot pass as a fast one.
    /// </summary>
    [Benchmark]
    public int reassemble() => receiver.consumePendingMessages(static _ => { })[0].data.Length;
}
