using System.Diagnostics;
using System.Net;
using Platform;

namespace App.Tests;

/// <summary>The executable as a headless match server, reached over UDP by a client of this test.</summary>
public sealed class ServerHostProcessTests
{
    const string privateKey = "process-test-key";
    static readonly TimeSpan timeout = ServerHostProcess.timeout;

    [Fact]
    public void A_headless_server_host_completes_the_handshake_with_a_member_over_UDP()
    {
        using var server = new ServerHostProcess(privateKey, "m-7", "p1,p2");
        var socket = new NativeUdpSocket("process-test-client", false);
        try
        {
            int port = server.waitForPort();
            Assert.True(socket.bind(IPAddress.Loopback, 0));
            var messenger = new UdpMessenger
            {
                udpSocket = socket,
                activeRemoteEndPoint = new IPEndPoint(IPAddress.Loopback, port),
                connectionId = 4242,
                logErrorCallback = _ => { },
            };
            ConfirmConnectionUdpMessage? confirmation = null;
            ServerTimeScaleChangedUdpMessage? timeScale = null;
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
            messenger.sendMessage(new RequestConnectionUdpMessage
            {
                clientPlatformVersion = 1,
                matchMemberHash = MatchMember.buildMatchMemberHash(privateKey, "m-7", "p1"),
                userId = "user-p1",
                accountId = "p1",
                matchId = "m-7",
                platformShortName = "test",
                stringLibraryContents = [],
                knownStringLibraryHash = "",
            }, allowNullOutboundStringLibrary: true);

            var clock = Stopwatch.StartNew();
            while (timeScale == null)
            {
                Assert.True(clock.Elapsed < timeout, "no handshake with the server:\n" + string.Join("\n", server.snapshot()));
                messenger.update(shouldSendPendingEnvelopes: true);
                foreach (var slice in socket.consumePendingMessageSlices())
                    messenger.receiveEnvelopeContainer(slice.data.Array!, slice.data.Offset, slice.data.Count);
                Thread.Sleep(5);
            }

            Assert.NotNull(confirmation);
            Assert.Equal(1f, timeScale.serverTimeScale);
            clock.Restart();
            while (!server.snapshot().Any(line => line.Contains("[server] Server got ConfirmStringLibraryUdpMessage: p1", StringComparison.Ordinal)))
            {
                Assert.True(clock.Elapsed < timeout, "the server did not log the confirmation");
                Thread.Sleep(5);
            }
        }
        finally
        {
            socket.close();
        }
    }
}
