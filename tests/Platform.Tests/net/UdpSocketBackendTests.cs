/*
 * Sends real datagrams over loopback through the socket back-ends (polled native, native with a
 * receive thread, and the two Unity ones) and checks delivery, limits, drops, binding and closing.
 * Tests usually get bound sockets from open, which also lists them for Dispose to close, send with
 * one and wait on another with the receive helper from Loopback. Bad input is judged by
 * receiveStats and by the captured log, which has to stay free of errors unless a bind is meant to
 * fail. Open-socket counts and the back-end switches live outside the test instance, so tests that
 * change them depend on sockets being closed and switches reset.
 */
using System.Net;
using System.Net.Sockets;
using static Platform.Tests.Net.Loopback;

namespace Platform.Tests.Net;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps the static socket counts
/// and SimulationGlobals from changing under a running test.
/// </summary>
[Collection("Process-wide state")]
public sealed class UdpSocketBackendTests : IDisposable
{
    private readonly NetLogCapture log = new();
    private readonly List<UdpSocket> sockets = new();

    public void Dispose()
    {
        // The sockets close while the log capture is still in place. A socket that a test has
        // already closed is closed again here, which close must tolerate.
        foreach (var socket in sockets) socket.close();
        log.Dispose();
    }

    /// <summary>
    /// A test that constructs a socket itself must add it to sockets, or Dispose will not close it.
    /// </summary>
    private UdpSocket open(Backend backend, string name, bool ipv6 = false)
    {
        var socket = bound(backend, name, ipv6);
        sockets.Add(socket);
        return socket;
    }

    [Theory]
    [MemberData(nameof(backends), MemberType = typeof(Loopback))]
    public void two_sockets_exchange_single_and_split_messages(Backend backend)
    {
        // For unityClient only the client end uses that back-end and the server is native; in the
        // other cases both ends use the same one.
        var server = open(backend == Backend.unityClient ? Backend.native : backend, "SERVER");
        var client = open(backend, "CLIENT");
        // Size 0 must arrive as an empty message. It differs from an empty datagram, which a test
        // below expects to be dropped, because send adds framing.
        int[] sizes = [0, 1, 1016, 1017, 3000, 20000];
        for (int i = 0; i < sizes.Length; i++) client.send(numbered(i, sizes[i]), sizes[i], endpointOf(server), "to server");

        var atServer = receive(server, sizes.Length);
        // The slice limits the comparison to the bytes sent, as send takes a length separate from
        // the array.
        Assert.Equal(sizes.Select((size, i) => numbered(i, size)[..size]), atServer.Select(message => message.data));
        Assert.All(atServer, message => Assert.Equal(client.localEndPoint!.Port, message.remoteEndpoint.Port));

        // Replies go to the endpoint the messages came from.
        server.send(numbered(9, 5000), 5000, atServer[0].remoteEndpoint, "reply");
        Assert.Equal(numbered(9, 5000), Assert.Single(receive(client, 1)).data);
        Assert.Equal(0, server.receiveStats.totalDroppedDatagrams);
        log.assertNoErrors();
    }

    /// <summary>
    /// The first three rows let the count of 100 bind, with a byte limit of 1 &lt;&lt; 30; the last
    /// three let the bytes bind at 50 buffers, with a count limit of 1 &lt;&lt; 20.
    /// </summary>
    [Theory]
    [InlineData(Backend.unity, 100, 1 << 30)]
    [InlineData(Backend.unityClient, 100, 1 << 30)]
    [InlineData(Backend.nativeReceiveThread, 100, 1 << 30)]
    [InlineData(Backend.nativeReceiveThread, 1 << 20, 50 * ReceivedUdpDataPool.bufferLength)]
    [InlineData(Backend.unity, 1 << 20, 50 * ReceivedUdpDataPool.bufferLength)]
    [InlineData(Backend.unityClient, 1 << 20, 50 * ReceivedUdpDataPool.bufferLength)]
    public void an_asynchronous_socket_queues_at_most_its_limits_while_the_main_thread_is_busy(Backend backend, int maxDatagrams, long maxBytes)
    {
        var receiver = open(backend, "RECEIVER");
        // The limits are changed through the object the socket itself uses, before anything is
        // sent to it.
        var limits = receiver switch
        {
            UnityUdpSocket server => server.pendingLimits,
            NativeUdpSocket threaded => threaded.pendingLimits,
            _ => ((UnityUdpClientSocket)receiver).pendingLimits,
        };
        limits.maxDatagrams = maxDatagrams;
        limits.maxBytes = maxBytes;
        // A queued datagram is charged as a whole pool buffer however short it is, so 50 buffers'
        // worth of bytes means at most 50 datagrams, not the far larger number of 200-byte
        // payloads that would fit.
        int expectedAtMost = (int)Math.Min(maxDatagrams, maxBytes / ReceivedUdpDataPool.bufferLength);
        // Plain system sockets repeat one datagram that is already framed, so the flood does not
        // pass through the send path of a back-end.
        using var first = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        using var second = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var flood = FakeBackendUdpSocket.frame(new byte[200])[0];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Nothing is consumed until the queue has overflowed.
        while (Volatile.Read(ref receiver.receiveStats.droppedPendingDatagrams) == 0)
        {
            for (int i = 0; i < 50; i++)
            {
                first.SendTo(flood, endpointOf(receiver));
                second.SendTo(flood, endpointOf(receiver));
            }
            Assert.True(clock.Elapsed < timeout, "the queue never overflowed");
            Thread.Sleep(1);
        }

        // The lower bound shows that an overflow does not empty the queue: what had been accepted
        // before is still delivered.
        Assert.InRange(receiver.consumePendingMessages().Count, 1, expectedAtMost);
        // The system's receive buffer still holds flood datagrams, which can fill the queue again before the next
        // consume and push a single message past the limit. The socket is still receiving if a message sent after
        // the flood arrives once the backlog has drained, so the message goes out again until one arrives.
        var sender = open(Backend.native, "SENDER");
        clock.Restart();
        do
        {
            Assert.True(clock.Elapsed < timeout, "the message after the flood never arrived");
            // Flood messages are 200 bytes long, so a length of 3 identifies this one among any
            // that are left.
            sender.send([1, 2, 3], 3, endpointOf(receiver), "after the flood");
            Thread.Sleep(1);
        }
        while (!receiver.consumePendingMessages().Any(message => message.data.Length == 3));
        // Overflow is counted in receiveStats and not logged as an error.
        log.assertNoErrors();
    }

    [Theory]
    [MemberData(nameof(backends), MemberType = typeof(Loopback))]
    public void a_datagram_is_returned_exactly_once(Backend backend)
    {
        var receiver = open(backend, "RECEIVER");
        var sender = open(Backend.native, "SENDER");
        sender.send([7], 1, endpointOf(receiver), "once");
        Assert.Single(receive(receiver, 1));
        // Gives a second copy time to come up from a background thread before the queue is checked
        // again.
        Thread.Sleep(20);
        Assert.Empty(receiver.consumePendingMessages());
        log.assertNoErrors();
    }

    [Theory]
    [MemberData(nameof(backends), MemberType = typeof(Loopback))]
    public void empty_and_oversized_datagrams_are_dropped_without_closing_the_socket(Backend backend)
    {
        var receiver = open(backend, "RECEIVER");
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // One empty datagram and two that are too long, the last by a single byte, account for the
        // counts of 1 and 2 below.
        raw.SendTo([], endpointOf(receiver));
        raw.SendTo(new byte[1500], endpointOf(receiver));
        raw.SendTo(new byte[UdpDatagramFormat.maxDatagramLength + 1], endpointOf(receiver));
        var sender = open(Backend.native, "SENDER");
        // Sent last, so its arrival shows that the socket outlived the bad ones, and the counters
        // are read after that.
        sender.send([1, 2, 3], 3, endpointOf(receiver), "after the bad ones");

        Assert.Equal([1, 2, 3], Assert.Single(receive(receiver, 1)).data);
        Assert.False(receiver.isClosed);
        Assert.Equal(1, receiver.receiveStats.emptyDatagrams);
        Assert.Equal(2, receiver.receiveStats.oversizedDatagrams);
        log.assertNoErrors();
    }

    [Theory]
    // The asynchronous back-ends keep the system's small default buffer, which a burst of 300 can overflow before
    // their pool threads run on a busy machine.
    [InlineData(Backend.native)]
    [InlineData(Backend.nativeReceiveThread)]
    public void a_backlog_of_many_datagrams_from_two_senders_arrives_whole_in_order_with_each_sender(Backend backend)
    {
        // More than one system call's batch, so a receive thread's later batches must fill every slot afresh.
        var receiver = open(backend, "RECEIVER");
        var first = open(Backend.native, "FIRST");
        var second = open(Backend.native, "SECOND");
        // Every third message comes from SECOND and lengths cycle from 1 to 40: message 39 has 40
        // bytes and comes from SECOND, message 41 has 2 and comes from FIRST. Neighbours differ in
        // length, so a stale length or sender in a reused slot would show.
        for (int i = 0; i < 300; i++) (i % 3 == 0 ? second : first).send(numbered(i, 1 + i % 40), 1 + i % 40, endpointOf(receiver), "backlog");

        var arrived = receive(receiver, 300);
        Assert.Equal(Enumerable.Range(0, 300).Select(i => numbered(i, 1 + i % 40)[..(1 + i % 40)]), arrived.Select(message => message.data));
        Assert.Equal(Enumerable.Range(0, 300).Select(i => (i % 3 == 0 ? second : first).localEndPoint!.Port), arrived.Select(message => message.remoteEndpoint.Port));
        log.assertNoErrors();
    }

    [Fact]
    public void with_the_backlog_helper_a_burst_arrives_each_datagram_once()
    {
        // Far more than one batch waits, so the helper reads beside the receive thread; between them nothing is
        // lost or taken twice (their order across the two may differ, as UDP allows).
        var receiver = new NativeUdpSocket("RECEIVER", false);
        // Built by hand because the receive thread is started here with the helper; bind has to
        // come first. Port 0 lets the system choose a free port.
        sockets.Add(receiver);
        Assert.True(receiver.bind(IPAddress.Loopback, 0));
        receiver.startReceiveThread(withBacklogHelper: true);
        var sender = open(Backend.native, "SENDER");
        for (int i = 0; i < 3000; i++) sender.send(numbered(i, 8), 8, endpointOf(receiver), "burst");

        var arrived = receive(receiver, 3000).Select(message => BitConverter.ToInt32(message.data, 0)).ToList();
        // The first four bytes of each message hold its number. Once sorted, the list must be
        // exactly 0 to 2999, so a lost or doubled message would show up.
        Assert.Equal(Enumerable.Range(0, 3000), arrived.Order());
        Thread.Sleep(20);
        Assert.Empty(receiver.consumePendingMessages());
        log.assertNoErrors();
    }

    [Theory]
    [InlineData(Backend.native)]
    [InlineData(Backend.nativeReceiveThread)]
    [InlineData(Backend.unity)]
    public void a_dual_stack_socket_serves_ipv4_peers(Backend backend)
    {
        var server = open(backend, "SERVER", ipv6: true);
        var client = open(Backend.native, "CLIENT");
        client.send([4, 4], 2, endpointOf(server), "over IPv4");

        var message = Assert.Single(receive(server, 1));
        // A dual-stack socket sees an IPv4 peer under its mapped address. The text has no brackets
        // around the address, unlike what IPEndPoint.ToString gives for IPv6.
        Assert.Equal("::ffff:127.0.0.1:" + client.localEndPoint!.Port, message.remoteEndpointString);
        // The server can answer the mapped address it saw or the peer's plain IPv4 address; both
        // replies must arrive.
        server.send([6, 6], 2, message.remoteEndpoint, "mapped reply");
        server.send([6, 7], 2, endpointOf(client), "plain IPv4 reply");
        Assert.Equal([[6, 6], [6, 7]], receive(client, 2).Select(reply => reply.data));
        log.assertNoErrors();
    }

    [Fact]
    public void the_client_socket_binds_an_ephemeral_port_whatever_it_is_given()
    {
        var client = new UnityUdpClientSocket("CLIENT", false);
        sockets.Add(client);
        // Neither argument is used: the socket ends up on a port other than 5000 and on
        // IPAddress.Any instead of loopback, yet bind reports success.
        Assert.True(client.bind(IPAddress.Loopback, 5000));
        Assert.NotEqual(5000, client.localEndPoint!.Port);
        Assert.Equal(IPAddress.Any, client.localEndPoint.Address);
    }

    [Fact]
    public void binding_a_taken_port_fails_with_a_logged_error()
    {
        var first = open(Backend.native, "FIRST");
        int port = first.localEndPoint!.Port;
        var native = new NativeUdpSocket("SECOND", false);
        var unity = new UnityUdpSocket("THIRD", false);
        sockets.Add(native);
        sockets.Add(unity);

        // The port is still held by the first socket, so both binds return false instead of
        // throwing. The order of these calls fixes which error comes first in the log.
        Assert.False(native.bind(IPAddress.Loopback, port));
        Assert.False(unity.bind(IPAddress.Loopback, port));
        Assert.Equal("NativeUdpSocket: Failed to bind " + port, log.errors[0]);
        Assert.StartsWith("UnityUdpSocket: Failed to bind socket on port " + port + ", ", log.errors[1], StringComparison.Ordinal);
        // A socket whose bind failed is not counted as open.
        Assert.Equal(0, UnityUdpSocket.openSocketCount);
    }

    [Fact]
    public void close_all_sockets_closes_every_open_asynchronous_socket_once()
    {
        // With nothing open, each call still logs its own name and closes nothing.
        UnityUdpSocket.closeAllSockets();
        UnityUdpClientSocket.closeAllSockets();
        Assert.Equal(["UnityUdpSocket.closeAllSockets", "UnityUdpClientSocket.closeAllSockets"], log.infos);

        var servers = new[] { open(Backend.unity, "S1"), open(Backend.unity, "S2") };
        var client = open(Backend.unityClient, "C1");
        Assert.Equal((2, 1), (UnityUdpSocket.openSocketCount, UnityUdpClientSocket.openSocketCount));

        // Clears the lines of the first two calls, so the count below covers just the two servers
        // and one client, 3 in all.
        log.clear();
        UnityUdpSocket.closeAllSockets();
        UnityUdpClientSocket.closeAllSockets();
        Assert.Equal((0, 0), (UnityUdpSocket.openSocketCount, UnityUdpClientSocket.openSocketCount));
        Assert.All(servers, socket => Assert.True(socket.isClosed));
        Assert.True(client.isClosed);
        Assert.Equal(3, log.infos.Count(line => line.StartsWith("closeAllSockets: close socket: ", StringComparison.Ordinal)));

        // Closing again is harmless, and a closed socket sends nothing.
        servers[0].close();
        client.close();
        Assert.Equal(0, client.send([1], 1, endpointOf(open(Backend.native, "N")), "closed").bytesSent);
        log.assertNoErrors();
    }

    // An app closes all sockets as it starts and quits; in a process of several matches that must be its own world's.
    [Fact]
    public void close_all_sockets_closes_only_the_sockets_the_threads_world_opened()
    {
        var ours = open(Backend.unity, "ours");
        var theirWorld = new Engine.GameWorld("another match");
        UdpSocket theirs;
        // enter makes the other world current for this thread until the using block ends. Sockets
        // belong to the world in which they are opened, so the count reads 0 inside although ours
        // is still open.
        using (theirWorld.enter())
        {
            theirs = open(Backend.unity, "theirs");
            UnityUdpSocket.closeAllSockets();
            Assert.Equal(0, UnityUdpSocket.openSocketCount);
        }

        Assert.True(theirs.isClosed);
        Assert.False(ours.isClosed);
        Assert.Equal(1, UnityUdpSocket.openSocketCount);

        UnityUdpSocket.closeAllSockets();
        Assert.True(ours.isClosed);
        log.assertNoErrors();
    }

    [Fact]
    public void the_polled_back_end_is_the_default()
    {
        try
        {
            // With the global switches off, the client settings alone can select the Unity client
            // socket; further down, the global switch selects it although the settings say false.
            Assert.IsType<NativeUdpSocket>(UdpSocketBackends.createServerSocket());
            Assert.IsType<NativeUdpSocket>(UdpSocketBackends.createClientSocket(useIpv6: false, clientSettingsUseUnitySockets: false));
            Assert.IsType<UnityUdpClientSocket>(UdpSocketBackends.createClientSocket(useIpv6: false, clientSettingsUseUnitySockets: true));

            SimulationGlobals.current.useUnitySocketsForServer = true;
            SimulationGlobals.current.useUnitySocketsForClient = true;
            var server = UdpSocketBackends.createServerSocket();
            var client = UdpSocketBackends.createClientSocket(useIpv6: false, clientSettingsUseUnitySockets: false);
            sockets.Add(server);
            sockets.Add(client);
            Assert.Equal(("SERVER", "CLIENT"), (server.debugName, client.debugName));
            Assert.IsType<UnityUdpSocket>(server);
            Assert.IsType<UnityUdpClientSocket>(client);
        }
        finally
        {
            // Other tests in the process see the same globals, so the switches go back to false
            // even when an assertion fails.
            SimulationGlobals.current.useUnitySocketsForServer = false;
            SimulationGlobals.current.useUnitySocketsForClient = false;
        }
    }

    [Theory]
    [InlineData("127.0.0.1", "::ffff:127.0.0.1")]
    [InlineData("10.1.2.3", "::ffff:10.1.2.3")]
    [InlineData("::1", "::1")]
    [InlineData("localhost", "::ffff:127.0.0.1")]
    public void ipv4_hosts_map_to_ipv6_addresses(string host, string expected)
    {
        Assert.Equal(expected, SharedUtilsUdpSocket.shared_utils_map_ipv4_to_ipv6_c(host));
    }

    [Theory]
    [InlineData("")]
    [InlineData("no-such-host.invalid")]
    public void an_unknown_host_fails_to_map_with_a_clear_error(string host)
    {
        // Names under .invalid are reserved and do not resolve. Only the start of the message is
        // checked, so the wording after the function name is free to change.
        var error = Assert.Throws<ArgumentException>(() => SharedUtilsUdpSocket.shared_utils_map_ipv4_to_ipv6_c(host));
        Assert.StartsWith("shared_utils_map_ipv4_to_ipv6_c: ", error.Message, StringComparison.Ordinal);
    }
}
