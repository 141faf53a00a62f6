using System.Net.Sockets;

namespace App.Tests;

/// <summary>
/// An X display that lets a few connections through to the test's own display and refuses every later one, as a
/// loaded virtual X server does: the launch's display probe gets through, the window library's connection an
/// instant later does not. It listens where X clients look for display :N (the server's socket folder), on a
/// number no X server of this machine uses.
/// </summary>
internal sealed class RefusingDisplay : IDisposable
{
    const string socketFolder = "/tmp/.X11-unix";
    const int firstNumber = 640;

    readonly Socket listener;
    readonly string socketPath;
    readonly string lockPath;
    readonly string? realDisplaySocket;
    readonly List<Socket> open = new();
    int connectionsToForward;
    int refused;

    /// <summary>The DISPLAY value that names it (":N").</summary>
    public string name { get; }

    /// <summary>
    /// The variables a launch needs to reach it: DISPLAY, and an X authority file with the test display's cookies
    /// under this display's number (the test display wants them; xvfb-run makes a file of its own).
    /// </summary>
    public Dictionary<string, string> environment { get; }

    readonly string? authorityPath;

    /// <summary>How many connections it refused so far.</summary>
    public int refusedConnections => Volatile.Read(ref refused);

    RefusingDisplay(Socket listener, string socketPath, string lockPath, int number, int connectionsToForward)
    {
        this.listener = listener;
        this.socketPath = socketPath;
        this.lockPath = lockPath;
        this.connectionsToForward = connectionsToForward;
        name = ":" + number;
        realDisplaySocket = socketOf(Environment.GetEnvironmentVariable("DISPLAY"));
        environment = new Dictionary<string, string> { ["DISPLAY"] = name };
        string? realAuthority = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (realAuthority != null && File.Exists(realAuthority))
        {
            authorityPath = Path.Combine(Path.GetTempPath(), $"skyrend-refusing-display-{number}-{Guid.NewGuid():N}.xauth");
            File.WriteAllBytes(authorityPath, authorityWithNumber(File.ReadAllBytes(realAuthority), number));
            environment["XAUTHORITY"] = authorityPath;
        }

        new Thread(acceptLoop) { IsBackground = true, Name = "refusing display " + name }.Start();
    }

    /// <summary>Listens on the first free display number; <paramref name="forwarded"/> connections get through.</summary>
    public static RefusingDisplay start(int forwarded)
    {
        Directory.CreateDirectory(socketFolder);
        int from = firstNumber + Environment.ProcessId % 100;
        for (int number = from; number < from + 400; number++)
        {
            // The number is claimed the way an X server claims it, with a lock file holding the process id, so
            // that a virtual X server starting meanwhile (another test run's) picks another number.
            string lockPath = $"/tmp/.X{number}-lock";
            string path = Path.Combine(socketFolder, "X" + number);
            if (File.Exists(path) || !tryClaim(lockPath)) continue;
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint(path));
                listener.Listen(8);
                return new RefusingDisplay(listener, path, lockPath, number, forwarded);
            }
            catch (SocketException)
            {
                // Taken by another run an instant ago: the next number.
                listener.Dispose();
                File.Delete(lockPath);
            }
        }

        throw new InvalidOperationException($"no free X display number from {from} to {from + 399}");
    }

    static bool tryClaim(string lockPath)
    {
        try
        {
            using var claim = new FileStream(lockPath, FileMode.CreateNew, FileAccess.Write);
            claim.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString("D", System.Globalization.CultureInfo.InvariantCulture).PadLeft(10) + "\n"));
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>The socket of a local display named like ":99" or ":99.0", or null for any other kind.</summary>
    static string? socketOf(string? display)
    {
        if (display == null || !display.StartsWith(':')) return null;
        string number = display[1..].Split('.')[0];
        return number.Length > 0 && number.All(char.IsAsciiDigit) ? Path.Combine(socketFolder, "X" + number) : null;
    }

    /// <summary>
    /// The entries of an X authority file with their display number replaced. An entry: family (2 bytes), then
    /// address, number, protocol name and cookie, each a 2-byte big-endian length and its bytes.
    /// </summary>
    static byte[] authorityWithNumber(byte[] authority, int number)
    {
        var copy = new MemoryStream();
        byte[] ourNumber = System.Text.Encoding.ASCII.GetBytes(number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int at = 0;
        while (at + 2 <= authority.Length)
        {
            copy.Write(authority, at, 2);
            at += 2;
            for (int field = 0; field < 4 && at + 2 <= authority.Length; field++)
            {
                int length = authority[at] << 8 | authority[at + 1];
                at += 2;
                if (at + length > authority.Length) return copy.ToArray();
                if (field == 1)
                {
                    copy.Write([(byte)(ourNumber.Length >> 8), (byte)ourNumber.Length]);
                    copy.Write(ourNumber);
                }
                else
                {
                    copy.Write(authority, at - 2, length + 2);
                }

                at += length;
            }
        }

        return copy.ToArray();
    }

    void acceptLoop()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            Socket? server = Interlocked.Decrement(ref connectionsToForward) >= 0 ? connectReal() : null;
            if (server == null)
            {
                Interlocked.Increment(ref refused);
                client.Dispose();
                continue;
            }

            lock (open) open.AddRange([client, server]);
            _ = pump(client, server);
            _ = pump(server, client);
        }
    }

    Socket? connectReal()
    {
        if (realDisplaySocket == null) return null;
        var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            server.Connect(new UnixDomainSocketEndPoint(realDisplaySocket));
            return server;
        }
        catch (SocketException)
        {
            server.Dispose();
            return null;
        }
    }

    static async Task pump(Socket from, Socket to)
    {
        var buffer = new byte[16384];
        try
        {
            int read;
            while ((read = await from.ReceiveAsync(buffer, SocketFlags.None)) > 0)
                await to.SendAsync(buffer.AsMemory(0, read), SocketFlags.None);
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // One side went away; the other learns it when it is closed.
        }
    }

    public void Dispose()
    {
        listener.Dispose();
        File.Delete(socketPath);
        File.Delete(lockPath);
        if (authorityPath != null) File.Delete(authorityPath);
        lock (open)
        {
            foreach (Socket socket in open) socket.Dispose();
        }
    }
}
