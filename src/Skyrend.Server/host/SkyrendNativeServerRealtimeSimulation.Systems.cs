/*
 * Forwards flight, collision and ray calls made on the server to the flight physics system, which
 * does the work and holds the state behind them. Each forwarder passes its arguments on unchanged
 * and adds no check, lock or timing of its own. The server's step calls that system directly, so
 * logic added to a forwarder here would not run during a normal step.
 */
using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>
/// The systems the server is made of, each with the state it owns, and the members of theirs that Lua, tests and
/// the rest of the server call on the server by name.
/// </summary>
public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>
    /// Readonly, so it can be assigned only during construction; the instance forwarders below
    /// dereference it unchecked and throw if called before then.
    /// </summary>
    internal readonly FlightPhysicsSystem flightPhysics;
    internal readonly ConnectionSystem connections;
    internal readonly SpawnSystem spawn;
    internal readonly MatchFlowSystem matchFlow;
    internal readonly AiDispatchSystem aiDispatch;
    internal readonly MissionSystem mission;

    // ----- the flight step and physics -----

    public float timeSinceLastTurbulenceCheck
    {
        // Reads and writes go straight to the system's own value, so no second copy here can drift
        // from it.
        get => flightPhysics.timeSinceLastTurbulenceCheck;
        set => flightPhysics.timeSinceLastTurbulenceCheck = value;
    }
    public bool disableMapBounds { get => flightPhysics.disableMapBounds; set => flightPhysics.disableMapBounds = value; }

    /// <summary>
    /// Static, so it works from its arguments without a server instance; callers must handle a null
    /// result.
    /// </summary>
    internal static ExplosionImpulse? buildJetWashImpulse(CombinedVehicleState source, CombinedVehicleState target, JetWashImpulseInfo info) =>
        FlightPhysicsSystem.buildJetWashImpulse(source, target, info);

    /// <summary>
    /// The velocity is passed by reference all the way through, so the system's change lands in the
    /// caller's own variable.
    /// </summary>
    internal void handleVehicleContacts(List<ContactPoint?> contacts, VehicleLocators locators, VehicleConfig vehicleConfig, Vector3 previousVelocity,
        ref Vector3 newVelocity, ServerLocalVehicleState localVehicleState, float deltaTimeSeconds) =>
        flightPhysics.handleVehicleContacts(contacts, locators, vehicleConfig, previousVelocity, ref newVelocity, localVehicleState,
            deltaTimeSeconds);

    /// <summary>
    /// The step runs the timed variant instead, whose returned timestamp starts the next timing
    /// section.
    /// </summary>
    public void updateLocalVehicleStates(float deltaTimeSeconds) => flightPhysics.updateLocalVehicleStates(deltaTimeSeconds);
    public void updateMapBounds(List<CombinedVehicleState> combinedVehicleStates) => flightPhysics.updateMapBounds(combinedVehicleStates);
    /// <summary>
    /// In the step this comes after the bullet, missile and turbulence updates and before vehicle
    /// cleanup.
    /// </summary>
    public void updatePreviousStatesAfterCollisionChecks() => flightPhysics.updatePreviousStatesAfterCollisionChecks();
    public void updateTurbulence(float deltaTimeSeconds,
        List<CombinedVehicleState> combinedVehicleStates) => flightPhysics.updateTurbulence(deltaTimeSeconds, combinedVehicleStates);

    public CollisionResult? checkRayCollision(float rayLength, Vector3 raySceneOrigin, Vector3 rayDirection,
        Func<CombinedVehicleState, bool>? vehicleFilter, Func<GameObject, bool>? sceneObjectFilter, SkyrendSharedRealtimeSimulation.RayType rayType) =>
        flightPhysics.checkRayCollision(rayLength, raySceneOrigin, rayDirection, vehicleFilter, sceneObjectFilter, rayType);

    /// <summary>
    /// Differs from the overload above only by the integer layer mask before the filters.
    /// </summary>
    public CollisionResult? checkRayCollision(float rayLength, Vector3 raySceneOrigin, Vector3 rayDirection, int layerMask,
        Func<CombinedVehicleState, bool>? vehicleFilter, Func<GameObject, bool>? sceneObjectFilter, SkyrendSharedRealtimeSimulation.RayType rayType) =>
        flightPhysics.checkRayCollision(rayLength, raySceneOrigin, rayDirection, layerMask, vehicleFilter, sceneObjectFilter, rayType);

    public float? checkSceneryRayDistance(float rayLength, Vector3 raySceneOrigin, Vector3 rayDirection) =>
        flightPhysics.checkSceneryRayDistance(rayLength, raySceneOrigin, rayDirection);

    public CollisionResult? checkSphereCastRayCollision(float rayLength, Vector3 raySceneOrigin, Vector3 rayDirection, float radius,
        Func<CombinedVehicleState, bool>? vehicleFilter, Func<GameObject, bool>? sceneObjectFilter) =>
        flightPhysics.checkSphereCastRayCollision(rayLength, raySceneOrigin, rayDirection, radius, vehicleFilter, sceneObjectFilter);

    public bool isRayClear(Vector3 raySimulationOrigin, Vector3 rayDirection,
        float rayLength) => flightPhysics.isRayClear(raySimulationOrigin, rayDirection, rayLength);

    /// <summary>
    /// Length and radius are both floats side by side, so swapping them still compiles.
    /// </summary>
    public bool isSphereCastRayClear(Vector3 rayOrigin, Vector3 rayDirection, float rayLength, float radius) =>
        flightPhysics.isSphereCastRayClear(rayOrigin, rayDirection, rayLength, radius);
}
