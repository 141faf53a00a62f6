using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Platform;

/// <summary>
/// One IPv4 UDP socket for the Lua app: sends byte arrays to an address and port and queues the payload of every
/// datagram received, without framing or sender. The queue is bounded by <see cref="pendingLimits"/>; past the
/// bounds new datagrams are dropped. An empty datagram is skipped: anyone can send one, so it must not close the
/// bridge.
/// </summary>
public sealed class UdpClientBridge : IDisposable
{
    const int receiveBufferLength = 65536;

    /// <summary>The socket, bound to a port the system chose.</summary>
    public readonly Socket client;

    readonly byte[] receiveBuffer = new byte[receiveBufferLength];
    // Guards the queue and the closing; private, so that no caller's lock on the bridge can stall a receive.
    readonly object gate = new();
    List<byte[]> _pendingMessages = new();
    long pendingBytes;
    volatile bool _isClosed;
    bool hasLoggedFirstSendCallback;

    public readonly PendingDatagramLimits pendingLimits = new();

    /// <summary>Datagrams dropped because the queue was full.</summary>
    public int droppedDatagrams;

    /// <summary>Empty datagrams received and skipped.</summary>
    public int emptyDatagrams;

    public UdpClientBridge()
    {
        client = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        client.ExclusiveAddressUse = true;
        client.DontFragment = true;
        // A receive needs a local address; the system chooses the port.
        client.Bind(new IPEndPoint(IPAddress.Any, 0));
        _ = receiveLoop();
    }

    public bool isClosed => _isClosed;

    /// <summary>Received datagrams not yet read, oldest first; Lua may read and replace the live list.</summary>
    public List<byte[]> pendingMessages
    {
        get => _pendingMessages;
        set
        {
            lock (gate)
            {
                _pendingMessages = value;
                pendingBytes = value.Sum(message => (long)message.Length);
            }
        }
    }

    async Task receiveLoop()
    {
        EndPoint anySender = new IPEndPoint(IPAddress.Any, 0);
        while (true)
        {
            if (_isClosed)
            {
                NetLog.info("UdpClientBridge ignore receive because closed");
                return;
            }

            int received;
            try
            {
                received = (await client.ReceiveFromAsync(receiveBuffer, SocketFlags.None, anySender).ConfigureAwait(false))
                    .ReceivedBytes;
            }
            catch (Exception) when (_isClosed)
            {
                NetLog.info("UnityClientBridge ReceiveCallback closed");
                return;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.MessageSize)
            {
                // An earlier send reached a closed port, or a datagram did not fit: the socket itself is fine.
                continue;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                NetLog.error("UdpClientBridge: receiving stopped after an error: " + e.Message);
                return;
            }

            if (_isClosed)
            {
                NetLog.info("UnityClientBridge ReceiveCallback closed");
                return;
            }

            if (received == 0)
            {
                Interlocked.Increment(ref emptyDatagrams);
                continue;
            }

            lock (gate)
            {
                if (_pendingMessages.Count >= pendingLimits.maxDatagrams || pendingBytes + received > pendingLimits.maxBytes)
                {
                    droppedDatagrams++;
                    continue;
                }

                _pendingMessages.Add(receiveBuffer.AsSpan(0, received).ToArray());
                pendingBytes += received;
            }
        }
    }

    /// <summary>Sends a copy of <paramref name="data"/> as one datagram; nothing once closed. The host is "0.0.0.0" for
    /// the any-address or a numeric IPv4 address; anything else raises.</summary>
    public void send(byte[] data, string host, int port)
    {
        if (_isClosed)
        {
            return;
        }

        var address = host == "0.0.0.0" ? IPAddress.Any : IPAddress.Parse(host);
        if (address.AddressFamily != AddressFamily.InterNetwork)
        {
            throw new SocketException((int)SocketError.AddressFamilyNotSupported);
        }

        var copy = data.ToArray();
        _ = endSend(client.SendToAsync(copy.AsMemory(), SocketFlags.None, new IPEndPoint(address, port)));
    }

    async Task endSend(ValueTask<int> sending)
    {
        int sent;
        try
        {
            sent = await sending.ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            if (_isClosed)
            {
                NetLog.info("UdpClientBridge SendCallback closed");
            }

            return;
        }

        if (_isClosed)
        {
            NetLog.info("UdpClientBridge SendCallback closed");
            return;
        }

        if (!hasLoggedFirstSendCallback)
        {
            hasLoggedFirstSendCallback = true;
            NetLog.info(string.Format(CultureInfo.InvariantCulture, "UdpClientBridge first send callback: {0}", sent));
        }
    }

    /// <summary>The oldest queued datagram, removed from the queue; null when there is none.</summary>
    public byte[]? readNext()
    {
        lock (gate)
        {
            if (_pendingMessages.Count == 0)
            {
                return null;
            }

            var message = _pendingMessages[0];
            _pendingMessages.RemoveAt(0);
            pendingBytes -= message.Length;
            return message;
        }
    }

    /// <summary>Closes the socket once; queued datagrams stay readable.</summary>
    public void close()
    {
        NetLog.info("UnityClientBridge close");
        lock (gate)
        {
            if (_isClosed)
            {
                return;
            }

            _isClosed = true;
            client.Close();
        }
    }

    /// <summary>Closes the socket, as <see cref="close"/> does.</summary>
    public void Dispose() => close();
}
