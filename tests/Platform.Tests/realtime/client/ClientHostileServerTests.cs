/*
 * Hands server messages straight to the messenger of a started client host, then reads the outcome
 * from the captured log, the notices sent to Lua and the host's own state. No server answers: the
 * ServerHostFixture supplies the clock, and the client is aimed at a silent loopback socket. One
 * theory takes its cases by name from a table of message factories; two more tests cover
 * heartbeats before a confirmation and very long texts. The host must be started before the first
 * message.
 */
using System.Diagnostics;
using Platform.Tests.Realtime.Server;
using Platform.Tests.util;

namespace Platform.Tests.Realtime.Client;

/// <summary>
/// A client host against a server that sends values out of every range: each ends the connection with one line
/// saying what the server sent and a notice to Lua, the frame after it stays short, and the server's texts reach
/// the log escaped and cut.
/// </summary>
public sealed class ClientHostileServerTests : IDisposable
{
    readonly ServerHostFixture server = new();
    readonly ClientHostFixture client;
    readonly LogCapture log = new();

    public ClientHostileServerTests() => client = new ClientHostFixture(server, withServer: false, socketTimeout: 30f);

    public void Dispose()
    {
        // The client goes first because its host reads its clocks from the server fixture.
        client.Dispose();
        server.Dispose();
        log.Dispose();
    }

    TestClientHost host => client.host;

    /// <summary>
    /// The defaults are ordinary values, so a case that changes one argument tests that value
    /// alone.
    /// </summary>
    static ConfirmConnectionUdpMessage confirmation(float scale = 1f, float clock = 4f, List<string>? strings = null) =>
        new() { serverSimulationTime = clock, serverUnscaledSimulationTime = 6f, simulationTimeScale = scale, notKnownStringLibraryContents = strings ?? [] };

    /// <summary>
    /// Factories build the messages when their case runs, the 70,000 strings included. The last two
    /// cases confirm the connection first, so the second message is the one that must end it.
    /// </summary>
    static readonly Dictionary<string, Func<UdpMessage[]>> hostile = new()
    {
        ["time scale 1e6"] = () => [confirmation(scale: 1e6f)],
        ["time scale 1e30"] = () => [confirmation(scale: 1e30f)],
        ["time scale NaN"] = () => [confirmation(scale: float.NaN)],
        ["time scale -1"] = () => [confirmation(scale: -1f)],
        ["clock 1e30"] = () => [confirmation(clock: 1e30f)],
        ["clock NaN"] = () => [confirmation(clock: float.NaN)],
        ["70,000 library strings"] = () => [confirmation(strings: Enumerable.Repeat("s", 70_000).ToList())],
        ["a library string of 5,000 characters"] = () => [confirmation(strings: [new string('s', 5000)])],
        ["a later time scale of 1e6"] = () => [confirmation(), new ServerTimeScaleChangedUdpMessage { serverTimeScale = 1e6f, simulationTime = 1f, unscaledSimulationTime = 1f }],
        ["a heartbeat of NaN"] = () => [confirmation(), new HeartbeatUdpMessage { sentSimulationTime = float.NaN, sentUnscaledSimulationTime = float.NaN, sentProcessTime = double.NaN }],
    };

    public static TheoryData<string> hostileCases => new(hostile.Keys);

    [Theory]
    [MemberData(nameof(hostileCases))]
    public void A_value_out_of_range_ends_the_connection_with_one_line_and_a_notice_and_the_frame_stays_short(string name)
    {
        host.start();
        foreach (var message in hostile[name]()) host.messenger.dispatchMessage(message);

        // Assert.Single fails on a second match as well as on none, so the cause must be logged
        // exactly once.
        string line = Assert.Single(log.messages, entry => entry.message.StartsWith("the server sent ", StringComparison.Ordinal)).message;
        Assert.EndsWith("; the connection ends", line, StringComparison.Ordinal);
        Assert.Contains("client error | " + NativeClientRealtimeSimulation.serverValueOutOfRangeMessage + " | " + line, client.notices());
        Assert.Equal("disconnected", client.notices()[^1]);
        Assert.True(host.hasDisconnected);
        // A NaN scale fails here too, as a comparison with NaN is false.
        Assert.True(host.timeScale.resolvedTimeScale <= TimeScale.maximumPeerTimeScale, host.timeScale.resolvedTimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var clock = Stopwatch.StartNew();
        // At a scale of 1e6 these ten frames would be a million simulated seconds; the limit below
        // catches a host that tries to step through them.
        for (int i = 0; i < 10; i++) host.dispatchUpdate(0.1f);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "ten frames took " + clock.Elapsed);
    }

    [Fact]
    public void Heartbeats_before_the_confirmation_are_dropped_without_a_line()
    {
        host.start();
        int before = log.messages.Count;
        // The same NaN times end a confirmed connection; before the confirmation a thousand of
        // them must change nothing.
        for (int i = 0; i < 1000; i++) host.messenger.dispatchMessage(new HeartbeatUdpMessage { sentSimulationTime = float.NaN, sentUnscaledSimulationTime = float.NaN });
        Assert.Equal(before, log.messages.Count);
        Assert.False(host.hasDisconnected);
    }

    [Theory]
    [InlineData("disconnect reason")]
    [InlineData("invalid request cause")]
    public void The_servers_long_texts_reach_the_log_and_the_notice_on_one_short_line(string kind)
    {
        host.start();
        host.messenger.dispatchMessage(confirmation());
        // Nineteen characters repeated 12,000 times make 228,000, with a line break before each
        // forged log prefix.
        string text = string.Concat(Enumerable.Repeat("bye\n[Error] forged ", 12_000));
        host.messenger.dispatchMessage(kind == "disconnect reason" ? new ClientDisconnectedUdpMessage { reason = text } : new InvalidRequestUdpMessage { cause = text });

        Assert.True(host.hasDisconnected);
        Assert.All(log.messages, entry => Assert.True(entry.message.Length < 1000 && !entry.message.Contains("\n[Error] forged", StringComparison.Ordinal), entry.message.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(client.notices(), notice => Assert.InRange(notice.Length, 0, 600));
    }
}
