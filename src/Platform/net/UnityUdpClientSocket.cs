using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Platform;

/// <summary>
/// The asynchronous client back-end: an IPv4 platform datagram client on an ephemeral port, with exclusive address
/// use and the don't-fragment flag. Datagrams are queued under the lock of its datagram channel; every bound socket
/// is in a class-wide registry until it closes.
/// </summary>
public class UnityUdpClientSocket : UdpSocket
{
    private static readonly SocketRegistry<UnityUdpClientSocket> allOpenSockets = new();

    private readonly UdpClient client;
    private readonly AsyncDatagramChannel channel;
    private bool isBound;
    private bool hasLoggedFirstSendCallback;

    /// <param name="isIpv6">Not used: the client is IPv4 whatever it says.</param>
    public UnityUdpClientSocket(string debugName, bool isIpv6) : base(debugName)
    {
        client = new UdpClient(AddressFamily.InterNetwork);
        client.ExclusiveAddressUse = true;
        client.DontFragment = true;
        NetLog.info("BufSize: " + client.Client.ReceiveBufferSize.ToString(CultureInfo.InvariantCulture));
        channel = new AsyncDatagramChannel(this, client.Client, "UnityUdpClientSocket", "UnityUdpClientSocket ReceiveCallback closed");
        channel.onSendCompleted = logFirstSendCallback;
        channel.sendClosedLine = "UnityUdpClientSocket SendCallback closed";
        channel.firstSendFormat = "UnityUdpClientSocket.sendImplementation: First send: {0}, {1}";
    }

    /// <summary>How many received datagrams may wait for the main thread; past them new ones are dropped and counted.</summary>
    public PendingDatagramLimits pendingLimits => channel.pendingLimits;

    /// <summary>The open sockets of this back-end in the thread's world, for diagnostics and tests.</summary>
    public static int openSocketCount => allOpenSockets.count;

    public override IPEndPoint? localEndPoint => isBound && !isClosed ? client.Client.LocalEndPoint as IPEndPoint : null;

    public override void close()
    {
        NetLog.info("UnityUdpClientSocket close: " + debugName);
        lock (channel.gate)
        {
            bool wasClosed = isClosed;
            isClosed = true;
            allOpenSockets.remove(this);
            if (!wasClosed)
            {
                try
                {
                    client.Client.Shutdown(SocketShutdown.Receive);
                }
                catch (SocketException)
                {
                    // An unconnected datagram socket may refuse a shutdown; closing it is what counts.
                }
                client.Close();
            }
            channel.clearPending();
        }
    }

    /// <summary>Binds the IPv4 any-address and an ephemeral port, whatever the arguments say.</summary>
    public override bool bind(IPAddress? ipAddress, int port)
    {
        NetLog.info("UnityUdpClientSocket bind: " + Convert.ToString(ipAddress, CultureInfo.InvariantCulture) + ":" + port.ToString(CultureInfo.InvariantCulture));
        client.Client.Bind(new IPEndPoint(IPAddress.Any, 0));
        isBound = true;
        allOpenSockets.add(this);
        channel.startReceiving();
        return true;
    }

    protected override List<ReceivedUdpData> consumePendingMessagesImplementation() => channel.takePending();

    protected override void sendImplementation(byte[] data, long length, IPEndPoint remoteEndPoint) =>
        channel.send(data, (int)length, remoteEndPoint);

    /// <summary>Closes every open socket of this back-end that the thread's world opened.</summary>
    public static void closeAllSockets() => allOpenSockets.closeAll("UnityUdpClientSocket.closeAllSockets");

    private void logFirstSendCallback(int bytesSent)
    {
        if (hasLoggedFirstSendCallback) return;
        hasLoggedFirstSendCallback = true;
        NetLog.info(string.Format(CultureInfo.InvariantCulture, "UnityUdpClientSocket first send callback: {0}", bytesSent));
    }
}
