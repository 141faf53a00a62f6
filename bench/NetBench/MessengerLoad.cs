/*
 * Measures ping-pong round trips over loopback UDP, with every client and the server in one
 * process. The run binds the sockets, builds a pair of messengers per client that share a
 * connection id, and registers handlers that keep the exchange going: a ping is echoed, and its
 * pong triggers the next ping. The server thread owns the echo side while the calling thread
 * drives the clients, and both stop by the same clock. Setup must finish before the server thread
 * starts, and that thread must end before the sockets close.
 */
using System.Diagnostics;
using System.Net;
using Platform;

namespace NetBench;

/// <summary>
/// The ping-pong load through our messenger: one server socket with a messenger per client, driven by a server
/// thread, and one socket and messenger per client, driven by this thread; each thread runs its frames back to
/// back, as a server host and a client process would.
/// </summary>
public static class MessengerLoad
{
    private sealed class Client
    {
        public required NativeUdpSocket socket;
        public required UdpMessenger messenger;
        /// <summary>Sent again for every ping: the messenger serializes a message when it is sent.</summary>
        public required PingMessage ping;
        /// <summary>
        /// Number of the latest ping sent, 0 before the first. Only a pong carrying this number
        /// counts, so a client has one live ping at a time.
        /// </summary>
        public long sequence;
        public long lastSentTimestamp;
    }

    public static LoadResult run(LoadSettings settings)
    {
        // This setting is shared beyond this run, so the old value is kept and put back at the
        // end.
        int previousMaxPacketsPerTick = SimulationGlobals.current.maxPacketsPerTick;
        SimulationGlobals.current.maxPacketsPerTick = 16;
        int errors = 0;
        NetLog.infoSink = _ => { };
        NetLog.errorSink = line =>
        {
            // Both threads may log, hence the interlocked count. The first five lines are printed
            // and the rest only add to the total reported at the end.
            if (Interlocked.Increment(ref errors) <= 5) Console.Error.WriteLine("messenger: " + line);
        };
        // Both ends read and write with this one library, so it holds the serialization names of
        // both ping types before any messenger exists.
        var library = new StringLibrary();
        foreach (string name in new[] { "NB_Ping", "NB_RPing", "AckR", "default" }) library.addString(name, known: false);

        var serverSocket = new NativeUdpSocket("SERVER", isIpv6: false);
        // Port 0 lets the system pick a free port, so the endpoint the clients send to can only be
        // built after the bind.
        if (!serverSocket.bind(IPAddress.Loopback, 0)) throw new InvalidOperationException("server socket did not bind");
        var serverEndpoint = new IPEndPoint(IPAddress.Loopback, serverSocket.localEndPoint!.Port);
        var serverMessengers = new Dictionary<long, UdpMessenger>();
        var clients = new Client[settings.clients];
        var result = new LoadResult(settings.expectedRoundTrips);

        UdpMessenger newMessenger(long connectionId, UdpSocket socket, IPEndPoint remote, string name)
        {
            var messenger = new UdpMessenger
            {
                connectionId = connectionId,
                udpSocket = socket,
                activeRemoteEndPoint = remote,
                debugName = name,
                outboundStringLibraryOrNull = library,
                inboundStringLibraryOrNull = library,
            };
            messenger.logErrorCallback = line => NetLog.error(line);
            return messenger;
        }

        PingMessage newPing() => settings.reliable ? new ReliablePingMessage() : new PingMessage();

        void sendPing(Client client)
        {
            client.lastSentTimestamp = Stopwatch.GetTimestamp();
            var ping = client.ping;
            ping.sentTimestamp = client.lastSentTimestamp;
            ping.client = client.messenger.connectionId;
            // Raising the number makes every earlier ping stale: if ping 7 is given up and 8 sent,
            // a pong of 7 no longer matches and cannot start a second chain of pings.
            ping.sequence = ++client.sequence;
            client.messenger.sendMessage(ping);
        }

        for (int i = 0; i < clients.Length; i++)
        {
            long connectionId = i + 1;
            var socket = new NativeUdpSocket("CLIENT", isIpv6: false);
            if (!socket.bind(IPAddress.Loopback, 0)) throw new InvalidOperationException("client socket did not bind");
            var client = new Client { socket = socket, messenger = newMessenger(connectionId, socket, serverEndpoint, "client-" + connectionId), ping = newPing() };
            clients[i] = client;
            void onPong(PingMessage pong)
            {
                // A late pong of a ping already given up as lost does not count.
                if (pong.sequence != client.sequence) return;
                // Recorded before the next send, so the cost of that send stays out of this round
                // trip.
                result.recordRoundTrip(pong.sentTimestamp);
                sendPing(client);
            }
            // The handlers keep nothing of a message, so the messengers read every message into the same instance.
            client.messenger.registerLentMessageHandler<PingMessage>(onPong);
            client.messenger.registerLentMessageHandler<ReliablePingMessage>(onPong);

            var toClient = newMessenger(connectionId, serverSocket, new IPEndPoint(IPAddress.Loopback, socket.localEndPoint!.Port), "server-" + connectionId);
            var pong = newPing();
            void onPing(PingMessage ping)
            {
                // The client's own timestamp goes back unchanged, which lets it compute the round
                // trip from the pong alone.
                pong.sentTimestamp = ping.sentTimestamp;
                pong.client = ping.client;
                pong.sequence = ping.sequence;
                toClient.sendMessage(pong);
            }
            toClient.registerLentMessageHandler<PingMessage>(onPing);
            toClient.registerLentMessageHandler<ReliablePingMessage>(onPing);
            // Filled only here, before the server thread starts; afterwards it is only read, so it
            // needs no lock.
            serverMessengers.Add(connectionId, toClient);
        }

        double runSeconds = settings.warmUpSeconds + settings.seconds;
        var clock = Stopwatch.StartNew();
        var serverThread = new Thread(() =>
        {
            while (clock.Elapsed.TotalSeconds < runSeconds)
            {
                foreach (var received in serverSocket.consumePendingMessageSlices())
                {
                    var container = received.data;
                    // All clients arrive on one socket, so the connection id in the datagram picks
                    // the messenger. A datagram with no readable or known id is skipped.
                    if (UdpMessenger.tryReadConnectionId(container.Array!, container.Offset, container.Count, out long id) && serverMessengers.TryGetValue(id, out var messenger))
                        messenger.receiveEnvelopeContainer(container.Array!, container.Offset, container.Count);
                }
                foreach (var messenger in serverMessengers.Values) messenger.update(true);
            }
        })
        { Name = "server frames", IsBackground = true };
        serverThread.Start();

        // Starts each client's chain; later pings come from the pong handler or the loss check.
        foreach (var client in clients) sendPing(client);
        // Half a second in Stopwatch ticks: 5,000,000 at a frequency of 10,000,000.
        long lostAfterTicks = Stopwatch.Frequency / 2;
        bool measuring = false;
        int frame = 0;
        while (clock.Elapsed.TotalSeconds < runSeconds)
        {
            if (!measuring && clock.Elapsed.TotalSeconds >= settings.warmUpSeconds)
            {
                measuring = true;
                result.startMeasuring();
            }
            // Read once per pass, before receiving. A client that sends again during this pass has
            // a later timestamp, so the difference is negative and it is not taken for lost.
            long now = Stopwatch.GetTimestamp();
            bool checkLost = ++frame % 64 == 0;
            foreach (var client in clients)
            {
                foreach (var received in client.socket.consumePendingMessageSlices())
                {
                    var container = received.data;
                    client.messenger.receiveEnvelopeContainer(container.Array!, container.Offset, container.Count);
                }
                // Checked on every 64th pass, and only for unreliable pings: without a new ping, a
                // lost datagram would leave this client idle for the rest of the run.
                if (checkLost && !settings.reliable && now - client.lastSentTimestamp > lostAfterTicks)
                {
                    result.lostPings++;
                    sendPing(client);
                }
                client.messenger.update(true);
            }
        }
        // Taken before the join, so waiting for the server thread does not count as measured time.
        result.stopMeasuring();
        // The server thread still uses its socket and may log until it ends, so closing, clearing
        // the sinks and reading the error count come after.
        serverThread.Join();

        serverSocket.close();
        foreach (var client in clients) client.socket.close();
        NetLog.infoSink = null;
        NetLog.errorSink = null;
        SimulationGlobals.current.maxPacketsPerTick = previousMaxPacketsPerTick;
        if (errors > 0) Console.Error.WriteLine("messenger: " + errors + " error lines logged");
        return result;
    }
}
