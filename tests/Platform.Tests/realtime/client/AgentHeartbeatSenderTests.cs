/*
 * Sends heartbeats over loopback UDP to a socket that plays the agent, and checks both the bytes
 * received and the memory allocated by sending. The first send comes before the measurement, since
 * only repeats are expected to allocate nothing.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Realtime.Client;

public sealed class AgentHeartbeatSenderTests
{
    // The agent reads one JSON object a datagram, the keys in the record's order; the writer's defaults escape a
    // quote as \u0022. Sent every frame, a heartbeat after the first makes no garbage.
    [Fact]
    public async Task The_heartbeat_is_the_records_JSON_in_one_datagram_and_sending_it_again_allocates_nothing()
    {
        // Port 0 lets the system pick a free port, which is read back below for the sender.
        using var agent = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)agent.Client.LocalEndPoint!).Port;
        using var sender = new AgentHeartbeatSender(AddressFamily.InterNetwork);
        sender.data.unixTimeMilliseconds = 1_700_000_000_123;
        sender.data.lastClientToServerHeartbeat = 0.25f;
        sender.data.userId = "a1";
        sender.data.matchId = "m\"1";
        sender.data.averageSentBytesPerSecond = 1500.5f;
        sender.data.averageReceivedBytesPerSecond = 0f;
        sender.send(IPAddress.Loopback, port);

        // A lost datagram fails the test after ten seconds instead of hanging it.
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var first = await agent.ReceiveAsync(cancel.Token);
        Assert.Equal("""{"unixTimeMilliseconds":1700000000123,"lastClientToServerHeartbeat":0.25,"userId":"a1","matchId":"m\u00221","averageSentBytesPerSecond":1500.5,"averageReceivedBytesPerSecond":0}""",
            Encoding.UTF8.GetString(first.Buffer));

        sender.data.userId = null;
        // The count covers this thread alone, and no await may come between the two readings, or
        // the test could resume on another thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) sender.send(IPAddress.Loopback, port);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The first datagram is already consumed and the fifty after it were sent with a null user
        // id, so whichever arrives next will do.
        var later = await agent.ReceiveAsync(cancel.Token);
        Assert.Contains("\"userId\":null,", Encoding.UTF8.GetString(later.Buffer), StringComparison.Ordinal);
    }
}
