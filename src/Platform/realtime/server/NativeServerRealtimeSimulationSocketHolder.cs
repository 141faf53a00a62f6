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
        udpSocket = SimulationGlobals.useUnitySocketsForServer ? new UnityUdpSocket("SERVER", false) : new NativeUdpSocket("SERVER", false);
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
        return udpSocket.bind(address, port);
    }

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
