/*
 * Tests how a UDP socket applies simulated loss and delay to what it sends and receives. Each test
 * sets values on the conditions object plugged into the socket and moves the socket's clock
 * through now, so no real time passes. Delayed datagrams are released inside receive, which must
 * therefore be called after the clock advances.
 */
using static Platform.Tests.Net.FakeBackendUdpSocket;

namespace Platform.Tests.Net;

public sealed class FakeNetworkConditionsTests : IDisposable
{
    private readonly NetLogCapture log = new();
    private readonly FakeBackendUdpSocket socket = new();
    private readonly FixedNetworkConditions conditions = new();

    public FakeNetworkConditionsTests()
    {
        socket.fakeNetworkConditions = conditions;
    }

    public void Dispose()
    {
        // Makes every test fail if an error was logged, even when its own assertions passed.
        log.assertNoErrors();
        log.Dispose();
    }

    [Fact]
    public void with_a_send_drop_chance_of_one_nothing_reaches_the_back_end_yet_the_full_length_is_reported()
    {
        conditions.sendDrop = 1f;
        var result = socket.send(new byte[3000], 3000, peerB, "dropped");

        Assert.Empty(socket.sent);
        // Each of the three parts carries 12 bytes of framing: 1016 + 1016 + 968 = 3000 bytes of
        // payload.
        Assert.Equal(1028 + 1028 + 980, result.bytesSent);
        Assert.Equal(result.bytesSent, socket.sentBytesCount);
        Assert.Equal(result.bytesSent, socket.networkMetrics.totalBytesSent);
    }

    [Fact]
    public void a_send_drop_chance_drops_parts_independently()
    {
        conditions.sendDrop = 0.3f;
        for (int i = 0; i < 1000; i++) socket.send([1], 1, peerB, "maybe");
        // About 700 of 1000 should survive; the fake socket's seeded random keeps the outcome
        // repeatable.
        Assert.InRange(socket.sent.Count, 620, 780);
    }

    [Fact]
    public void a_delayed_send_goes_out_as_a_private_copy_once_its_time_has_come()
    {
        // Equal minimum and maximum leave no randomness, so the release time is exactly 0.5.
        conditions.sendMinDelay = 0.5f;
        conditions.sendMaxDelay = 0.5f;
        socket.send([1, 2], 2, peerB, "delayed");
        Assert.Empty(socket.sent);

        socket.now = 0.49;
        socket.receive();
        Assert.Empty(socket.sent);

        socket.now = 0.5;
        socket.receive();
        var (buffer, datagram, to) = Assert.Single(socket.sent);
        Assert.Equal(frame([1, 2])[0], datagram);
        // The buffer is no longer than the datagram, which shows a trimmed copy was queued and not
        // a larger send buffer.
        Assert.Equal(datagram.Length, buffer.Length);
        Assert.Equal(peerB, to);
    }

    [Fact]
    public void a_delayed_receive_comes_ahead_of_the_datagrams_of_the_call_that_returns_it()
    {
        conditions.receiveMinDelay = 1f;
        conditions.receiveMaxDelay = 1f;
        socket.injectAll(frame([1]));
        Assert.Empty(socket.receive());

        socket.now = 0.99;
        Assert.Empty(socket.receive());

        // Lets the second message through at once; the first keeps the release time it was given.
        socket.fakeNetworkConditions = new FakeNetworkConditions();
        socket.now = 1.0;
        socket.injectAll(frame([2]));
        Assert.Equal([[1], [2]], socket.receive());
    }

    [Fact]
    public void a_receive_drop_chance_of_one_delivers_nothing()
    {
        conditions.receiveDrop = 1f;
        socket.injectAll(frame([1]));
        Assert.Empty(socket.receive());
        // Dropped datagrams are left out of the received count, whereas dropped sends are counted
        // as sent.
        Assert.Equal(0, socket.receivedBytesCount);
    }

    [Fact]
    public void receive_values_below_the_gate_have_no_effect()
    {
        conditions.receiveDrop = 0.00005f;
        // The clock stays at 0, so even this tiny delay would hold the message back if it were
        // applied.
        conditions.receiveMaxDelay = 0.00005f;
        socket.injectAll(frame([1]));
        Assert.Equal([[1]], socket.receive());
    }
}
