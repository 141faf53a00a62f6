using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Platform.Tests.Net;

public sealed class UdpClientBridgeTests : IDisposable
{
    readonly NetLogCapture log = new();
    readonly UdpClientBridge receiver = new();
    readonly UdpClientBridge sender = new();

    public void Dispose()
    {
        receiver.close();
        sender.close();
        log.Dispose();
    }

    int receiverPort => ((IPEndPoint)receiver.client.LocalEndPoint!).Port;

    static byte[] next(UdpClientBridge bridge)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (bridge.readNext() is { } message) return message;
            Assert.True(clock.Elapsed < Loopback.timeout, "timed out waiting for a datagram");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void DatagramsArriveOneByOneAndTheSenderMayReuseItsBuffer()
    {
        var data = new byte[] { 1, 2, 3 };
        sender.send(data, "127.0.0.1", receiverPort);
        data[0] = 9;
        sender.send(data, "127.0.0.1", receiverPort);

        Assert.Equal(new byte[] { 1, 2, 3 }, next(receiver));
        Assert.Equal(new byte[] { 9, 2, 3 }, next(receiver));
        Assert.Null(receiver.readNext());
        log.assertNoErrors();
    }

    [Fact]
    public void AnEmptyDatagramLeavesTheBridgeOpen()
    {
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        raw.SendTo([], new IPEndPoint(IPAddress.Loopback, receiverPort));
        raw.SendTo([42], new IPEndPoint(IPAddress.Loopback, receiverPort));

        Assert.Equal(new byte[] { 42 }, next(receiver));
        Assert.False(receiver.isClosed);
        Assert.Equal(1, receiver.emptyDatagrams);
        sender.send([7], "127.0.0.1", receiverPort);
        Assert.Equal(new byte[] { 7 }, next(receiver));
    }

    [Fact]
    public void SendingToTheAnyAddressReachesThisMachine()
    {
        sender.send([5], "0.0.0.0", receiverPort);
        Assert.Equal(new byte[] { 5 }, next(receiver));
    }

    [Fact]
    public void AfterCloseSendsDoNothingAndQueuedDatagramsStayReadable()
    {
        var port = receiverPort;
        sender.send([1], "127.0.0.1", receiverPort);
        sender.send([2], "127.0.0.1", receiverPort);
        var clock = Stopwatch.StartNew();
        while (receiver.pendingMessages.Count < 2)
        {
            Assert.True(clock.Elapsed < Loopback.timeout, "timed out waiting for two datagrams");
            Thread.Sleep(1);
        }

        receiver.close();
        receiver.close();
        receiver.send([3], "127.0.0.1", ((IPEndPoint)sender.client.LocalEndPoint!).Port);

        Assert.Equal(new byte[] { 1 }, receiver.readNext());
        Assert.Equal(new byte[] { 2 }, receiver.readNext());
        Assert.Null(receiver.readNext());
        Assert.Equal(2, log.infos.Count(line => line == "UnityClientBridge close"));
        sender.send([4], "127.0.0.1", port); // nobody listens any more; must not fail the sender
        Assert.False(sender.isClosed);
    }

    [Fact]
    public void TheQueueIsBoundedAndDropsWhatComesPastIt()
    {
        receiver.pendingLimits.maxDatagrams = 2;
        for (byte i = 1; i <= 3; i++) sender.send([i], "127.0.0.1", receiverPort);

        var clock = Stopwatch.StartNew();
        while (Volatile.Read(ref receiver.droppedDatagrams) < 1)
        {
            Assert.True(clock.Elapsed < Loopback.timeout, "timed out waiting for a dropped datagram");
            Thread.Sleep(1);
        }

        Assert.Equal([[1], [2]], receiver.pendingMessages.ToArray());
    }

    [Theory]
    [InlineData("localhost", typeof(FormatException))]
    [InlineData("::1", typeof(SocketException))]
    public void HostsThatAreNoNumericIPv4AddressRaise(string host, Type error) =>
        Assert.Throws(error, () => sender.send([1], host, receiverPort));
}
