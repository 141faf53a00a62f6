using System.Diagnostics;
using System.Globalization;
using System.Net;
using Platform;

namespace NetBench;

/// <summary>
/// What each socket back-end spends on a flood from one host (the receive thread alone, and with the helper that
/// reads beside it under a backlog, as a launched server host runs it): a socket bound on loopback with the server host's
/// source filter, consumed every 20 ms as a server frame does, while a child process floods it. Prints, per back-end,
/// the datagrams sent and read a second, the cores the receiving process used and its CPU time per datagram read.
/// </summary>
public static class ReceiveCost
{
    public const string header = "back-end            sent/s      read/s   read %   cores   µs/datagram";

    public static void run(double rate, int threads, double seconds)
    {
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0:N0} datagrams/s from {1} sender threads for {2} s, half empty, half random", rate, threads, seconds));
        Console.WriteLine(header);
        foreach (string backend in new[] { "polled", "receive thread", "thread + helper", "asynchronous" }) Console.WriteLine(measure(backend, rate, threads, seconds));
    }

    private static string measure(string backend, double rate, int threads, double seconds)
    {
        UdpSocket socket = backend == "asynchronous" ? new UnityUdpSocket("SERVER", false) : new NativeUdpSocket("SERVER", false);
        try
        {
            if (!socket.bind(IPAddress.Loopback, 0)) throw new InvalidOperationException("cannot bind");
            var filter = new DatagramSourceFilter(static () => ProcessTime.seconds);
            socket.sourceFilter = filter;
            if (socket is NativeUdpSocket native && backend != "polled") native.startReceiveThread(withBacklogHelper: backend == "thread + helper");
            using var sender = new FloodSender(socket.localEndPoint!, rate, threads, seconds, framed: false);
            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                socket.consumePendingMessageSlices();
                Thread.Sleep(20);
            }
            socket.consumePendingMessageSlices();
            process.Refresh();
            double cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds;
            double elapsed = clock.Elapsed.TotalSeconds;
            long sent = sender.waitForSent();
            var stats = socket.receiveStats;
            long read = filter.droppedCount + stats.emptyDatagrams + stats.malformedDatagrams + stats.hashMismatches
                + stats.partOutOfRangeDatagrams + stats.droppedPendingDatagrams + stats.oversizedDatagrams;
            return string.Format(CultureInfo.InvariantCulture, "{0,-14} {1,11:N0} {2,11:N0} {3,7:F1}% {4,7:F2} {5,13:F3}",
                backend, sent / elapsed, read / elapsed, 100.0 * read / Math.Max(1, sent), cpu / elapsed, 1e6 * cpu / Math.Max(1, read));
        }
        finally
        {
            socket.close();
        }
    }
}
