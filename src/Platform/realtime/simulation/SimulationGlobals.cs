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

    /// <summary>Time-scale key of the client's own speed; with the pause key it scales the unscaled clock.</summary>
    public static string clientTimeScaleKey = null!;

    /// <summary>Time-scale key of a client pause.</summary>
    public static string clientPauseTimeScaleKey = null!;

    /// <summary>Time-scale key of the replay timeline window's pause; it scales the client's unscaled clock.</summary>
    public static string replayTimelineWindowPauseTimeScaleKey = null!;

    /// <summary>Time-scale key of the replay options pop-up's pause; it scales the client's unscaled clock.</summary>
    public static string replayOptionsPopupPauseTimeScaleKey = null!;

    /// <summary>Simulation steps between unreliable sends of a state, before the state's own multiplier.</summary>
    public static int baseUpdatesPerUnreliableStateSend;

    /// <summary>Seconds a client may stay silent before the server removes it.</summary>
    public static float serverMaximumReceiveFromClientInterval;

    /// <summary>Seconds between the server's heartbeats to a client.</summary>
    public static float serverHeartbeatSendToClientInterval;

    /// <summary>Per kind of state, how many unreliable send intervals pass between its updates.</summary>
    public static int unguidedMissileSendRateMultiplier;
    public static int guidedMissileSendRateMultiplier;
    public static int simpleMovementIdleSendRateMultiplier;
    public static int simpleMovementCombatSendRateMultiplier;
    public static int aircraftSendRateMultiplier;
    /// <summary>Seconds of unscaled time the first round of a match waits for its players' clients to load.</summary>
    public static float maxWaitForClientLoadTime;

    /// <summary>Copies the singleton of the Lua class "platform.shared.realtime.SimulationGlobals" onto these fields.</summary>
    public static void applyFromLua() => ApplyLuaFields.applyStaticFromSingleton(typeof(SimulationGlobals), luaClassName, null);
}
