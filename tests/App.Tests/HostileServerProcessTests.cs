using System.Diagnostics;
using System.Net;
using Platform;

namespace App.Tests;

/// <summary>
/// The shipped window client joined, through a join file, to a fake server over real loopback UDP that answers each
/// join with one hostile value the client range-checks. Every case ends with the client's notice; Enter (a real key
/// press) joins again, which is what shows the client still runs its frames; SIGTERM stops the client in each state.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileServerProcessTests : IDisposable
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(120);
    readonly string folder = Directory.CreateTempSubdirectory("skyrend-hostile-server-").FullName;
    readonly Stopwatch clock = Stopwatch.StartNew();

    // The client's window has a display of its own, which the Enter presses go to.
    readonly PrivateDisplay display = PrivateDisplay.start();

    public void Dispose()
    {
        display.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    static ConfirmConnectionUdpMessage confirmation(float scale = 1f, float clock = 4f, List<string>? strings = null) =>
        new() { serverSimulationTime = clock, serverUnscaledSimulationTime = 6f, simulationTimeScale = scale, notKnownStringLibraryContents = strings ?? [] };

    const string forged = "[Error] forged";
    static readonly string longText = string.Concat(Enumerable.Repeat("bye\n" + forged + " ", 6_000));

    /// <summary>What the fake server answers a join with, and whether the client says "the server sent …" for it.</summary>
    static readonly (string name, Func<UdpMessage[]> answer, bool outOfRange)[] cases =
    [
        ("time scale 1e6", () => [confirmation(scale: 1e6f)], true),
        ("time scale 1e30", () => [confirmation(scale: 1e30f)], true),
        ("time scale NaN", () => [confirmation(scale: float.NaN)], true),
        ("clock 1e30", () => [confirmation(clock: 1e30f)], true),
        // (More library strings than the client takes do not fit in one message of the framing, 255 parts: the
        // client's own check of their count is held by the host's tests.)
        ("a library string of 5,000 characters", () => [confirmation(strings: [new string('s', 5000)])], true),
        ("a later time scale of 1e6", () => [confirmation(), new ServerTimeScaleChangedUdpMessage { serverTimeScale = 1e6f, simulationTime = 1f, unscaledSimulationTime = 1f }], true),
        ("a heartbeat of NaN", () => [confirmation(), new HeartbeatUdpMessage { sentSimulationTime = float.NaN, sentUnscaledSimulationTime = float.NaN, sentProcessTime = double.NaN }], true),
        ("an over-long refusal", () => [new InvalidRequestUdpMessage { cause = longText }], false),
        ("an over-long disconnect reason", () => [confirmation(), new ClientDisconnectedUdpMessage { reason = longText }], false),
    ];

    void waitFor(Func<bool> condition, string what, FakeServer server, ServerHostProcess client)
    {
        while (!condition())
        {
            Assert.True(clock.Elapsed < timeout, what + ":\n" + string.Join("\n", client.snapshot().TakeLast(60)));
            server.pump();
            Thread.Sleep(5);
        }
    }

    ServerHostProcess joinWindowClient(FakeServer server)
    {
        string joinPath = Path.Combine(folder, "join.json");
        // The player alone, as a server host's join file names a member.
        const string member = """{"accountId":"player-1","isServerBot":false,"pilotIconConfigId":"pilot-icon-default","pilotName":"Player","teamIndex":1,"vehicleConfigId":"aircraft-falcon","vehicleLevelIndex":0}""";
        File.WriteAllText(joinPath, $$$"""{"address":"127.0.0.1","port":{{{server.port}}},"matchId":"hostile","accountId":"player-1","memberHash":"h","matchData":{"gameMode":"deathmatch","members":[{{{member}}}]}}""");
        File.SetUnixFileMode(joinPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return new ServerHostProcess("", ["--join", joinPath, "--quit-after-frames", "100000"], display);
    }

    static void stop(ServerHostProcess client, string state)
    {
        client.signal("TERM");
        Assert.True(client.waitForExit(TimeSpan.FromSeconds(30)) == 143, "SIGTERM while " + state + ":\n" + client.outputText());
    }

    [WindowFact]
    public void Each_hostile_value_ends_the_join_with_a_notice_Enter_joins_again_and_SIGTERM_stops_the_client()
    {
        using var server = new FakeServer();
        using var client = joinWindowClient(server);
        for (int i = 0; i < cases.Length; i++)
        {
            var (name, answer, _) = cases[i];
            server.answer = answer;
            if (i > 0) new XInputDevice(display).pressIn(client.processId, "Return");
            waitFor(() => server.joins == i + 1, "join " + (i + 1) + " (" + name + ")", server, client);
            waitFor(() => client.countLines("[Lua] notice: ") == i + 1, "the notice for " + name, server, client);
            // One line a case says what the server sent (the notice repeats it).
            var said = client.snapshot().Where(line => line.Contains("the server sent ", StringComparison.Ordinal)).ToList();
            Assert.True(cases.Take(i + 1).Count(c => c.outOfRange) == said.Count(line => line.Contains("] the server sent ", StringComparison.Ordinal)),
                name + ":\n" + string.Join("\n", client.snapshot().TakeLast(25)));
        }

        var lines = client.snapshot();
        // The server's texts are escaped and cut: none forges a line, none floods the log.
        Assert.DoesNotContain(lines, line => line.StartsWith(forged, StringComparison.Ordinal));
        Assert.All(lines, line => Assert.True(line.Length < 2000, line.Length + " characters: " + line[..Math.Min(200, line.Length)]));
        Assert.True(lines.Count < 2000, lines.Count + " lines");
        stop(client, "showing a notice");
    }

    [WindowFact]
    public void SIGTERM_stops_a_client_that_is_still_joining_and_one_that_joined()
    {
        using (var server = new FakeServer())
        using (var client = joinWindowClient(server))
        {
            // Nobody answers: the client is still asking to join.
            waitFor(() => server.joins == 1, "the join request", server, client);
            stop(client, "joining");
        }
        using (var server = new FakeServer { answer = () => [confirmation()] })
        using (var client = joinWindowClient(server))
        {
            waitFor(() => client.countLines("Realtime simulation client got ConfirmConnectionUdpMessage") == 1, "the client to take the confirmation", server, client);
            stop(client, "joined");
        }
    }

    /// <summary>
    /// A server that takes each new connection's request and answers it with <see cref="answer"/>, sent whole at
    /// once as a hostile server would; it counts the joins and keeps the connection's reliable traffic going.
    /// </summary>
    sealed class FakeServer : IDisposable
    {
        readonly NativeUdpSocket socket = new("hostile-server", false);
        UdpMessenger? messenger;
        IPEndPoint? peer;
        long connectionId = -1;

        public Func<UdpMessage[]>? answer;
        public int joins { get; private set; }

        public FakeServer() => Assert.True(socket.bind(IPAddress.Loopback, 0));

        public int port => socket.localEndPoint!.Port;

        public void pump()
        {
            foreach (var slice in socket.consumePendingMessageSlices())
            {
                if (!UdpEnvelopeReader.tryReadConnectionId(slice.data.Array!, slice.data.Offset, slice.data.Count, out long id)) continue;
                if (messenger == null || id != connectionId || !slice.remoteEndpoint.Equals(peer)) open(slice.remoteEndpoint, id);
                messenger!.receiveEnvelopeContainer(slice.data.Array!, slice.data.Offset, slice.data.Count);
            }
            messenger?.update(shouldSendPendingEnvelopes: true);
        }

        void open(IPEndPoint endpoint, long id)
        {
            peer = endpoint;
            connectionId = id;
            var opened = new UdpMessenger { udpSocket = socket, activeRemoteEndPoint = endpoint, connectionId = id, logErrorCallback = _ => { } };
            bool answered = false;
            opened.registerMessageHandler<RequestConnectionUdpMessage>(_ =>
            {
                if (answered) return;
                answered = true;
                joins++;
                foreach (var message in answer?.Invoke() ?? []) opened.sendMessage(message, allowNullOutboundStringLibrary: true);
                opened.sendPendingEnvelopes(forceSendAll: true);
            });
            messenger = opened;
        }

        public void Dispose() => socket.close();
    }
}
