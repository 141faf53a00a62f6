namespace Platform;

/// <summary>Which back-end the hosts build their sockets on: the polled one unless the globals ask for the asynchronous ones.</summary>
public static class UdpSocketBackends
{
    /// <summary>The match server's socket, "SERVER", IPv4.</summary>
    public static UdpSocket createServerSocket() =>
        SimulationGlobals.current.useUnitySocketsForServer ? new UnityUdpSocket("SERVER", false) : new NativeUdpSocket("SERVER", false);

    /// <summary>The client's socket, "CLIENT"; <paramref name="clientSettingsUseUnitySockets"/> is the client settings' own switch.</summary>
    public static UdpSocket createClientSocket(bool useIpv6, bool clientSettingsUseUnitySockets) =>
        clientSettingsUseUnitySockets || SimulationGlobals.current.useUnitySocketsForClient
            ? new UnityUdpClientSocket("CLIENT", useIpv6)
            : new NativeUdpSocket("CLIENT", useIpv6);
}
