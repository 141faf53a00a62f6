using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using HostTesting;
using Platform;

namespace NetBench;

/// <summary>
/// A playing member of a launched match server host under a flood from one host: starts the built game as a
/// headless server host, joins it over loopback as a member that answers the server's heartbeats and sends its own
/// four a second, floods the server's port from a child process for the time given, and prints whether the member
/// kept its connection and how many of its heartbeats sent during the flood the server answered.
/// </summary>
public static partial class FloodVictim
{
    private const string privateKey = "flood-bench-key";
    private const string matchId = "flood-bench";
    private const double heartbeatInterval = 0.25;

    [GeneratedRegex(@"listening on UDP port (\d+)")]
    private static partial Regex listeningLine();

    /// <summary>The result: 0 when the member kept its connection and at least 90 % of its heartbeats.</summary>
    public static int run(FloodSettings flood, string? gamePath)
    {
        Engine.Debug.writeToConsole = false;
        string game = gamePath ?? defaultGamePath();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("The game is not built at " + game + " (build the solution, or give --game PATH)");
            return 2;
        }
        using var server = startServer(game, out int port);
        var serverEndPoint = new IPEndPoint(IPAddress.Loopback, port);
        using var member = new HeartbeatMember(serverEndPoint, "victim");
        var clock = Stopwatch.StartNew();
        while (!member.isConnected)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30) || server.HasExited) throw new InvalidOperationException("the member never joined the server");
            member.pump();
            Thread.Sleep(5);
        }
        // A second of play before the flood.
        member.pumpFor(1.0);
        var (kernelDropsBefore, kernelErrorsBefore) = (udpCounter("RcvbufErrors"), udpCounter("InErrors"));
        double floodStart = ProcessTime.seconds;
        long sent;
        using (var sender = new FloodSender(serverEndPoint, flood.rate, flood.threads, flood.seconds, flood.framed))
        {
            member.pumpFor(flood.seconds);
            sent = sender.waitForSent();
        }
        double floodEnd = ProcessTime.seconds;
        long kernelDrops = udpCounter("RcvbufErrors") - kernelDropsBefore;
        // The system counts a datagram a socket's filter refused as an input error that is not a full buffer.
        long filtered = udpCounter("InErrors") - kernelErrorsBefore - kernelDrops;
        // The answers to the last beats of the flood.
        member.pumpFor(1.0);
        int beats = member.heartbeatsSentBetween(floodStart, floodEnd);
        int answered = member.heartbeatsAnsweredBetween(floodStart, floodEnd);
        bool kept = member.isConnected && !server.HasExited;
        double share = beats == 0 ? 0 : (double)answered / beats;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "flood: {0:N0} {11}datagrams in {1} s ({2:N0}/s) from {3} threads, {4:N0} refused by the system before queueing as malformed and {5:N0} dropped for full receive buffers (any socket); member {6}; heartbeats answered {7} of {8} ({9:P1}); server beats received {10}",
            sent, flood.seconds, sent / (floodEnd - floodStart), flood.threads, filtered, kernelDrops, kept ? "kept its connection" : "LOST its connection (" + member.lostReason + ")",
            answered, beats, share, member.serverHeartbeatsReceived, flood.framed ? "framed " : ""));
        server.Kill();
        return kept && share >= 0.9 ? 0 : 1;
    }

    /// <summary>A counter of the system's UDP table (Linux; RcvbufErrors: dropped for a full receive buffer), or 0.</summary>
    private static long udpCounter(string name)
    {
        const string table = "/proc/net/snmp";
        if (!File.Exists(table)) return 0;
        var lines = File.ReadAllLines(table).Where(line => line.StartsWith("Udp:", StringComparison.Ordinal)).ToArray();
        if (lines.Length < 2) return 0;
        int column = Array.IndexOf(lines[0].Split(' '), name);
        return column < 0 ? 0 : long.Parse(lines[1].Split(' ')[column], CultureInfo.InvariantCulture);
    }

    private static string defaultGamePath()
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory != null && !File.Exists(Path.Combine(directory.FullName, "Skyrend.sln"))) directory = directory.Parent;
        string root = directory?.FullName ?? ".";
        return Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "SkyrendGame.dll");
    }

    private static Process startServer(string game, out int port)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["SKYREND_MATCH_PRIVATE_KEY"] = privateKey;
        start.Environment.Remove("DISPLAY");
        foreach (string arg in new[] { game, "--server-host", "--quit-after-frames", "1000000", "--match-id", matchId, "--match-members", "victim,other" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        var known = new TaskCompletionSource<int>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && listeningLine().Match(e.Data) is { Success: true } match)
                known.TrySetResult(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!known.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new InvalidOperationException("the server host never said its port");
        }
        port = known.Task.Result;
        return process;
    }

    /// <summary>A joined member that does what a playing client does for its connection: heartbeats both ways.</summary>
    private sealed class HeartbeatMember : IDisposable
    {
        private readonly NativeUdpSocket socket = new("flood-victim", false);
        private readonly UdpMessenger messenger;
        private readonly List<double> sentTimes = new();
        private readonly List<double> answeredSentTimes = new();
        private double nextBeat;

        public bool isConnected { get; private set; }
        public string? lostReason { get; private set; }
        public int serverHeartbeatsReceived { get; private set; }

        public HeartbeatMember(IPEndPoint server, string accountId)
        {
            if (!socket.bind(IPAddress.Loopback, 0)) throw new InvalidOperationException("cannot bind the member's socket");
            messenger = new UdpMessenger { udpSocket = socket, activeRemoteEndPoint = server, connectionId = 4242, logErrorCallback = _ => { } };
            messenger.registerMessageHandler<ConfirmConnectionUdpMessage>(message =>
            {
                var inbound = new StringLibrary();
                inbound.addStrings(message.notKnownStringLibraryContents);
                messenger.inboundStringLibraryOrNull = inbound;
                messenger.outboundStringLibraryOrNull = new StringLibrary();
                messenger.sendMessage(new ConfirmStringLibraryUdpMessage { timeToEstablishConnection = 0.1 });
                isConnected = true;
            });
            messenger.registerMessageHandler<HeartbeatUdpMessage>(message =>
            {
                serverHeartbeatsReceived++;
                messenger.sendMessage(new ClientHeartbeatResponseMessage { originalSentProcessTime = message.sentProcessTime, averageRoundTripTime = 0.01f, averageFrameTime = 0.016f });
            });
            messenger.registerMessageHandler<ServerHeartbeatResponseMessage>(message => answeredSentTimes.Add(message.originalSentProcessTime));
            messenger.registerMessageHandler<ClientDisconnectedUdpMessage>(message =>
            {
                isConnected = false;
                lostReason = message.reason;
            });
            messenger.sendMessage(MemberJoinRequest.build(privateKey, matchId, accountId, "bench"), allowNullOutboundStringLibrary: true);
        }

        /// <summary>One client frame: receive, beat when due, send.</summary>
        public void pump()
        {
            foreach (var slice in socket.consumePendingMessageSlices())
                messenger.receiveEnvelopeContainer(slice.data.Array!, slice.data.Offset, slice.data.Count);
            double now = ProcessTime.seconds;
            if (isConnected && now >= nextBeat)
            {
                nextBeat = now + heartbeatInterval;
                sentTimes.Add(now);
                messenger.sendMessage(new ClientHeartbeatUdpMessage { sentProcessTime = now });
            }
            messenger.update(shouldSendPendingEnvelopes: true);
        }

        public void pumpFor(double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                pump();
                Thread.Sleep(16);
            }
        }

        public int heartbeatsSentBetween(double start, double end) => sentTimes.Count(time => time >= start && time < end);

        public int heartbeatsAnsweredBetween(double start, double end) => answeredSentTimes.Distinct().Count(time => time >= start && time < end);

        public void Dispose() => socket.close();
    }
}
