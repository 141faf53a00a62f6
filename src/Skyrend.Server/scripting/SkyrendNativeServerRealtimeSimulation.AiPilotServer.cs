/*
 * Lets AI code read the server through the AiPilotServer interface. The members are explicit
 * implementations, so they are reachable only through a reference typed as AiPilotServer, and each
 * returns the class's own member or passes the call on.
 */
using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>What the AI reads of the server it flies in.</summary>
public partial class SkyrendNativeServerRealtimeSimulation : AiPilotServer
{
    int AiPilotServer.aiCollisionLayerMask => aiCollisionLayerMask;
    int AiPilotServer.serverCollisionLayerMask => serverCollisionLayerMask;
    /// <summary>
    /// The bare name binds to the public property of this class, which reads aiDispatch, so this
    /// does not call itself.
    /// </summary>
    bool AiPilotServer.aiIgnorePlayers => aiIgnorePlayers;
    GameModeDriver AiPilotServer.gameModeDriver => gameModeDriver;
    GameModeMutator AiPilotServer.mutator => mutator;
    SimulationStateContext AiPilotServer.simulationStateContext => simulationStateContext;
    List<ServerLocalWaypointState> AiPilotServer.ammoPickupWaypoints => ammoPickupWaypoints;

    /// <summary>
    /// Returns nothing: the answer arrives in the caller's indices list. The server adds its own
    /// vehicleLoop to the caller's arguments.
    /// </summary>
    void AiPilotServer.gatherVehiclesNear(List<CombinedVehicleState> vehicles, Vector3 point, float distance, List<int> indices) =>
        vehicleNeighbourhood.gather(vehicles, vehicleLoop, point, distance, indices);
    List<ServerLocalWaypointState> AiPilotServer.repairPickupWaypoints => repairPickupWaypoints;

    /// <summary>
    /// One instance serves the server for its whole life, so what one user leaves in it is still
    /// there for the next.
    /// </summary>
    readonly AiTargetChoiceScratch aiTargetChoiceScratch = new();
    AiTargetChoiceScratch AiPilotServer.targetChoiceScratch => aiTargetChoiceScratch;
}
