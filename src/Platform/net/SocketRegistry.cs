namespace Platform;

/// <summary>
/// One back-end's open sockets, each with the world that opened it: closing all (an app's start or quit) closes the
/// sockets of the thread's world only, so a world's app never closes another match's sockets. Changes are serialized
/// with each other and with <see cref="closeAll"/>, which closes a copy so that closing (which removes a socket)
/// cannot disturb it.
/// </summary>
internal sealed class SocketRegistry<T> where T : UdpSocket
{
    private readonly Dictionary<T, Engine.GameWorld> sockets = new(ReferenceEqualityComparer.Instance);

    private static Engine.GameWorld world => Engine.GameWorld.current;

    /// <summary>The open sockets of the thread's world.</summary>
    public int count
    {
        get
        {
            var current = world;
            lock (sockets) return sockets.Count(entry => entry.Value == current);
        }
    }

    public void add(T socket)
    {
        var current = world;
        lock (sockets) sockets[socket] = current;
    }

    public void remove(T socket)
    {
        lock (sockets) sockets.Remove(socket);
    }

    public void closeAll(string entryLine)
    {
        NetLog.info(entryLine);
        var current = world;
        T[] open;
        lock (sockets) open = [.. sockets.Where(entry => entry.Value == current).Select(entry => entry.Key)];
        foreach (var socket in open)
        {
            NetLog.info("closeAllSockets: close socket: " + socket.GetType().Name);
            socket.close();
        }
    }
}
