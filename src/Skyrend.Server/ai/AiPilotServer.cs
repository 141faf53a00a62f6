using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The server as the AI pilots and team plans see it: the match records the drivers see, plus the casts, waypoint
/// and pickup views, flare drops and look-ups a bot flies by. The game's server simulation implements it.
/// </summary>
public interface AiPilotServer : GameModeDriverServer
{
    /// <summary>The layers the AI's avoidance probes and line-of-sight rays hit.</summary>
    int aiCollisionLayerMask { get; }

    int serverCollisionLayerMask { get; }

    /// <summary>Set by a developer: bots drop human targets.</summary>
    bool aiIgnorePlayers { get; }

    GameModeDriver gameModeDriver { get; }

    GameModeMutator mutator { get; }

    SimulationStateContext simulationStateContext { get; }

    List<ServerLocalWaypointState> ammoPickupWaypoints { get; }

    List<ServerLocalWaypointState> repairPickupWaypoints { get; }

    /// <summary>The nearest hit of the ray on the given layers that the filters accept, or none.</summary>
    CollisionResult? checkRayCollision(float rayLength, Vector3 raySceneOrigin, Vector3 rayDirection, int layerMask,
        Func<CombinedVehicleState, bool>? vehicleFilter, Func<GameObject, bool>? sceneObjectFilter, SkyrendSharedRealtimeSimulation.RayType rayType);

    /// <summary>Every owned vehicle's distance to the location, and each team's nearest.</summary>
    WaypointDistancesByTeam getWaypointDistancesByTeam(Vector3 waypointLocation);

    /// <summary>Drops the vehicle's flares now.</summary>
    void deployFlaresForVehicle(ServerLocalVehicleState localVehicleState);

    AiState getOrAddVehicleAiState(ServerLocalVehicleState localVehicleState);

    /// <summary>The lists every bot's target choice fills and empties again.</summary>
    internal AiTargetChoiceScratch targetChoiceScratch { get; }

    /// <summary>
    /// The places in <paramref name="vehicles"/>, rising, of the vehicles that may lie within the distance of the point:
    /// during the vehicle loop, for the step's list, those the step's neighbourhood gives; else every place.
    /// </summary>
    void gatherVehiclesNear(List<CombinedVehicleState> vehicles, Vector3 point, float distance, List<int> indices);

    /// <summary>The target the bot flying the vehicle chose last; none for a vehicle no bot flies or one without a target.</summary>
    int? getAiTargetIdOf(int vehicleId);
}
