using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Platform;

/// <summary>
/// The polled back-end and the default one: a non-blocking datagram socket with no thread of its own, read from
/// the main thread when the framing socket consumes its datagrams. It is in no registry; its host closes it.
/// </summary>
public class NativeUdpSocket : UdpSocket
{
    /// <summary>The most datagrams one poll takes; the rest wait in the system's buffer for the next frame.</summary>
    public const int maxDatagramsPerPoll = 4096;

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

    protected override List<ReceivedUdpData> consumePendingMessagesImplementation()
    {
        received.Clear();
        var polled = socket;
        if (polled == null || !isBound) return received;
        for (int attempt = 0; attempt < maxDatagramsPerPoll && polled.Poll(0, SelectMode.SelectRead); attempt++)
        {
            int length;
            try
            {
                length = polled.ReceiveFrom(receiveBuffer, SocketFlags.None, receiveAddress);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock)
            {
                break;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionRefused)
            {
                // An earlier send reached a closed port; the socket itself is fine.
                continue;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.MessageSize)
            {
                receiveStats.oversizedDatagrams++;
                continue;
            }
            endpoints.resolveReceived(receiveAddress, out var sender, out var key);
            bool fromIpv6Peer = sender.AddressFamily == AddressFamily.InterNetworkV6 && !sender.Address.IsIPv4MappedToIPv6;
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
