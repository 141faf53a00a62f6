/*
 * Checks message framing over TCP and the bridge and server built on it, using real loopback
 * connections. The framing tests call the frame writer and the reader directly, without sockets.
 * The bridge tests start one server per test, connect either a raw socket or a bridge to it, and
 * then take the server's side of the connection with acceptBinary or acceptRaw. Since connecting
 * and receiving happen in the background, results are polled through waitUntil. A test must accept
 * each connection before it opens the next, as both helpers expect exactly one to be waiting.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Net;

public class TcpMessageFramingTests
{
    [Fact]
    public void AMessageGoesOutBehindItsLittleEndianLength()
    {
        // Three of the four bytes are asked for, so the length is 3 and 0xFF stays out.
        Assert.Equal(new byte[] { 0x03, 0x00, 0x00, 0x00, 0x0A, 0x0B, 0x0C }, TcpMessageFraming.frame([0x0A, 0x0B, 0x0C, 0xFF], 3));
        // 16384 is 0x4000, sent low byte first, and is the largest length allowed; one more
        // throws.
        Assert.Equal(new byte[] { 0x00, 0x40, 0x00, 0x00 }, TcpMessageFraming.frame(new byte[16384], 16384)[..4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => TcpMessageFraming.frame(new byte[16385], 16385));
    }

    /// <summary>
    /// Each row gives a name, the chunks as the stream might deliver them, and the messages
    /// expected. The reader has to keep a partial header or body between calls: in the first row
    /// the length 3 is complete only in the second chunk, which also brings the first body byte.
    /// </summary>
    public static TheoryData<string, byte[][], string[]> chunkings => new()
    {
        // One message "abc" split inside the header, then inside the body.
        { "split over three chunks", [[0x03, 0x00], [0x00, 0x00, 0x61], [0x62, 0x63]], ["abc"] },
        { "two in one chunk", [[0x01, 0x00, 0x00, 0x00, 0x78, 0x02, 0x00, 0x00, 0x00, 0x79, 0x7A]], ["x", "yz"] },
        { "an empty message is skipped", [[0x00, 0x00, 0x00, 0x00, 0x01, 0x00, 0x00, 0x00, 0x71]], ["q"] },
        { "one byte at a time", [[0x02], [0x00], [0x00], [0x00], [0x68], [0x69]], ["hi"] },
        { "an incomplete message waits", [[0x05, 0x00, 0x00, 0x00, 0x61, 0x62]], [] },
    };

    [Theory]
    [MemberData(nameof(chunkings))]
    public void ChunksSplitOrJoinedByTheStreamGiveWholeMessages(string name, byte[][] chunks, string[] expected)
    {
        var reader = new TcpMessageReader();
        var messages = new List<byte[]>();
        foreach (var chunk in chunks)
        {
            // An incomplete message is not an error: read returns true and adds nothing to the
            // list yet.
            Assert.True(reader.read(chunk, messages), name);
        }

        Assert.Equal(expected, messages.Select(Encoding.ASCII.GetString));
    }

    [Fact]
    public void ALengthPastTheLargestMessageBreaksTheReaderForGood()
    {
        var reader = new TcpMessageReader();
        var messages = new List<byte[]>();
        // 16385 = 0x4001.
        Assert.False(reader.read([0x01, 0x40, 0x00, 0x00, 0x61], messages));
        // This frame is valid by itself, but a broken reader no longer knows where messages begin,
        // so it refuses this too.
        Assert.False(reader.read([0x01, 0x00, 0x00, 0x00, 0x61], messages));
        Assert.Empty(messages);
    }
}

public sealed class TcpBridgeTests : IDisposable
{
    readonly NetLogCapture log = new();
    readonly TcpServer server = new();
    readonly List<IDisposable> cleanUp = new();

    /// <summary>
    /// Port 0 lets the system choose a free port; the port property reads the chosen one back from
    /// the socket.
    /// </summary>
    public TcpBridgeTests() => server.listen(0, false);

    int port => ((IPEndPoint)server.socket!.LocalEndPoint!).Port;

    public void Dispose()
    {
        server.close();
        foreach (var item in cleanUp) item.Dispose();
        // The capture goes last, so lines logged while the server and sockets close still land in
        // it.
        log.Dispose();
    }

    /// <summary>
    /// The condition runs again on each pass, and several callers use it to collect data as well as
    /// to test, so it must cope with being called many times. Running past the timeout fails the
    /// test.
    /// </summary>
    static void waitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Loopback.timeout, "timed out waiting for " + what);
            Thread.Sleep(1);
        }
    }

    /// <summary>The server side of the next connection, receiving messages as the socket holder does.</summary>
    TcpClientBridge acceptBinary()
    {
        List<Socket> accepted = [];
        waitUntil(() => (accepted = server.consumeAcceptedConnections()).Count > 0, "an accepted connection");
        Assert.Single(accepted);
        var bridge = new TcpClientBridge("Server's socket for accepted client");
        // The bridge needs its socket before it can start to receive.
        bridge.useConnectedClientSocket(accepted[0]);
        bridge.beginReceiveDataBinary();
        return bridge;
    }

    Socket rawClient()
    {
        // NoDelay sends small writes at once instead of gathering them, which the split-message
        // test relies on. The receive timeout turns a missing close into a failure instead of a
        // hang.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
        {
            NoDelay = true,
            ReceiveTimeout = (int)Loopback.timeout.TotalMilliseconds,
        };
        socket.Connect(IPAddress.Loopback, port);
        cleanUp.Add(socket);
        return socket;
    }

    static List<string> readMessages(TcpClientBridge bridge, int count)
    {
        var messages = new List<string>();
        waitUntil(() =>
        {
            // Each call hands over what has arrived since the last one, so the results are added
            // up. The list may exceed count, and callers compare all of it.
            messages.AddRange(bridge.readBinary().Select(Encoding.ASCII.GetString));
            return messages.Count >= count;
        }, count + " messages");
        return messages;
    }

    [Fact]
    public void AMessageSplitOverThreeWritesArrivesWhole()
    {
        var peer = rawClient();
        var bridge = acceptBinary();
        byte[] framed = TcpMessageFraming.frame(Encoding.ASCII.GetBytes("hello world"), 11);

        // The 15 framed bytes go out as 2, 5 and 8: half the header, then the other half with
        // "hel", then "lo world". The pauses give the receiver time to see the pieces apart.
        peer.Send(framed[..2]);
        Thread.Sleep(20);
        peer.Send(framed[2..7]);
        Thread.Sleep(20);
        peer.Send(framed[7..]);

        Assert.Equal(["hello world"], readMessages(bridge, 1));
        log.assertNoErrors();
    }

    [Fact]
    public void TwoMessagesInOneWriteArriveAsTwo()
    {
        var peer = rawClient();
        var bridge = acceptBinary();

        peer.Send([.. TcpMessageFraming.frame("one"u8.ToArray(), 3), .. TcpMessageFraming.frame("two"u8.ToArray(), 3)]);

        Assert.Equal(["one", "two"], readMessages(bridge, 2));
    }

    [Fact]
    public void BridgesExchangeMessagesBothWaysAndTheWriterMayReuseItsBuffer()
    {
        var client = new TcpClientBridge();
        client.connectBinary("127.0.0.1", port, false);
        var serverSide = acceptBinary();
        // The server may accept before the client has noticed that it is connected, and
        // writeBinary returns false until then.
        waitUntil(client.isConnected, "the client to connect");

        var buffer = Encoding.ASCII.GetBytes("ping!");
        Assert.True(client.writeBinary(buffer, 4));
        // Changing the buffer right after the write must not reach the peer, which still gets
        // "ping"; the "!" lies past the length of 4.
        buffer[0] = (byte)'X';
        Assert.Equal(["ping"], readMessages(serverSide, 1));

        // A large message crosses several receives of the 16384-byte buffer together with the ones around it.
        var large = new byte[16000];
        large.AsSpan().Fill((byte)'L');
        Assert.True(serverSide.writeBinary("a"u8.ToArray(), 1));
        Assert.True(serverSide.writeBinary(large, large.Length));
        Assert.True(serverSide.writeBinary("z"u8.ToArray(), 1));
        Assert.Equal(["a", new string('L', 16000), "z"], readMessages(client, 3));
        client.close();
    }

    [Fact]
    public void ALengthPastTheLargestMessageClosesOnlyThatConnection()
    {
        var hostile = rawClient();
        var hostileSide = acceptBinary();
        var honest = rawClient();
        var honestSide = acceptBinary();

        // Low byte first, this length is 0x00010000 = 65536, far above the limit of 16384.
        hostile.Send([0x00, 0x00, 0x01, 0x00, 0x61]);
        waitUntil(() => !hostileSide.isConnected(), "the hostile connection to close");
        Assert.Equal(0, hostile.Receive(new byte[1])); // the peer sees the end of the stream

        honest.Send(TcpMessageFraming.frame("still here"u8.ToArray(), 10));
        Assert.Equal(["still here"], readMessages(honestSide, 1));
        // The byte behind the bad length must not come out as a message.
        Assert.Empty(hostileSide.readBinary());
    }

    [Fact]
    public void TextModeCollectsTheStreamAndThePeerClosingEndsTheConnection()
    {
        var bridge = new TcpClientBridge();
        Assert.Equal("", bridge.read());
        bridge.connect("127.0.0.1", port);
        var peer = acceptRaw();
        peer.Send("abc"u8.ToArray());
        peer.Shutdown(SocketShutdown.Both);
        peer.Close();

        // The bridge connects in the background: it reads as not connected until then too, so wait for the text
        // first and the close after it.
        string text = "";
        // The text may arrive in pieces, so each pass appends what read returns, and the close is
        // checked once the text is complete.
        waitUntil(() => (text += bridge.read()) == "abc" && !bridge.isConnected(), "the peer's text and close");
        Assert.Equal("abc", text);
        Assert.Equal("", bridge.read());
        Assert.Equal("default", bridge.debugInfo);
    }

    [Fact]
    public void ReconnectingClosesTheOldConnectionAndKeepsItsText()
    {
        var bridge = new TcpClientBridge();
        bridge.connect("127.0.0.1", port);
        var first = acceptRaw();
        first.Send("old"u8.ToArray());
        // Shutting down one direction tells the bridge the stream has ended, while this socket can
        // still read and so notice the bridge closing.
        first.Shutdown(SocketShutdown.Send);
        // The bridge reads as not connected until its background connect has finished too, so its state cannot
        // tell that the first connection ended. Its closing can: the bridge closes when it reads the end of the
        // stream, after the text, and the peer then reads the end of its own stream.
        Assert.Equal(0, first.Receive(new byte[1]));
        Assert.False(bridge.isConnected());

        bridge.connect("127.0.0.1", port);
        var second = acceptRaw();
        waitUntil(bridge.isConnected, "the second connection");
        bridge.connect("127.0.0.1", port);
        Assert.Equal(0, second.Receive(new byte[1])); // the connection replaced is closed
        // Nothing has read the text until now, so it outlived two further connects: received text
        // belongs to the bridge, not to one connection.
        Assert.Equal("old", bridge.read());
        bridge.close();
    }

    /// <summary>
    /// Gives the server's side as a plain socket, for tests that drive the stream themselves. It
    /// has a receive timeout, so a blocking read cannot hang, and is disposed with the test.
    /// </summary>
    Socket acceptRaw()
    {
        List<Socket> accepted = [];
        waitUntil(() => (accepted = server.consumeAcceptedConnections()).Count > 0, "an accepted connection");
        var socket = Assert.Single(accepted);
        socket.ReceiveTimeout = (int)Loopback.timeout.TotalMilliseconds;
        cleanUp.Add(socket);
        return socket;
    }

    [Fact]
    public void WritesWithoutAConnectionReturnFalse()
    {
        var bridge = new TcpClientBridge();
        Assert.False(bridge.write("text"));
        Assert.False(bridge.writeBinary([1, 2], 2));
        Assert.False(bridge.isConnected());
        Assert.Empty(bridge.readBinary());
        Assert.Empty(server.consumeAcceptedConnections());
    }

    [Fact]
    public void ARefusedConnectLeavesTheBridgeUnconnected()
    {
        var closed = new TcpServer();
        closed.listen(0, false);
        // Listening and then closing yields a port that was free a moment ago and has no listener
        // now. The number is read while the socket is still open.
        var closedPort = ((IPEndPoint)closed.socket!.LocalEndPoint!).Port;
        closed.close();

        var bridge = new TcpClientBridge();
        bridge.connect("127.0.0.1", closedPort);
        // A sentinel connection on the live server, made after the refused one, bounds the wait.
        var sentinel = new TcpClientBridge();
        sentinel.connect("127.0.0.1", port);
        waitUntil(sentinel.isConnected, "the sentinel connection");
        Assert.False(bridge.isConnected());
        Assert.Equal("", bridge.read());
        sentinel.close();
    }
}
