using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Platform;

/// <summary>A listening TCP socket that accepts connections on pool threads and hands them over when asked.</summary>
public sealed class TcpServer
{
    public const int backlog = 100;

    // Guards the accepted connections and the socket; private, so that no caller's lock on the server can stall an accept.
    readonly object gate = new();
    readonly List<Socket> pendingConnections = new();

    /// <summary>The listening socket; null before <see cref="listen"/> and after <see cref="close"/>.</summary>
    public Socket? socket { get; private set; }

    /// <summary>Binds to the family's any-address and <paramref name="port"/> and starts accepting; failures raise.</summary>
    public void listen(int port, bool useIpv6)
    {
        var listening = new Socket(useIpv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork, SocketType.Stream,
            ProtocolType.Tcp);
        NetLog.info("TcpServer.listen: " + port.ToString(CultureInfo.InvariantCulture));
        try
        {
            listening.Bind(new IPEndPoint(useIpv6 ? IPAddress.IPv6Any : IPAddress.Any, port));
            NetLog.info("TcpServer.listen endPoint: " + listening.LocalEndPoint);
            listening.Listen(backlog);
        }
        catch
        {
            listening.Dispose();
            throw;
        }

        socket = listening;
        _ = acceptLoop(listening);
    }

    async Task acceptLoop(Socket listening)
    {
        while (true)
        {
            Socket accepted;
            try
            {
                accepted = await listening.AcceptAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (gate)
            {
                if (socket != listening)
                {
                    accepted.Dispose();
                    return;
                }

                pendingConnections.Add(accepted);
            }
        }
    }

    /// <summary>The sockets accepted since the previous call, oldest first, in a list of the caller's own.</summary>
    public List<Socket> consumeAcceptedConnections()
    {
        lock (gate)
        {
            var accepted = pendingConnections.shallowCopy();
            pendingConnections.Clear();
            return accepted;
        }
    }

    /// <summary>Stops listening; accepted sockets are untouched, and those not yet consumed stay in the list.</summary>
    public void close()
    {
        lock (gate)
        {
            socket?.Close();
            socket = null;
        }
    }
}
