namespace Platform;

/// <summary>Static settings of the simulation framework, copied from the Lua app by field name.</summary>
public static class SimulationGlobals
{
    /// <summary>The server host builds a <see cref="UnityUdpSocket"/> instead of a <see cref="NativeUdpSocket"/>.</summary>
    public static bool useUnitySocketsForServer;

    /// <summary>The client host builds a <see cref="UnityUdpClientSocket"/> instead of a <see cref="NativeUdpSocket"/>.</summary>
    public static bool useUnitySocketsForClient;
}
