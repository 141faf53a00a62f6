using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The match server as the effects, conditions, actions and area effects see it: what they read and the few
/// operations they act through. The game's server simulation implements it; both hosts compile the rules, only the
/// server runs the parts that take it.
/// </summary>
public interface GameRulesServer
{
    float simulationTime { get; }

    /// <summary>The layers the server's collision queries hit.</summary>
    int serverCollisionLayerMask { get; }

    SkyrendSharedRealtimeSimulation skyrendSharedSimulation { get; }

    /// <summary>The server's vehicle records, in its order.</summary>
    IReadOnlyList<GameRulesVehicle> localVehicleStates { get; }

    /// <summary>The server's missile records, in its order.</summary>
    IReadOnlyList<GameRulesMissile> localMissileStates { get; }

    GameRulesVehicle getLocalVehicleState(int vehicleId);

    GameRulesVehicle? getLocalVehicleStateOrNull(int vehicleId);

    /// <summary>The missile records that pass, in the server's order.</summary>
    List<GameRulesMissile> getFilteredLocalMissileStates(Func<GameRulesMissile, bool> predicate);

    /// <summary>Every vehicle's combined view.</summary>
    List<CombinedVehicleState> buildCombinedVehicleStates();

    /// <summary>The nearest hit of the ray on the server's collision layers that the filters accept, or none.</summary>
    CollisionResult? checkRayCollision(float rayLength, Vector3 raySceneOrigin, Vector3 rayDirection,
        Func<CombinedVehicleState, bool>? vehicleFilter, Func<GameObject, bool>? sceneObjectFilter, SkyrendSharedRealtimeSimulation.RayType rayType);

    void spawnChaffCloud(Vector3 position, float radius, float cloudDuration, int originatingVehicleId);

    void instantFlareReloadVehicle(CombinedVehicleState vehicle);

    void instantRefuelVehicle(CombinedVehicleState vehicle);

    void instantCannonHeatReduction(CombinedVehicleState vehicle);

    void broadcastMessage(UdpMessage message, bool shouldRecord, bool shouldSend);
}
