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
    /// see all of them on either host, whichever assemblies that host has touched yet), adds the game's Lua bindings
    /// and joins an in-process client to the server's physics step and its vehicle states.
    /// </summary>
    public static void install()
    {
        SkyrendNativeGlobals.applyLayerTable();
        loadSerializerModules();
        SkyrendLuaBindings.register();
        installCombinedPhysicsHooks();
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
    /// The server's physics step reaches the client of a process that runs both (a local match) through these hooks,
    /// so that neither host knows the other; they call whichever client is then the in-process one.
    /// </summary>
    public static void installCombinedPhysicsHooks()
    {
        SkyrendNativeServerRealtimeSimulation.combinedClientBeforePhysics =
            static () => SkyrendNativeClientRealtimeSimulation.globalClientSimulationForCombinedServer?.beforePhysics();
        SkyrendNativeServerRealtimeSimulation.combinedClientAfterPhysics =
            static () => SkyrendNativeClientRealtimeSimulation.globalClientSimulationForCombinedServer?.afterPhysics();
        // The client's settings may switch it to showing the server's own states at any frame, and it keeps what it
        // showed: while a client runs beside the server, no state is written again.
        VehicleStateOwnership.combinedClientShowsServerStates =
            static () => SkyrendNativeClientRealtimeSimulation.globalClientSimulationForCombinedServer != null;
        VehicleControllerElement.combinedServerVehicleStateLookup =
            static vehicleId => SkyrendNativeServerRealtimeSimulation.globalServerSimulation?.getLocalVehicleStateOrNull(vehicleId)?.combinedVehicleState;
        MissileControllerElement.combinedServerMissileStateLookup =
            static missileId => SkyrendNativeServerRealtimeSimulation.globalServerSimulation?.localMissileStatesById.GetValueOrDefault(missileId)?.combinedMissileState;
    }
}
