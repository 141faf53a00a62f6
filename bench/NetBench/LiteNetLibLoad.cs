using System.Diagnostics;
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace NetBench;

/// <summary>
/// The same ping-pong load through LiteNetLib: a server manager and one manager per client, in LiteNetLib's usual
/// threaded mode with events polled from this thread, its update interval at 1 ms.
/// </summary>
public static class LiteNetLibLoad
{
    private const string connectionKey = "netbench";

    private sealed class Client
    {
        public required NetManager manager;
        public NetPeer? peer;
        public readonly NetDataWriter writer = new();
        public long sequence;
        public long lastSentTimestamp;
    }

    public static LoadResult run(LoadSettings settings)
    {
        var method = settings.reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable;
        var result = new LoadResult(settings.expectedRoundTrips);
        var serverWriter = new NetDataWriter();

        var serverListener = new EventBasedNetListener();
        serverListener.ConnectionRequestEvent += request => request.AcceptIfKey(connectionKey);
        serverListener.NetworkReceiveEvent += (peer, reader, channel, deliveryMethod) =>
        {
            long sent = reader.GetLong(), client = reader.GetLong(), sequence = reader.GetLong(), padding = reader.GetLong();
            reader.Recycle();
            serverWriter.Reset();
            serverWriter.Put(sent);
            serverWriter.Put(client);
            serverWriter.Put(sequence);
            serverWriter.Put(padding);
            peer.Send(serverWriter, deliveryMethod);
        };
        var server = new NetManager(serverListener) { UpdateTime = 1, DisconnectTimeout = 30_000 };
        if (!server.Start(IPAddress.Loopback, IPAddress.IPv6None, 0)) throw new InvalidOperationException("LiteNetLib server did not start");

        void sendPing(Client client)
        {
            client.lastSentTimestamp = Stopwatch.GetTimestamp();
            client.writer.Reset();
            client.writer.Put(client.lastSentTimestamp);
            client.writer.Put(0L);
            client.writer.Put(++client.sequence);
            client.writer.Put(0L);
            client.peer!.Send(client.writer, method);
        }

        var clients = new Client[settings.clients];
        for (int i = 0; i < clients.Length; i++)
        {
            var listener = new EventBasedNetListener();
            var client = new Client { manager = new NetManager(listener) { UpdateTime = 1, DisconnectTimeout = 30_000 } };
            clients[i] = client;
            listener.NetworkReceiveEvent += (peer, reader, channel, deliveryMethod) =>
            {
                long sent = reader.GetLong();
                reader.GetLong();
                long sequence = reader.GetLong();
                reader.Recycle();
                if (sequence != client.sequence) return;
                result.recordRoundTrip(sent);
                sendPing(client);
            };
            if (!client.manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0)) throw new InvalidOperationException("LiteNetLib client did not start");
            client.peer = client.manager.Connect(new IPEndPoint(IPAddress.Loopback, server.LocalPort), connectionKey);
        }

        var connecting = Stopwatch.StartNew();
        while (server.ConnectedPeersCount < clients.Length || clients.Any(client => client.peer!.ConnectionState != ConnectionState.Connected))
        {
            server.PollEvents();
            foreach (var client in clients) client.manager.PollEvents();
            if (connecting.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("LiteNetLib clients did not connect");
            Thread.Sleep(1);
        }

        foreach (var client in clients) sendPing(client);
        long lostAfterTicks = Stopwatch.Frequency / 2;
        var clock = Stopwatch.StartNew();
        bool measuring = false;
        int frame = 0;
        while (clock.Elapsed.TotalSeconds < settings.warmUpSeconds + settings.seconds)
        {
            if (!measuring && clock.Elapsed.TotalSeconds >= settings.warmUpSeconds)
            {
                measuring = true;
                result.startMeasuring();
            }
            server.PollEvents();
            long now = Stopwatch.GetTimestamp();
            bool checkLost = ++frame % 64 == 0;
            foreach (var client in clients)
            {
                client.manager.PollEvents();
                if (checkLost && !settings.reliable && now - client.lastSentTimestamp > lostAfterTicks)
                {
                    result.lostPings++;
                    sendPing(client);
                }
            }
        }
        result.stopMeasuring();

        foreach (var client in clients) client.manager.Stop();
        server.Stop();
        return result;
    }
}
