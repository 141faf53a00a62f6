using Engine;

namespace Platform;

/// <summary>
/// Settings of the client simulation, one set a world, copied as plain values from the singleton of the Lua class
/// "platform.shared.realtime.ClientSimulationGlobals" by <see cref="KotlinLuaRuntimeDriver.applyLuaClientSettings"/>.
/// </summary>
public sealed class ClientSimulationGlobals
{
    public const string luaClassName = "platform.shared.realtime.ClientSimulationGlobals";

    /// <summary>The settings of the world this thread runs in.</summary>
    public static ClientSimulationGlobals current => GameWorld.current.part<ClientSimulationGlobals>();

    public float maximumReceiveInterval;

    public int framesPerGameServerAgentHeartbeat;
    public int gameServerAgentHeartbeatPort;

    public bool disableGsaPingOnAndroid;
    public bool disableGsaPing;
}
