using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Platform;

/// <summary>
/// The asynchronous back-end: a platform datagram socket, IPv4 or dual-stack IPv6, whose datagrams arrive on pool
/// threads and are queued under the lock of its datagram channel. Every bound socket is in a class-wide registry
/// until it closes, so that the app host can close them all.
/// </summary>
public class UnityUdpSocket : UdpSocket
{
    private static readonly SocketRegistry<UnityUdpSocket> allOpenSockets = new();

    public readonly bool isIpv6;
    private readonly Socket socket;
    private readonly AsyncDatagramChannel channel;
    private bool isBound;
    private bool hasLoggedFirstSendResult;
    private bool hasLoggedFirstReceive;

    public UnityUdpSocket(string debugName, bool isIpv6) : base(debugName)
    {
        this.isIpv6 = isIpv6;
        socket = isIpv6
            ? new Socket(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp) { DualMode = true }
            : new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        channel = new AsyncDatagramChannel(this, socket, "UnityUdpSocket", "UDPSocket: receiveAsyncCallback closed");
        channel.onReceived = logFirstReceive;
        channel.onSendCompleted = logFirstSendResult;
        channel.firstSendFormat = "UnityUdpSocket.sendImplementation: First send: {0}, {1}";
    }

    /// <summary>How many received datagrams may wait for the main thread; past them new ones are dropped and counted.</summary>
    public PendingDatagramLimits pendingLimits => channel.pendingLimits;

    /// <summary>The open sockets of this back-end in the thread's world, for diagnostics and tests.</summary>
    public static int openSocketCount => allOpenSockets.count;

    public override IPEndPoint? localEndPoint => isBound && !isClosed ? socket.LocalEndPoint as IPEndPoint : null;

    public override void close()
    {
        NetLog.info("UnityUdpSocket close: " + describe());
        lock (channel.gate)
        {
            bool wasClosed = isClosed;
            isClosed = true;
            allOpenSockets.remove(this);
            if (!wasClosed) socket.Close();
            channel.clearPending();
        }
    }

    public override bool bind(IPAddress? ipAddress, int port)
    {
        NetLog.info("UnityUdpSocket bind: " + Convert.ToString(ipAddress, CultureInfo.InvariantCulture) + ":" + port.ToString(CultureInfo.InvariantCulture));
        var address = ipAddress ?? (isIpv6 ? IPAddress.IPv6Any : IPAddress.Any);
        if (isIpv6 && address.AddressFamily == AddressFamily.InterNetwork) address = address.MapToIPv6();
        try
        {
            socket.Bind(new IPEndPoint(address, port));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            NetLog.error("UnityUdpSocket: Failed to bind socket on port " + port.ToString(CultureInfo.InvariantCulture) + ", " + e.Message);
            return false;
        }
        isBound = true;
        NetLog.info("UnityUdpSocket bind: Got local endpoint: " + socket.LocalEndPoint);
        allOpenSockets.add(this);
        NetLog.info(string.Format(CultureInfo.InvariantCulture, "UnityUdpSocket.beginReceiving: {0}", new IPEndPoint(isIpv6 ? IPAddress.IPv6Any : IPAddress.Any, 0)));
        channel.startReceiving();
        return true;
    }

    protected override List<ReceivedUdpData> consumePendingMessagesImplementation() => channel.takePending();

    protected override void sendImplementation(byte[] data, long length, IPEndPoint remoteEndPoint) =>
        channel.send(data, (int)length, remoteEndPoint);

    /// <summary>Closes every open socket of this back-end that the thread's world opened.</summary>
    public static void closeAllSockets() => allOpenSockets.closeAll("UnityUdpSocket.closeAllSockets");

    private void logFirstReceive(int length, IPEndPoint sender)
    {
        if (hasLoggedFirstReceive) return;
        hasLoggedFirstReceive = true;
        NetLog.info("UnityUdpSocket.beginReceiving: First receive");
        NetLog.info("UnityUdpSocket.beginReceiving: First receive lock");
        NetLog.info(string.Format(CultureInfo.InvariantCulture, "UnityUdpSocket.beginReceiving: First receive dataSize {0} {1}", length, sender));
    }

    private void logFirstSendResult(int length)
    {
        if (hasLoggedFirstSendResult) return;
        hasLoggedFirstSendResult = true;
        NetLog.info(string.Format(CultureInfo.InvariantCulture, "UnityUdpSocket.sendImplementation: First send result: {0}, {1}, {2}", length, channel.firstSendEndpoint, true));
    }

    private string describe() => debugName + " " + socket.AddressFamily + (localEndPoint is { } endpoint ? " " + endpoint : "");
}
