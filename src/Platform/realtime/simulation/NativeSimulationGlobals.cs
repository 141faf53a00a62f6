using Engine;

namespace Platform;

/// <summary>The framework's native simulation settings, with their start values, and the values derived from the Lua ones.</summary>
public static class NativeSimulationGlobals
{
    /// <summary>Logs every datagram the server receives.</summary>
    public static bool verboseLogging;

    public static bool globalAllowEnginePhysicsForSimulation = true;

    /// <summary>The longest step one server frame simulates, in seconds; a slower frame slows the match down.</summary>
    public static float maxSimulationDeltaTime = 0.1f;

    /// <summary>The client socket's simulated network conditions.</summary>
    public static FakeNetworkConditions realtimeSimulationFakeNetworkConditions = new FakeNetworkConditionsFromGlobals();

    public static bool disableClientSimulation;
    public static bool ignoreServerSimulation;

    /// <summary>Messages are serialized with their type header.</summary>
    public static bool includeHeaderInUdpMessages;

    /// <summary>A frame longer than the fixed step times this counts as a bad frame.</summary>
    public const float realtimeSimulationDeltaTimeErrorAllowance = 1.1f;

    public static float realtimeSimulationFixedDeltaTime => SimulationGlobals.realtimeSimulationFixedDeltaTime;

    public static int baseUpdatesPerUnreliableStateSend => SimulationGlobals.baseUpdatesPerUnreliableStateSend;

    public static bool allowClientTimeoutsOnClient => true;

    /// <summary>Only dedicated Linux hosts time silent clients out; desktop and phone hosts keep them.</summary>
    public static bool allowClientTimeoutsOnServer => Application.platform is RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxServer;
}

/// <summary>Simulated network conditions read from the client settings of the same names.</summary>
public class FakeNetworkConditionsFromGlobals : FakeNetworkConditions
{
    public override float send_randomPacketDropChance() => ClientSettings.current.FakeNetworkConditions_randomPacketDropChance;

    public override float send_maxRandomDelaySeconds() => ClientSettings.current.FakeNetworkConditions_maxRandomDelaySeconds;

    public override float send_minRandomDelaySeconds() => ClientSettings.current.FakeNetworkConditions_minRandomDelaySeconds;

    public override float receive_randomPacketDropChance() => ClientSettings.current.FakeNetworkConditions_receive_randomPacketDropChance;

    public override float receive_maxRandomDelaySeconds() => ClientSettings.current.FakeNetworkConditions_receive_maxRandomDelaySeconds;

    public override float receive_minRandomDelaySeconds() => ClientSettings.current.FakeNetworkConditions_receive_minRandomDelaySeconds;
}
