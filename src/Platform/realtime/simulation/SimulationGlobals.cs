using Engine;

namespace Platform;

/// <summary>Settings of the simulation framework, one set a world, copied from the world's Lua app by field name.</summary>
public sealed class SimulationGlobals
{
    public const string luaClassName = "platform.shared.realtime.SimulationGlobals";

    /// <summary>The settings of the world this thread runs in.</summary>
    public static SimulationGlobals current => GameWorld.current.part<SimulationGlobals>();

    /// <summary>The server host builds a <see cref="UnityUdpSocket"/> instead of a <see cref="NativeUdpSocket"/>.</summary>
    public bool useUnitySocketsForServer;

    /// <summary>The client host builds a <see cref="UnityUdpClientSocket"/> instead of a <see cref="NativeUdpSocket"/>.</summary>
    public bool useUnitySocketsForClient;

    /// <summary>The fixed simulation step in seconds: the shortest step of a fast-forward over a long interval.</summary>
    public float realtimeSimulationFixedDeltaTime;

    /// <summary>The most containers one unforced send of pending envelopes sends.</summary>
    public int maxPacketsPerTick;

    /// <summary>Time-scale key of the client's own speed; with the pause key it scales the unscaled clock.</summary>
    public string clientTimeScaleKey = null!;

    /// <summary>Time-scale key of a client pause.</summary>
    public string clientPauseTimeScaleKey = null!;

    /// <summary>Time-scale key of the replay timeline window's pause; it scales the client's unscaled clock.</summary>
    public string replayTimelineWindowPauseTimeScaleKey = null!;

    /// <summary>Time-scale key of the replay options pop-up's pause; it scales the client's unscaled clock.</summary>
    public string replayOptionsPopupPauseTimeScaleKey = null!;

    /// <summary>Simulation steps between unreliable sends of a state, before the state's own multiplier.</summary>
    public int baseUpdatesPerUnreliableStateSend;

    /// <summary>Seconds a client may stay silent before the server removes it.</summary>
    public float serverMaximumReceiveFromClientInterval;

    /// <summary>Seconds between the server's heartbeats to a client.</summary>
    public float serverHeartbeatSendToClientInterval;

    /// <summary>Per kind of state, how many unreliable send intervals pass between its updates.</summary>
    public int unguidedMissileSendRateMultiplier;
    public int guidedMissileSendRateMultiplier;
    public int simpleMovementIdleSendRateMultiplier;
    public int simpleMovementCombatSendRateMultiplier;
    public int aircraftSendRateMultiplier;
    /// <summary>Seconds of unscaled time the first round of a match waits for its players' clients to load.</summary>
    public float maxWaitForClientLoadTime;

    /// <summary>Copies the singleton of the Lua class "platform.shared.realtime.SimulationGlobals" onto the fields of the thread's world.</summary>
    public static void applyFromLua() => ApplyLuaFields.applyInstanceFromSingleton(current, luaClassName, null);
}
