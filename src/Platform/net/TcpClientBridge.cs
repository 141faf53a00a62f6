using System.Net.Sockets;
using System.Text;

namespace Platform;

/// <summary>
/// One TCP connection for the Lua app and the server's socket holder. Receives complete on pool threads and queue
/// their results under the bridge's private lock; the main thread polls them. Text mode appends the received bytes, decoded
/// as UTF-8, to one growing text. Binary mode carries messages: each write goes out behind its length and each
/// queued item is one whole message, however the stream split or joined the writes.
/// </summary>
public sealed class TcpClientBridge
{
    public const int readBufferLength = 16384;

    // Guards the queued results; private, so that no caller's lock on the bridge can stall a receive.
    readonly object gate = new();
    Socket? client;
    readonly byte[] readBuffer = new byte[readBufferLength];
    // A builder rather than a string, so that text a peer streams between two reads costs linear work.
    readonly StringBuilder pendingBuffer = new();
    List<byte[]> pendingBinaryData = new();
    TcpMessageReader messageReader = new();

    /// <summary>Free text naming the bridge in diagnostics.</summary>
    public readonly string debugInfo;

    public TcpClientBridge(string debugInfo) => this.debugInfo = debugInfo;

    public TcpClientBridge() : this("default")
    {
    }

    /// <summary>Closes any previous socket and connects anew, receiving text once connected; returns at once.</summary>
    public void connect(string host, int port, bool useIpv6) => startConnect(host, port, useIpv6, binary: false);

    public void connect(string host, int port) => connect(host, port, false);

    /// <summary>As <see cref="connect(string,int,bool)"/>, receiving messages once connected.</summary>
    public void connectBinary(string host, int port, bool isIpv6) => startConnect(host, port, isIpv6, binary: true);

    void startConnect(string host, int port, bool useIpv6, bool binary)
    {
        close();
        var socket = new Socket(useIpv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork, SocketType.Stream,
            ProtocolType.Tcp);
        socket.NoDelay = true;
        client = socket;
        _ = endConnect(socket, socket.ConnectAsync(host, port, CancellationToken.None), binary);
    }

    async Task endConnect(Socket socket, ValueTask connecting, bool binary)
    {
        try
        {
            await connecting.ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or ArgumentException)
        {
            // Refused, unreachable or unknown host: the socket stays unconnected and nothing is queued.
            return;
        }

        lock (gate)
        {
            if (client == socket)
            {
                startReceiving(socket, binary);
            }
        }
    }

    /// <summary>Adopts a socket that a server accepted; start its receive with <see cref="beginReceiveDataBinary"/>.</summary>
    public void useConnectedClientSocket(Socket socket)
    {
        socket.NoDelay = true;
        client = socket;
    }

    public void beginReceiveDataBinary()
    {
        lock (gate)
        {
            if (client != null)
            {
                startReceiving(client, binary: true);
            }
        }
    }

    void startReceiving(Socket socket, bool binary)
    {
        messageReader = new TcpMessageReader();
        _ = receiveLoop(socket, binary);
    }

    async Task receiveLoop(Socket socket, bool binary)
    {
        while (true)
        {
            int received;
            try
            {
                received = await socket.ReceiveAsync(readBuffer, SocketFlags.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // A broken connection: it stops receiving and reads as not connected.
                lock (gate)
                {
                    if (client == socket)
                    {
                        close();
                    }
                }

                return;
            }

            lock (gate)
            {
                if (client != socket)
                {
                    return;
                }

                if (received == 0)
                {
                    // End of stream: the peer closed this connection.
                    close();
                    return;
                }

                if (!binary)
                {
                    pendingBuffer.Append(Encoding.UTF8.GetString(readBuffer, 0, received));
                }
                else if (!messageReader.read(readBuffer.AsSpan(0, received), pendingBinaryData))
                {
                    NetLog.info("TcpClientBridge " + debugInfo + ": message longer than " +
                                TcpMessageFraming.maxMessageLength.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                                " bytes, closing the connection");
                    close();
                    return;
                }
            }
        }
    }

    /// <summary>True while there is a socket that reported itself connected at its last operation.</summary>
    /// <remarks>Under the lock: a receive that met the end of the stream closes the socket on a pool thread, and
    /// the peer sees the close as soon as the shutdown goes out, before the socket is dropped.</remarks>
    public bool isConnected()
    {
        lock (gate)
        {
            return client?.Connected ?? false;
        }
    }

    /// <summary>Sends the text as UTF-8; false without a socket or when the send could not start.</summary>
    public bool write(string dataString)
    {
        lock (gate)
        {
            return send(Encoding.UTF8.GetBytes(dataString));
        }
    }

    /// <summary>Sends the first <paramref name="dataLength"/> bytes as one message; the caller may reuse
    /// <paramref name="data"/> at once. A message longer than <see cref="TcpMessageFraming.maxMessageLength"/> raises.</summary>
    public bool writeBinary(byte[] data, int dataLength)
    {
        var framed = TcpMessageFraming.frame(data, dataLength);
        lock (gate)
        {
            return send(framed);
        }
    }

    bool send(byte[] bytes)
    {
        var socket = client;
        if (socket == null)
        {
            return false;
        }

        ValueTask<int> sending;
        try
        {
            sending = socket.SendAsync(bytes.AsMemory(), SocketFlags.None);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            close();
            return false;
        }

        if (sending.IsFaulted)
        {
            close();
            return false;
        }

        _ = endSend(socket, sending);
        return true;
    }

    async Task endSend(Socket socket, ValueTask<int> sending)
    {
        try
        {
            await sending.ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            lock (gate)
            {
                if (client == socket)
                {
                    close();
                }
            }
        }
    }

    /// <summary>All text received since the previous call; empty when none.</summary>
    public string read()
    {
        lock (gate)
        {
            var text = pendingBuffer.ToString();
            pendingBuffer.Clear();
            return text;
        }
    }

    /// <summary>The messages received since the previous call, oldest first, in a list of the caller's own.</summary>
    public List<byte[]> readBinary()
    {
        lock (gate)
        {
            var messages = pendingBinaryData.shallowCopy();
            pendingBinaryData.Clear();
            return messages;
        }
    }

    /// <summary>Closes and drops the socket; what was received stays readable.</summary>
    public void close()
    {
        lock (gate)
        {
            if (client == null)
            {
                return;
            }

            // An orderly shutdown first, so the peer sees the connection end rather than a reset while a receive is pending.
            try
            {
                client.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Never connected, or already gone: there is nothing to end gracefully.
            }

            client.Close();
            client = null;
        }
    }
}
