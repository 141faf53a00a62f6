using System.Diagnostics;
using System.Net;

namespace Platform.Tests.Net;

public enum Backend
{
    native,
    /// <summary>The polled back-end with a receive thread of its own, as a launched server host runs it.</summary>
    nativeReceiveThread,
    unity,
    unityClient,
}

/// <summary>Sockets of each back-end on the loopback interface, and bounded waits for what they receive.</summary>
public static class Loopback
{
    public static readonly TimeSpan timeout = TimeSpan.FromSeconds(5);

    public static TheoryData<Backend> backends => new() { Backend.native, Backend.nativeReceiveThread, Backend.unity, Backend.unityClient };

    /// <summary>A bound socket of <paramref name="backend"/>, on a port the system chose.</summary>
    public static UdpSocket bound(Backend backend, string name, bool ipv6 = false)
    {
        UdpSocket socket = backend switch
        {
            Backend.native or Backend.nativeReceiveThread => new NativeUdpSocket(name, ipv6),
            Backend.unity => new UnityUdpSocket(name, ipv6),
            _ => new UnityUdpClientSocket(name, ipv6),
        };
        Assert.True(socket.bind(ipv6 ? null : IPAddress.Loopback, 0));
        if (backend == Backend.nativeReceiveThread) ((NativeUdpSocket)socket).startReceiveThread();
        return socket;
    }

    /// <summary>The loopback endpoint at which <paramref name="socket"/> is reached.</summary>
    public static IPEndPoint endpointOf(UdpSocket socket) => new(IPAddress.Loopback, socket.localEndPoint!.Port);

    /// <summary>Consumes messages until <paramref name="count"/> have arrived; fails after the timeout.</summary>
    public static List<ReceivedUdpData> receive(UdpSocket socket, int count)
    {
        var messages = new List<ReceivedUdpData>();
        var clock = Stopwatch.StartNew();
        while (messages.Count < count)
        {
            messages.AddRange(socket.consumePendingMessages());
            if (messages.Count >= count) break;
            Assert.True(clock.Elapsed < timeout, $"{socket.debugName} received {messages.Count} of {count} messages");
            Thread.Sleep(1);
        }
        return messages;
    }

    /// <summary>Waits until <paramref name="condition"/> holds, consuming messages meanwhile; fails after the timeout.</summary>
    public static List<ReceivedUdpData> receiveUntil(UdpSocket socket, Func<bool> condition, string what)
    {
        var messages = new List<ReceivedUdpData>();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            messages.AddRange(socket.consumePendingMessages());
            if (condition()) return messages;
            Assert.True(clock.Elapsed < timeout, "timed out waiting for " + what);
            Thread.Sleep(1);
        }
    }

    /// <summary>A message that carries its number in its first four bytes, so that it can be told apart.</summary>
    public static byte[] numbered(int number, int length)
    {
        var data = FakeBackendUdpSocket.pattern(Math.Max(length, 4), seed: number);
        BitConverter.TryWriteBytes(data, number);
        return data;
    }
}
