using System.Net;

namespace Platform;

/// <summary>
/// The server's UDP socket, owned by the Lua app so that it outlives one simulation; while no simulation runs it
/// answers every datagram with a simulation-not-found message.
/// </summary>
public class NativeServerRealtimeSimulationSocketHolder
{
    public readonly UdpSocket udpSocket;
    public Action? gotClientConnection;

    /// <summary>Always false: the server speaks UDP only.</summary>
    public readonly bool enableTcp;

    public NativeServerRealtimeSimulationSocketHolder()
    {
        udpSocket = SimulationGlobals.current.useUnitySocketsForServer ? new UnityUdpSocket("SERVER", false) : new NativeUdpSocket("SERVER", false);
    }

    /// <summary>Applies the Lua app's simulation settings and binds the any-address on the port (0: any port).</summary>
    public bool start(int port) => bind(IPAddress.Any, port);

    /// <summary>
    /// Binds to the loopback address only: the server of a match played in this process, which no other machine may
    /// reach.
    /// </summary>
    public bool startOnLoopback(int port) => bind(IPAddress.Loopback, port);

    bool bind(IPAddress address, int port)
    {
        if (KotlinLuaRuntimeDriver.isRuntimeLoaded) SimulationGlobals.applyFromLua();
        udpSocket.fakeNetworkConditions = new FakeNetworkConditions();
        Engine.Debug.Log("NativeServerRealtimeSimulationSocketHolder: start " + port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!udpSocket.bind(address, port)) return false;
        // Senders are filtered before their datagrams are copied, and the polled back-end gets a thread that
        // drains the socket between frames: a flood costs a table look-up a datagram and never fills the system's
        // buffer over a player's datagrams.
        udpSocket.sourceFilter = sourceFilter;
        if (udpSocket is NativeUdpSocket native && (receiveOnThread ?? KotlinLuaRuntimeDriver.launchedAsServerHost))
        {
            // What the framing would refuse anyway never reaches the socket's buffer: the system drops it first.
            native.refuseMalformedDatagramsInTheSystem();
            native.startReceiveThread(withBacklogHelper: true);
        }
        return true;
    }

    /// <summary>
    /// Whether the polled back-end gets a receive thread: by default in a launched match server host, whose
    /// frames run on the real clock; a host driven frame by frame on a clock of its own (a test) reads between
    /// frames instead, so that a datagram sent before a frame is always that frame's.
    /// </summary>
    public bool? receiveOnThread;

    /// <summary>Which senders the socket receives from; the simulation registers its clients' endpoints as known peers.</summary>
    public readonly DatagramSourceFilter sourceFilter = new(static () => ProcessTime.seconds);

    /// <summary>The port the socket is bound to, or 0 before binding.</summary>
    public int boundPort => udpSocket.localEndPoint?.Port ?? 0;

    public void close() => udpSocket.close();

    /// <summary>Answers each received datagram with a simulation-not-found envelope addressed to its own connection id.</summary>
    public void consumePendingMessagesForNoSimulation()
    {
        try
        {
            var slices = udpSocket.consumePendingMessageSlices();
            for (int i = 0; i < slices.Count; i++)
            {
                var slice = slices[i];
                try
                {
                    if (!UdpEnvelopeReader.tryReadConnectionId(slice.data.Array!, slice.data.Offset, slice.data.Count, out long connectionId))
                        throw new InvalidDataException("datagram too short for a connection id");
                    byte[] reply = NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(new SimulationNotFoundUdpMessage(), connectionId);
                    udpSocket.send(reply, reply.Length, slice.remoteEndpoint, "server");
                }
                catch (Exception error)
                {
                    Engine.Debug.LogError("Exception in consumePendingMessagesForNoSimulation loop: " + error);
                }
            }
        }
        catch (Exception error)
        {
            Engine.Debug.LogError("Exception in consumePendingMessagesForNoSimulation: " + error);
        }
    }
}
