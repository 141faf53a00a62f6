using NLua;

namespace Platform;

/// <summary>What the Lua app hands the client host: the Lua object of its client simulation. The game derives its own.</summary>
public class NativeClientLuaContext
{
    /// <summary>The client simulation's Lua object; the host calls its functions with it as self.</summary>
    public readonly LuaTable clientRealtimeSimulation;

    public NativeClientLuaContext(LuaTable clientRealtimeSimulation)
    {
        ArgumentNullException.ThrowIfNull(clientRealtimeSimulation);
        this.clientRealtimeSimulation = clientRealtimeSimulation;
    }
}
