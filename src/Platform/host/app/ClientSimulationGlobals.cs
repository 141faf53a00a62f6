namespace Platform;

/// <summary>
/// Settings of the client simulation, copied as plain values from the singleton of the Lua class
/// "platform.shared.realtime.ClientSimulationGlobals" by <see cref="KotlinLuaRuntimeDriver.applyLuaClientSettings"/>.
/// </summary>
public static class ClientSimulationGlobals
{
    public const string luaClassName = "platform.shared.realtime.ClientSimulationGlobals";

    public static float maximumReceiveInterval;

    public static int framesPerGameServerAgentHeartbeat;
    public static int gameServerAgentHeartbeatPort;

    public static bool disableGsaPingOnAndroid;
    public static bool disableGsaPing;
}
