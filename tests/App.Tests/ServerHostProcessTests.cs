using System.Diagnostics;
using System.Net;
using HostTesting;
using Platform;
using Platform.Tests.Net;

namespace App.Tests;

/// <summary>The executable as a headless match server, reached over UDP by a client of this test.</summary>
public sealed class ServerHostProcessTests
{
    const string privateKey = "process-test-key";
    static readonly TimeSpan timeout = ServerHostProcess.timeout;

    /// <summary>A member's messenger that has done the handshake with the server process.</summary>
    sealed class Member : IDisposable
    {
        public readonly NativeUdpSocket socket = new("process-test-client", false);
        public readonly UdpMessenger messenger;
        public ConfirmConnectionUdpMessage? confirmation;
        public ServerTimeScaleChangedUdpMessage? timeScale;
        public ClientDisconnectedUdpMessage? disconnected;

        public Member(ServerHostProcess server, string matchId, string accountId)
        {
            int port = server.waitForPort();
            Assert.True(socket.bind(IPAddress.Loopback, 0));
            messenger = new UdpMessenger
            {
                udpSocket = socket,
                activeRemoteEndPoint = new IPEndPoint(IPAddress.Loopback, port),
                connectionId = 4242,
                logErrorCallback = _ => { },
            };
            messenger.registerMessageHandler<ConfirmConnectionUdpMessage>(message =>
            {
                confirmation = message;
                // The server's names by index; this client declared no strings, so it writes every text inline.
                var inbound = new StringLibrary();
                inbound.addStrings(message.notKnownStringLibraryContents);
                messenger.inboundStringLibraryOrNull = inbound;
                messenger.outboundStringLibraryOrNull = new StringLibrary();
                messenger.sendMessage(new ConfirmStringLibraryUdpMessage { timeToEstablishConnection = 0.1 });
            });
            messenger.registerMessageHandler<ServerTimeScaleChangedUdpMessage>(message => timeScale = message);
            messenger.registerMessageHandler<ClientDisconnectedUdpMessage>(message => disconnected = message);
            messenger.sendMessage(MemberJoinRequest.build(privateKey, matchId, accountId, "test"), allowNullOutboundStringLibrary: true);
            pumpUntil(server, () => timeScale != null, "the handshake");
        }

        public void pumpUntil(ServerHostProcess server, Func<bool> condition, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed < timeout, "timed out waiting for " + what + ":\n" + server.outputText());
                messenger.update(shouldSendPendingEnvelopes: true);
                foreach (var slice in socket.consumePendingMessageSlices())
                    messenger.receiveEnvelopeContainer(slice.data.Array!, slice.data.Offset, slice.data.Count);
                Thread.Sleep(5);
            }
        }

        public void Dispose() => socket.close();
    }

    [Fact]
    public void A_headless_server_host_completes_the_handshake_with_a_member_over_UDP()
    {
        using var server = new ServerHostProcess(privateKey, "m-7", "p1,p2");
        using var member = new Member(server, "m-7", "p1");

        Assert.NotNull(member.confirmation);
        Assert.Equal(1f, member.timeScale!.serverTimeScale);
        server.waitForLine("[server] Server got ConfirmStringLibraryUdpMessage: p1");
        // The executable is built not to tier its compilation (the window client's memory); the host started itself
        // again with tiering on, as its step's compiler profile needs.
        string environment = File.ReadAllText("/proc/" + server.processId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/environ");
        Assert.Contains("DOTNET_TieredCompilation=1", environment.Split('\0'));
    }

    // The request names an address that may be forged: the game's confirmation is several times a request without
    // strings, so it goes only once the request's re-sends, every half second as a client makes them, brought a
    // third of it, and nothing goes before (an acknowledgement alone would end a client's re-sends).
    [Fact]
    public void A_short_join_request_is_answered_once_its_resends_make_up_a_third_of_the_confirmation()
    {
        using var server = new ServerHostProcess(privateKey, "m-6", "p1,p2", quitAfterFrames: 100000);
        var serverEndPoint = new IPEndPoint(IPAddress.Loopback, server.waitForPort());
        using var victim = new WireDatagramPeer();
        byte[] request = WireDatagramPeer.framed(NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(MemberJoinRequest.build(privateKey, "m-6", "p1", "test"), 77));
        int confirmations() => victim.messages.OfType<ConfirmConnectionUdpMessage>().Count();
        void wait(double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                Thread.Sleep(10);
                victim.drain();
                Assert.True(victim.receivedBytes <= 3 * victim.sentBytes, $"{victim.receivedBytes} B answered to {victim.sentBytes} B");
            }
        }

        var answeredAfterEachRequest = new List<long>();
        while (confirmations() == 0 && answeredAfterEachRequest.Count < 10)
        {
            victim.send(request, serverEndPoint);
            wait(0.5);
            answeredAfterEachRequest.Add(victim.receivedBytes);
        }
        wait(2.0);

        // Within three times what arrived all along (checked at every step above). A server slowed down by a loaded
        // machine may get one more re-send of the request before its answer arrives here, and with it room for a
        // re-send of the confirmation, so more than one may come.
        Assert.Equal(0, answeredAfterEachRequest[0]);
        Assert.True(answeredAfterEachRequest.Count >= 2, "answered at once: " + string.Join(", ", answeredAfterEachRequest));
        Assert.NotEqual(0, confirmations());
    }

    // SIGTERM ends the match in order: the connected member is told why, and the process says so in one line and
    // exits with 143, as a service manager expects of a server it stops.
    [Fact]
    public void SIGTERM_tells_the_connected_member_the_server_is_shutting_down_and_exits_with_143()
    {
        if (OperatingSystem.IsWindows()) return;
        using var server = new ServerHostProcess(privateKey, "m-9", "p1,p2", quitAfterFrames: 100000);
        using var member = new Member(server, "m-9", "p1");

        server.signal("TERM");
        member.pumpUntil(server, () => member.disconnected != null, "the member to be told");

        Assert.Equal("server is shutting down", member.disconnected!.reason);
        Assert.Equal(143, server.waitForExit());
        Assert.Equal(["Stopped by SIGTERM"], server.errorLines());
    }

    // SIGINT in the middle of a bot match: the match ends, its result's temporary file goes, exit 130.
    [Fact]
    public void SIGINT_ends_a_bot_match_without_leaving_a_result()
    {
        string folder = Path.Combine(Path.GetTempPath(), "skyrend-stopped-match-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var server = new ServerHostProcess(privateKey,
                ["--server-host", "--bot-match", "deathmatch", "--max-speed", "--result-out", Path.Combine(folder, "result.json")]);
            server.waitForLine("[Lua] bot match bot-match-deathmatch: 16 bots");

            var signalled = System.Diagnostics.Stopwatch.StartNew();
            server.signal("INT");

            // A failure says what the process wrote and how long after the signal it ended.
            int exitCode = server.waitForExit();
            Assert.True(exitCode == 130, $"exit code {exitCode}, {signalled.Elapsed.TotalSeconds:F1} s after the signal:\n" + server.outputText());
            Assert.Equal(["Stopped by SIGINT"], server.errorLines());
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
