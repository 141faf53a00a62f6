namespace Platform;

/// <summary>
/// The class-wide set of one back-end's open sockets. Changes are serialized with each other and with
/// <see cref="closeAll"/>, which closes a copy so that closing (which removes a socket) cannot disturb it.
/// </summary>
internal sealed class SocketRegistry<T> where T : UdpSocket
{
    private readonly HashSet<T> sockets = new();

    public int count
    {
        get
        {
            lock (sockets) return sockets.Count;
        }
    }

    public void add(T socket)
    {
        lock (sockets) sockets.Add(socket);
    }

    public void remove(T socket)
    {
        lock (sockets) sockets.Remove(socket);
    }

    public void closeAll(string entryLine)
    {
        NetLog.info(entryLine);
        T[] open;
        lock (sockets) open = [.. sockets];
        foreach (var socket in open)
        {
            NetLog.info("closeAllSockets: close socket: " + socket.GetType().Name);
            socket.close();
        }
    }
}
