/*
 * Gives HTTP client tests a real server to talk to, without a network. The constructor starts
 * listening and leaves an accept loop running in the background; the loop hands each connection to
 * its own task, which reads one request, records it in a queue, answers by path and closes. A test
 * builds its addresses with the url method, lets a held answer go with releaseSlow, and ends the
 * loop by disposing the server.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.host.services;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 with a port from the system, one request per connection. Paths:
/// /hello (200), /missing (404 with a body), /echo (200, the request as received), /slow (200 once
/// <see cref="releaseSlow"/> is called), /big (200, <see cref="bigLength"/> bytes), /image (a 2 x 2 PNG), /cut (a body cut short).
/// </summary>
sealed class LoopbackHttpServer : IDisposable
{
    public const int bigLength = 100_000;

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Starts at zero, so a /slow request waits. A release that comes before the request is kept as
    /// a count, so the two may happen in either order.
    /// </summary>
    readonly SemaphoreSlim slow = new(0);

    public LoopbackHttpServer()
    {
        listener.Start();
        // The system picks the port when the listener starts; read earlier, it would still be 0.
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(acceptLoop);
    }

    public int port { get; }

    /// <summary>Every request received, head and body, as text.</summary>
    public ConcurrentQueue<string> requests { get; } = new();

    public string url(string path) => $"http://127.0.0.1:{port}{path}";

    public void releaseSlow() => slow.Release();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        // Lets waiting /slow handlers finish now instead of sitting out their 20 seconds.
        slow.Release(100);
    }

    async Task acceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Cancelling or stopping the listener ends the pending accept with an exception,
                // which is the normal way out of the loop.
                return;
            }
            // Not awaited, so a held /slow request does not keep other connections waiting.
            _ = Task.Run(() => serve(client));
        }
    }

    /// <summary>A 2 x 2 PNG: top row red, green; bottom row blue, white.</summary>
    public const string twoByTwoPng = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEklEQVR4nGP4z8DwHwyBNBgAAEnICff5q7YNAAAAAElFTkSuQmCC";

    async Task serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string request = await readRequest(stream);
                // Recorded before the answer is sent, so a test that has its response will find
                // the request in the queue.
                requests.Enqueue(request);
                // "GET /hello HTTP/1.1" splits into three parts and the middle one is the path. A
                // query string stays attached, so "/hello?x=1" falls to the 500 case. A connection
                // closed without a request has no second part, and the exception ends in the catch
                // below.
                string path = request.Split(' ', 3)[1];
                switch (path)
                {
                    case "/hello": await respond(stream, 200, Encoding.UTF8.GetBytes("hello wörld")); break;
                    case "/missing": await respond(stream, 404, Encoding.UTF8.GetBytes("not here")); break;
                    case "/echo": await respond(stream, 200, Encoding.UTF8.GetBytes(request)); break;
                    case "/big": await respond(stream, 200, new byte[bigLength]); break;
                    case "/image": await respond(stream, 200, Convert.FromBase64String(twoByTwoPng)); break;
                    case "/slow":
                        // The result is ignored: after 20 seconds without a release the answer
                        // goes out anyway, so a forgotten release cannot hang a test for good.
                        await slow.WaitAsync(TimeSpan.FromSeconds(20));
                        await respond(stream, 200, Encoding.UTF8.GetBytes("late"));
                        break;
                    case "/cut":
                        // Promises 100 bytes but sends the five of "short" before the connection
                        // closes, so the client sees the body end early.
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\nshort"));
                        break;
                    default: await respond(stream, 500, []); break;
                }
            }
            catch (Exception)
            {
                // A client that went away; nothing to answer.
            }
        }
    }

    static async Task<string> readRequest(NetworkStream stream)
    {
        var received = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time to stop exactly after the blank line. A larger read could
        // swallow the start of the body, which is read separately below.
        while (!endsWithBlankLine(received))
        {
            if (await stream.ReadAsync(one) == 0) break;
            received.Add(one[0]);
        }
        string head = Encoding.ASCII.GetString([.. received]);
        int length = 0;
        foreach (string line in head.Split("\r\n"))
        {
            // "Content-Length:" has 15 characters, so the number starts at index 15. Without the
            // header the length stays 0 and no body is read.
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim(), CultureInfo.InvariantCulture);
        }
        byte[] body = new byte[length];
        await stream.ReadExactlyAsync(body);
        return head + Encoding.UTF8.GetString(body);
    }

    static bool endsWithBlankLine(List<byte> bytes) =>
        bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n';

    static async Task respond(NetworkStream stream, int code, byte[] body)
    {
        // The length counts bytes, not characters: "hello wörld" has 11 characters but 12 bytes in
        // UTF-8.
        string head = $"HTTP/1.1 {code} Status\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
    }
}
