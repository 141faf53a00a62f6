using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Platform;

/// <summary>
/// The polled back-end and the default one: a non-blocking datagram socket read from the main thread when the
/// framing socket consumes its datagrams, or, once <see cref="startReceiveThread"/> ran (a match server does), a
/// socket a thread of its own drains as fast as datagrams come, so that a flood cannot fill the system's buffer
/// between two frames and push a player's datagrams out. It is in no registry; its host closes it.
/// </summary>
public class NativeUdpSocket : UdpSocket
{
    /// <summary>The most datagrams one poll takes; the rest wait in the system's buffer for the next frame.</summary>
    public const int maxDatagramsPerPoll = 16384;

    /// <summary>Send and receive buffers of the system socket: room for several of the largest messages.</summary>
    private const int systemBufferSize = 1 << 20;

    /// <summary>How long a send may wait for room in the system's send buffer before its datagram is dropped.</summary>
    private const int sendWaitMicroseconds = 10_000;

    public readonly bool isIpv6;
    private Socket? socket;
    private bool isBound;
    // One byte more than the largest datagram, so that a larger one shows as oversized instead of as a
    // valid-looking truncated datagram.
    private readonly byte[] receiveBuffer = new byte[ReceivedUdpDataPool.bufferLength];
    private readonly RemoteEndpointCache endpoints;
    private readonly SocketAddress receiveAddress;
    private readonly List<ReceivedUdpData> received = new();

    /// <summary>
    /// The receive buffer a receive thread asks the system for: about 30 ms of a flood of 1 M datagrams a second,
    /// room for the thread to be scheduled out. The system grants at most its own cap unless the process may
    /// override it (Linux: CAP_NET_ADMIN).
    /// </summary>
    private const int threadedSystemReceiveBufferSize = 32 << 20;

    private Thread? receiveThread;
    private Thread? backlogHelper;
    // Set while the receive thread finds more waiting than one batch takes: the helper reads too until it is not.
    private readonly ManualResetEventSlim backlogged = new(false);
    private readonly ReceivedDatagramQueue receivedByThread = new();

    /// <summary>How many datagrams a receive thread may hold for the main thread; past them new ones are dropped and counted.</summary>
    public PendingDatagramLimits pendingLimits => receivedByThread.limits;

    /// <summary>Whether a thread of the socket's own receives.</summary>
    public bool isReceivingOnThread => receiveThread != null;

    /// <summary>Datagrams given up because the system's send buffer stayed full.</summary>
    public int droppedSendCount { get; private set; }

    public NativeUdpSocket(string debugName, bool isIpv6) : base(debugName)
    {
        this.isIpv6 = isIpv6;
        var family = isIpv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        socket = new Socket(family, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        if (isIpv6) socket.DualMode = true;
        socket.SendBufferSize = systemBufferSize;
        socket.ReceiveBufferSize = systemBufferSize;
        endpoints = new RemoteEndpointCache(family);
        receiveAddress = endpoints.newReceiveAddress();
    }

    public override IPEndPoint? localEndPoint => isBound ? socket?.LocalEndPoint as IPEndPoint : null;

    public override void close()
    {
        if (isClosed) return;
        isClosed = true;
        socket?.Close();
        socket = null;
        receiveThread?.Join(TimeSpan.FromSeconds(1));
        if (backlogHelper != null)
        {
            backlogged.Set();
            backlogHelper.Join(TimeSpan.FromSeconds(1));
        }
        receivedByThread.close();
    }

    public override bool bind(IPAddress? ipAddress, int port)
    {
        var address = ipAddress ?? (isIpv6 ? IPAddress.IPv6Any : IPAddress.Any);
        if (isIpv6 && address.AddressFamily == AddressFamily.InterNetwork) address = address.MapToIPv6();
        try
        {
            if (socket == null) throw new ObjectDisposedException(debugName);
            socket.Bind(new IPEndPoint(address, port));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            NetLog.error("NativeUdpSocket: Failed to bind " + port.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        isBound = true;
        return true;
    }

    /// <summary>
    /// From now on a thread of the socket's own receives: it blocks on the socket, asks the host's
    /// <see cref="UdpSocket.sourceFilter"/> before it copies a datagram, and queues the rest for the main thread.
    /// Call once, after <see cref="bind"/>. With <paramref name="withBacklogHelper"/> (where the system receives in
    /// batches), a second thread reads alongside while more is waiting than one batch takes, as under a flood, so
    /// that a thread scheduled out does not leave the system's buffer to overflow; in quiet times the one thread
    /// reads alone, and each sender's datagrams keep their order.
    /// </summary>
    public void startReceiveThread(bool withBacklogHelper = false)
    {
        var receiving = socket ?? throw new ObjectDisposedException(debugName);
        if (receiveThread != null) return;
        receiving.ReceiveBufferSize = threadedSystemReceiveBufferSize;
        if (OperatingSystem.IsLinux() && receiving.ReceiveBufferSize < threadedSystemReceiveBufferSize) forceReceiveBufferSize(receiving);
        bool helped = withBacklogHelper && BatchedDatagramReceiver.isSupported;
        var thread = new Thread(() => receiveLoop(receiving, helped ? backlogged : null, isHelper: false)) { IsBackground = true, Name = "UDP receive " + debugName };
        receiveThread = thread;
        thread.Start();
        if (!helped) return;
        backlogHelper = new Thread(() => receiveLoop(receiving, backlogged, isHelper: true)) { IsBackground = true, Name = "UDP receive helper " + debugName };
        backlogHelper.Start();
    }

    /// <summary>
    /// Has the system refuse, before it queues them, datagrams that can never read as a framed part
    /// (<see cref="MalformedDatagramSocketFilter"/>): a flood of them then neither fills the socket's buffer nor costs
    /// a read. False where the system has no such filter (Linux only) or the socket is closed.
    /// </summary>
    public bool refuseMalformedDatagramsInTheSystem() => socket is { } open && MalformedDatagramSocketFilter.attach(open);

    private static void forceReceiveBufferSize(Socket receiving)
    {
        const int socketLevel = 1, receiveBufferForce = 33;
        try
        {
            receiving.SetRawSocketOption(socketLevel, receiveBufferForce, BitConverter.GetBytes(threadedSystemReceiveBufferSize));
        }
        catch (SocketException)
        {
            // Not allowed: the system's cap stands.
        }
    }

    private void receiveLoop(Socket receiving, ManualResetEventSlim? backlog, bool isHelper)
    {
        var cache = new RemoteEndpointCache(receiving.AddressFamily);
        var address = cache.newReceiveAddress();
        try
        {
            if (BatchedDatagramReceiver.isSupported) receiveInBatches(receiving, cache, address, backlog, isHelper);
            else receiveOneByOne(receiving, cache, address);
        }
        catch (Exception e) when (e is ObjectDisposedException || isClosed)
        {
            // The socket closed under the thread.
        }
        catch (SocketException e)
        {
            NetLog.error("NativeUdpSocket: receiving stopped after an error: " + e.Message);
        }
    }

    // The socket stays non-blocking for the main thread's sends; the thread waits for data in Poll, and only
    // when the socket is empty: under a flood it makes one call a batch.
    private void receiveInBatches(Socket receiving, RemoteEndpointCache cache, SocketAddress address, ManualResetEventSlim? backlog, bool isHelper)
    {
        using var batch = new BatchedDatagramReceiver();
        while (!isClosed)
        {
            if (isHelper && !backlog!.Wait(100)) continue;
            int count = batch.receive(receiving);
            if (!isHelper && backlog != null)
            {
                if (count == BatchedDatagramReceiver.batchLength) backlog.Set();
                else if (backlog.IsSet) backlog.Reset();
            }
            if (count == 0)
            {
                if (isHelper) Thread.Yield();
                else receiving.Poll(100_000, SelectMode.SelectRead);
                continue;
            }
            for (int i = 0; i < count; i++)
            {
                batch.copySender(i, address);
                queueReceived(cache, address, batch.datagram(i));
            }
        }
    }

    private void receiveOneByOne(Socket receiving, RemoteEndpointCache cache, SocketAddress address)
    {
        var buffer = new byte[ReceivedUdpDataPool.bufferLength];
        while (!isClosed)
        {
            if (!receiving.Poll(100_000, SelectMode.SelectRead)) continue;
            if (!tryReceive(receiving, buffer, address, out int length, out bool wouldBlock) || wouldBlock) continue;
            queueReceived(cache, address, buffer.AsSpan(0, length));
        }
    }

    /// <summary>Queues a datagram the receive thread took, unless the filter or the queue's bounds refuse it.</summary>
    private void queueReceived(RemoteEndpointCache cache, SocketAddress address, ReadOnlySpan<byte> datagram)
    {
        if (!tryAdmit(cache, address, out var sender, out var key, out bool fromIpv6Peer)) return;
        if (!receivedByThread.hasRoomFor(ReceivedUdpDataPool.bufferLength)
            || !receivedByThread.tryAdd(datagramPool.rent(sender, key, fromIpv6Peer, datagram)))
            Interlocked.Increment(ref receiveStats.droppedPendingDatagrams);
    }

    /// <summary>
    /// One receive: false for a datagram to skip (a reset from an earlier send, an oversized one, counted), with
    /// <paramref name="wouldBlock"/> when nothing was waiting after all. Other failures propagate.
    /// </summary>
    private bool tryReceive(Socket receiving, byte[] buffer, SocketAddress address, out int length, out bool wouldBlock)
    {
        wouldBlock = false;
        length = 0;
        try
        {
            length = receiving.ReceiveFrom(buffer, SocketFlags.None, address);
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock)
        {
            wouldBlock = true;
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionRefused)
        {
            // An earlier send reached a closed port; the socket itself is fine.
            return false;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.MessageSize)
        {
            Interlocked.Increment(ref receiveStats.oversizedDatagrams);
            return false;
        }
    }

    /// <summary>The sender of the datagram just received, and whether the host's filter lets it in.</summary>
    private bool tryAdmit(RemoteEndpointCache cache, SocketAddress address, out IPEndPoint sender, out string key, out bool fromIpv6Peer)
    {
        cache.resolveReceived(address, out sender, out key);
        fromIpv6Peer = sender.AddressFamily == AddressFamily.InterNetworkV6 && !sender.Address.IsIPv4MappedToIPv6;
        return sourceFilter is not { } filter || filter.admit(sender.Address, key);
    }

    protected override List<ReceivedUdpData> consumePendingMessagesImplementation()
    {
        if (receiveThread != null) return receivedByThread.takeAll();
        received.Clear();
        var polled = socket;
        if (polled == null || !isBound) return received;
        for (int attempt = 0; attempt < maxDatagramsPerPoll && polled.Poll(0, SelectMode.SelectRead); attempt++)
        {
            if (!tryReceive(polled, receiveBuffer, receiveAddress, out int length, out bool wouldBlock)) continue;
            if (wouldBlock) break;
            if (!tryAdmit(endpoints, receiveAddress, out var sender, out var key, out bool fromIpv6Peer)) continue;
            received.Add(datagramPool.rent(sender, key, fromIpv6Peer, receiveBuffer.AsSpan(0, length)));
        }
        return received;
    }

    protected override void sendImplementation(byte[] data, long length, IPEndPoint remoteEndPoint)
    {
        var sending = socket;
        if (sending == null) return;
        var address = endpoints.sendAddressFor(remoteEndPoint);
        var datagram = data.AsSpan(0, (int)length);
        try
        {
            sending.SendTo(datagram, SocketFlags.None, address);
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.NoBufferSpaceAvailable)
        {
            // The system's send buffer is full: wait briefly for room, then give the datagram up as lost.
            if (!sending.Poll(sendWaitMicroseconds, SelectMode.SelectWrite) || !trySendAgain(sending, datagram, address))
                droppedSendCount++;
        }
    }

    private static bool trySendAgain(Socket sending, ReadOnlySpan<byte> datagram, SocketAddress address)
    {
        try
        {
            sending.SendTo(datagram, SocketFlags.None, address);
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.NoBufferSpaceAvailable)
        {
            return false;
        }
    }
}
