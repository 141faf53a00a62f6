using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Platform;

namespace App.Tests;

/// <summary>The executable as a headless match server, reached over UDP by a client of this test.</summary>
public sealed partial class ServerHostProcessTests
{
    const string privateKey = "process-test-key";
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(60);

    [GeneratedRegex(@"listening on UDP port (\d+)")]
    private static partial Regex listeningLine();

    [Fact]
    public void A_headless_server_host_completes_the_handshake_with_a_member_over_UDP()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.Environment["SKYREND_MATCH_PRIVATE_KEY"] = privateKey;
        start.Environment.Remove("DISPLAY");
        foreach (string arg in new[] { AppRunner.appPath, "--server-host", "--quit-after-frames", "3600", "--match-id", "m-7", "--match-members", "p1,p2" })
            start.ArgumentList.Add(arg);
        using var process = new Process { StartInfo = start };
        var output = new List<string>();
        int port = 0;
        using var portKnown = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.Add(e.Data);
            var match = listeningLine().Match(e.Data);
            if (match.Success)
            {
                port = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                portKnown.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (output) output.Add(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var socket = new NativeUdpSocket("process-test-client", false);
        try
        {
            Assert.True(portKnown.Wait(timeout), "the server never said its port:\n" + string.Join("\n", snapshot(output)));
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
                Assert.True(clock.Elapsed < timeout, "no handshake with the server:\n" + string.Join("\n", snapshot(output)));
                messenger.update(shouldSendPendingEnvelopes: true);
                foreach (var slice in socket.consumePendingMessageSlices())
                    messenger.receiveEnvelopeContainer(slice.data.Array!, slice.data.Offset, slice.data.Count);
                Thread.Sleep(5);
            }

            Assert.NotNull(confirmation);
            Assert.Equal(1f, timeScale.serverTimeScale);
            clock.Restart();
            while (!snapshot(output).Any(line => line.Contains("[server] Server got ConfirmStringLibraryUdpMessage: p1")))
            {
                Assert.True(clock.Elapsed < timeout, "the server did not log the confirmation");
                Thread.Sleep(5);
            }
        }
        finally
        {
            socket.close();
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    static List<string> snapshot(List<string> output)
    {
        lock (output) return [.. output];
    }
}
