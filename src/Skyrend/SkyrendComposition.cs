using System.Runtime.CompilerServices;

namespace Skyrend;

/// <summary>
/// Joins the game's assemblies for the executable: the model both hosts share, the match server and the client. The
/// executable installs it once, before the first frame.
/// </summary>
public static class SkyrendComposition
{
    /// <summary>
    /// Names the game's layers, hands every game assembly's serializers to the registry (so that the start-up check and the string library
    /// see all of them on either host, whichever assemblies that host has touched yet) and adds the game's Lua bindings.
    /// </summary>
    public static void install()
    {
        SkyrendNativeGlobals.applyLayerTable();
        loadSerializerModules();
        SkyrendLuaBindings.register();
    }

    /// <summary>
    /// Runs each game assembly's module initializer, which hands its serializers to the registry: an assembly runs it
    /// only when first used, and a host that has not touched one yet would otherwise build a string library without
    /// its message names.
    /// </summary>
    public static void loadSerializerModules()
    {
        foreach (var assemblyType in new[] { typeof(SkyrendSharedRealtimeSimulation), typeof(SkyrendNativeServerRealtimeSimulation), typeof(SkyrendNativeClientRealtimeSimulation) })
        {
            RuntimeHelpers.RunModuleConstructor(assemblyType.Module.ModuleHandle);
        }
    }

    /// <summary>
    /// Joins a local match's two hosts: the server reaches its live client around every physics advance and knows a
    /// client runs beside it; the client may show the server's own states. Each forgets the other when either goes.
    /// </summary>
    public static void joinLocalMatch(SkyrendNativeServerRealtimeSimulation server, SkyrendNativeClientRealtimeSimulation client)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(client);
        if (!client.canJoinCombinedServer)
        {
            throw new ArgumentException("only the live client of a combined client and server process joins the local match's server", nameof(client));
        }

        server.joinCombinedClient(client);
        client.joinCombinedServer(server);
    }
}
