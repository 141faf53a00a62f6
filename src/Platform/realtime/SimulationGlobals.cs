namespace Platform;

/// <summary>Static settings of the simulation framework, copied from the Lua app by field name.</summary>
public static class SimulationGlobals
{
    public const string luaClassName = "platform.shared.realtime.SimulationGlobals";

    /// <summary>The server host builds a <see cref="UnityUdpSocket"/> instead of a <see cref="NativeUdpSocket"/>.</summary>
    public static bool useUnitySocketsForServer;

    /// <summary>The client host builds a <see cref="UnityUdpClientSocket"/> instead of a <see cref="NativeUdpSocket"/>.</summary>
    public static bool useUnitySocketsForClient;

    /// <summary>The fixed simulation step in seconds: the shortest step of a fast-forward over a long interval.</summary>
    public static float realtimeSimulationFixedDeltaTime;

    /// <summary>The most containers one unforced send of pending envelopes sends.</summary>
    public static int maxPacketsPerTick;

    /// <summary>Copies the singleton of the Lua class "platform.shared.realtime.SimulationGlobals" onto these fields.</summary>
    public static void applyFromLua() => ApplyLuaFields.applyStaticFromSingleton(typeof(SimulationGlobals), luaClassName, null);
}
