using NLua;
using Platform;

namespace Skyrend;

/// <summary>What the Lua app hands the game's client when it builds one: the framework's client table, read as the framework reads it.</summary>
public sealed class SkyrendNativeClientLuaContext(LuaTable clientRealtimeSimulation) : NativeClientLuaContext(clientRealtimeSimulation)
{
}
